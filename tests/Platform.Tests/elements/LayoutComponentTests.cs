/*
 * Runs the layout components for real, through a forced rebuild or an engine frame, and compares
 * the rectangles that come out. Hierarchies are built by hand with rect(), whose top left anchors
 * and pivot make positions easy to work out, while the last test goes through RectElement and its
 * property records. Rebuild requests are queued globally, so the test that looks for pending ones
 * first empties the queue with RebuildDirty.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

public sealed class LayoutComponentTests : ElementsTestBase
{
    /// <summary>
    /// With anchors and pivot at the parent's top left corner, sizeDelta is the true size and
    /// anchoredPosition the distance from that corner, with y negative going down.
    /// </summary>
    static RectTransform rect(string name, Transform? parent, Vector2 size)
    {
        var go = new GameObject(name);
        var t = go.AddComponent<RectTransform>();
        if (parent != null) t.SetParent(parent, false);
        t.anchorMin = t.anchorMax = new Vector2(0, 1);
        t.pivot = new Vector2(0, 1);
        t.sizeDelta = size;
        return t;
    }

    [Fact]
    public void A_direction_group_is_a_row_or_a_column_by_its_switch_and_starts_without_a_rebuild_request()
    {
        RectTransform root = rect("group", null, new Vector2(300, 300));
        var group = root.gameObject.AddComponent<DirectionLayoutGroup>();
        Assert.Equal((true, true, true, false, false), (group.isVertical, group.childControlWidth, group.childControlHeight, group.childForceExpandWidth, group.childForceExpandHeight));
        LayoutRebuilder.RebuildDirty();
        group.spacing = 5;
        group.isVertical = false;
        var children = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            // The children start at zero size; the group controls width and height, so each ends
            // up at its preferred 20 x 10.
            RectTransform child = rect("child" + i, root, Vector2.Zero);
            child.gameObject.AddComponent<LayoutElement>().preferredWidth = 20;
            child.gameObject.GetComponent<LayoutElement>()!.preferredHeight = 10;
            children.Add(child);
        }
        group.setPaddingForLua(4, 8, 2, 6);
        Assert.Equal((4, 8, 2, 6), (group.padding.left, group.padding.right, group.padding.top, group.padding.bottom));

        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        // Adding half the size turns top left corners into centres. In x, left padding 4 + 10 =
        // 14, then steps of 20 + 5 spacing; y is -(2 + 5) = -7. As a column the steps are 10 + 5 =
        // 15 down.
        Assert.Equal([new Vector2(14, -7), new Vector2(39, -7), new Vector2(64, -7)], children.Select(c => c.anchoredPosition + new Vector2(c.rect.width / 2, -c.rect.height / 2)));
        group.isVertical = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(root);
        Assert.Equal([new Vector2(14, -7), new Vector2(14, -22), new Vector2(14, -37)], children.Select(c => c.anchoredPosition + new Vector2(c.rect.width / 2, -c.rect.height / 2)));
    }

    [Fact]
    public void A_new_direction_group_asks_for_no_rebuild()
    {
        RectTransform root = rect("group", null, new Vector2(300, 300));
        // Clears whatever building the root queued, so a pending rebuild afterwards could only
        // come from the constructor.
        LayoutRebuilder.RebuildDirty();
        var group = new DirectionLayoutGroup();
        Assert.False(group.isIgnoringLayoutRebuildRequests);
        Assert.False(LayoutRebuilder.hasPendingRebuilds);
        Assert.NotNull(root);
    }

    /// <summary>
    /// A 400 x 200 parent needs a 200 x 400 child: 200 / 400 is half the width, so x runs from 0.25
    /// to 0.75, and 400 / 200 is twice the height, so y runs from -0.5 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(400, 200, 0.25f, -0.5f, 0.75f, 1.5f, 200, 400)]
    [InlineData(100, 100, 0, 0, 1, 1, 100, 100)]
    public void A_rotated_fitter_covers_its_parent_turned_a_quarter(float width, float height, float minX, float minY, float maxX, float maxY, float w, float h)
    {
        RectTransform parent = rect("parent", null, new Vector2(width, height));
        RectTransform child = rect("child", parent, new Vector2(3, 3));
        // Offset and size start out non-zero to show that the fitter resets them.
        child.anchoredPosition = new Vector2(5, 5);
        child.gameObject.AddComponent<RotatedRectFitter>();
        frames();
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY), Vector2.Zero, Vector2.Zero), (child.anchorMin, child.anchorMax, child.anchoredPosition, child.sizeDelta));
        Assert.Equal(new Vector2(w, h), child.rect.size);
    }

    [Fact]
    public void A_rotated_fitter_without_a_rectangle_parent_or_under_a_flat_one_leaves_its_rectangle_alone()
    {
        var plain = new GameObject("plain");
        RectTransform child = rect("child", plain.transform, new Vector2(3, 3));
        var fitter = child.gameObject.AddComponent<RotatedRectFitter>();
        // A zero height would put 100 / 0 into the anchors, so the fitter has to leave the child
        // of this one alone.
        RectTransform flat = rect("flat", null, new Vector2(100, 0));
        RectTransform other = rect("other", flat, new Vector2(3, 3));
        other.gameObject.AddComponent<RotatedRectFitter>();
        frames();
        Assert.Null(fitter.parentRectTransform);
        Assert.Equal((new Vector2(0, 1), new Vector2(3, 3)), (child.anchorMax, child.sizeDelta));
        Assert.Equal((new Vector2(0, 1), new Vector2(3, 3)), (other.anchorMax, other.sizeDelta));
    }

    [Fact]
    public void A_placeholder_removes_itself_but_not_its_object()
    {
        var go = new GameObject("spot");
        go.AddComponent<PrefabPlaceholder>();
        frames();
        Assert.Null(go.GetComponent<PrefabPlaceholder>());
        Assert.False(go.isDestroyed);
    }

    [Fact]
    public void A_rectangle_element_that_ignores_its_parents_layout_group_takes_its_own_anchors()
    {
        var group = new RectElement("group", null, layoutGroup: new LayoutGroupProperties());
        var free = new RectElement("free", group, new RectProperties { anchorMinX = 0, anchorMinY = 1, anchorMaxX = 1, anchorMaxY = 1, sizeDeltaY = 2, positionY = 2 },
            layoutElement: new LayoutElementProperties { ignoreLayout = true });
        // Same anchors as the free element but without ignoreLayout, so the group's own placement
        // wins.
        var placed = new RectElement("placed", group, new RectProperties { anchorMinX = 0, anchorMinY = 1, anchorMaxX = 1, anchorMaxY = 1 });
        Assert.Equal((new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 2), new Vector2(0, 2)),
            (free.rect.anchorMin, free.rect.anchorMax, free.rect.sizeDelta, free.rect.anchoredPosition));
        // One the group places keeps the anchors the group gives it.
        Assert.NotEqual(new Vector2(1, 1), placed.rect.anchorMax);
    }
}
