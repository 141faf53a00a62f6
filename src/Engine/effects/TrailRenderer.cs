namespace Engine;

/// <summary>
/// Leaves a ribbon behind its moving object: once a frame, after the late update, the object's world position
/// becomes a new point when it is at least <see cref="minVertexDistance"/> from the newest one, and points older than
/// <see cref="time"/> scaled seconds go. The ribbon runs from the newest point (start width and colour) to the
/// oldest (end width and colour).
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>A point of the trail and the scaled time it was taken.</summary>
    struct TrailPoint(Vector3 position, double time)
    {
        public Vector3 position = position;
        public double time = time;
    }

    // Oldest first; a warm trail reuses the list's storage.
    readonly List<TrailPoint> points = new();

    /// <summary>Seconds a point stays.</summary>
    [Copied] public float time { get; set; } = 5f;

    [Copied] public float minVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are taken; the old ones age out either way.</summary>
    [Copied] public bool emitting { get; set; } = true;

    [Copied] public float startWidth { get; set; } = 1f;

    [Copied] public float endWidth { get; set; }

    [Copied] public float widthMultiplier { get; set; } = 1f;

    [Copied] public Color startColor { get; set; } = Color.white;

    [Copied] public Color endColor { get; set; } = new(1f, 1f, 1f, 0f);

    public int positionCount => points.Count;

    /// <summary>Point <paramref name="index"/> in world space, the oldest first.</summary>
    public Vector3 GetPosition(int index) => points[index].position;

    /// <summary>Copies the points, oldest first, into <paramref name="into"/>; returns how many it copied.</summary>
    public int GetPositions(Vector3[] into)
    {
        int n = Math.Min(into.Length, points.Count);
        for (int i = 0; i < n; i++) into[i] = points[i].position;
        return n;
    }

    /// <summary>Adds a point now, however close to the last.</summary>
    public void AddPosition(Vector3 position) => points.Add(new TrailPoint(position, Time.timeAsDouble));

    /// <summary>Removes every point.</summary>
    public void Clear() => points.Clear();

    /// <summary>The points' age as a share of <see cref="time"/>: 0 new, 1 about to go.</summary>
    internal float ageOf(int index) => time > 0f ? (float)Math.Clamp((Time.timeAsDouble - points[index].time) / time, 0, 1) : 1f;

    /// <summary>Every running trail takes its point of the frame (after the late update, before drawing).</summary>
    internal static void recordRunning()
    {
        foreach (Renderer renderer in runningRenderers)
        {
            if (renderer is TrailRenderer trail) trail.record();
        }
    }

    void record()
    {
        double now = Time.timeAsDouble;
        int expired = 0;
        while (expired < points.Count && !(now - points[expired].time <= time)) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!emitting) return;
        Vector3 here = transform.position;
        if (points.Count == 0 || Vector3.Distance(points[^1].position, here) >= minVertexDistance) points.Add(new TrailPoint(here, now));
    }

    protected override void OnDisable() => points.Clear();

    public override Bounds bounds
    {
        get
        {
            if (points.Count == 0) return new Bounds(transform.position, Vector3.Zero);
            Vector3 min = points[0].position, max = min;
            foreach (TrailPoint p in points)
            {
                min = Vector3.Min(min, p.position);
                max = Vector3.Max(max, p.position);
            }

            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}
