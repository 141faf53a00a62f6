namespace Engine;

/// <summary>How a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    Horizontal = 0,
    Vertical = 1,
    Radial90 = 2,
    Radial180 = 3,
    Radial360 = 4,
}

/// <summary>
/// Builds the meshes of images on plain rectangles: a quad, a nine-slice, and the filled forms. Texture coordinates
/// are mapped from the sprite's rectangle in its texture (<c>uv</c>: min x, min y, max x, max y).
/// </summary>
public static class ImageMesh
{
    public static void Simple(VertexHelper vh, Rect rect, Vector4 uv, Color32 color) =>
        vh.AddQuad(rect.min, rect.max, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W), color);

    /// <summary>
    /// Nine-slice: the corners keep their size, the edges stretch along one axis and the centre along both.
    /// <paramref name="border"/> is (left, bottom, right, top) in the rectangle's units; when the rectangle is smaller
    /// than two borders, both shrink in proportion. <paramref name="innerUv"/> is where the borders end in the texture.
    /// </summary>
    public static void Sliced(VertexHelper vh, Rect rect, Vector4 border, Vector4 uv, Vector4 innerUv, Color32 color, bool fillCenter = true)
    {
        FitBorders(ref border.X, ref border.Z, rect.width);
        FitBorders(ref border.Y, ref border.W, rect.height);
        Span<float> xs = stackalloc float[] { rect.xMin, rect.xMin + border.X, rect.xMax - border.Z, rect.xMax };
        Span<float> ys = stackalloc float[] { rect.yMin, rect.yMin + border.Y, rect.yMax - border.W, rect.yMax };
        Span<float> us = stackalloc float[] { uv.X, innerUv.X, innerUv.Z, uv.Z };
        Span<float> vs = stackalloc float[] { uv.Y, innerUv.Y, innerUv.W, uv.W };
        for (int column = 0; column < 3; column++)
        {
            for (int row = 0; row < 3; row++)
            {
                if (!fillCenter && column == 1 && row == 1) continue;
                if (xs[column + 1] - xs[column] <= 0 || ys[row + 1] - ys[row] <= 0) continue;
                vh.AddQuad(new Vector2(xs[column], ys[row]), new Vector2(xs[column + 1], ys[row + 1]),
                    new Vector2(us[column], vs[row]), new Vector2(us[column + 1], vs[row + 1]), color);
            }
        }
    }

    static void FitBorders(ref float first, ref float second, float length)
    {
        float total = first + second;
        if (total <= length || total <= 0) return;
        float scale = length / total;
        first *= scale;
        second *= scale;
    }

    /// <summary>
    /// A filled image. Horizontal origin 0 is the left edge, 1 the right; vertical 0 bottom, 1 top. Radial 360 turns
    /// about the centre from origin 0 bottom, 1 right, 2 top, 3 left; radial 180 about the middle of the origin edge
    /// (0 bottom, 1 left, 2 top, 3 right); radial 90 about the origin corner (0 bottom left, 1 top left, 2 top right,
    /// 3 bottom right). The swept angle is measured on the rectangle squashed to a square, so half the fill covers
    /// half the area.
    /// </summary>
    public static void Filled(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, FillMethod method, float amount, int origin, bool clockwise)
    {
        if (!(amount > 0)) return;
        amount = MathF.Min(amount, 1f);
        origin &= 3;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float from = origin == 1 ? 1 - amount : 0, to = origin == 1 ? 1 : amount;
                AddSubQuad(vh, rect, uv, color, new Vector2(from, 0), new Vector2(to, 1));
                return;
            }
            case FillMethod.Vertical:
            {
                float from = origin == 1 ? 1 - amount : 0, to = origin == 1 ? 1 : amount;
                AddSubQuad(vh, rect, uv, color, new Vector2(0, from), new Vector2(1, to));
                return;
            }
            case FillMethod.Radial360:
            {
                float start = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                AddSector(vh, rect, uv, color, new Vector2(0.5f, 0.5f), start, 360f * amount, clockwise);
                return;
            }
            case FillMethod.Radial180:
            {
                // The hub sits on the origin edge; the sweep starts along that edge and turns into the image.
                Vector2 hub = origin switch { 0 => new(0.5f, 0), 1 => new(0, 0.5f), 2 => new(0.5f, 1), _ => new(1, 0.5f) };
                float edgeStart = origin switch { 0 => 180f, 1 => 90f, 2 => 0f, _ => 270f };
                float start = clockwise ? edgeStart : edgeStart - 180f;
                AddSector(vh, rect, uv, color, hub, start, 180f * amount, clockwise);
                return;
            }
            case FillMethod.Radial90:
            {
                Vector2 hub = origin switch { 0 => new(0, 0), 1 => new(0, 1), 2 => new(1, 1), _ => new(1, 0) };
                float edgeStart = origin switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
                float start = clockwise ? edgeStart : edgeStart - 90f;
                AddSector(vh, rect, uv, color, hub, start, 90f * amount, clockwise);
                return;
            }
        }
    }

    static void AddSubQuad(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, Vector2 from, Vector2 to) =>
        vh.AddQuad(Lerp(rect, from), Lerp(rect, to), LerpUv(uv, from), LerpUv(uv, to), color);

    /// <summary>
    /// A fan from <paramref name="hub"/> (in 0..1 of the rectangle) between two rays, clipped by the rectangle.
    /// Angles are in degrees, counter-clockwise from +x, in the unit square.
    /// </summary>
    static void AddSector(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, Vector2 hub, float start, float sweep, bool clockwise)
    {
        float direction = clockwise ? -1f : 1f;
        int hubIndex = vh.currentVertCount;
        AddPoint(vh, rect, uv, color, hub);
        int previous = AddPoint(vh, rect, uv, color, BoundaryPoint(hub, start));

        // Corners of the square strictly inside the swept range, in the order the sweep meets them.
        Span<Vector2> corners = stackalloc Vector2[] { new(1, 1), new(0, 1), new(0, 0), new(1, 0) };
        Span<float> along = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        int inside = 0;
        for (int c = 0; c < 4; c++)
        {
            Vector2 d = corners[c] - hub;
            if (d.LengthSquared() < 1e-12f) continue; // the hub itself
            float a = Wrap((Angle(d) - start) * direction);
            if (a <= 1e-4f || a >= sweep - 1e-4f) continue;
            int at = inside++;
            while (at > 0 && along[at - 1] > a)
            {
                along[at] = along[at - 1];
                order[at] = order[at - 1];
                at--;
            }
            along[at] = a;
            order[at] = c;
        }
        for (int i = 0; i < inside; i++)
        {
            int corner = AddPoint(vh, rect, uv, color, corners[order[i]]);
            AddFanTriangle(vh, hubIndex, previous, corner, clockwise);
            previous = corner;
        }
        int end = AddPoint(vh, rect, uv, color, BoundaryPoint(hub, start + direction * sweep));
        AddFanTriangle(vh, hubIndex, previous, end, clockwise);
    }

    static void AddFanTriangle(VertexHelper vh, int hub, int a, int b, bool clockwise)
    {
        // Keep one winding whichever way the fan turns.
        if (clockwise) vh.AddTriangle(hub, a, b);
        else vh.AddTriangle(hub, b, a);
    }

    static float Angle(Vector2 d)
    {
        float degrees = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        return degrees < 0 ? degrees + 360f : degrees;
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0 ? degrees + 360f : degrees;
    }

    /// <summary>Where the ray from the hub at the given angle leaves the unit square.</summary>
    static Vector2 BoundaryPoint(Vector2 hub, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        float t = float.MaxValue;
        if (d.X > 1e-6f) t = MathF.Min(t, (1 - hub.X) / d.X);
        else if (d.X < -1e-6f) t = MathF.Min(t, -hub.X / d.X);
        if (d.Y > 1e-6f) t = MathF.Min(t, (1 - hub.Y) / d.Y);
        else if (d.Y < -1e-6f) t = MathF.Min(t, -hub.Y / d.Y);
        Vector2 p = hub + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    static int AddPoint(VertexHelper vh, Rect rect, Vector4 uv, Color32 color, Vector2 unit)
    {
        vh.AddVert(Lerp(rect, unit), color, LerpUv(uv, unit));
        return vh.currentVertCount - 1;
    }

    static Vector2 Lerp(Rect rect, Vector2 t) => new(rect.x + rect.width * t.X, rect.y + rect.height * t.Y);

    static Vector2 LerpUv(Vector4 uv, Vector2 t) => new(uv.X + (uv.Z - uv.X) * t.X, uv.Y + (uv.W - uv.Y) * t.Y);

    /// <summary>
    /// The largest rectangle of the given aspect (width over height) inside <paramref name="rect"/>, placed so that
    /// the pivot point keeps its place.
    /// </summary>
    public static Rect PreserveAspect(Rect rect, float aspect, Vector2 pivot)
    {
        if (!(aspect > 0) || rect.width <= 0 || rect.height <= 0) return rect;
        float rectAspect = rect.width / rect.height;
        if (rectAspect > aspect)
        {
            float width = rect.height * aspect;
            return new Rect(rect.x + (rect.width - width) * pivot.X, rect.y, width, rect.height);
        }
        float height = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - height) * pivot.Y, rect.width, height);
    }
}
