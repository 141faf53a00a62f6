/*
 * Turns one vehicle's BeaconTarget and the shared TargetingFrame into HUD parts around its screen
 * point. display is the entry: it derives sizes from distance and zoom, stacks bar, labels or
 * compact icon, game-mode icon and ping marker upwards along a running cursor, then updates the
 * emote and the detection sprite. It also stores the rectangles taken, which labelArea and
 * compactLabelArea expose. thinLabels works on that stored state, so it belongs after display, and
 * the next display undoes it. Strings are cached and refreshed less often with distance, while
 * positions and colours follow each display.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The box drawn around another vehicle on screen: a detection sprite whose shape, fill and motion tell the lock
/// situation, four lock arrows, labels above it (type, distance, pilot), the game-mode highlight icon, a health bar
/// with shield, the ping marker and the owner's emote. Names are other players' own choice and are shown as plain
/// text, never parsed as rich text.
/// </summary>
public class HudTargetingBeaconElement : Element
{
    static readonly Color padlockColor = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>
    /// Degrees about the screen normal; an index here belongs to the same index in
    /// activeTargetIndicatorArrows.
    /// </summary>
    static readonly float[] arrowAngles = [45f, 135f, 225f, 315f];

    public readonly CombinedVehicleState defenderCombinedVehicleState;
    public readonly VehicleControllerElement defenderVehicleControllerElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    readonly ShownTextShelf shownTexts;
    public readonly int defenderVehicleId;
    public readonly VehicleConfig defenderVehicleConfig;
    public readonly TargetType defenderTargetType;
    public readonly ImageElement hpBarBackground;
    public readonly SegmentedHpBarElement hpBarElement;
    public readonly ImageElement shieldFill;
    public readonly TMPLabelElement targetNameLabel;
    public readonly LabelElement vehicleNameLabel;
    public readonly LabelElement distanceLabel;
    public readonly TargetPingElement targetPingElement;
    public readonly List<HudActiveTargetIndicatorElement> activeTargetIndicatorArrows = new();
    public readonly string vehicleNameText;
    public readonly DetectionBeaconElement weaponDetectionBeaconElement;
    public readonly List<DetectionBeaconElement> allWeaponDetectionBeaconElements;
    public int? previousPerspectiveVehicleId;
    public readonly string? targetName;
    public readonly ImageElement targetIcon;
    public readonly ImageElement gameModeIcon;
    public Vector2 renderedBoxCenter;
    public readonly RectElement emoteContainer;
    public readonly PlayerEmoteElement emoteElement;
    public Vector2 animatedEmoteOffset;
    /// <summary>
    /// Starts above the longest refresh interval of one second, so the first display fills the
    /// texts at any distance.
    /// </summary>
    public float timeSinceTextUpdate = 10f;
    /// <summary>
    /// Shield points as of the last text refresh, not of the current frame; core health is read at
    /// each bar update.
    /// </summary>
    public float previousTargetShield;
    public bool wasOccluded;
    public float lastActivatedPingTime = -100f;
    public float targetLockArrowAnimationPercent;

    /// <summary>Whether the texts were refreshed in the last display.</summary>
    public bool textsRefreshedLastDisplay { get; private set; }

    /// <summary>The camera distance of the last display: among crowded labels the nearer vehicle's keep their place.</summary>
    public float lastDisplayDistance { get; private set; }

    /// <summary>How far the last display was thinned so that its texts clear a label that matters more.</summary>
    public BeaconLabelThinning labelThinning { get; private set; }

    // What the last display drew above the box (its labels and health bar, or the type icon in compact mode), and what
    // the compact form would take, in canvas units: the targeting layer compares them between beacons.
    Rect drawnBlock;
    /// <summary>
    /// Worked out by each display even when the labels are shown, so the compact form can be
    /// compared before it is chosen.
    /// </summary>
    Rect compactBlock;
    /// <summary>
    /// The colour, position and size are kept so that thinLabels can draw the icon later without
    /// the target's data.
    /// </summary>
    Color compactIconColor;
    Vector2 compactIconPosition;
    Vector2 compactIconSize;
    bool displayedCompact;

    /// <summary>Whether the last display shows the texts (not the compact icon, not thinned).</summary>
    public bool showsLabels => !displayedCompact && labelThinning == BeaconLabelThinning.None;

    public HudTargetingBeaconElement(Element parent, SkyrendNativeClientRealtimeSimulation clientSimulation, VehicleControllerElement defenderVehicleControllerElement,
        Element beaconEmoteContainer, ShownTextShelf shownTexts, HpBarSegmentShelf hpBarSegments)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.shownTexts = shownTexts;
        this.defenderVehicleControllerElement = defenderVehicleControllerElement;
        // The controller must already have its vehicle state; id, config and names are read from
        // it once, here.
        var defender = defenderVehicleControllerElement.combinedVehicleState!;
        defenderCombinedVehicleState = defender;
        defenderVehicleId = defender.id;
        defenderVehicleConfig = defender.vehicleConfig;
        defenderTargetType = defenderVehicleConfig.targetType;

        // isWeapon is false, so its sprite paths get no "-weapon" part despite the debug name.
        weaponDetectionBeaconElement = new DetectionBeaconElement(this, clientSimulation, false, "weapon", null);
        allWeaponDetectionBeaconElements = [weaponDetectionBeaconElement];

        var staticState = defender.staticState;
        // An override wins over the account's pilot name. With neither the name stays null and its
        // label is hidden. The lookup happens once, so a snapshot that arrives later does not
        // change it.
        targetName = staticState.pilotNameOverride
                     ?? (staticState.ownerAccountId is { } owner ? clientSimulation.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(owner)?.pilotName : null);

        var iconRect = new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMaxX = 0, anchorMaxY = 0, sizeDeltaX = 30, sizeDeltaY = 30 };
        targetIcon = new ImageElement("targetIcon", this, new ImageProperties { path = defenderVehicleConfig.hudConfig.getDefaultIconPath(), preserveAspect = true }, iconRect);
        gameModeIcon = new ImageElement("gameModeIcon", this,
            new ImageProperties { path = clientSimulation.gameModeConfig.playerHighlightIconPath, preserveAspect = true }, iconRect);
        gameModeIcon.apply(new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.5f), effectDistance = new Vector2(0.75f, 0.75f) });

        var bottomLeft = new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMaxX = 0, anchorMaxY = 0 };
        hpBarBackground = new ImageElement("hp-bar-background", this, new ImageProperties(), bottomLeft);
        shieldFill = new ImageElement("shieldFill", hpBarBackground, new ImageProperties { color = HudGlobals.targetShieldColor.withAlpha(0.8f) },
            new RectProperties { pivotX = 0f, pivotY = 0.5f, sizeDeltaY = 2 },
            shadow: new ShadowProperties { effectColor = new Color(0f, 0f, 0f, 0.8f), effectDistance = new Vector2(3f, 0f) });
        // The anchors leave 2% free at each side and 10% above and below, so the background shows
        // as a frame around the bar.
        hpBarElement = new SegmentedHpBarElement("hp-bar", hpBarBackground,
            new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMinX = 0.02f, anchorMinY = 0.1f, anchorMaxX = 0.98f, anchorMaxY = 0.9f }, false, null,
            hpBarSegments);

        var labelOutline = new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.5f), effectDistance = new Vector2(0.75f, 0.75f) };
        targetNameLabel = new TMPLabelElement(this, "targetNameLabel",
            new TextProperties { alignment = TextAnchor.LowerCenter, supportRichText = false, resizeToFit = false }, outline: labelOutline, rect: bottomLeft);
        vehicleNameText = getVehicleNameText(staticState.vehicleNameOverride, defenderVehicleConfig);
        vehicleNameLabel = new LabelElement(this, "vehicleNameLabel",
            new TextProperties { fontStyle = FontStyle.Normal, alignment = TextAnchor.LowerCenter, resizeToFit = false }, bottomLeft, outline: HudGlobals.floatingOutline);
        targetPingElement = new TargetPingElement(this, "vehicle:" + defender.vehicleInfo.debugString, clientSimulation, null);
        distanceLabel = new LabelElement(this, "distanceLabel",
            new TextProperties { fontStyle = FontStyle.Bold, alignment = TextAnchor.LowerCenter, resizeToFit = false }, bottomLeft, outline: HudGlobals.floatingOutline);

        for (int i = 0; i < arrowAngles.Length; i++)
        {
            // The turn of each arrow is fixed here; updateLockArrows later changes only its
            // position, size and colour.
            activeTargetIndicatorArrows.Add(new HudActiveTargetIndicatorElement(this, "activeTargetIndicatorElement-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMaxX = 0, anchorMaxY = 0, rotation = Rotations.AngleAxis(arrowAngles[i], Vectors.forward) },
                new ImageProperties { path = HudGlobals.getBeaconImagePath("triangle"), preserveAspect = true }));
        }

        // Owned by this beacon but mounted in the container passed in, so display has to position
        // it itself.
        emoteContainer = new RectElement("emoteContainer", this, new RectProperties { pivotX = 0.5f, pivotY = 0f, anchorMaxX = 0, anchorMaxY = 0 }, beaconEmoteContainer);
        emoteElement = new PlayerEmoteElement(emoteContainer, "targeting-emote-element", clientSimulation, null, staticState.ownerAccountId, null, 1f);
    }

    protected override void onHide() => emoteElement.reset();

    /// <summary>The bold type line: the name override or the config's HUD name, and for a ground unit of an era that era's short name.</summary>
    public static string getVehicleNameText(string? vehicleNameOverride, VehicleConfig config)
    {
        // The era is appended to an override just as to the config's own name.
        string era = config.usesSimpleMovement && config.eraConfig is { } eraConfig ? " " + eraConfig.strings.shortName : "";
        return "<b>" + (vehicleNameOverride ?? config.strings.hudName) + era + "</b>";
    }

    /// <summary>Texts refresh every frame within 1500 m and once a second beyond 9500 m, in between linearly.</summary>
    public static float textRefreshInterval(float distance) => ((distance - 1500f) / 8000f).clampZeroOne();

    /// <summary>The side of the plain box in canvas units, before distance scaling.</summary>
    public static float plainBoxSize(float hudBoxScale, float zoom) =>
        hudBoxScale * SkyrendClientSettings.current.hudBeaconBoxScale * (1f + zoom * (SkyrendClientSettings.current.hudBeaconBoxZoomScale - 1f)) * 105f;

    /// <summary>
    /// The steps depend on each other: renderedBoxCenter comes before the lock arrows that are
    /// placed around it, the labels and the health bar come before labelBlock measures them, and
    /// the colour from the arrows goes on to the detection sprite.
    /// </summary>
    public void display(in BeaconTarget target, in TargetingFrame frame)
    {
        var clientSettings = SkyrendClientSettings.current;
        float d = target.distanceToTargetFromCamera;
        float s = frame.normalCanvasScaleFactor;
        float fadeAlpha = target.fadeAlpha;
        bool isHighlightedByGameMode = target.isHighlightedByGameMode;
        Vector3 targetScreenPoint = target.targetScreenPoint;
        var frameData = frame.frameData;
        float deltaTimeSeconds = frame.deltaTimeSeconds;
        float unscaledDeltaTimeSeconds = frame.unscaledDeltaTimeSeconds;
        timeSinceTextUpdate += unscaledDeltaTimeSeconds;
        // At 5500 m the interval is (5500 - 1500) / 8000 = 0.5 s; up to 1500 m it is 0 and each
        // display is due.
        bool due = timeSinceTextUpdate >= textRefreshInterval(d);
        if (due) timeSinceTextUpdate = 0f;
        textsRefreshedLastDisplay = due;
        unhide();

        var defender = defenderCombinedVehicleState;
        bool occluded = defenderVehicleControllerElement.frameData.isOccluded;
        wasOccluded = occluded;
        // The padlocked vehicle takes the padlock colour in place of its info colour. Occlusion
        // and death then modify whichever was chosen.
        Color baseColor = ReferenceEquals(clientSimulation.padlockTargetingState?.targetCombinedVehicleState, defender) ? padlockColor : target.targetInfoColor;
        if (occluded) baseColor = baseColor.withAlpha(baseColor.a * 0.5f);
        if (defender.reliableState.isDead) baseColor = Color.Lerp(baseColor, Color.white, 0.5f);
        // Only this colour carries fadeAlpha. The compact icon and the game-mode icon use
        // baseColor and so do not fade with the texts.
        Color shown = baseColor.withAlpha(baseColor.a * fadeAlpha);
        // Dividing by the scale turns screen pixels into canvas units, in which the layout below
        // is done: x = 960 at scale 1.5 becomes 640.
        renderedBoxCenter = new Vector2(targetScreenPoint.X, targetScreenPoint.Y) / s;

        var perspective = frameData.perspectiveVehicleFrameData;
        MissileLockState? lockState = null;
        // Without a perspective vehicle, its state or an entry for this target, lockState is null
        // and both flags below are false.
        perspective?.playerVehicleUncontrolledState?.missileLockStatesByTargetId.TryGetValue(defenderVehicleId, out lockState);
        bool locked = lockState is { isLocked: true };
        bool rising = lockState is { changeRate: > 0f };
        Ping? ping = null;
        // Muting incoming emotes also leaves ping null, so no vehicle ping reaches the marker.
        if (!clientSimulation.emoteSystem.muteIncomingEmotes) frameData.perspectiveTeamState.outboundVehiclePingsByTargetId.TryGetValue(defenderVehicleId, out ping);

        float z = (clientSimulation.vehicleCameraMode?.interpolatedZoomPercent ?? 0f).clampZeroOne();
        float far = clientSettings.hudBeaconBoxFarDistance;
        // Both factors run from 1 at the camera to the far scale at the far distance, where the
        // clamp holds them. The smaller exponent makes the box shrink earlier than the text: with
        // both far scales at 0.6 and d at an eighth of far, the box is at about 0.8 and the text
        // at 0.9.
        float textDistanceFactor = 1f + (clientSettings.hudBeaconTextFarDistanceScale - 1f) * MathF.Pow(d / far, 0.666f).clampZeroOne();
        float boxDistanceFactor = 1f + (clientSettings.hudBeaconBoxFarDistanceScale - 1f) * MathF.Pow(d / far, 0.333f).clampZeroOne();
        // The unrounded text size in canvas units; with each scale at 1 it is 240 * 0.2 = 48.
        float l = (1f + z * (clientSettings.hudBeaconTextZoomScale - 1f)) * textDistanceFactor * 240f * clientSettings.hudBeaconTextScale * 0.2f;
        int typeFontSize = l.roundToInt();
        int nameFontSize = (l * clientSettings.hudBeaconNameTextScale).roundToInt();
        // v is the box side before distance scaling and u the side actually drawn.
        float v = plainBoxSize(defenderTargetType.hudBoxScale, z);
        float u = boxDistanceFactor * v;
        float half = u / 2f;

        // Arrows need a full lock: either a lock-on-after-launch missile that has one on this
        // vehicle, or a lock on the current launch target. Other locked vehicles get none.
        Color lockColor = updateLockArrows(target.hasLockOnAfterLaunchMissileWithFullLockForTarget || (target.isLaunchTarget && locked), u, half, deltaTimeSeconds);

        // The mean of both sides lets the health bar shrink half as much as the box. With u = 80
        // and v = 100, w is 90: the bar starts 13.5 above the box's upper edge and is 11.7 high.
        float w = (u + v) / 2f;
        float barY = renderedBoxCenter.Y + half + 0.15f * w;
        // Leaves room for the bar even if updateHealthBar hides it, so the labels do not drop when
        // the bar goes.
        float cursor = barY + 0.13f * w + 0.05f * typeFontSize;
        // A vehicle highlighted by the game mode keeps its full labels even when occluded or
        // fading.
        bool compact = (occluded || fadeAlpha < 0.95f) && !isHighlightedByGameMode;
        float x = renderedBoxCenter.X;

        lastDisplayDistance = d;
        // Each display starts unthinned, so thinning has to be requested again after it.
        labelThinning = BeaconLabelThinning.None;
        compactIconColor = baseColor;
        compactIconPosition = new Vector2(x, barY + 0.13f * w + 4f);
        compactIconSize = new Vector2(1.3f * u, 0.65f * u);
        displayedCompact = compact;
        // Reaches from the bar's lower edge to the icon's top. With u = 80 and w = 90 the height
        // is 11.7 + 4 + 52 = 67.7.
        compactBlock = new Rect(compactIconPosition.X - compactIconSize.X / 2f, barY, compactIconSize.X, compactIconPosition.Y + compactIconSize.Y - barY);
        if (compact)
        {
            showCompactIcon();
            // Only the ping marker can still follow above, because a highlighted vehicle is not
            // shown compact.
            cursor += 0.65f * u + 8f;
        }
        else cursor = placeTextLabels(due, shown, x, cursor, l, typeFontSize, nameFontSize, d);

        if (isHighlightedByGameMode)
        {
            // Sized from the box but scaled with the text's distance factor, so it keeps its
            // proportion to the labels.
            float q = textDistanceFactor * v * 0.65f;
            gameModeIcon.unhide();
            gameModeIcon.color = baseColor;
            gameModeIcon.rect.sizeDelta = new Vector2(2f * q, q);
            gameModeIcon.rect.anchoredPosition = new Vector2(x, cursor);
            cursor += q + 8f;
        }
        else gameModeIcon.hide();

        // Comes after the labels and the icon because it sits on top of whatever height they
        // reached.
        targetPingElement.update(unscaledDeltaTimeSeconds, ping, new Vector2(x, cursor + 0.1f * l));
        updateHealthBar(due, shown, x, barY, w, deltaTimeSeconds);
        // updateHealthBar must have run by now: a hidden bar adds no width to the block.
        drawnBlock = compact ? compactBlock : labelBlock(x, barY, hpBarBackground.hidden ? 0f : 1.5f * w);

        // Falls to two thirds at 9000 m; at 4500 m it is 0.833.
        emoteElement.emoteSizeMultiplier = UtilExtensions.lerp(1f, 0.666f, (d / 9000f).clampZeroOne());
        // Covers a share of the remaining way, a tenth in a 0.02 s frame, so the emote glides when
        // the box changes size. The clamp keeps a long frame from overshooting.
        animatedEmoteOffset = Vector2.Lerp(animatedEmoteOffset, new Vector2(half + 15f, 0f), (5f * unscaledDeltaTimeSeconds).clampZeroOne());
        emoteContainer.rect.anchoredPosition = renderedBoxCenter + animatedEmoteOffset;
        emoteContainer.rect.sizeDelta = Vector2.Zero;
        emoteElement.update(unscaledDeltaTimeSeconds, EmoteDirection.Left, !clientSettings.hideEmotesOnHud);

        updateDetectionSprite(target, frame, perspective, u, locked, rising, lockColor);
    }

    /// <summary>The type, distance and pilot labels stacked upwards from the cursor; the cursor above the last of them.</summary>
    float placeTextLabels(bool due, Color shown, float x, float cursor, float l, int typeFontSize, int nameFontSize, float d)
    {
        var clientSettings = SkyrendClientSettings.current;
        targetIcon.hide();
        bool combinedLine = clientSettings.targetInfoCombinedDistanceVehicleTypeLine;
        vehicleNameLabel.unhide();
        placeLabel(vehicleNameLabel.rect, x, cursor);
        vehicleNameLabel.text.fontSize = typeFontSize;
        vehicleNameLabel.text.color = shown;
        cursor += typeFontSize;
        // Only the strings wait for a due refresh; place, size and colour are set on each call.
        // After a switch of the combined-line setting the old text can therefore stand for up to a
        // second.
        if (due)
        {
            string typeLine = combinedLine ? combinedTypeLine(distanceText(d)) : vehicleNameText;
            if (vehicleNameLabel.text.text != typeLine) vehicleNameLabel.text.text = typeLine;
        }

        if (combinedLine) distanceLabel.hide();
        else
        {
            distanceLabel.unhide();
            placeLabel(distanceLabel.rect, x, cursor + 0.1f * l);
            distanceLabel.text.fontSize = nameFontSize;
            distanceLabel.text.color = shown;
            if (due) distanceLabel.text.text = distanceText(d);
            // The step is typeFontSize although the distance is set in nameFontSize, so the name
            // scale does not change the spacing of the stack.
            cursor += typeFontSize;
        }

        if (targetName != null)
        {
            targetNameLabel.unhide();
            placeLabel(targetNameLabel.rect, x, cursor);
            targetNameLabel.text.color = shown;
            targetNameLabel.text.fontSize = nameFontSize;
            if (due) targetNameLabel.text.text = shownTargetName(targetName);
            cursor += 1.1f * typeFontSize;
        }
        else targetNameLabel.hide();
        return cursor;
    }

    static void placeLabel(RectTransform rect, float x, float y) => rect.anchoredPosition = new Vector2(x, y);

    /// <summary>
    /// Reads only what display stored, which lets display and thinLabels share it. The health bar
    /// is left as it is, so a compact beacon can still show one.
    /// </summary>
    void showCompactIcon()
    {
        targetIcon.unhide();
        targetIcon.color = compactIconColor;
        targetIcon.rect.anchoredPosition = compactIconPosition;
        targetIcon.rect.sizeDelta = compactIconSize;
        vehicleNameLabel.hide();
        distanceLabel.hide();
        targetNameLabel.hide();
    }

    /// <summary>The rectangle from the health bar up to the top of the last shown label, as wide as the widest of them.</summary>
    Rect labelBlock(float x, float barY, float barWidth)
    {
        float top = barY;
        float width = barWidth;
        void include(RectElement label, Text text)
        {
            // A hidden label keeps its last text, which must not widen the block.
            if (label.hidden) return;
            width = MathF.Max(width, text.preferredWidth);
            // Labels have their pivot at the lower edge, so position plus preferred height gives
            // the top.
            top = MathF.Max(top, label.rect.anchoredPosition.Y + text.preferredHeight);
        }

        include(vehicleNameLabel, vehicleNameLabel.text);
        include(distanceLabel, distanceLabel.text);
        include(targetNameLabel, targetNameLabel.text);
        return new Rect(x - width / 2f, barY, width, top - barY);
    }

    /// <summary>
    /// The area this beacon's texts take on the canvas as last displayed, after thinning; none once thinned bare. The
    /// box itself is not part of it: boxes mark where the vehicles are and may overlap.
    /// </summary>
    public Rect? labelArea => labelThinning switch
    {
        BeaconLabelThinning.None => drawnBlock,
        BeaconLabelThinning.Compact => compactBlock,
        _ => null,
    };

    /// <summary>The area the compact form (the type icon alone) takes.</summary>
    public Rect compactLabelArea => compactBlock;

    /// <summary>
    /// Thins the last display so that it clears a label that matters more: compact shows only the type icon, as an
    /// occluded vehicle's beacon does; bare leaves the box alone, without icon, texts or health bar.
    /// </summary>
    public void thinLabels(BeaconLabelThinning thinning)
    {
        // Relies on the enum's order None, Compact, Bare: within one display thinning only goes
        // further. Compact after Bare does nothing, and None does not bring labels back.
        if (thinning <= labelThinning) return;
        labelThinning = thinning;
        if (thinning == BeaconLabelThinning.Compact)
        {
            showCompactIcon();
            return;
        }

        // The detection sprite, lock arrows, game-mode icon, ping marker and emote are not
        // touched.
        targetIcon.hide();
        vehicleNameLabel.hide();
        distanceLabel.hide();
        targetNameLabel.hide();
        hpBarBackground.hide();
    }

    string? truncatedNameSource;
    int truncatedNameLength = -1;
    string truncatedName = "";

    /// <summary>The pilot's name cut to the beacon's length, cut anew only when the name or the length changed.</summary>
    string shownTargetName(string name)
    {
        int length = SkyrendClientGlobals.current.truncatePlayerNameLength_beacon;
        // Comparing references is enough because targetName is one string for the beacon's whole
        // life. The length is compared too, since the global setting may change.
        if (ReferenceEquals(truncatedNameSource, name) && truncatedNameLength == length) return truncatedName;
        truncatedNameSource = name;
        truncatedNameLength = length;
        truncatedName = HudGlobals.truncatePlayerNameForBeacon(name) ?? "";
        return truncatedName;
    }

    string? typeLineName, typeLineDistance;
    string cachedTypeLine = "";

    /// <summary>The vehicle's name and its distance on one line, joined anew only when either text changed.</summary>
    string combinedTypeLine(string distance)
    {
        // The reference test on the distance works because distanceText returns the same string
        // object while its cached text stands.
        if (ReferenceEquals(typeLineName, vehicleNameText) && ReferenceEquals(typeLineDistance, distance)) return cachedTypeLine;
        typeLineName = vehicleNameText;
        typeLineDistance = distance;
        int length = vehicleNameText.Length + 1 + distance.Length;
        // Bounds the stack buffer below to 256 characters; a longer line is joined on the heap.
        if (length > 256)
        {
            cachedTypeLine = vehicleNameText + " " + distance;
            return cachedTypeLine;
        }

        Span<char> line = stackalloc char[length];
        vehicleNameText.CopyTo(line);
        line[vehicleNameText.Length] = ' ';
        distance.CopyTo(line[(vehicleNameText.Length + 1)..]);
        cachedTypeLine = shownTexts.textOf(line);
        return cachedTypeLine;
    }

    float? distanceOfText;
    int levelOfDetailOfText = int.MinValue;
    string cachedDistanceText = "";

    // The text is rebuilt only when the distance or the shown level of detail changed, and then a new string is made
    // only when the shown text differs: the distance changes every frame, its tenth of a kilometre seldom.
    string distanceText(float d)
    {
        bool withLevelOfDetail = SkyrendClientSettings.current.showHiddenSettings;
        // int.MinValue means that no level of detail is shown, while -1 means it is shown but the
        // vehicle has no element to read it from.
        int levelOfDetail = withLevelOfDetail ? defenderVehicleControllerElement.vehicleElement?.appliedLevelOfDetailIndex ?? -1 : int.MinValue;
        // distanceOfText is null before the first call, so nothing matches then and the text gets
        // built.
        if (distanceOfText == d && levelOfDetailOfText == levelOfDetail) return cachedDistanceText;
        Span<char> shown = stackalloc char[48];
        // Without the level of detail the text is formatted on the stack; if formatting fails, the
        // string route below takes over.
        if (!withLevelOfDetail && HudGlobals.tryFormatDistance(d, shown, out int length))
        {
            distanceOfText = d;
            levelOfDetailOfText = levelOfDetail;
            // Keeping the old string object when the characters agree is what lets
            // combinedTypeLine reuse its joined line.
            if (!shown[..length].SequenceEqual(cachedDistanceText)) cachedDistanceText = shownTexts.textOf(shown[..length]);
            return cachedDistanceText;
        }

        distanceOfText = d;
        levelOfDetailOfText = levelOfDetail;
        string text = HudGlobals.localizeDistance(d, false).fullString;
        cachedDistanceText = withLevelOfDetail ? text + " lod" + levelOfDetail.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
        return cachedDistanceText;
    }

    /// <summary>The lock arrows fly in from 1.5 times the box and farther out while a lock holds; losing it removes them at once.</summary>
    Color updateLockArrows(bool fullyLocked, float u, float half, float deltaTimeSeconds)
    {
        if (!fullyLocked)
        {
            targetLockArrowAnimationPercent = 0f;
            foreach (var arrow in activeTargetIndicatorArrows) arrow.hide();
            // The colour still matters without arrows: a vehicle that is locked but not the launch
            // target can have its sprite drawn in it.
            return HudGlobals.missileLockedColor;
        }

        // At 5 a second the fly-in takes 0.2 s. A regained lock plays it anew, since losing the
        // lock resets the value.
        float p = targetLockArrowAnimationPercent = targetLockArrowAnimationPercent.moveTowards(1f, 5f * deltaTimeSeconds);
        // Returned as well, so the sprite of a fully locked target fades in from transparent white
        // together with the arrows.
        Color color = Color.Lerp(Color.white, HudGlobals.missileLockedColor, p).withAlpha(p);
        // The size factor goes from 1.5 through 1.25 at half way to 1 at the end.
        float k = 1.5f - 0.5f * p.clampZeroOne();
        for (int i = 0; i < arrowAngles.Length; i++)
        {
            var arrow = activeTargetIndicatorArrows[i];
            arrow.unhide();
            // half / 1.41421 is how far the slanted edges of a diamond lie from its centre in the
            // diagonal directions of arrowAngles. With u = 100 that is 35.4; the added gap falls
            // from 21.6 at p = 0 to 1.6 at p = 1.
            Vector3 offset = Rotations.Rotate(Rotations.AngleAxis(arrowAngles[i], Vectors.forward), new Vector3(0f, half / 1.41421f + u * 0.2f * (1f - p + 0.08f), 0f));
            arrow.rect.anchoredPosition = renderedBoxCenter + new Vector2(offset.X, offset.Y);
            arrow.rect.sizeDelta = new Vector2(u * k, u * 0.2f * k);
            arrow.color = color;
        }

        return color;
    }

    void updateHealthBar(bool due, Color shown, float x, float barY, float w, float deltaTimeSeconds)
    {
        var defender = defenderCombinedVehicleState;
        // Vehicles attached to a parent and dead ones have no bar; the return also leaves the
        // stored shield value as it was.
        if (defender.staticState.parentVehicleId != null || defender.reliableState.isDead)
        {
            hpBarBackground.hide();
            return;
        }

        hpBarBackground.unhide();
        if (due) previousTargetShield = defender.getShieldHp(clientSimulation.simulationTime);
        float maxHp = defender.getMaxHp();
        // A maximum of zero gives an empty shield instead of a division by zero.
        float fraction = maxHp > 0f ? previousTargetShield / maxHp : 0f;
        hpBarBackground.color = Color.Lerp(shown, Color.black, 0.6f).withAlpha(0.85f);
        hpBarBackground.rect.anchoredPosition = new Vector2(x, barY);
        hpBarBackground.rect.sizeDelta = new Vector2(1.5f * w, 0.13f * w);
        hpBarElement.update(defender.getCoreHp(), maxHp, previousTargetShield, shown, HudGlobals.targetShieldColor.withAlpha(0.8f), false, deltaTimeSeconds,
            SkyrendClientGlobals.current.targetBeaconHpSegmentSpacing);
        // The separate fill is used only when the shield is not shown as segments of the bar, and
        // a shield of a thousandth or less is not drawn.
        if (SkyrendClientSettings.current.showShieldAsHealthBarSegments || fraction <= 0.001f) shieldFill.hide();
        else
        {
            // The right anchor is the shield's share of maximum health: 0.25 covers the left
            // quarter of the bar.
            shieldFill.rect.anchorMax = new Vector2(fraction, 1f);
            shieldFill.unhide();
        }
    }

    /// <summary>The widest guidance field of view among the perspective vehicle's guided missiles flying at this target; none when none does.</summary>
    float? guidanceFieldOfViewOnThisTarget(PerspectiveVehicleFrameData perspective)
    {
        float widest = 0f;
        // Kept apart from the width so that a missile with a field of view of 0 still counts as
        // aimed here; the caller takes null to mean that no missile is.
        bool aimsHere = false;
        foreach (var missile in perspective.inFlightMissilesNeedingGuidance)
        {
            if (missile.configState.targetVehicleId != defenderVehicleId) continue;
            aimsHere = true;
            widest = MathF.Max(widest, missile.getContinuousGuidanceFieldOfView(clientSimulation.skyrendSharedSimulation));
        }

        return aimsHere ? widest : null;
    }

    /// <summary>
    /// Tries the cases in order of precedence and stops at the first that applies: missiles being
    /// guided at this vehicle, lock-on-after-launch missiles, then the equipped module's ability to
    /// lock it. Each path ends with the sprite either shown or hidden.
    /// </summary>
    void updateDetectionSprite(in BeaconTarget target, in TargetingFrame frame, PerspectiveVehicleFrameData? perspective, float u, bool locked, bool rising,
        Color lockColor)
    {
        var sprite = weaponDetectionBeaconElement;
        bool isLaunchTarget = target.isLaunchTarget;
        Vector3 screenPoint = target.targetScreenPoint;
        float s = frame.normalCanvasScaleFactor;
        float unscaledDeltaTimeSeconds = frame.unscaledDeltaTimeSeconds;
        int? perspectiveId = perspective?.vehicleId;
        if (perspectiveId != previousPerspectiveVehicleId)
        {
            sprite.hide();
            previousPerspectiveVehicleId = perspectiveId;
        }

        var defender = defenderCombinedVehicleState;
        // No sprite without a viewpoint, on the watched vehicle itself, or while that vehicle is
        // dead or returning to base.
        if (perspective == null || perspective.vehicleId == defenderVehicleId || perspective.combinedVehicleState.isDeadOrReturningToBase)
        {
            sprite.hide();
            return;
        }

        Vector3 direction = target.targetCenter - perspective.center;
        var stats = defender.combinedVehicleOnlyStats;
        bool targetJams = stats.jamming() > 0.01f || stats.flatPenaltyJamming() > 0.01f;
        bool areaJammed = defender.awarenessState.areaJamming > 0.01f;
        // Each case draws the IR shape, a diamond, at the box side u. The raw screen point goes in
        // together with s because the sprite's show does the division into canvas units itself.
        void show(bool partial, Color color, bool jammed = false, bool stealth = false, bool outline = false) =>
            sprite.show(new DetectionSpriteLook(BeaconSpriteType.IR, partial, color, jammed, stealth, outline), s, u, Vector2.Zero, screenPoint, unscaledDeltaTimeSeconds);

        if (perspective.inFlightMissilesNeedingGuidance.Count > 0)
        {
            if (guidanceFieldOfViewOnThisTarget(perspective) is float widest)
            {
                // Whole for the launch target and partial for others. The locked colour means that
                // the target lies within the widest guidance angle, measured from the perspective
                // vehicle's nose.
                show(!isLaunchTarget, Vectors.Angle(perspective.forward, direction) <= widest ? HudGlobals.missileLockedColor : HudGlobals.defaultColor, outline: true);
                return;
            }

            // The missiles in flight are guided at other vehicles; the cases below may still show
            // the sprite again in this same call.
            sprite.hide();
        }

        if (target.hasLockOnAfterLaunchMissileWithFullLockForTarget)
        {
            show(false, lockColor);
            return;
        }

        if (target.hasAnyLockOnAfterLaunchMissileForTarget)
        {
            show(false, HudGlobals.defaultColor);
            return;
        }

        var activeModule = frame.activeEquippedModuleInfo;
        bool friendly = frame.perspectiveTeamIndex is int team && team == defender.staticState.teamIndex;
        // An unknown perspective team counts as not friendly, so the lock display then still
        // applies.
        if (activeModule?.missileStats is not { } missileStats || friendly || defender.isDeadOrReturningToBase)
        {
            sprite.hide();
            return;
        }

        var moduleConfig = activeModule.moduleConfig;
        // Measured from the perspective vehicle, which is what the lock range refers to, whereas
        // the distance label uses the camera's distance.
        float d2 = direction.Length();
        if (d2 > missileStats.lockRange || !moduleConfig.canLock || moduleConfig.sensorType == SensorType.LockOnAfterLaunch)
        {
            sprite.hide();
            return;
        }

        // The lower of the two multipliers counts, whatever sensor the module has.
        float stealth = MathF.Min(defender.getIRStealthRangeMultiplierForEnemyMissile(missileStats), defender.getRadarStealthRangeMultiplierForEnemyMissile(missileStats));
        // The clamp covers only the resistance factor. A lock range of 10000 with stealth 0.6 and
        // resistance 0.1 gives 10000 * 0.6 * 0.9 = 5400.
        float effectiveRange = missileStats.lockRange * stealth * (1f - defender.getMissileRangeResistance()).clampZeroOne();
        // A missile with jamming resistance above 0.99 ignores both the target's own jamming and
        // area jamming.
        bool jammed = missileStats.jammingResistance <= 0.99f && (targetJams || areaJammed);
        // Angle between the line of sight and the target's heading: 0 when it flies straight away,
        // 180 when it comes head on.
        float aspect = Vectors.Angle(direction, Rotations.Rotate(defender.resolveRotation(), Vectors.forward));
        var self = perspective.combinedVehicleState;
        // The front-aspect multiplier is blended in with the angle. At 90 degrees a multiplier of
        // 0.5 counts as 0.75, so an effective range of 5400 becomes 4050, and a range bonus of 0.1
        // makes it 4455.
        bool lockable = d2 <= (1f + (missileStats.frontAspectLockRangeMultiplier - 1f) * (aspect / 180f).clampZeroOne()) * effectiveRange
            * (1f + self.getLockRangeBonus(moduleConfig.sensorType));
        if (lockable)
        {
            int n = self.getAdditionalLockTargetCount();
            Color color;
            if (locked && !isLaunchTarget && n > 0)
            {
                // For an additional lock the colour tells whether its priority lies within the
                // extra launches: with a count of 2, indexes 0 and 1 get the locked colour. A
                // higher index or no priority gets blue.
                int? priority = perspective.getLockedTargetPriorityIndex(defenderVehicleId, clientSimulation.frameData.launchTarget?.id);
                color = priority is int index && index < self.getAdditionalMissileLaunchCount() ? HudGlobals.missileLockedColor : new Color(0f, 0.7f, 1f, 1f);
            }
            else color = locked ? lockColor : HudGlobals.defaultColor;

            // Decides between whole and partial sprite. Additional targets count as whole while
            // locked, or, if the extra locks are limited by ammunition, only while their lock is
            // rising.
            bool launch = isLaunchTarget || (n > 0 && (self.additionalLockCountLimitedByAmmo() ? rising : locked));
            // A completed lock stops the jamming spin.
            show(!launch, color, jammed && !locked);
            return;
        }

        // Not lockable, yet inside the range left after stealth and resistance: the aspect is what
        // stands in the way. With the numbers above, 5000 falls between 4455 and 5400 and gives a
        // faint partial sprite, while 6000 gives the stealth sprite, whose quarter-turn snaps take
        // precedence over the jamming spin.
        if (d2 <= effectiveRange) show(true, HudGlobals.defaultColor.withAlpha(SkyrendClientGlobals.current.stealthPreventedLockAlpha), jammed);
        else show(true, padlockColor, jammed, stealth: true);
    }
}
