/*
 * Applies property records for rectangles, text, layout, effects and images to elements, then
 * checks the component values that come out. Most tests take a child from underParent, pass a
 * record to child.apply, which returns the component it wrote, and compare that component's
 * fields. Several apply a second record to the same child, which shows what becomes of values the
 * new record leaves unset and that the component is reused. The last test builds element classes
 * instead, whose constructors take the records, and finishes by destroying the root.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests;

/// <summary>The property records applied to their components, without the Lua app (so no asset loads).</summary>
public sealed class UIPropertyRecordTests : ElementsTestBase
{
    /// <summary>A 200 x 100 UI rectangle at the root, with an element under it.</summary>
    static (RectTransform parent, GameObjectElement child) underParent(bool withLayoutGroup = false)
    {
        var root = new GameObjectElement(null, name: "parent", useRectTransform: true);
        var parent = (RectTransform)root.transform!;
        // With both anchors on one point the parent does not stretch, so sizeDelta is its real
        // size. The expected rectangles are computed from that size.
        parent.anchorMin = parent.anchorMax = Vector2.Zero;
        parent.sizeDelta = new Vector2(200, 100);
        // The group must be on the parent before a record is applied, because a child that is laid
        // out by its parent takes fewer of the record's values.
        if (withLayoutGroup) root.getOrAddComponent<VerticalLayoutGroup>();
        return (parent, new GameObjectElement(root, name: "child", useRectTransform: true));
    }

    /// <summary>
    /// The last column is in the child's own space, so its position is minus the pivot times the
    /// size. Even margins of 10 leave 180 x 80, and the pivot of 0.5 puts the corner at (-90, -40).
    /// A percentage widens the anchors and the fixed size is added on top: "centred" has anchors
    /// 0.5 ± 0.25 across, so its width is 0.5 x 200 + 40 = 140. "Bottom centre" shifts its anchors
    /// by the offset, 0.5 ± 0.1 + 0.1, giving 0.5 to 0.7 and a width of 0.2 x 200 + 10 = 50.
    /// </summary>
    public static TheoryData<string, RectProperties, Vector2, Vector2, Vector2, Vector2, Rect> rectCases => new()
    {
        // name, record, pivot, anchor min, anchor max, anchored position, rectangle in the parent's 200 x 100
        { "defaults fill the parent", new RectProperties(), Vector2.Zero, Vector2.Zero, Vector2.One, Vector2.Zero, new Rect(0, 0, 200, 100) },
        { "even margins", RectProperties.fillEvenMargins(10), new(0.5f), Vector2.Zero, Vector2.One, Vector2.Zero, new Rect(-90, -40, 180, 80) },
        { "edge margins", RectProperties.fillEdgeMargins(left: 5, right: 15, top: 10, bottom: 20), Vector2.Zero, Vector2.Zero, Vector2.One, new(5, 20), new Rect(0, 0, 180, 70) },
        { "centred", RectProperties.centered(offsetX: 3, offsetY: 4, width: 40, height: 20, widthPercent: 0.5f, heightPercent: 0.2f),
            new(0.5f), new(0.25f, 0.4f), new(0.75f, 0.6f), new(3, 4), new Rect(-70, -20, 140, 40) },
        { "bottom centre", RectProperties.bottomCenter(width: 10, height: 10, widthPercent: 0.2f, heightPercent: 0.5f, offsetXPercent: 0.1f, offsetYPercent: 0.1f),
            new(0.5f, 0), new(0.5f, 0.1f), new(0.7f, 0.6f), Vector2.Zero, new Rect(-25, 0, 50, 60) },
    };

    /// <summary>
    /// Compares with a small tolerance because the anchors and sizes come from float arithmetic.
    /// The rectangle is checked besides the anchors since it also depends on the size, which has no
    /// column of its own. The message carries the actual values, as a bare Assert.True would not
    /// say which part differed.
    /// </summary>
    [Theory]
    [MemberData(nameof(rectCases))]
    public void A_rectangle_record_places_its_rectangle(string name, RectProperties record, Vector2 pivot, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 anchored, Rect rect)
    {
        (_, GameObjectElement child) = underParent();
        RectTransform t = child.apply(record);
        static bool near(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;
        Assert.True(near(pivot, t.pivot) && near(anchorMin, t.anchorMin) && near(anchorMax, t.anchorMax) && near(anchored, t.anchoredPosition)
            && near(rect.position, t.rect.position) && near(rect.size, t.rect.size),
            $"{name}: pivot {t.pivot}, anchors {t.anchorMin}-{t.anchorMax}, position {t.anchoredPosition}, rect {t.rect}");
    }

    [Fact]
    public void Under_a_layout_group_only_size_pivot_scale_and_rotation_change_and_a_depth_sets_the_local_position()
    {
        (_, GameObjectElement child) = underParent(withLayoutGroup: true);
        var t = (RectTransform)child.transform!;
        // Gives the child known values that differ from a record's defaults, so the assertions
        // below can tell a value that was kept from one that was overwritten.
        t.SetPlacement(new Vector2(0, 1), new Vector2(0, 1), new Vector2(7, -8), new Vector2(30, 40));
        Quaternion turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1);
        // Mixes values that apply under a layout group (size, pivot, scale, rotation) with two
        // that must be ignored there: anchorMaxX and positionX.
        child.apply(new RectProperties { sizeDeltaX = 50, pivotX = 0.5f, scale = new Vector3(2), rotation = turn, anchorMaxX = 0.3f, positionX = 99 });
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1), new Vector2(7, -8)), (t.anchorMin, t.anchorMax, t.anchoredPosition));
        // The height was not set in the record and stays at 40, while the width becomes 50. The
        // unset pivotY ends as 0.
        Assert.Equal((new Vector2(50, 40), new Vector2(0.5f, 0), new Vector3(2), turn), (t.sizeDelta, t.pivot, t.localScale, t.localRotation));

        // An element that ignores layout is no longer placed by the group, so the next record
        // controls its position again even though the parent still has the group.
        child.getOrAddComponent<LayoutElement>().ignoreLayout = true;
        child.apply(new RectProperties { positionX = 1, positionY = 2, positionZ = 3 });
        Assert.Equal(new Vector3(1, 2, 3), t.localPosition);
        // The size of (50, 40) is gone: outside layout control an unset sizeDelta is written as
        // zero, not kept as it was under the group.
        Assert.Equal(Vector2.Zero, t.sizeDelta);
    }

    /// <summary>
    /// An unset fontSize gives 18 and an unset minFontSize gives 1, and the largest best-fit size
    /// follows the font size, as in the third row where 30 sets both. Fitting also decides the
    /// overflows: with it the text wraps and truncates, without it the text overflows both ways.
    /// </summary>
    [Theory]
    // resizeToFit, fontSize, minFontSize: best fit, sizes, overflows
    [InlineData(true, null, null, true, 1, 18, 18, VerticalWrapMode.Truncate, HorizontalWrapMode.Wrap)]
    [InlineData(false, null, null, false, 1, 18, 18, VerticalWrapMode.Overflow, HorizontalWrapMode.Overflow)]
    [InlineData(true, 30, 12, true, 12, 30, 30, VerticalWrapMode.Truncate, HorizontalWrapMode.Wrap)]
    public void A_text_record_sets_fit_sizes_and_overflow(bool resizeToFit, int? fontSize, int? minFontSize,
        bool bestFit, int min, int max, int size, VerticalWrapMode vertical, HorizontalWrapMode horizontal)
    {
        (_, GameObjectElement child) = underParent();
        Text text = child.apply(new TextProperties { resizeToFit = resizeToFit, fontSize = fontSize, minFontSize = minFontSize });
        Assert.Equal((bestFit, min, max, size, vertical, horizontal),
            (text.resizeTextForBestFit, text.resizeTextMinSize, text.resizeTextMaxSize, text.fontSize, text.verticalOverflow, text.horizontalOverflow));
    }

    [Fact]
    public void A_default_text_record_is_empty_black_middle_left_rich_text_in_the_built_in_font_and_explicit_overflows_win()
    {
        (_, GameObjectElement child) = underParent();
        Text text = child.apply(new TextProperties());
        Assert.Equal(("", new Color(0, 0, 0, 1), TextAnchor.MiddleLeft, true, FontStyle.Normal, Font.builtinFont),
            (text.text, text.color, text.alignment, text.supportRichText, text.fontStyle, text.font));

        // Goes onto the same child, so the assertions below read the text component returned by
        // the first apply; they would fail if a second component were added.
        child.apply(new TextProperties
        {
            text = "hi", verticalOverflow = VerticalWrapMode.Overflow, horizontalOverflow = HorizontalWrapMode.Overflow,
            ignoreLayoutChanges = true, ignoreLayoutChangesFromText = true, fontStyle = FontStyle.BoldAndItalic, alignment = TextAnchor.LowerRight,
        });
        Assert.Equal(("hi", VerticalWrapMode.Overflow, HorizontalWrapMode.Overflow, true, true, FontStyle.BoldAndItalic, TextAnchor.LowerRight),
            (text.text, text.verticalOverflow, text.horizontalOverflow, text.ignoreLayoutChanges, text.ignoreLayoutChangesFromText, text.fontStyle, text.alignment));
    }

    /// <summary>
    /// An unset minimum takes the preferred size: 50 wide gives a minimum of 50. An unset
    /// flexibility is 0 where a preferred size is given and 1 where neither that nor a minimum is.
    /// An unset preferred size becomes 0 even beside a minimum, as the height in the third row
    /// shows with 5 and 0. The inputs list preferred first, but the expectations list minimum
    /// first.
    /// </summary>
    [Theory]
    // preferred width, min width, flexible width; preferred height, min height, flexible height; expected min/pref/flex for both
    [InlineData(50f, null, null, null, null, null, 50f, 50f, 0f, 0f, 0f, 1f)]
    [InlineData(50f, 20f, 3f, 10f, null, null, 20f, 50f, 3f, 10f, 10f, 0f)]
    [InlineData(null, null, null, null, 5f, 2f, 0f, 0f, 1f, 5f, 0f, 2f)]
    public void A_layout_element_record_fills_unset_minimums_and_flexibility(float? preferredWidth, float? minWidth, float? flexibleWidth,
        float? preferredHeight, float? minHeight, float? flexibleHeight,
        float expectMinWidth, float expectPreferredWidth, float expectFlexibleWidth, float expectMinHeight, float expectPreferredHeight, float expectFlexibleHeight)
    {
        (_, GameObjectElement child) = underParent();
        LayoutElement e = child.apply(new LayoutElementProperties
        {
            preferredWidth = preferredWidth, minWidth = minWidth, flexibleWidth = flexibleWidth,
            preferredHeight = preferredHeight, minHeight = minHeight, flexibleHeight = flexibleHeight, ignoreLayout = true,
        });
        Assert.Equal((expectMinWidth, expectPreferredWidth, expectFlexibleWidth, expectMinHeight, expectPreferredHeight, expectFlexibleHeight, true),
            (e.minWidth, e.preferredWidth, e.flexibleWidth, e.minHeight, e.preferredHeight, e.flexibleHeight, e.ignoreLayout));
    }

    [Fact]
    public void Layout_group_effect_and_canvas_group_records_write_every_field()
    {
        (_, GameObjectElement child) = underParent();
        DirectionLayoutGroup group = child.apply(new LayoutGroupProperties
        {
            spacing = 4, isVertical = false, childControlHeight = false, childForceExpandHeight = true, childControlWidth = false,
            childForceExpandWidth = true, childAlignment = TextAnchor.MiddleCenter,
        });
        // The two zeros at the end are the padding, which the record left unset.
        Assert.Equal((4f, false, false, true, false, true, TextAnchor.MiddleCenter, 0, 0),
            (group.spacing, group.isVertical, group.childControlHeight, group.childForceExpandHeight, group.childControlWidth,
                group.childForceExpandWidth, group.childAlignment, group.padding.left, group.padding.bottom));
        // RectOffset takes left, right, top, bottom. The padding is read back through the group
        // from the first apply, so the record must reuse that component.
        child.apply(new LayoutGroupProperties { padding = new RectOffset(1, 2, 3, 4) });
        Assert.Equal((1, 2, 3, 4), (group.padding.left, group.padding.right, group.padding.top, group.padding.bottom));

        // The outline is added before the shadow on purpose of the check below: a plain lookup for
        // a Shadow would find this outline first.
        Outline outline = child.apply(new OutlineProperties { effectColor = new Color(1, 0, 0, 1), effectDistance = new Vector2(2, 3) });
        Shadow shadow = child.apply(new ShadowProperties());
        Assert.Equal((new Color(1, 0, 0, 1), new Vector2(2, 3)), (outline.effectColor, outline.effectDistance));
        Assert.Equal((new Color(0, 0, 0, 1), new Vector2(1, -1)), (shadow.effectColor, shadow.effectDistance));
        // An outline is a kind of shadow: the shadow record gets a shadow of its own and leaves the outline alone.
        Assert.NotSame(outline, shadow);
        // Reapplying must find the separate shadow, although the outline also matches the type
        // Shadow.
        Assert.Same(shadow, child.apply(new ShadowProperties()));

        CanvasGroup canvasGroup = child.apply(CanvasGroupProperties.nonInteractable);
        Assert.Equal((1f, false, false, false), (canvasGroup.alpha, canvasGroup.interactable, canvasGroup.blocksRaycasts, canvasGroup.ignoreParentGroups));
        // A record is written whole. The flags that nonInteractable cleared return to true here
        // because this record does not mention them.
        child.apply(new CanvasGroupProperties { alpha = 0.5f, ignoreParentGroups = true });
        Assert.Equal((0.5f, true, true, true), (canvasGroup.alpha, canvasGroup.interactable, canvasGroup.blocksRaycasts, canvasGroup.ignoreParentGroups));
    }

    /// <summary>
    /// The type is worked out from the record itself, so no texture is needed. An explicit
    /// imageType beats a fill method; without one, a border gives Sliced and a fill method without
    /// a border gives Filled.
    /// </summary>
    public static TheoryData<string, ImageProperties, Image.Type> imageTypeCases => new()
    {
        { "border, no type: sliced", new ImageProperties { spriteProperties = new SpriteProperties { border = new Vector4(1) } }, Image.Type.Sliced },
        { "fill method, no border: filled", new ImageProperties { fillMethod = FillMethod.Radial360, spriteProperties = new SpriteProperties() }, Image.Type.Filled },
        { "neither: simple", new ImageProperties(), Image.Type.Simple },
        { "a type wins", new ImageProperties { imageType = Image.Type.Tiled, fillMethod = FillMethod.Horizontal }, Image.Type.Tiled },
    };

    [Theory]
    [MemberData(nameof(imageTypeCases))]
    public void An_image_record_picks_its_type(string name, ImageProperties record, Image.Type expected)
    {
        (_, GameObjectElement child) = underParent();
        // The case name is the failure message, so a failing row can be told from the others.
        Assert.True(expected == child.apply(record).type, name);
    }

    [Fact]
    public void An_image_record_without_texture_shows_its_colour_and_no_sprite_and_writes_the_fill()
    {
        (_, GameObjectElement child) = underParent();
        Image image = child.apply(new ImageProperties { color = new Color(0, 1, 0, 1), fillAmount = 0.25f, fillClockwise = false, fillCenter = false, fillOrigin = 2, preserveAspect = true, ignoreLayoutChanges = true });
        // The sprite and the fill method were not set in the record: they come out as null and
        // Vertical.
        Assert.Equal((new Color(0, 1, 0, 1), (Sprite?)null, 0.25f, FillMethod.Vertical, false, false, 2, true, true),
            (image.color, image.sprite, image.fillAmount, image.fillMethod, image.fillClockwise, image.fillCenter, image.fillOrigin, image.preserveAspect, image.ignoreLayoutChanges));
    }

    [Fact]
    public void Element_kinds_build_their_components_and_a_label_draws_its_shadow_and_outline()
    {
        // The constructors differ in argument order: RectElement and ImageElement take the name
        // first, LabelElement takes the parent first.
        var root = new RectElement("root", null);
        var label = new LabelElement(root, "label", new TextProperties { text = "score" }, shadow: new ShadowProperties(), outline: new OutlineProperties(),
            layoutElement: new LayoutElementProperties { preferredWidth = 10 });
        Assert.Equal(("score", "label"), (label.text.text, label.gameObject!.name));
        Assert.NotNull(label.gameObject.GetComponent<Outline>());
        // Outline derives from Shadow, so this count of two is one outline and one plain shadow.
        Assert.Equal(2, label.gameObject.GetComponents<Shadow>().Length);
        Assert.Equal(10f, label.gameObject.GetComponent<LayoutElement>()!.preferredWidth);
        Assert.Same(root.transform, label.transform!.parent);

        var image = new ImageElement("image", root, new ImageProperties { color = new Color(1, 0, 0, 1) }, layoutGroup: new LayoutGroupProperties { isVertical = false });
        Assert.Equal(new Color(1, 0, 0, 1), image.color);
        // The element's colour setter must write through to the Image component, which is read
        // directly on the next line.
        image.color = new Color(0, 0, 1, 1);
        Assert.Equal(new Color(0, 0, 1, 1), image.image.color);
        Assert.False(image.gameObject!.GetComponent<DirectionLayoutGroup>()!.isVertical);
        // The null-forgiving mark silences the compiler and has no effect at run time, so the
        // constructor itself has to reject a missing text record.
        Assert.Throws<ArgumentNullException>(() => new LabelElement(root, "x", null!));

        // Destroying the root also ends the label beneath it, after which apply throws instead of
        // writing to a dead object. This has to come last, as the checks above need living
        // elements.
        root.destroy();
        Assert.Throws<InvalidOperationException>(() => label.apply(new TextProperties()));
    }
}
