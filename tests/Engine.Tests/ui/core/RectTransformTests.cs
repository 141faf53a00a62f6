/*
 * Checks where rectangles end up for given anchors, pivots, offsets and sizes, and how a canvas
 * scaler chooses its factor. Most tests build a small tree under a canvas and compare corners,
 * positions or sizes with figures worked out by hand. MakeRect takes anchor minimum, anchor
 * maximum, pivot, anchored position and size delta, in that order. Where the screen size matters,
 * frames() has to run after it is set, since the canvas takes its size up in a frame.
 */
namespace Engine.Tests.UI.Core;

public class RectTransformTests : UITestBase
{
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1600, 900)]
    public void AnchorsAndPivotsPlaceChildrenOnAnyScreen(int width, int height)
    {
        Screen.setSize(width, height);
        Canvas canvas = MakeCanvas();
        // Anchor and pivot are both the top right corner, so the position is the gap between the
        // two corners: on 800x600 it spans x 690 to 790 and y 540 to 590.
        RectTransform topRight = MakeRect(canvas.transform, "topRight", Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        RectTransform stretch = MakeRect(canvas.transform, "stretch", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stretch.offsetMin = new Vector2(20, 10);
        stretch.offsetMax = new Vector2(-20, -10);
        // The equal insets keep stretch centred on the screen. The pivot is the middle of the left
        // edge, so on 800x600 the rectangle starts at x 405 and spans y 290 to 310.
        RectTransform inner = MakeRect(stretch, "inner", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 0.5f), new Vector2(5, 0), new Vector2(40, 20));
        // With a zero size delta the size comes from the anchors alone: on 800x600 it is the full
        // 760 wide and a third of 580 high.
        RectTransform bottomThird = MakeRect(stretch, "bottomThird", Vector2.Zero, new Vector2(1, 1 / 3f), Vector2.Zero, Vector2.Zero, Vector2.Zero);
        frames();

        AssertRect(Rect.MinMax(width - 110, height - 60, width - 10, height - 10), WorldRect(topRight));
        AssertRect(Rect.MinMax(20, 10, width - 20, height - 10), WorldRect(stretch));
        AssertRect(new Rect(width / 2f + 5, height / 2f - 10, 40, 20), WorldRect(inner));
        AssertRect(new Rect(20, 10, width - 40, (height - 20) / 3f), WorldRect(bottomThird));
        Assert.Equal(new Vector2(width - 40, height - 20), stretch.rect.size);
    }

    [Fact]
    public void AParentsNewSizeMovesItsAnchoredChildrenNextFrame()
    {
        Screen.setSize(800, 600);
        Canvas canvas = MakeCanvas();
        RectTransform corner = MakeRect(canvas.transform, "corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10));
        frames();
        AssertRect(new Rect(790, 590, 10, 10), WorldRect(corner));
        // Nothing touches the rectangle itself here, so its new place can only come from the
        // canvas having changed size.
        Screen.setSize(1000, 500);
        frames();
        AssertRect(new Rect(990, 490, 10, 10), WorldRect(corner));
    }

    [Fact]
    public void TheFramesPassPlacesDeepRectanglesAndResizesTheirGraphicsWhenTheScreenChanges()
    {
        // Read from the transforms the pass writes, not through GetWorldCorners, which brings its own chain up to date.
        Canvas canvas = MakeCanvas();
        RectTransform stretch = MakeRect(canvas.transform, "stretch", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        stretch.offsetMin = new Vector2(20, 10);
        stretch.offsetMax = new Vector2(-20, -10);
        // Its position is that of its pivot, the top right corner: stretch ends at (width - 20,
        // height - 10), and 5 less each way gives (width - 25, height - 15).
        RectTransform mid = MakeRect(stretch, "mid", Vector2.One, Vector2.One, Vector2.One, new Vector2(-5, -5), new Vector2(100, 60));
        // mid's lower left corner is (width - 125, height - 75), and adding (3, 4) gives (width -
        // 122, height - 71).
        RectTransform leaf = MakeRect(mid, "leaf", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(3, 4), new Vector2(10, 10));
        // Under a plain transform a rectangle's parent counts as an empty rectangle at its origin.
        var plain = new GameObject("plain");
        plain.transform.SetParent(mid, false);
        // plain sits at mid's pivot, so loose lands at (width - 25 + 7, height - 15 + 8), whatever
        // its centred anchors say.
        RectTransform loose = MakeRect(plain.transform, "loose", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(7, 8), new Vector2(2, 2));
        RectTransform band = MakeRect(stretch, "band", Vector2.Zero, new Vector2(1, 0), Vector2.Zero, Vector2.Zero, new Vector2(0, 8));
        Image bandImage = Add<Image>(band);

        // The second size runs on the same tree, so places and meshes left over from the first
        // would fail.
        foreach ((int width, int height) in new[] { (800, 600), (1000, 500) })
        {
            Screen.setSize(width, height);
            frames();
            Assert.Equal(new Vector3(width - 25, height - 15, 0), mid.position);
            Assert.Equal(new Vector3(width - 122, height - 71, 0), leaf.position);
            Assert.Equal(new Vector3(width - 18, height - 7, 0), loose.position);
            // The band's width comes only from its parent, so the mesh must be rebuilt to be 760
            // wide, then 960.
            List<UIVertex> vertices = bandImage.GetMesh().vertices;
            Assert.Equal(width - 40, vertices.Max(v => v.position.X) - vertices.Min(v => v.position.X), 0.01f);
        }
    }

    [Fact]
    public void OffsetsSizeDeltaAndAPositionSetOnTheTransformAgree()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rt = MakeRect(canvas.transform, "r", Vector2.Zero, Vector2.One, new Vector2(0.25f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        // The size delta is offsetMax less offsetMin: (-30 - 10, -40 - 20). The position below
        // follows as (10 - 40 * 0.25, 20 - 60 * 0.5).
        Assert.Equal(new Vector2(-40, -60), rt.sizeDelta);
        Assert.Equal(new Vector2(0, -10), rt.anchoredPosition); // offsetMin + sizeDelta * pivot
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);

        // A plain position write is taken back into the anchored position.
        Vector3 local = rt.localPosition;
        rt.localPosition = local + new Vector3(7, -3, 0);
        Assert.Equal(new Vector2(10 + 7, 20 - 3), rt.offsetMin);

        // A new size right after a position write keeps that position.
        rt.localPosition = new Vector3(100, 50, 3);
        // Placing the rectangle from the anchored position held before the write would lose (100,
        // 50), so the write has to be taken in before the new size is applied.
        rt.sizeDelta = new Vector2(8, 8);
        Assert.Equal(new Vector3(100, 50, 3), rt.localPosition);
    }

    [Fact]
    public void ReparentingKeepsTheAnchoredPositionOrTheWorldPose()
    {
        Screen.setSize(800, 600);
        Canvas canvas = MakeCanvas();
        RectTransform a = MakeRect(canvas.transform, "a", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        RectTransform child = MakeRect(canvas.transform, "child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(150, 150), new Vector2(10, 10));
        frames();
        // The world place stays at (150, 150), so measured from a's corner at (100, 100) the
        // anchored position becomes (50, 50).
        child.SetParent(a, worldPositionStays: true);
        Assert.Equal(new Vector2(50, 50), child.anchoredPosition);
        AssertRect(new Rect(150, 150, 10, 10), WorldRect(child));

        // Now the anchored position is what stays: the same (50, 50) is measured from the canvas
        // corner, and the rectangle moves on screen.
        child.SetParent(canvas.transform, worldPositionStays: false);
        Assert.Equal(new Vector2(50, 50), child.anchoredPosition);
        AssertRect(new Rect(50, 50, 10, 10), WorldRect(child));
    }

    [Fact]
    public void CanvasScalerMatchesWidthAndHeightOnALogScale()
    {
        Screen.setSize(1600, 900);
        Canvas canvas = MakeCanvas();
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 600);
        // The width ratio is 1600 / 800 = 2 and the height ratio 900 / 600 = 1.5. Halfway between
        // them on a log scale is sqrt(2 * 1.5), about 1.732, where a plain average would give
        // 1.75.
        scaler.matchWidthOrHeight = 0.5f;
        RectTransform full = MakeRect(canvas.transform, "full", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        frames();
        Assert.Equal(MathF.Sqrt(3), canvas.scaleFactor, 4);
        // The rectangle's own size is in canvas units, about 923.76 wide; its world corners are
        // scaled back up to 1600 pixels.
        Assert.Equal(1600 / MathF.Sqrt(3), full.rect.width, 2);
        AssertRect(new Rect(0, 0, 1600, 900), WorldRect(full));

        // Expand takes the smaller of the two ratios and Shrink the larger.
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Expand;
        Assert.Equal(1.5f, scaler.ComputeScaleFactor(1600, 900));
        scaler.screenMatchMode = CanvasScaler.ScreenMatchMode.Shrink;
        Assert.Equal(2f, scaler.ComputeScaleFactor(1600, 900));
    }
}
