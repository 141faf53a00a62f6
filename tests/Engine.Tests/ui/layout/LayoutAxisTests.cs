namespace Engine.Tests.UI.Layout;

public class LayoutAxisTests
{
    static readonly LayoutSizes[] three = { new(10, 20, 0), new(10, 30, 1), new(0, 10, 3) };

    [Fact]
    public void TotalsAddAlongAndTakeTheLargestAcross()
    {
        LayoutSizes along = LayoutAxis.StackedTotals(three, padding: 6, spacing: 2);
        Assert.Equal((30f, 70f, 4f), (along.min, along.preferred, along.flexible));
        LayoutSizes across = LayoutAxis.CrossTotals(three, padding: 6);
        Assert.Equal((16f, 36f, 3f), (across.min, across.preferred, across.flexible));
    }

    [Theory]
    // Enough room: the surplus of 40 goes 1:3 to the flexible children.
    [InlineData(108f, 2f, 24f, 66f, 20f, 40f, 40f)]
    // Between minimum and preferred: everyone shrinks by the same fraction (half way here).
    [InlineData(48f, 2f, 19f, 41f, 15f, 20f, 5f)]
    // Below the minimum the minimum stays.
    [InlineData(10f, 2f, 14f, 26f, 10f, 10f, 0f)]
    public void PlacesStackedChildren(float size, float p0, float p1, float p2, float s0, float s1, float s2)
    {
        Span<float> positions = stackalloc float[3], sizes = stackalloc float[3];
        LayoutAxis.PlaceStacked(three, size, paddingStart: 2, paddingEnd: 2, spacing: 2, alignment: 0, positions, sizes);
        Assert.Equal(new[] { p0, p1, p2 }, positions.ToArray());
        Assert.Equal(new[] { s0, s1, s2 }, sizes.ToArray());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    public void AlignmentShiftsARowWithoutFlexibleChildren(float alignment, float first)
    {
        LayoutSizes[] rigid = { new(0, 30, 0), new(0, 30, 0) };
        Span<float> positions = stackalloc float[2], sizes = stackalloc float[2];
        LayoutAxis.PlaceStacked(rigid, 100, 0, 0, 0, alignment, positions, sizes);
        Assert.Equal(first, positions[0]);
        Assert.Equal(first + 30, positions[1]);
    }

    [Theory]
    [InlineData(0f, 100f, 0f, 10f, 50f)]  // rigid child keeps its preferred size, aligned to the start
    [InlineData(1f, 100f, 1f, 10f, 90f)]  // flexible child fills the space
    [InlineData(0f, 30f, 0.5f, 10f, 20f)] // the space caps the preferred size
    [InlineData(0f, 10f, 0f, 10f, 40f)]   // but not the minimum
    public void PlacesAcross(float flexible, float size, float alignment, float position, float childSize)
    {
        var child = new LayoutSizes(flexible > 0 ? 0 : (size < 20 ? 40 : 0), 50, flexible);
        (float p, float s) = LayoutAxis.PlaceAcross(child, size, 10, 0, alignment);
        Assert.Equal(childSize, s);
        Assert.Equal(position + (size - 10 - childSize) * alignment, p);
    }
}
