namespace Engine;

/// <summary>
/// Draws a ribbon through a list of points, facing the camera, its width and colour running from the start values to
/// the end values. Points are in world space, or in the object's own space when <see cref="useWorldSpace"/> is off.
/// </summary>
public sealed class LineRenderer : Renderer
{
    [Copied(CopyMode.Elements)] List<Vector3> points = new();

    [Copied] public bool useWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    [Copied] public bool loop { get; set; }

    [Copied] public float startWidth { get; set; } = 1f;

    [Copied] public float endWidth { get; set; } = 1f;

    [Copied] public float widthMultiplier { get; set; } = 1f;

    [Copied] public Color startColor { get; set; } = Color.white;

    [Copied] public Color endColor { get; set; } = Color.white;

    /// <summary>How many points the line has; growing it adds points at the origin, shrinking drops the last ones.
    /// A negative count is refused.</summary>
    public int positionCount
    {
        get => points.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value < points.Count) points.RemoveRange(value, points.Count - value);
            while (points.Count < value) points.Add(Vector3.Zero);
        }
    }

    public void SetPosition(int index, Vector3 position) => points[index] = position;

    public Vector3 GetPosition(int index) => points[index];

    /// <summary>Replaces every point with <paramref name="positions"/> (the count becomes their count).</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        points.Clear();
        foreach (Vector3 p in positions) points.Add(p);
    }

    public void SetPositions(Vector3[] positions) => SetPositions(positions.AsSpan());

    /// <summary>Copies the points into <paramref name="into"/>; returns how many it copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, points.Count);
        points.CopyTo(0, into, 0, n);
        return n;
    }

    /// <summary>The point <paramref name="index"/> in world space.</summary>
    internal Vector3 worldPoint(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);

    public override Bounds bounds
    {
        get
        {
            if (points.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector3 min = worldPoint(0), max = min;
            for (int i = 1; i < points.Count; i++)
            {
                Vector3 p = worldPoint(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
