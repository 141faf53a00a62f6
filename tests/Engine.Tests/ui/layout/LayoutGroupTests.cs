/*
 * Runs layout groups and a content size fitter through real frames and checks the rectangles they
 * give. Most tests call MakePanelWithChildren first, which fills the panel and group fields that
 * Child and the assertions then use; the last two build their own objects. Changes take effect
 * only when frames() runs the pending rebuilds, so each test sets properties, runs frames and then
 * compares. Y points up, so a column starts at the top edge and expected positions are found by
 * subtracting from it.
 */
namespace Engine.Tests.UI.Layout;

public class LayoutGroupTests : UITestBase
{
    RectTransform panel = null!;
    VerticalLayoutGroup group = null!;

    /// <summary>
    /// Builds a column whose panel spans x 100 to 300 and y 50 to 350. Padding of 10 leaves 110 to
    /// 290 and 60 to 340 for the children, the numbers the tests count from.
    /// </summary>
    RectTransform MakePanelWithChildren(params (float preferred, float flexible)[] children)
    {
        Screen.setSize(800, 600);
        Canvas canvas = MakeCanvas();
        panel = MakeRect(canvas.transform, "panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(200, 300));
        group = Add<VerticalLayoutGroup>(panel);
        group.padding = new RectOffset(10, 10, 10, 10);
        group.spacing = 5;
        group.childForceExpandWidth = true;
        // Spare height must go only to children with a flexible height; with expansion forced, the
        // rigid ones would share it too.
        group.childForceExpandHeight = false;
        for (int i = 0; i < children.Length; i++)
        {
            RectTransform child = MakeRect(panel, "child" + i);
            LayoutElement element = Add<LayoutElement>(child);
            element.preferredHeight = children[i].preferred;
            // A child given 0 keeps the element's default flexible height instead of having one
            // set.
            if (children[i].flexible > 0) element.flexibleHeight = children[i].flexible;
        }
        return panel;
    }

    /// <summary>
    /// Counts by place under the panel, so ignored and inactive children keep their index. It needs
    /// MakePanelWithChildren to have run.
    /// </summary>
    RectTransform Child(int i) => (RectTransform)panel.GetChild(i);

    [Fact]
    public void AFlexibleChildTakesTheSpaceTheOthersLeave()
    {
        MakePanelWithChildren((50, 0), (30, 1), (40, 0));
        frames();
        // Inside the padding: 280 high from y = 60 to 340, 180 wide from x = 110; 270 after spacing, 150 to spare.
        AssertRect(new Rect(110, 340 - 50, 180, 50), WorldRect(Child(0)));
        // The flexible child grows from 30 to 30 + 150 = 180 and ends at y = 105, one spacing
        // above the last child's top at 100.
        AssertRect(new Rect(110, 340 - 50 - 5 - 180, 180, 180), WorldRect(Child(1)));
        AssertRect(new Rect(110, 60, 180, 40), WorldRect(Child(2)));
        ILayoutElement self = group;
        // Preferred height is 20 of padding, 120 of children and two gaps of 5; the flexible
        // height is the children's sum.
        Assert.Equal((20f + 120 + 10, 1f), (self.preferredHeight, self.flexibleHeight));
    }

    [Fact]
    public void WithoutFlexibleChildrenTheAlignmentPlacesTheColumn()
    {
        MakePanelWithChildren((50, 0), (30, 0));
        group.childAlignment = TextAnchor.LowerCenter;
        frames();
        // The column is 50 + 5 + 30 = 85 high and rests on the bottom padding at y = 60, so the
        // first child starts at 95. The width still fills 180 because it is force-expanded.
        AssertRect(new Rect(110, 60 + 30 + 5, 180, 50), WorldRect(Child(0)));
        AssertRect(new Rect(110, 60, 180, 30), WorldRect(Child(1)));
    }

    [Fact]
    public void IgnoringChildrenAndInactiveChildrenLeaveNoGap()
    {
        MakePanelWithChildren((50, 0), (30, 0), (40, 0));
        Child(0).gameObject.GetComponent<LayoutElement>()!.ignoreLayout = true;
        Child(1).gameObject.SetActive(false);
        frames();
        // The only child laid out sits directly under the top padding, with neither the others'
        // heights nor their spacing above it.
        AssertRect(new Rect(110, 340 - 40, 180, 40), WorldRect(Child(2)));
    }

    [Fact]
    public void IgnoredRebuildRequestsWaitForTheNextRequest()
    {
        MakePanelWithChildren((50, 0), (30, 0));
        frames();
        group.IgnoreLayoutRebuildRequests();
        group.spacing = 25;
        frames();
        Assert.False(LayoutRebuilder.hasPendingRebuilds);
        // The child still stands where the old spacing of 5 put it, although spacing already reads
        // 25.
        AssertRect(new Rect(110, 340 - 50 - 5 - 30, 180, 30), WorldRect(Child(1)));

        group.ResumeLayoutRebuildRequests();
        // Each resume must match an earlier ignore; one too many throws.
        Assert.Throws<InvalidOperationException>(() => group.ResumeLayoutRebuildRequests());
        group.padding = new RectOffset(10, 10, 10, 10); // a new object: a change, so a request
        frames();
        // The rebuild asked for by the padding also picks up the spacing set while requests were
        // ignored: 340 - 50 - 25 - 30 = 235.
        AssertRect(new Rect(110, 340 - 50 - 25 - 30, 180, 30), WorldRect(Child(1)));
    }

    [Fact]
    public void HorizontalGroupPlacesUncontrolledChildrenInTheirSlots()
    {
        Canvas canvas = MakeCanvas();
        RectTransform row = MakeRect(canvas.transform, "row", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 100));
        var layout = Add<HorizontalLayoutGroup>(row);
        // With control off the group only positions its children, while forced expansion still
        // widens the slots they sit in.
        layout.childControlWidth = false;
        layout.childControlHeight = false;
        layout.childForceExpandWidth = true;
        layout.childForceExpandHeight = false;
        layout.childAlignment = TextAnchor.MiddleCenter;
        RectTransform a = MakeRect(row, "a", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(50, 20));
        RectTransform b = MakeRect(row, "b", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(70, 40));
        frames();
        // The 180 to spare widen both slots by 90 (140 and 160); each child keeps its size, centred in its slot and
        // in the row's height.
        AssertRect(new Rect(45, 40, 50, 20), WorldRect(a));
        AssertRect(new Rect(140 + 45, 30, 70, 40), WorldRect(b));
    }

    [Fact]
    public void ContentSizeFitterFollowsTheTextUnlessTextChangesAreIgnored()
    {
        Canvas canvas = MakeCanvas();
        RectTransform label = MakeRect(canvas.transform, "label");
        var text = Add<Text>(label);
        text.fontSize = 20;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "short";
        var fitter = Add<ContentSizeFitter>(label);
        fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        frames();
        ILayoutElement measure = text;
        float shortWidth = label.rect.width;
        Assert.Equal(measure.preferredWidth, shortWidth, 3);
        // Guards against a text that measures as nothing, which would let the equality above pass
        // at zero.
        Assert.True(shortWidth > 20);

        text.text = "a much longer text";
        frames();
        float longWidth = label.rect.width;
        Assert.True(longWidth > shortWidth * 2);

        text.ignoreLayoutChangesFromText = true;
        text.text = "short";
        frames();
        // Compared exactly, as no rebuild may touch the width; a fit to "short" would have made it
        // less than half.
        Assert.Equal(longWidth, label.rect.width);

        text.ignoreLayoutChangesFromText = false;
        // Set before the text changes and before any frame runs, so the second switch alone has to
        // hold the width.
        text.ignoreLayoutChanges = true;
        text.text = "tiny";
        frames();
        Assert.Equal(longWidth, label.rect.width);
    }
}
