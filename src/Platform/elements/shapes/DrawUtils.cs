using System.Runtime.InteropServices;
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Triangle index lists of the shape meshes, appended to a mesh's own list.</summary>
public static class ShapeTopology
{
    /// <summary>A fan round vertex 0 over the rim vertices 1 to total + 1.</summary>
    public static void appendFan(List<int> into, int total)
    {
        for (int j = 0; j < total; j++)
        {
            into.Add(0);
            into.Add(j + 2);
            into.Add(j + 1);
        }
    }

    /// <summary>
    /// A strip over the vertices from <paramref name="first"/> on: every triangle shares an edge with the next,
    /// alternate ones flipped to keep one winding.
    /// </summary>
    public static void appendStrip(List<int> into, int total, int first = 0)
    {
        for (int i = 0; i < total; i++)
        {
            into.Add(first + i);
            into.Add(first + (i % 2 == 0 ? i + 1 : i + 2));
            into.Add(first + (i % 2 == 0 ? i + 2 : i + 1));
        }
    }

    /// <summary>Two triangles per quad of four consecutive vertices.</summary>
    public static void appendQuads(List<int> into, int total)
    {
        for (int k = 0; k < total; k++)
        {
            int b = 4 * k;
            into.Add(b);
            into.Add(b + 1);
            into.Add(b + 2);
            into.Add(b + 2);
            into.Add(b + 3);
            into.Add(b);
        }
    }
}

/// <summary>Builders of the shape meshes: filled arcs, rings, multi-colour rings and polyline bands.</summary>
public static class DrawUtils
{
    public static UIVertex Vertex(Vector2 position, Vector2 uv, Color color) => new(new Vector3(position, 0), color, uv);

    static float angleAt(float from, float to, int steps, int i) => from + (to - from) / steps * i;

    /// <summary>A pie slice of an ellipse: a hub and steps + 1 rim vertices, steps triangles.</summary>
    public static void DrawArc(VertexHelper vh, Vector2 position, Vector2 radius, float from, float to, int steps, Color color)
    {
        vh.Clear();
        var vertices = vh.vertices;
        vertices.Add(Vertex(position, new Vector2(0.5f, 0.5f), color));
        for (int i = 0; i <= steps; i++)
        {
            float t = angleAt(from, to, steps, i);
            float cos = MathF.Cos(t), sin = MathF.Sin(t);
            vertices.Add(Vertex(new Vector2(position.X + radius.X * cos, position.Y + radius.Y * sin),
                new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin), color));
        }
        ShapeTopology.appendFan(vh.indices, steps);
    }

    /// <summary>A band along an ellipse, <paramref name="width"/> thick inwards: 2 (steps + 1) vertices, 2 steps triangles.</summary>
    public static void DrawCone(VertexHelper vh, Vector2 position, Vector2 radius, float width, float from, float to, int steps, Color color)
    {
        vh.Clear();
        appendRing(vh.vertices, position, radius, width, from, to, steps, new ReadOnlySpan<Color>(ref color));
        ShapeTopology.appendStrip(vh.indices, 2 * steps);
    }

    /// <summary>
    /// <see cref="DrawCone"/> in equal runs of colours by step index: step i takes colour floor(i / steps × n), the
    /// last one taking the last colour. Without colours the ring is drawn in magenta, so the gap shows.
    /// </summary>
    public static void DrawMultiColorCone(VertexHelper vh, Vector2 position, Vector2 radius, float width, float from, float to, int steps, List<Color>? colors)
    {
        if (colors is not { Count: > 0 })
        {
            DrawCone(vh, position, radius, width, from, to, steps, new Color(1, 0, 1, 1));
            return;
        }
        vh.Clear();
        appendRing(vh.vertices, position, radius, width, from, to, steps, CollectionsMarshal.AsSpan(colors));
        ShapeTopology.appendStrip(vh.indices, 2 * steps);
    }

    /// <summary>
    /// <see cref="DrawCone"/> as dashes: one dash every <see cref="DashPattern.interval"/> radians from its
    /// <see cref="DashPattern.spin"/>, each leaving the share <see cref="DashPattern.gapPercent"/> of its interval open;
    /// the ring's steps are shared out over the dashes by their length, at least one a dash.
    /// </summary>
    public static void DrawDashedCone(VertexHelper vh, Vector2 position, Vector2 radius, float width, int steps, Color color, in DashPattern pattern)
    {
        float spin = pattern.spin;
        int dashes = Math.Max(1, (int)MathF.Round(UICircle.fullTurn / pattern.interval));
        float step = UICircle.fullTurn / dashes;
        float dashLength = step * (1f - Math.Clamp(pattern.gapPercent, 0f, 1f));
        int dashSteps = Math.Max(1, (int)MathF.Ceiling(steps * dashLength / UICircle.fullTurn));
        vh.Clear();
        for (int dash = 0; dash < dashes; dash++)
        {
            int first = vh.vertices.Count;
            float from = spin + dash * step;
            appendRing(vh.vertices, position, radius, width, from, from + dashLength, dashSteps, new ReadOnlySpan<Color>(ref color));
            ShapeTopology.appendStrip(vh.indices, 2 * dashSteps, first);
        }
    }

    /// <summary>The ring's outer and inner vertex of each step, step i in colour floor(i / steps × n) of the n <paramref name="colors"/>.</summary>
    static void appendRing(List<UIVertex> vertices, Vector2 position, Vector2 radius, float width, float from, float to, int steps, ReadOnlySpan<Color> colors)
    {
        for (int i = 0; i <= steps; i++)
        {
            float t = angleAt(from, to, steps, i);
            float cos = MathF.Cos(t), sin = MathF.Sin(t);
            Color color = colors[Math.Clamp(((float)i / steps * colors.Length).floorToInt(), 0, colors.Length - 1)];
            vertices.Add(Vertex(new Vector2(position.X + radius.X * cos, position.Y + radius.Y * sin),
                new Vector2(0.5f + 0.5f * cos, 0.5f + 0.5f * sin), color));
            vertices.Add(Vertex(new Vector2(position.X + (radius.X - width) * cos, position.Y + (radius.Y - width) * sin),
                new Vector2(0.5f + 0.5f * cos * (1 - width / radius.X), 0.5f + 0.5f * sin * (1 - width / radius.Y)), color));
        }
    }

    /// <summary>
    /// A band of <paramref name="width"/> on the left of the path through the points (the points are its edge).
    /// Nothing is drawn without points; fewer than two give no triangle.
    /// </summary>
    public static void DrawLine(VertexHelper vh, List<Vector2>? positions, float width, Color color)
    {
        if (positions == null) return;
        int n = positions.Count;
        vh.Clear();
        var vertices = vh.vertices;
        for (int i = 0; i < n; i++)
        {
            Vector2 p = positions[i];
            Vector2 d = positions[Math.Min(i + 1, n - 1)] - positions[Math.Max(i - 1, 0)];
            d = d.Length() > 1e-5f ? Vector2.Normalize(d) : Vector2.Zero;
            float u = i % 2 == 0 ? 1 : 0;
            vertices.Add(Vertex(p, new Vector2(u, 0), color));
            vertices.Add(Vertex(p + width * new Vector2(-d.Y, d.X), new Vector2(u, 1), color));
        }
        ShapeTopology.appendStrip(vh.indices, Math.Max(0, 2 * n - 2));
    }
}

/// <summary>Polar to Cartesian in the plane.</summary>
public static class Math2Utils
{
    public static Vector2 ToCartesian(Vector2 center, float angle, float radius) =>
        center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
}
