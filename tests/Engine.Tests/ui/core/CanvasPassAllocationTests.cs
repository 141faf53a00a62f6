/*
 * Measures the heap bytes that a UI frame's work takes once everything is warm, and requires zero.
 * One local function does a frame's layout, raycast and text mesh work over a fixed tree.
 * Unmeasured rounds come first, then ten measured ones, all reusing the same event data and hit
 * list.
 */
namespace Engine.Tests.UI.Core;

public class CanvasPassAllocationTests : UITestBase
{
    [Fact]
    public void LayoutPassesRaycastsAndMeshRebuildsAllocateNothingOnceWarm()
    {
        Screen.setSize(800, 600);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Canvas canvas = MakeCanvas();
        RectTransform column = MakeRect(canvas.transform, "column", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-40, -40));
        var layout = Add<VerticalLayoutGroup>(column);
        var texts = new List<Text>();
        for (int i = 0; i < 20; i++)
        {
            RectTransform row = MakeRect(column, "row" + i);
            Add<Image>(row).color = new Color(0, 0, i / 20f, 1);
            RectTransform label = MakeRect(row, "label", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
            Text text = Add<Text>(label);
            text.text = "row " + i;
            texts.Add(text);
        }
        RectTransform clip = MakeRect(canvas.transform, "clip", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10), new Vector2(300, 300));
        Add<RectMask2D>(clip);
        Add<Image>(MakeRect(clip, "clipped"));

        var data = new PointerEventData(EventSystem.current) { position = new Vector2(400, 300) };
        var hits = new List<RaycastResult>();
        void OneFrameOfUiWork(int round)
        {
            layout.spacing = round % 2; // dirty: one rebuild
            CanvasUpdate.UpdateLayout();
            CanvasUpdate.UpdateLayout(); // clean: positions only
            EventSystem.current!.RaycastAll(data, hits);
            foreach (Text text in texts)
            {
                // Without the dirty mark GetMesh would have no reason to build again, and the
                // rebuild would go unmeasured.
                text.SetVerticesDirty();
                text.GetMesh();
            }
        }

        // First calls may grow lists and fill caches, so these rounds run before any reading is
        // taken.
        for (int round = 0; round < 3; round++) OneFrameOfUiWork(round);
        // A raycast that hit nothing would make the zero below prove little.
        Assert.NotEmpty(hits);
        // Each round's figure is kept, so that a failure shows whether one round made something or every round did.
        var allocated = new long[10];
        for (int round = 0; round < allocated.Length; round++)
        {
            // The counter covers this thread alone, so tests running on other threads cannot
            // disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            OneFrameOfUiWork(round);
            allocated[round] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(new long[allocated.Length], allocated);
    }
}
