/*
 * Checks the vertices and triangles that ImageMesh writes for sliced and filled images, and the
 * rectangle PreserveAspect returns, from plain numbers without a canvas or frames. Each mesh test
 * hands a new VertexHelper to one ImageMesh call and then reads it back. Extents and distinct
 * coordinates show where the cuts fall, while the signed areas from TriangleAreas show both how
 * much is covered and which way the triangles wind.
 */
using System.Numerics;

namespace Engine.Tests.UI.Mesh;

public class ImageMeshTests
{
    static readonly Color32 white = new(255, 255, 255, 255);
    static readonly Vector4 fullUv = new(0, 0, 1, 1);

    /// <summary>Signed areas of the triangles (negative is clockwise with Y up).</summary>
    static List<float> TriangleAreas(VertexHelper vh)
    {
        var areas = new List<float>();
        for (int i = 0; i < vh.indices.Count; i += 3)
        {
            Vector3 a = vh.vertices[vh.indices[i]].position, b = vh.vertices[vh.indices[i + 1]].position, c = vh.vertices[vh.indices[i + 2]].position;
            // Half the cross product of two edges. For (0, 0), (0, 1), (1, 0), which runs
            // clockwise, it is (0 * 0 - 1 * 1) / 2 = -0.5.
            areas.Add(((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2);
        }
        return areas;
    }

    [Fact]
    public void SlicedKeepsCornersAndStretchesTheMiddle()
    {
        var vh = new VertexHelper();
        // The border is left, bottom, right, top: the cuts fall at x = 10 and 100 - 20 = 80, and
        // at y = 5 and 50 - 15 = 35.
        ImageMesh.Sliced(vh, new Rect(0, 0, 100, 50), new Vector4(10, 5, 20, 15), fullUv, new Vector4(0.25f, 0.25f, 0.75f, 0.75f), white);
        // Nine quads of four vertices each; neighbours do not share vertices.
        Assert.Equal(36, vh.currentVertCount);
        Assert.Equal(new[] { 0f, 10f, 80f, 100f }, vh.vertices.Select(v => v.position.X).Distinct().Order());
        Assert.Equal(new[] { 0f, 5f, 35f, 50f }, vh.vertices.Select(v => v.position.Y).Distinct().Order());
        Assert.Equal(new[] { 0f, 0.25f, 0.75f, 1f }, vh.vertices.Select(v => v.uv0.X).Distinct().Order());
        // The areas are negative for clockwise triangles, so the sum is negated. It must equal the
        // whole rectangle, which a missing or doubled patch would upset.
        Assert.Equal(100 * 50, -TriangleAreas(vh).Sum(), 2);
    }

    [Fact]
    public void SlicedShrinksBordersThatDoNotFit()
    {
        var vh = new VertexHelper();
        // Borders of 30 and 10 need 40 where only 20 is available, so both are halved to 15 and 5.
        // The two inner cuts then meet at x = 15, leaving three distinct positions.
        ImageMesh.Sliced(vh, new Rect(0, 0, 20, 100), new Vector4(30, 0, 10, 0), fullUv, new Vector4(0.25f, 0, 0.75f, 1), white, fillCenter: false);
        Assert.Equal(new[] { 0f, 15f, 20f }, vh.vertices.Select(v => v.position.X).Distinct().Order());
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 30f, 50f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 70f, 0f, 100f, 50f)]
    [InlineData(FillMethod.Vertical, 0, 0.4f, 0f, 0f, 100f, 20f)]
    [InlineData(FillMethod.Vertical, 1, 0.4f, 0f, 30f, 100f, 50f)]
    public void LinearFillsCutTheQuadAndItsTextureAlike(FillMethod method, int origin, float amount, float x0, float y0, float x1, float y1)
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0, 0, 100, 50), fullUv, white, method, amount, origin, clockwise: true);
        Assert.Equal(x0, vh.vertices.Min(v => v.position.X), 3);
        Assert.Equal(y0, vh.vertices.Min(v => v.position.Y), 3);
        Assert.Equal(x1, vh.vertices.Max(v => v.position.X), 3);
        Assert.Equal(y1, vh.vertices.Max(v => v.position.Y), 3);
        // The texture spans 0 to 1 over the 100 by 50 rectangle, so each texture coordinate must
        // equal the position's fraction of the side. Filling 0.3 from the right starts at x = 70
        // and therefore at u = 0.7.
        Assert.Equal(x0 / 100, vh.vertices.Min(v => v.uv0.X), 4);
        Assert.Equal(y1 / 50, vh.vertices.Max(v => v.uv0.Y), 4);
    }

    public static TheoryData<FillMethod, int, bool, float> RadialCases()
    {
        var data = new TheoryData<FillMethod, int, bool, float>();
        foreach (int origin in new[] { 0, 1, 2, 3 })
            foreach (bool clockwise in new[] { true, false })
                foreach (float amount in new[] { 0.125f, 0.25f, 0.5f, 0.875f, 1f })
                    data.Add(FillMethod.Radial360, origin, clockwise, amount);
        // From an edge or a corner only the halves and the whole cut the area in proportion to the angle.
        foreach (float amount in new[] { 0.5f, 1f })
        {
            data.Add(FillMethod.Radial180, 0, true, amount);
            data.Add(FillMethod.Radial180, 3, false, amount);
        }
        data.Add(FillMethod.Radial90, 0, true, 0.5f);
        data.Add(FillMethod.Radial90, 2, false, 1f);
        return data;
    }

    [Theory]
    [MemberData(nameof(RadialCases))]
    public void RadialFillCoversItsShareOfTheAreaWithOneWinding(FillMethod method, int origin, bool clockwise, float amount)
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(-50, -25, 100, 50), fullUv, white, method, amount, origin, clockwise);
        List<float> areas = TriangleAreas(vh);
        // Zero is allowed because a triangle may collapse to a line; a clearly positive area would
        // mean a triangle wound the other way.
        Assert.All(areas, a => Assert.True(a <= 1e-3f, $"triangle area {a}"));
        // An eighth must cover 625 of the 5000: the triangle from the centre to an edge's middle
        // and on to the corner, 50 * 25 / 2. The sweep thus follows the rectangle's proportions,
        // since a true 45 degrees from the bottom would cover only 312.5.
        Assert.Equal(amount * 100 * 50, -areas.Sum(), 1);
        Assert.All(vh.vertices, v => Assert.InRange(v.position.X, -50.001f, 50.001f));
    }

    [Theory]
    [InlineData(0, true, true)]   // from the bottom, clockwise: the left half fills first
    [InlineData(0, false, false)] // from the bottom, counter-clockwise: the right half
    [InlineData(2, true, false)]  // from the top, clockwise: the right half
    [InlineData(1, false, false)] // from the right, counter-clockwise: the top half, left of nothing
    public void RadialFillTurnsTheWayItIsAsked(int origin, bool clockwise, bool leftHalf)
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(-50, -50, 100, 100), fullUv, white, FillMethod.Radial360, 0.5f, origin, clockwise);
        // A left half ends at x = 0, and the bound of 1 leaves room for rounding. False only says
        // that the fill reaches further right.
        Assert.Equal(leftHalf, vh.vertices.Max(v => v.position.X) < 1);
    }

    [Fact]
    public void NoFillDrawsNothing()
    {
        var vh = new VertexHelper();
        ImageMesh.Filled(vh, new Rect(0, 0, 10, 10), fullUv, white, FillMethod.Radial360, 0f, 0, true);
        // An amount of 0 must leave the helper empty, without even collapsed triangles.
        Assert.Equal(0, vh.currentVertCount);
    }

    [Theory]
    [InlineData(2f, 0.5f, 0f, 25f, 100f, 50f)]
    [InlineData(0.5f, 0f, 0f, 0f, 25f, 50f)]
    [InlineData(0.5f, 1f, 0f, 75f, 25f, 50f)]
    public void PreserveAspectKeepsThePivotPoint(float aspect, float pivot, float x, float y, float width, float height)
    {
        // Aspect is width over height. A wide image in the square gets 100 by 50 and leaves 50 of
        // height, of which the pivot of 0.5 puts 25 below it.
        Rect fitted = ImageMesh.PreserveAspect(aspect >= 1 ? new Rect(0, 0, 100, 100) : new Rect(0, 0, 100, 50), aspect, new Vector2(pivot, pivot));
        // A narrow image in the 100 by 50 rectangle is 25 wide, so 75 is left over and the pivot's
        // share of it lies to the left: 0 for pivot 0, 75 for pivot 1.
        Rect expected = aspect >= 1 ? new Rect(x, y, width, height) : new Rect(pivot * 75, 0, width, height);
        Assert.Equal(expected, fitted);
    }
}
