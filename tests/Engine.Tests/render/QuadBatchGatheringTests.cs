/*
 * Fills quad batches with numbered corners and reads them back through gatheredCorners, with no
 * window opened and nothing drawn. Since each corner is computed from its number alone,
 * expectCorners can rebuild the expected one and needs no stored copy. The tests cover growth, use
 * after Dispose and the refusals.
 */
namespace Engine.Tests.render;

/// <summary>What a quad batch gathers for its one upload: its corners grow in native memory and keep their order.</summary>
public class QuadBatchGatheringTests
{
    /// <summary>
    /// The position alone tells corners apart; the colour holds the number's low two bytes, so
    /// corner 300 has r = 44 and g = 1.
    /// </summary>
    static QuadVertex corner(int i) => new(new Vector3(i, -i, 0.5f * i), new Vector2(i % 7, i % 3), new Color32((byte)i, (byte)(i >> 8), 7, 255));

    static void expectCorners(ReadOnlySpan<QuadVertex> gathered, int count)
    {
        Assert.Equal(count, gathered.Length);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(corner(i).position, gathered[i].position);
            Assert.Equal(corner(i).uv, gathered[i].uv);
            Assert.Equal(corner(i).color, gathered[i].color);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Thousands_of_shapes_grow_the_corners_without_allocating_and_keep_every_one_in_order(bool triangles)
    {
        using var batch = new RaylibQuadBatch(triangles);
        int corners = triangles ? 3 : 4;
        // 3,000 shapes: the corners' room of 1,024 doubles four times (more than a particle batch's first draws need).
        const int shapes = 3000;
        // The counter covers this thread only, so tests running beside this one do not disturb it.
        // It is read again before expectCorners, whose assertions may allocate.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int s = 0; s < shapes; s++)
        {
            int c = s * corners;
            if (triangles) batch.addTriangle(corner(c), corner(c + 1), corner(c + 2), 0);
            else batch.add(corner(c), corner(c + 1), corner(c + 2), corner(c + 3));
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        expectCorners(batch.gatheredCorners, shapes * corners);
    }

    [Fact]
    public void A_disposed_batch_gathers_again_from_nothing()
    {
        var batch = new RaylibQuadBatch(triangles: true);
        batch.addTriangle(corner(0), corner(1), corner(2), 0);
        batch.Dispose();
        Assert.True(batch.isEmpty);
        // 400 triangles are 1,200 corners, more than the first room of 1,024, so the batch must
        // also grow again after Dispose.
        for (int s = 0; s < 400; s++) batch.addTriangle(corner(3 * s), corner(3 * s + 1), corner(3 * s + 2), 0);
        expectCorners(batch.gatheredCorners, 1200);
        batch.Dispose();
    }

    [Fact]
    public void A_batch_of_one_kind_refuses_the_other_and_a_full_batch_of_quads_refuses_one_more()
    {
        using var quads = new RaylibQuadBatch();
        using var triangles = new RaylibQuadBatch(triangles: true);
        Assert.Throws<InvalidOperationException>(() => quads.addTriangle(corner(0), corner(1), corner(2), 0));
        Assert.Throws<InvalidOperationException>(() => triangles.add(corner(0), corner(1), corner(2), corner(3)));
        // 16,384 quads of four corners reach the limit of 65,536 exactly.
        for (int q = 0; q < 65536 / 4; q++) quads.add(corner(0), corner(1), corner(2), corner(3));
        Assert.True(quads.isFull);
        Assert.Throws<InvalidOperationException>(() => quads.add(corner(0), corner(1), corner(2), corner(3)));
        // The refused quad has left no corner behind.
        Assert.Equal(65536, quads.gatheredCorners.Length);
    }
}
