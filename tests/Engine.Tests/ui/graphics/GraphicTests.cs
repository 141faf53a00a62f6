/*
 * Tests how graphics build their meshes and show their state: rebuilding on change, shadow and
 * outline copies, best-fit text and button tints. The mesh tests change a property and then call
 * GetMesh, which brings the mesh up to date before returning it. TriangleGraphic supplies a mesh
 * of three known vertices, so the tests can state exact positions and count builds. The button
 * test instead feeds mouse input and runs frames, since its tint follows the pointer.
 */
namespace Engine.Tests.UI.Graphics;

/// <summary>A custom-mesh graphic: a triangle over its rectangle, counting its builds.</summary>
public sealed class TriangleGraphic : MaskableGraphic
{
    public int builds;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        builds++;
        // The helper must be empty before filling: AddTriangle below names its vertices by index,
        // counted from 0.
        vh.Clear();
        Rect r = rectTransform.rect;
        vh.AddVert(r.min, color, Vector2.Zero);
        vh.AddVert(new Vector2(r.center.X, r.yMax), color, new Vector2(0.5f, 1));
        vh.AddVert(new Vector2(r.xMax, r.yMin), color, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
    }
}

public class GraphicTests : UITestBase
{
    [Fact]
    public void ACustomMeshIsBuiltOnlyWhenItsGeometryIsDirty()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rt = MakeRect(canvas.transform, "shape");
        var shape = Add<TriangleGraphic>(rt);
        // Several frames pass without a change, so the single build asserted below also shows that
        // frames alone do not rebuild the mesh.
        frames(3);
        VertexHelper mesh = shape.GetMesh();
        Assert.Equal(3, mesh.currentVertCount);
        // The rectangle is 100 by 100 around its pivot, so the triangle's tip is at (0, 50).
        Assert.Equal(new Vector3(0, 50, 0), mesh.vertices[1].position);
        shape.GetMesh();
        Assert.Equal(1, shape.builds);

        shape.color = Color.red; // colour, size and an explicit mark rebuild
        Assert.Equal(new Color32(255, 0, 0, 255), shape.GetMesh().vertices[0].color);
        rt.sizeDelta = new Vector2(200, 100);
        Assert.Equal(new Vector3(100, -50, 0), shape.GetMesh().vertices[2].position);
        shape.SetVerticesDirty();
        shape.GetMesh();
        // One first build plus one each for the colour, the size and the explicit mark. GetMesh
        // follows every change so that each is counted on its own.
        Assert.Equal(4, shape.builds);
    }

    [Fact]
    public void ShadowAndOutlineDrawOffsetCopiesBehindTheGraphic()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rt = MakeRect(canvas.transform, "shape");
        var shape = Add<TriangleGraphic>(rt);
        var shadow = Add<Shadow>(rt);
        shadow.effectColor = new Color(0, 0, 1, 0.5f);
        shadow.effectDistance = new Vector2(2, -3);
        // The shadow's copy comes first in the mesh and the graphic's own three vertices follow.
        // The copy's first corner is (-50 + 2, -50 - 3) = (-48, -53), and its alpha of 0.5 becomes
        // 128.
        VertexHelper mesh = shape.GetMesh();
        Assert.Equal(6, mesh.currentVertCount);
        Assert.Equal(new Vector3(-48, -53, 0), mesh.vertices[0].position);
        Assert.Equal(new Color32(0, 0, 255, 128), mesh.vertices[0].color);
        Assert.Equal(new Vector3(-50, -50, 0), mesh.vertices[3].position);
        // Triangles are drawn in index order, so the copy at 0 to 2 has to precede the graphic at
        // 3 to 5 to lie behind it.
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, mesh.indices);

        // Switched off so that only the outline adds vertices: four copies and the graphic itself
        // make 5 * 3 = 15, with the graphic last at 12 to 14.
        shadow.enabled = false;
        Add<Outline>(rt).effectDistance = new Vector2(1, 1);
        mesh = shape.GetMesh();
        Assert.Equal(15, mesh.currentVertCount);
        Assert.Equal(new Vector3(-50, -50, 0), mesh.vertices[12].position);
        Assert.Equal(new[] { 12, 13, 14 }, mesh.indices.Skip(12));
    }

    [Fact]
    public void BestFitTextShrinksToFitItsRectangle()
    {
        Canvas canvas = MakeCanvas();
        RectTransform rt = MakeRect(canvas.transform, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(160, 40));
        var text = Add<Text>(rt);
        text.text = "A label that is far too long for its box";
        text.fontSize = 30;
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 6;
        text.resizeTextMaxSize = 30;
        frames();
        int fitted = text.fontSizeUsed;
        // The upper bound is 29, one below the largest size allowed, so the text must really have
        // shrunk.
        Assert.InRange(fitted, 6, 29);
        VertexHelper mesh = text.GetMesh();
        // Spaces get no glyph, so they are taken out of the visible text before counting.
        Assert.Equal(text.visibleText.Replace(" ", "", StringComparison.Ordinal).Length, mesh.glyphs.Count);
        // The 160 wide box is centred on its pivot, so its right edge is at x = 80; the extra 0.01
        // absorbs rounding.
        Assert.All(mesh.glyphs, g => Assert.InRange(g.x + g.advance, -80, 80.01f));
        Assert.Contains("fit=" + fitted, CanvasDump.Dump(), StringComparison.Ordinal);

        // With ample room the size returns to the maximum of 30, read here without running a frame
        // in between.
        rt.sizeDelta = new Vector2(1600, 400);
        Assert.Equal(30, text.fontSizeUsed);
    }

    [Fact]
    public void ButtonTintsItsGraphicByState()
    {
        Screen.setSize(800, 600);
        // The hover and press states below come from mouse input, which reaches the button through
        // an event system.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = MakeCanvas();
        RectTransform rt = MakeRect(canvas.transform, "button", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(100, 100));
        Image image = Add<Image>(rt);
        Button button = Add<Button>(rt);
        ColorBlock colors = ColorBlock.defaultColorBlock;
        // Without a fade the tint reaches its new colour within the frames run after each change.
        colors.fadeDuration = 0;
        colors.highlightedColor = Color.yellow;
        colors.pressedColor = Color.red;
        colors.disabledColor = Color.gray;
        button.colors = colors;
        frames();
        Assert.Equal(Color.white, image.tint);
        // Inside the button, which covers 200 to 300 on both axes. The pointer stays here to the
        // end, so the last check also shows that disabled wins over highlighted.
        Input.setMousePosition(new Vector2(250, 250));
        frames();
        Assert.Equal(Color.yellow, image.tint);
        Input.setMouseButtonState(0, true);
        frames();
        Assert.Equal(Color.red, image.tint);
        Input.setMouseButtonState(0, false);
        button.interactable = false;
        frames();
        Assert.Equal(Color.gray, image.tint);
        Assert.Equal(Color.white, image.color); // the tint leaves the graphic's own colour alone
    }
}
