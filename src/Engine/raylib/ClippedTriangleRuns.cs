namespace Engine;

/// <summary>
/// Where a batch of triangles holds ones that reach past the view's sides, so that they go in draws of their own.
/// A software renderer clips a draw's triangles in chunks of about a thousand vertices: one vertex outside the view in
/// a chunk sends the whole chunk down its slow path (each triangle through the clipper and copied out again, and every
/// vertex's bookkeeping reset at each of the copies' flushes), where a chunk with none goes straight to setup. A
/// particle batch of some 7,000 triangles with a dozen puffs across the window's edges sent nearly all its chunks so.
/// The draws keep the batch's order, so the picture is the one draw's; runs closer than <see cref="joinGap"/>
/// triangles share one draw, so a crowd of such triangles costs few draws more.
/// </summary>
internal sealed class ClippedTriangleRuns
{
    /// <summary>Fewer triangles than this between two runs join the runs: a draw of its own costs more than that many triangles clipped.</summary>
    internal const int joinGap = 64;

    // Run i covers the triangles from bounds[2i] up to bounds[2i + 1], in the order they were added.
    int[] bounds = new int[32];
    int runs;

    // The draws worked out by the last call of drawsFor: first triangle and count, pair by pair.
    int[] draws = new int[66];

    public bool isEmpty => runs == 0;

    /// <summary>Marks triangle <paramref name="triangle"/> of the batch as one to clip; triangles are marked in rising order.</summary>
    public void add(int triangle)
    {
        if (runs > 0 && triangle - bounds[2 * runs - 1] < joinGap)
        {
            bounds[2 * runs - 1] = triangle + 1;
            return;
        }

        if (2 * runs + 2 > bounds.Length) Array.Resize(ref bounds, bounds.Length * 2);
        bounds[2 * runs] = triangle;
        bounds[2 * runs + 1] = triangle + 1;
        runs++;
    }

    public void clear() => runs = 0;

    /// <summary>
    /// Splits a batch of <paramref name="total"/> triangles into draws in order, each marked run one of its own, the
    /// triangles between runs one each; returns how many there are (<see cref="first"/> and <see cref="count"/> read them).
    /// </summary>
    public int drawsFor(int total)
    {
        if (2 * (2 * runs + 1) > draws.Length) Array.Resize(ref draws, 2 * (2 * runs + 1));
        int n = 0, from = 0;
        for (int r = 0; r < runs; r++)
        {
            int start = bounds[2 * r], end = Math.Min(bounds[2 * r + 1], total);
            if (start >= end) break;
            if (start > from) n = put(n, from, start);
            n = put(n, start, end);
            from = end;
        }

        if (total > from) n = put(n, from, total);
        return n;
    }

    int put(int n, int from, int to)
    {
        draws[2 * n] = from;
        draws[2 * n + 1] = to - from;
        return n + 1;
    }

    /// <summary>The first triangle of draw <paramref name="draw"/> of the last <see cref="drawsFor"/>.</summary>
    public int first(int draw) => draws[2 * draw];

    /// <summary>How many triangles draw <paramref name="draw"/> of the last <see cref="drawsFor"/> holds.</summary>
    public int count(int draw) => draws[2 * draw + 1];
}
