/*
 * Creates the HUD's two side columns, each half the screen area wide, and mirrors them when the
 * player's flip setting changes. The constructor builds the unflipped layout and keeps each
 * container's layout group, because flipSidesIfChanged later rewrites the alignment on those
 * groups. The columns hang under different parents, so a flip moves their anchors and leaves the
 * parents alone. The left and right in the member names mean the unflipped sides: after a flip
 * rightLayout stands on the left.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The HUD root's two side columns: the left one under the glow canvas, the right one (with its log rows) under the
/// normal canvas, and their swap when the player flips the HUD's controls.
/// </summary>
internal sealed class HudSideLayouts
{
    public readonly RectElement leftLayout;
    public readonly RectTransform leftLayoutTransform;
    public readonly DirectionLayoutGroup leftLayoutGroup;
    public readonly RectElement aboveLeftLogContainer;
    readonly DirectionLayoutGroup aboveLeftLogContainerLayoutGroup;
    public readonly RectElement rightLayout;
    public readonly RectTransform rightLayoutTransform;
    public readonly DirectionLayoutGroup rightLayoutGroup;
    public readonly RectElement aboveRightLogContainer;
    readonly DirectionLayoutGroup aboveRightLogContainerGroup;
    public readonly RectElement rightLogContainer;
    public readonly DirectionLayoutGroup rightLogContainerLayoutGroup;
    public readonly RectElement belowRightLogContainer;
    readonly DirectionLayoutGroup belowRightLogContainerLayoutGroup;

    /// <summary>The flip setting the columns were last laid out for; none before the first frame.</summary>
    bool? previousFlipHudSetting;

    public HudSideLayouts(RectElement glowSafeAreaContainer, RectElement normalSafeAreaContainer)
    {
        leftLayout = new RectElement("leftLayout", glowSafeAreaContainer, new RectProperties { anchorMaxX = 0.5f },
            layoutGroup: new LayoutGroupProperties { spacing = 0 });
        leftLayoutTransform = leftLayout.rect;
        // Fetched once here, as are the other containers' groups, so that a flip can set
        // childAlignment without looking the components up again.
        leftLayoutGroup = leftLayout.getOrAddComponent<DirectionLayoutGroup>();
        aboveLeftLogContainer = new RectElement("aboveLeftLogContainer", leftLayout, layoutElement: new LayoutElementProperties { preferredHeight = -1 },
            layoutGroup: new LayoutGroupProperties());
        aboveLeftLogContainerLayoutGroup = aboveLeftLogContainer.getOrAddComponent<DirectionLayoutGroup>();
        rightLayout = new RectElement("rightLayout", normalSafeAreaContainer, new RectProperties { anchorMinX = 0.5f },
            layoutGroup: upperRight());
        rightLayoutTransform = rightLayout.rect;
        rightLayoutGroup = rightLayout.getOrAddComponent<DirectionLayoutGroup>();
        aboveRightLogContainer = new RectElement("aboveRightLogContainer", rightLayout, layoutElement: new LayoutElementProperties { preferredHeight = -1 },
            layoutGroup: upperRight());
        aboveRightLogContainerGroup = aboveRightLogContainer.getOrAddComponent<DirectionLayoutGroup>();
        rightLogContainer = new RectElement("rightLogContainer", rightLayout, layoutElement: new LayoutElementProperties(), layoutGroup: upperRight());
        rightLogContainer.apply(CanvasGroupProperties.nonInteractable);
        rightLogContainerLayoutGroup = rightLogContainer.getOrAddComponent<DirectionLayoutGroup>();
        belowRightLogContainer = new RectElement("belowRightLogContainer", rightLayout, layoutElement: new LayoutElementProperties(), layoutGroup: upperRight());
        belowRightLogContainerLayoutGroup = belowRightLogContainer.getOrAddComponent<DirectionLayoutGroup>();
    }

    /// <summary>
    /// Returns a new object per call, so the containers built with it do not share one properties
    /// instance.
    /// </summary>
    static LayoutGroupProperties upperRight() => new() { childAlignment = TextAnchor.UpperRight };

    /// <summary>Swaps the columns' sides and alignments when the flip setting changed since the last frame.</summary>
    public void flipSidesIfChanged()
    {
        bool flip = SkyrendClientSettings.current.flipHudControls;
        // Before the first call the previous value is null, which equals neither true nor false,
        // so that call lays the columns out whatever the setting is. Later calls return here until
        // the setting changes.
        if (previousFlipHudSetting == flip) return;
        previousFlipHudSetting = flip;
        // "outer" is the alignment of the right column and "inner" that of the left one. Both keep
        // the content against the screen edge: when flipped, the right column stands on the left
        // and aligns to the upper left. A container added to either column has to be given its
        // alignment below too.
        TextAnchor outer = flip ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        TextAnchor inner = flip ? TextAnchor.UpperRight : TextAnchor.UpperLeft;
        // The x anchors choose the half: 0.5 to 1 unflipped, 0 to 0.5 flipped, and the reverse for
        // the left column. The y anchors stay 0 to 1, the full height.
        rightLayoutTransform.anchorMin = new System.Numerics.Vector2(flip ? 0f : 0.5f, 0f);
        rightLayoutTransform.anchorMax = new System.Numerics.Vector2(flip ? 0.5f : 1f, 1f);
        leftLayoutTransform.anchorMin = new System.Numerics.Vector2(flip ? 0.5f : 0f, 0f);
        leftLayoutTransform.anchorMax = new System.Numerics.Vector2(flip ? 1f : 0.5f, 1f);
        leftLayoutGroup.childAlignment = inner;
        aboveLeftLogContainerLayoutGroup.childAlignment = inner;
        rightLayoutGroup.childAlignment = outer;
        aboveRightLogContainerGroup.childAlignment = outer;
        rightLogContainerLayoutGroup.childAlignment = outer;
        belowRightLogContainerLayoutGroup.childAlignment = outer;
    }
}
