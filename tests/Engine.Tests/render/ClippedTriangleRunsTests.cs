namespace Engine.Tests.render;

public class ClippedTriangleRunsTests
{
    const int gap = ClippedTriangleRuns.joinGap;

    // Marked triangles, the batch's size, and the draws expected: first triangle and count, in order.
    public static TheoryData<int[], int, int[]> Cases => new()
    {
        { [], 10, [0, 10] },
        { [0], 10, [0, 1, 1, 9] },
        { [], 1, [0, 1] },
        { [0], 2, [0, 1, 1, 1] },
        { [9], 10, [0, 9, 9, 1] },
        { [0, 1, 2], 3, [0, 3] },
        { [4, 5], 200, [0, 4, 4, 2, 6, 194] },
        // Fewer than the gap apart: one run with the triangles between; the gap or more: two runs.
        { [4, 4 + gap], 200, [0, 4, 4, gap + 1, 5 + gap, 195 - gap] },
        { [4, 5 + gap], 200, [0, 4, 4, 1, 5, gap, 5 + gap, 1, 6 + gap, 194 - gap] },
        { [10, 100, 190], 191, [0, 10, 10, 1, 11, 89, 100, 1, 101, 89, 190, 1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_draws_cover_the_batch_once_in_order_with_each_run_of_clipped_triangles_apart(int[] marked, int total, int[] expected)
    {
        var runs = new ClippedTriangleRuns();
        // Runs left from the batch before are gone once it was drawn.
        runs.add(3);
        runs.clear();
        foreach (int t in marked) runs.add(t);

        int draws = runs.drawsFor(total);
        var got = new List<int>();
        for (int d = 0; d < draws; d++) got.AddRange([runs.first(d), runs.count(d)]);

        Assert.Equal(expected, got);
        Assert.Equal(marked.Length == 0, runs.isEmpty);
    }

    [Fact]
    public void Many_runs_far_apart_each_get_draws_of_their_own()
    {
        var runs = new ClippedTriangleRuns();
        const int count = 100;
        for (int i = 0; i < count; i++) runs.add(i * 2 * gap);
        int total = count * 2 * gap;

        int draws = runs.drawsFor(total);

        Assert.Equal(2 * count, draws);
        int next = 0;
        for (int d = 0; d < draws; d++)
        {
            Assert.Equal(next, runs.first(d));
            Assert.Equal(d % 2 == 0 ? 1 : 2 * gap - 1, runs.count(d));
            next += runs.count(d);
        }

        Assert.Equal(total, next);
    }
}
