using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The radar minimap of the match screen and, on request, the interactive full-screen map. The small map is a
/// circle centred on the camera that turns with the camera's flat heading; a tap animates it into a large north-up
/// rounded square that pans and zooms. Every icon on it is placed through the one mapping below, from the values the
/// last <see cref="update"/> stored.
/// </summary>
public partial class MinimapHudElement : Element
{
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly HudElement? hudElement;

    /// <summary>Kept for the configuration's sake; nothing reads it.</summary>
    public float radarScaleExponent;

    public readonly RectElement overlayElement;
    public readonly ImageElement jamEffectOverlayElement;
    public readonly LabelElement jamEffectlLabelElement;
    public readonly CanvasGroup overlayCanvasGroup;
    public readonly RectTransform overlayRect;
    public readonly ImageElement layoutPlaceholder;
    public readonly LayoutElement layoutPlaceholderLayoutElement;
    public readonly RectElement noMaskArea;
    public readonly RectElement maskedAreaElement;
    public readonly RectTransform maskedAreaRect;
    public readonly List<CompassCrossbarElement> compassCrossbarElements = new();
    public readonly RectElement maskedAreaRingElement;
    public readonly RectElement activeTargetLinesContainer;
    public readonly RectElement missileBeaconContainer;
    public readonly RectElement backgroundElement;
    public readonly RectElement mapBoundsRingElement;
    public readonly RectTransform mapBoundsRingRect;
    public HashSet<int> previousRenderedTargetVehicleIds = new();
    public readonly Dictionary<int, MinimapTargetElementCollection> targetElementCollectionsByVehicleId = new();
    public readonly List<MissileElementCollection> missileElementCollectionsByIndex = new();
    public readonly SkyrendSharedRealtimeSimulation? sharedSimulation;
    public Rect renderedMaskedAreaRect;
    public float renderedMaskedAreaSize;
    public float renderedSizeMultiplier = 2.6f;
    public int? previousCombinedVehicleStatesVersion;
    public readonly RectElement container;
    public Vector2 downPosition;
    public float renderedMinimapRadius = 4500f;
    public float desiredMinimapRadius = 4500f;
    public float interpolatedMinimapRadius = 4500f;
    public Vector3 fullScreenSimulationCenter;
    public float previousMinimapScaleSetting;
    public float minMinimapRadius = 1000f;
    public float maxMinimapRadius = 6000f;
    public float minFullScreenMinimapRadius = 5000f;
    public readonly RectTransform noMaskRect;
    public readonly RectTransform layoutPlaceholderRect;
    public readonly UIRoundRect maskRoundRect;
    public readonly UIRoundRect backgroundRoundRect;
    public readonly RectElement waypointBeaconContainer;
    public readonly RectElement controlAreaContainer;
    public float desiredFullScreenMinimapRadius;
    public float fullScreenMinimapRadius;
    public readonly ImageElement minimapBackgroundImageElement;
    public float? pendingTapStartTime;
    public readonly HashSet<int> capturedPointerIds = new();
    public float dragAmountSincePendingTap;
    public readonly Dictionary<int, MinimapChaffCloudElement> chaffCloudMinimapIndicators = new();
    public float fullScreenAnimationPercent;

    /// <summary>This frame's map centre, y = 0.</summary>
    public Vector3 renderedObserverFlatSimulationLocation { get; private set; }

    /// <summary>The inverse of this frame's flat observer heading.</summary>
    public Quaternion renderedInverseFlatObserverRotation { get; private set; } = Quaternion.Identity;

    /// <summary>This frame's flat heading, in degrees.</summary>
    public float renderedFlatObserverAngle { get; private set; }

    static readonly Color boundsRingColor = Color.Lerp(new Color(1f, 235f / 255f, 4f / 255f, 1f), new Color(1f, 0f, 0f, 1f), 0.3f).withAlpha(0.75f);

    /// <summary>
    /// The team index is accepted for the callers' sake; the map reads the perspective team each frame. Without a
    /// client and HUD root the map stands alone, for the elements that only place icons through its mapping.
    /// </summary>
    public MinimapHudElement(Element? parent = null, SkyrendNativeClientRealtimeSimulation? clientSimulation = null, HudElement? hudElement = null,
        int? perspectiveTeamIndex = null)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.hudElement = hudElement;
        sharedSimulation = clientSimulation?.skyrendSharedSimulation;
        radarScaleExponent = 1f;

        container = new RectElement("MinimapElement", this, new RectProperties(),
            layoutElement: new LayoutElementProperties { preferredWidth = -1, preferredHeight = -1, minWidth = 0 },
            layoutGroup: containerLayout());
        layoutPlaceholder = new ImageElement("layoutPlaceholder", container, new ImageProperties { color = new Color(1f, 1f, 1f, 0f) }, RectProperties.centerPivot,
            layoutElement: new LayoutElementProperties { preferredWidth = placeholderLayoutAreaSize, preferredHeight = placeholderLayoutAreaSize, minHeight = 0 });
        layoutPlaceholderRect = layoutPlaceholder.rect;
        layoutPlaceholderLayoutElement = layoutPlaceholder.getOrAddComponent<LayoutElement>();
        handlePointers(layoutPlaceholder, onPlaceholderPointerDown, onPlaceholderPointerUp, onPlaceholderDrag);

        overlayElement = new RectElement("overlayElement", this,
            new RectProperties { anchorMaxX = 0, anchorMaxY = 0, sizeDeltaX = 100, sizeDeltaY = 100 }, hudElement?.minimapOverlayContainer);
        overlayRect = overlayElement.rect;
        overlayCanvasGroup = overlayElement.apply(new CanvasGroupProperties());

        jamEffectOverlayElement = new ImageElement("minimapJamCover", overlayElement,
            new ImageProperties { path = HudAssetPaths.current.radarJamIcon, color = new Color(0f, 0f, 0f, 0.8f) }, RectProperties.centerPivot);
        jamEffectlLabelElement = new LabelElement(jamEffectOverlayElement, "jamStatusLabel",
            new TextProperties
            {
                text = "RADAR JAMMED", fontSize = 48, fontStyle = FontStyle.Normal, alignment = TextAnchor.MiddleCenter, resizeToFit = false,
                color = HudGlobals.dangerColor, ignoreLayoutChanges = true,
            },
            RectProperties.centerPivot, outline: HudGlobals.floatingOutline);

        noMaskArea = new RectElement("noMaskArea", overlayElement, RectProperties.centerPivot);
        noMaskRect = noMaskArea.rect;
        backgroundElement = new RectElement("backgroundElement", noMaskArea, RectProperties.centerPivot);
        backgroundRoundRect = backgroundElement.apply(new RoundRectProperties
        {
            steps = 25, radius = 20, color = HudGlobals.controlBackgroundColor.withAlpha(0.8f), materialPath = ClientUiAssetPaths.current.glassMaterialPath,
        });
        maskedAreaRingElement = new RectElement("maskedAreaRingElement", noMaskArea, new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 2, sizeDeltaY = 2 });
        maskedAreaRingElement.apply(new CircleBorderProperties { width = 3, sides = 50, color = Color.black });
        maskedAreaElement = new RectElement("maskedAreaElement", noMaskArea, new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = 0, sizeDeltaY = 0 });
        maskedAreaRect = maskedAreaElement.rect;
        maskedAreaElement.getOrAddComponent<Mask>().showMaskGraphic = false;
        maskRoundRect = maskedAreaElement.apply(new RoundRectProperties { steps = 25, radius = 20 });
        handlePointers(maskedAreaElement, onFullScreenPointerDown, onFullScreenPointerUp, onFullScreenDrag).onScroll = onFullScreenScroll;
        waypointBeaconContainer = new RectElement("waypointBeaconContainer", noMaskArea, RectProperties.centerPivot);

        string? picturePath = clientSimulation?.skyrendSharedSimulation.mapConfig.minimapBackgroundPath;
        minimapBackgroundImageElement = new ImageElement("minimapBackgroundImage", maskedAreaElement,
            new ImageProperties { path = picturePath }, RectProperties.centerPivot);
        // An absent picture hides the picture only; the rest of the map works without it.
        if (picturePath == null) minimapBackgroundImageElement.hide();
        else if (HudAssetPaths.current.minimapBackgroundShader != null && UnityIntegration.assetLoaderIfAvailable is { } loader)
        {
            minimapBackgroundImageElement.image.material = new Material(loader.loadAsset<Shader>(HudAssetPaths.current.minimapBackgroundShader));
        }

        controlAreaContainer = new RectElement("controlAreaContainer", maskedAreaElement, RectProperties.centerPivot);
        activeTargetLinesContainer = new RectElement("activeTargetLinesContainer", maskedAreaElement, RectProperties.centerPivot);
        missileBeaconContainer = new RectElement("missileBeaconContainer", maskedAreaElement, RectProperties.centerPivot);
        mapBoundsRingElement = new RectElement("mapBoundsRingElement", maskedAreaElement,
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 });
        mapBoundsRingRect = mapBoundsRingElement.rect;
        var arc = mapBoundsRingElement.getOrAddComponent<UIArcBorder>();
        arc.ignoreLayoutChanges = true;
        arc.color = boundsRingColor;
        arc.Width = 2;
        arc.Sides = 80;
        applyBoundsElementAngle(arc, new Vector3(-1f, 0f, 0f), 360f);

        float bounds = clientSimulation?.playableMapBoundsRadius ?? 0f;
        desiredFullScreenMinimapRadius = bounds;
        fullScreenMinimapRadius = bounds;
        Vector3 center = sharedSimulation?.mapCenter ?? Vector3.Zero;
        fullScreenSimulationCenter = new Vector3(center.X, 0f, center.Z);
        applySettings();
    }

    static LayoutGroupProperties containerLayout() => new()
    {
        childAlignment = TextAnchor.UpperCenter,
        spacing = 6,
        padding = new RectOffset(8, 8, SkyrendClientSettings.current.emotesAboveMinimap ? 190 : 8, 8),
    };

    public void applySettings() => container.apply(containerLayout());

    /// <summary>The side of the small map in canvas units: 200 at a size setting of 0, 320 at 0.5, 420 at 1.</summary>
    public static float placeholderLayoutAreaSize =>
        UtilExtensions.interpolateMidpoint(0f, 0.5f, 1f, 200f, 320f, 420f, SkyrendClientSettings.current.minimapSize);

    public float maskAreaInset => 0f;

    public RectElement beaconContainer => noMaskArea;

    public bool shouldUseBeaconsForVehicle(CombinedVehicleState combinedVehicleState) => combinedVehicleState.staticState.parentVehicleId == null;

    // ----- the map mapping -----

    float mapWidth => renderedMaskedAreaRect.width;

    /// <summary>Stores the frame's mapping values, as the frame update does; the mapping queries read only these.</summary>
    public void setRenderedMapping(Vector3 observerFlatLocation, Quaternion inverseFlatRotation, float flatAngle, float radius, Rect maskedAreaRect, float sizeMultiplier)
    {
        renderedObserverFlatSimulationLocation = observerFlatLocation;
        renderedInverseFlatObserverRotation = inverseFlatRotation;
        renderedFlatObserverAngle = flatAngle;
        renderedMinimapRadius = radius;
        renderedMaskedAreaRect = maskedAreaRect;
        renderedMaskedAreaSize = maskedAreaRect.width;
        renderedSizeMultiplier = sizeMultiplier;
    }

    public Vector2 getAnchor(Vector3 defenderLocation)
    {
        Vector3 v = Rotations.Rotate(renderedInverseFlatObserverRotation, new Vector3(defenderLocation.X, 0f, defenderLocation.Z) - renderedObserverFlatSimulationLocation);
        return new Vector2(0.5f * v.X / renderedMinimapRadius + 0.5f, 0.5f * v.Z / renderedMinimapRadius + 0.5f);
    }

    /// <summary>Degrees from north (+z) to the rotation's flat forward, positive towards -x; 0 for a rotation looking straight up or down.</summary>
    public static float getHeading(Quaternion rotation)
    {
        Vector3 f = Rotations.Rotate(rotation, Vectors.forward);
        float length = MathF.Sqrt(f.X * f.X + f.Z * f.Z);
        if (length < 1e-15f) return 0f;
        float angle = MathF.Acos(Math.Clamp(f.Z / length, -1f, 1f)) * 57.29578f;
        return f.X <= 0f ? angle : -angle;
    }

    Quaternion screenRotationFor(Quaternion rotation) => Rotations.AngleAxis(getHeading(rotation) - renderedFlatObserverAngle, Vectors.forward);

    public MinimapAnchorAndRotation getAnchorAndRotation(Vector3 defenderLocation, Quaternion defenderRotation) =>
        new(getAnchor(defenderLocation), screenRotationFor(defenderRotation));

    public RadarBeaconPosition getBeaconPosition(Vector3 defenderLocation, Quaternion defenderRotation, Vector3 observerSimulationLocation,
        Quaternion inverseFlatObserverRotation, bool clampPosition)
    {
        Vector3 offset = new Vector3(defenderLocation.X, 0f, defenderLocation.Z) - new Vector3(observerSimulationLocation.X, 0f, observerSimulationLocation.Z);
        Vector3 rotated = Rotations.Rotate(inverseFlatObserverRotation, offset);
        var v = new Vector2(rotated.X, rotated.Z) / renderedMinimapRadius;
        bool beyond = false;
        if (clampPosition && fullScreenAnimationPercent <= 0.3f)
        {
            float d = v.Length();
            if (d <= 1e-5f) v = Vector2.Zero;
            else
            {
                float kept = MathF.Min(d, 1f);
                v *= kept / d;
                beyond = kept >= 1f;
            }
        }

        Vector2 anchor = 0.5f * v + new Vector2(0.5f, 0.5f);
        return new RadarBeaconPosition(anchor, anchor * mapWidth, screenRotationFor(defenderRotation), beyond, renderedSizeMultiplier);
    }

    public Vector2 getMapCenterAnchoredPosition() => getAnchor(sharedSimulation?.mapCenter ?? Vector3.Zero) * mapWidth;

    /// <summary>
    /// Draws a ping line from the pinger to the pinged place, both flattened: 3 units wide, at map scale, in the ping
    /// type's colour; hidden when the two are within a metre.
    /// </summary>
    public void placePingLine(ImageElement line, Vector3 from, Vector3 to, PingType pingType)
    {
        var a = new Vector3(from.X, 0f, from.Z);
        var b = new Vector3(to.X, 0f, to.Z);
        float distance = Vector3.Distance(a, b);
        if (distance <= 1f)
        {
            line.hide();
            return;
        }

        var placed = getAnchorAndRotation((a + b) / 2f, Rotations.LookRotation(b - a));
        RectTransform rect = line.rect;
        rect.anchorMin = placed.anchor;
        rect.anchorMax = placed.anchor;
        rect.localRotation = placed.rotation;
        rect.sizeDelta = new Vector2(3f, maskedAreaRect.rect.width * distance / (2f * renderedMinimapRadius));
        line.color = MinimapPingElement.getColorForPingType(pingType).withAlpha(0.6f);
        line.unhide();
    }

    /// <summary>Places a ring of the playable radius at map scale. The element is accepted for the callers' sake.</summary>
    public void applyBoundsTransform(Element? boundsElement, RectTransform boundsRect, Vector2 anchoredPosition, Quaternion localRotation)
    {
        boundsRect.localRotation = localRotation;
        boundsRect.anchoredPosition = anchoredPosition;
        float size = mapWidth * (clientSimulation?.playableMapBoundsRadius ?? 0f) / renderedMinimapRadius;
        boundsRect.sizeDelta = new Vector2(size, size);
    }

    /// <summary>Spans the arc by <paramref name="angle"/> degrees either side of the direction's signed angle from the left, in radians.</summary>
    public static void applyBoundsElementAngle(UIArcBorder arcBorder, Vector3 direction, float angle)
    {
        var left = new Vector3(-1f, 0f, 0f);
        float unsigned = Vectors.Angle(left, direction);
        float sign = Vector3.Cross(left, direction).Y >= 0f ? 1f : -1f;
        float s = unsigned * sign;
        arcBorder.From = (s - angle) * (MathF.PI / 180f);
        arcBorder.To = (s + angle) * (MathF.PI / 180f);
        arcBorder.SetVerticesDirty();
    }
}

/// <summary>Where an icon sits on the map (a fraction of the map rectangle) and how it turns about the screen's z axis.</summary>
public readonly record struct MinimapAnchorAndRotation(Vector2 anchor, Quaternion rotation);

/// <summary>An icon's place on the map: anchor, canvas position from the map's lower-left corner, turn, whether it was pulled in to the edge, and the frame's icon size factor.</summary>
public readonly record struct RadarBeaconPosition(Vector2 anchor, Vector2 anchoredPosition, Quaternion rotation, bool beyondRadarScale, float sizeMultiplier);
