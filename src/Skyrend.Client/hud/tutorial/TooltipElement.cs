using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// A guided mission's tooltip on a HUD control or an aircraft: a dark bubble whose pointer leans toward the target,
/// or only a yellow focus ring around it. It grows and fades in while its target is found and listed, follows it,
/// and reports itself finished once its entry is gone and it has faded out.
/// </summary>
public class TooltipElement : Element
{
    /// <summary>Screen pixels beyond the screen edges within which an aircraft still counts as found.</summary>
    public const float vehicleScreenMargin = 100f;

    public readonly RectElement container;
    public readonly Image image;
    public readonly CanvasGroup canvasGroup;
    public readonly RectTransform labelTransform;
    public readonly HudElement hudElement;
    public readonly MissionTooltipEntry tooltipEntry;
    public readonly ImageElement focusRingShadow;
    public readonly RectElement focusRing;
    public readonly ArrowLabelConfig? tooltipConfig;
    public Rect? previousTargetElementRect;
    public float animationPercent;

    readonly UiElementId? targetUiElementId;

    public TooltipElement(HudElement hudElement, ConfigContext configContext, Element? parent, Element? mountParent, MissionTooltipEntry tooltipEntry)
        : base(parent, mountParent, "element")
    {
        this.hudElement = hudElement;
        this.tooltipEntry = tooltipEntry;
        float w = tooltipEntry.width > 0f ? tooltipEntry.width : 87f;
        focusRingShadow = new ImageElement("focusRingShadow", this, new ImageProperties { path = TutorialAssetPaths.current.focusRingShadow },
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = 4.758f * w, sizeDeltaY = 4.758f * w, pivotX = 0.5f, pivotY = 0.5f });
        focusRingShadow.apply(new CanvasGroupProperties { blocksRaycasts = false });
        focusRing = new RectElement("focusRing", this, new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = w, sizeDeltaY = w, pivotX = 0.5f, pivotY = 0.5f });
        focusRing.apply(new CanvasGroupProperties { blocksRaycasts = false });
        focusRing.apply(new CircleBorderProperties { width = 6f, sides = 50, color = "FFEA2F".colorFromHex(1f) });
        container = new RectElement("TooltipElement", this,
            new RectProperties { anchorMaxX = 0f, anchorMaxY = 0f, sizeDeltaX = tooltipEntry.width, sizeDeltaY = 300f, pivotX = 0.5f, pivotY = 0f });
        image = container.apply(new ImageProperties { materialPath = ImageProperties.tooltipMaterialPath, shouldInstantiateMaterial = true, color = new Color(0f, 0f, 0f, 0.75f) });
        container.apply(new LayoutGroupProperties { padding = new RectOffset(54, 54, 34, 34), childAlignment = TextAnchor.UpperCenter });
        var fitter = container.gameObject!.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        if (tooltipEntry.width < 0f) fitter.horizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        canvasGroup = container.apply(CanvasGroupProperties.nonInteractable);
        tooltipConfig = configContext.getConfigOrNull<ArrowLabelConfig>(tooltipEntry.configId);
        if (tooltipConfig == null) Debug.LogError("Tooltip " + tooltipEntry.tooltipId + " names no label config, so it has no target: " + tooltipEntry.configId);
        var label = new TMPLabelElement(container, "TooltipElement-label",
            new TextProperties
            {
                text = tooltipConfig?.labelText ?? "", color = Color.white, fontSize = 40, alignment = TextAnchor.MiddleCenter, resizeToFit = false,
                horizontalOverflow = HorizontalWrapMode.Wrap, useTMProShadowMaterial = true,
            },
            rect: new RectProperties { sizeDeltaX = -50f, sizeDeltaY = -50f, pivotX = 0.5f, pivotY = 0.5f },
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1, minHeight = 70 });
        labelTransform = label.rect;
        if (tooltipEntry.targetUiElementId is { } name)
        {
            // Mission data comes from the server: a name that is no HUD element is reported once and treated as no target.
            if (UiElementIdNames.tryParse(name, out UiElementId id)) targetUiElementId = id;
            else Debug.LogError("Tooltip " + tooltipEntry.tooltipId + " names no UiElementId: " + name);
        }

        hide();
    }

    /// <summary>
    /// One frame; true when the tooltip is finished. A tooltip whose target has not been found yet waits, hidden, while
    /// its entry is listed, so that it is not built again every frame.
    /// </summary>
    public bool update(float unscaledDeltaTimeSeconds, bool isActive)
    {
        Rect? found = findTargetRect();
        if ((found ?? previousTargetElementRect) is not { } r) return !isActive;

        unhide();
        animationPercent = animationPercent.moveTowards(found.HasValue && isActive ? 1f : 0f, 2f * unscaledDeltaTimeSeconds);
        previousTargetElementRect = r;
        Vector2 c = r.center;
        container.rect.pivot = tooltipEntry.pivot;
        focusRing.rect.anchoredPosition = c;
        focusRingShadow.rect.anchoredPosition = c;
        float s = 0.6f + 0.4f * UtilExtensions.clampZeroOne(MathExtensions.quadraticEaseInOut(animationPercent));
        float shown = hudElement.showAnimationPercent;
        bool ringOnly = tooltipConfig is { focusRingOnly: true } && shown > 0.1f;
        container.visible = !ringOnly;
        focusRing.visible = ringOnly;
        focusRingShadow.visible = ringOnly && tooltipConfig!.includeFocusRingShadow;
        container.rect.localScale = new Vector3(s, s, s);
        container.rect.anchoredPosition = placement(r, tooltipEntry.anchor);
        canvasGroup.alpha = animationPercent * shown * shown;
        TooltipMaterialHelper.configureMaterial(container.rect, image, new Vector2(55f, 50f), new Vector2(30f, 30f), new Vector2(20f, 20f));
        return !isActive && animationPercent < 0.001f;
    }

    /// <summary>The bubble's anchored position: the point of the target's rectangle named by the anchor (0..1 each way).</summary>
    public static Vector2 placement(Rect r, Vector2 anchor) => r.center + new Vector2(r.width * (anchor.X - 0.5f), r.height * (anchor.Y - 0.5f));

    Rect? findTargetRect()
    {
        // Without its label config the tooltip has nothing to say: like a target that does not exist, it waits unseen.
        if (tooltipConfig == null) return null;
        if (targetUiElementId is { } id)
        {
            return hudElement.vehicleHudElement?.getCanvasSpaceRectForUiElementId(id, hudElement.aboveScrimCanvasElement);
        }

        if (tooltipEntry.targetUiElementId != null || tooltipEntry.targetVehicleId is not { } vehicleId) return null;
        var client = hudElement.clientSimulation;
        if (client.skyrendSharedSimulation.getCombinedVehicleStateOrNull(vehicleId) is not { } vehicle) return null;
        Vector3 point = client.cameraRig.camera.WorldToScreenPoint(vehicle.resolveCenter());
        return vehicleRect(point, Screen.width, Screen.height, hudElement.normalCanvasElement.scaleFactor);
    }

    /// <summary>A 100-pixel square on the projected point, in canvas units; none behind the camera or over 100 pixels off screen.</summary>
    public static Rect? vehicleRect(Vector3 projected, float screenWidth, float screenHeight, float canvasScale)
    {
        if (projected.Z <= 0f || projected.X < -vehicleScreenMargin || projected.Y < -vehicleScreenMargin || projected.X > screenWidth + vehicleScreenMargin
            || projected.Y > screenHeight + vehicleScreenMargin)
        {
            return null;
        }

        return new Rect((projected.X - 50f) / canvasScale, (projected.Y - 50f) / canvasScale, 100f / canvasScale, 100f / canvasScale);
    }
}
