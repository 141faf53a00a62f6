/*
 * Compares the text dumps of small canvas trees with expected strings. The first test checks a
 * whole canvas dump, so any change in order, indentation, number format or default text settings
 * makes it fail. The second looks only for the component descriptions inside a scene dump.
 */
namespace Engine.Tests.UI.Graphics;

public class CanvasDumpTests : UITestBase
{
    [Fact]
    public void DumpListsCanvasesBySortOrderWithRectsColoursAndTexts()
    {
        Screen.setSize(800, 600);
        // Made first but with the higher order, so the expected dump, which lists it last, proves
        // sorting by sortingOrder rather than by creation.
        Canvas top = MakeCanvas("top", sortingOrder: 2);
        Canvas bottom = MakeCanvas("bottom", sortingOrder: -1);
        // Stretched over the 800 by 600 canvas and 20 smaller each way around its centre, which
        // gives (10, 10, 780, 580).
        RectTransform panel = MakeRect(bottom.transform, "panel", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-20, -20));
        Add<Image>(panel).color = new Color(1, 0, 0, 0.5f);
        Add<CanvasGroup>(panel).alpha = 0.25f;
        // Hangs from the panel's top left corner at (10, 590): the offset puts its top at 585, and
        // 30 of height puts its bottom at 555.
        RectTransform label = MakeRect(panel, "label", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(5, -5), new Vector2(200, 30));
        Text text = Add<Text>(label);
        text.text = "Score: \"12\"";
        text.color = Color.white;
        RectTransform hidden = MakeRect(top.transform, "hidden");
        hidden.gameObject.SetActive(false);

        string expected = string.Join("\n",
            "canvas \"bottom\" mode=ScreenSpaceOverlay order=-1 scale=1",
            "  \"bottom\" rect=(0, 0, 800, 600) [Canvas mode=ScreenSpaceOverlay order=-1 scale=1] [GraphicRaycaster]",
            "    \"panel\" rect=(10, 10, 780, 580) [Image color=#FF000080 type=Simple] [CanvasGroup alpha=0.25]",
            "      \"label\" rect=(15, 555, 200, 30) [Text \"Score: \\\"12\\\"\" size=14 style=Normal align=UpperLeft color=#FFFFFFFF]",
            "canvas \"top\" mode=ScreenSpaceOverlay order=2 scale=1",
            "  \"top\" rect=(0, 0, 800, 600) [Canvas mode=ScreenSpaceOverlay order=2 scale=1] [GraphicRaycaster]",
            "    \"hidden\" inactive",
            "");
        Assert.Equal(expected, CanvasDump.Dump());
    }

    [Fact]
    public void SceneDumpDescribesUiComponentsToo()
    {
        Screen.setSize(800, 600);
        Canvas canvas = MakeCanvas("hud");
        RectTransform label = MakeRect(canvas.transform, "label", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 20), new Vector2(100, 30));
        Add<Text>(label).text = "hello";
        string dump = SceneDump.dumpAll();
        Assert.Contains("RectTransform {rect=(10, 20, 100, 30)}, Text {\"hello\" size=14 style=Normal align=UpperLeft color=#FFFFFFFF}", dump, StringComparison.Ordinal);
        Assert.Contains("Canvas {mode=ScreenSpaceOverlay order=0 scale=1}", dump, StringComparison.Ordinal);
    }
}
