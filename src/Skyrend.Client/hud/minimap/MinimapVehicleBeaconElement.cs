/*
 * Draws one vehicle on the minimap and refreshes it each frame through update. That method handles
 * the ping ring and its line first, then asks the minimap for the icon's position, and uses the
 * result for the area ring, the cones, the number label and last the icon itself. The area ring,
 * cones and ping line are put in the minimap's activeTargetLinesContainer, while the icon and
 * label sit under this element. Three things carry over between frames: the eased ring radius, the
 * time of the last ping seen and the label, which is made and destroyed on demand. A beacon
 * without vehicle, minimap or simulation can still be built, but update then only unhides it.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One aircraft or ship on the minimap: a heading arrow in the vehicle's colour, pulled to the map's edge when out
/// of range, its identifier number beside it, the pulsing ring of a teammate's ping, the ring of its area effect,
/// and for the player's own vehicle its detection cone and rear-angle cone. The minimap decides each frame whether
/// it shows and in which colour.
/// </summary>
public class MinimapVehicleBeaconElement : Element
{
    public static readonly Vector2 centerPivot = new(0.5f, 0.5f);
    public static readonly Vector2 frontPivot = new(0.5f, 1f);

    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly CombinedVehicleState? defenderCombinedVehicleState;
    public readonly MinimapHudElement? minimapElement;
    public readonly VehicleConfig? defenderVehicleConfig;
    public readonly GameObjectElement iconElement;
    public readonly RectTransform iconRectTransform;
    public readonly Image iconImageComponent;
    public readonly ImageElement? activeTargetLineElement;
    public readonly ImageElement? areaRadiusImage;
    /// <summary>
    /// The radius drawn now, in the same world units as the effects' radii. It trails the target
    /// radius from frame to frame, so it must survive between updates; at 0.001 or below the ring
    /// counts as gone.
    /// </summary>
    public float visualAoERadius;
    public readonly ImageElement? detectionConeImage;
    public readonly ImageElement? autoCannonEffectImage;
    public readonly MinimapBeaconIcon? minimapBeaconIcon;
    public readonly MinimapPingElement minimapPingElement;
    /// <summary>
    /// Null while no number is shown; updateIdentifierLabel creates and destroys it.
    /// </summary>
    public LabelElement? identifierIndexLabel;
    /// <summary>
    /// Taken from usesSimpleMovement, and false for a beacon of no vehicle. It only moves the label
    /// further out, to 40 units instead of 30, once the vehicle is beyond radar scale.
    /// </summary>
    public readonly bool usesLargeOutOfBoundsArrow;
    /// <summary>
    /// Starts far in the past because follow restarts the ring only for a ping more than a second
    /// newer than this value: a first ping at time 0 passes, since 0 is greater than -99. follow
    /// writes it back through the ref parameter.
    /// </summary>
    public float lastActivatedPingTime = -100f;

    // Filled each frame with the vehicle's area effects; kept so that the frame allocates nothing.
    readonly List<AreaEffect> areaEffects = new();

    public int? defenderVehicleId => defenderCombinedVehicleState?.id;

    /// <summary>
    /// Every argument may be null. Without a minimap the line, ring and cone images stay null,
    /// which the later null checks rely on; without a vehicle there is no sprite set. The icon and
    /// the ping ring are made in each case, so a beacon of no vehicle can still have its ring
    /// started.
    /// </summary>
    public MinimapVehicleBeaconElement(Element? parent, SkyrendNativeClientRealtimeSimulation? clientSimulation, CombinedVehicleState? defenderCombinedVehicleState,
        MinimapHudElement? minimap)
        : base(parent, null, "element")
    {
        this.clientSimulation = clientSimulation;
        this.defenderCombinedVehicleState = defenderCombinedVehicleState;
        minimapElement = minimap;
        defenderVehicleConfig = defenderCombinedVehicleState?.vehicleConfig;
        usesLargeOutOfBoundsArrow = defenderVehicleConfig?.usesSimpleMovement ?? false;
        if (minimap != null)
        {
            activeTargetLineElement = new ImageElement("activeTargetLineElement", this,
                new ImageProperties { color = new Color(1f, 0f, 0f, 1f), path = HudAssetPaths.current.antiAliasLine_thin, ignoreLayoutChanges = true },
                new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 }, minimap.activeTargetLinesContainer);
            // This red is only a starting value, as renderAoE sets the side's colour whenever it
            // draws the ring.
            areaRadiusImage = shapeImage("areaRadiusImage", new ImageProperties { color = new Color(1f, 0f, 0f, 0.3f) }, minimap);
            detectionConeImage = shapeImage("detectionConeImage", coneImage(), minimap);
            autoCannonEffectImage = shapeImage("autoCannonEffectImage", coneImage(), minimap);
        }

        iconElement = new GameObjectElement(this, useRectTransform: true, name: "MinimapVehicleBeaconElement-icon");
        iconRectTransform = iconElement.apply(new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 });
        iconImageComponent = iconElement.apply(new ImageProperties { preserveAspect = true, ignoreLayoutChanges = true });
        iconElement.apply(new OutlineProperties { effectColor = new Color(0f, 0f, 0f, 0.9f), effectDistance = new Vector2(1f, 1f) });
        if (defenderVehicleConfig is { } config)
        {
            var hud = config.hudConfig;
            // A vehicle type that names no arrow pictures of its own falls back to the cursor
            // notch for both the filled and the hollow one.
            minimapBeaconIcon = new MinimapBeaconIcon(hud.filledArrowIconPath ?? HudAssetPaths.current.cursorNotch, hud.hollowArrowIconPath ?? HudAssetPaths.current.cursorNotch,
                config.usesSimpleMovement ? HudAssetPaths.current.shipOutOfBoundArrow : HudAssetPaths.current.planeOutOfBoundsArrow,
                HudAssetPaths.current.minimapBeaconWithoutIdentification, HudAssetPaths.current.minimapBeaconWithoutOrientation);
        }

        // The icon is the ring's parent, so the ring moves with the arrow and needs no placing of
        // its own.
        minimapPingElement = new MinimapPingElement(iconElement);
    }

    // A cone is the area picture filled radially from the top, counter-clockwise, over the cone's share of the circle.
    static ImageProperties coneImage() => new()
    {
        color = new Color(1f, 1f, 1f, 0.85f), fillMethod = FillMethod.Radial360, fillOrigin = 2, fillClockwise = false, fillAmount = 1f,
    };

    /// <summary>
    /// Writes the path and layout flag into the properties it is given, so each call needs a fresh
    /// object; coneImage returns a new one each time for that reason.
    /// </summary>
    ImageElement shapeImage(string name, ImageProperties image, MinimapHudElement minimap)
    {
        image.path = HudAssetPaths.current.areaEffectMinimapImage;
        image.ignoreLayoutChanges = true;
        return new ImageElement(name, this, image, new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMaxX = 0, anchorMaxY = 0 },
            minimap.activeTargetLinesContainer);
    }

    /// <summary>
    /// Area effects grow and shrink on deltaTimeSeconds, while the ping ring pulses on
    /// unscaledDeltaTimeSeconds. The perspective data may be null, in which case both cones are
    /// hidden and the viewer's own area effects do not count towards the icon's sprite.
    /// </summary>
    public void update(PerspectiveVehicleFrameData? perspectiveVehicleFrameDataOrNull, Vector3 observerSimulationLocation, Quaternion inverseFlatObserverRotation,
        Color targetColor, bool isOtherVehicleFriendlyToSessionPlayer, float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isOccluded)
    {
        unhide();
        if (defenderCombinedVehicleState is not { } defender || minimapElement is not { } minimap || clientSimulation is not { } client) return;
        Vector3 center = defender.resolveCenter();
        Quaternion rotation = defender.resolveRotation();
        bool dead = defender.reliableState.isDead;
        // The label receives this colour as it is here; the changes for range and line of sight
        // further down reach only the icon.
        Color color = dead ? targetColor.withAlpha(0.6f) : targetColor;

        // Must come before the line, which needs the ping found here; a null ping hides the line.
        Ping? ping = updatePing(client, defender.id, unscaledDeltaTimeSeconds);
        updatePingLine(client, ping, defender, center, perspectiveVehicleFrameDataOrNull);

        RadarBeaconPosition position = minimap.getBeaconPosition(center, rotation, observerSimulationLocation, inverseFlatObserverRotation, true);
        iconRectTransform.anchoredPosition = position.anchoredPosition;

        float maskedAreaSize = minimap.maskedAreaRect.rect.width;
        updateAreaEffectRing(client, defender, center, rotation, isOtherVehicleFriendlyToSessionPlayer, maskedAreaSize, deltaTimeSeconds);
        updateCones(perspectiveVehicleFrameDataOrNull, defender, center, rotation, maskedAreaSize);

        updateIdentifierLabel(defender, position, color);

        // The type's icon size times the minimap's multiplier, cut by 15 percent beyond radar
        // scale: 40 with a multiplier of 1 becomes 34.
        float size = defender.vehicleConfig.minimapIconSize * position.sizeMultiplier;
        if (position.beyondRadarScale)
        {
            color = color.withAlpha(0.666f);
            size *= 0.85f;
        }
        else if (isOccluded)
        {
            // Reached only within radar scale, so a distant icon is not darkened as well. The
            // factor scales red, green and blue and leaves alpha alone: at 0.5, (1, 0.4, 0, 1)
            // becomes (0.5, 0.2, 0, 1).
            float brightness = SkyrendClientGlobals.current.blockedLineOfSightMinimapIconBrightness;
            color = new Color(color.r * brightness, color.g * brightness, color.b * brightness, color.a);
        }

        iconImageComponent.color = color;
        iconRectTransform.pivot = centerPivot;
        if (dead)
        {
            // A dead vehicle shows no heading, so its sprite stands upright whatever rotation the
            // minimap returned. Being dead also takes precedence over the targeting sprite.
            iconImageComponent.sprite = minimapBeaconIcon?.deadSprite;
            iconRectTransform.localRotation = Quaternion.Identity;
        }
        else
        {
            iconRectTransform.localRotation = position.rotation;
            // Two separate causes lead to the same sprite: a vehicle not friendly to the player
            // that resists targeting by the viewer, or any vehicle, friend or not, whose id is
            // among the viewer's area effect targets. Comparing with true turns a missing
            // perspective into false.
            bool effected = (!isOtherVehicleFriendlyToSessionPlayer && defender.hasTargetingResistanceAgainst(perspectiveVehicleFrameDataOrNull?.combinedVehicleState))
                            || perspectiveVehicleFrameDataOrNull?.aoeEffectedTargetIds.Contains(defender.id) == true;
            iconImageComponent.sprite = effected ? minimapBeaconIcon?.targetingEffectedSprite : minimapBeaconIcon?.inBoundsSprite;
        }

        iconRectTransform.sizeDelta = new Vector2(size, size);
    }

    /// <summary>The ring grows to the largest minimap radius of the vehicle's area effects and shrinks away quickly once they end.</summary>
    void updateAreaEffectRing(SkyrendNativeClientRealtimeSimulation client, CombinedVehicleState defender, Vector3 center, Quaternion rotation, bool friendly,
        float maskedAreaSize, float deltaTimeSeconds)
    {
        if (areaRadiusImage == null) return;
        // The list is reused, so the last frame's effects have to go before new ones are gathered.
        areaEffects.Clear();
        defender.gatherVehicleAreaEffects(client.simulationTime, areaEffects);
        // Stands for no drawable radius; effects whose minimapDrawRadius is null leave it
        // unchanged.
        float target = -1f;
        foreach (var effect in areaEffects) target = MathF.Max(target, effect.minimapDrawRadius() ?? -1f);
        // The speed is twice the target per second, so a ring starting from nothing is full after
        // half a second whatever its size: a target of 500 grows at 1000 per second. A target
        // below 1 counts as no effect and lets the ring shrink.
        if (areaEffects.Count > 0 && target >= 1f) visualAoERadius = visualAoERadius.moveTowards(target, 2f * target * deltaTimeSeconds);
        else if (visualAoERadius > 0.001f) visualAoERadius = visualAoERadius.moveTowards(0f, 6000f * deltaTimeSeconds);
        else
        {
            areaRadiusImage.hide();
            return;
        }

        renderAoE(visualAoERadius, center, rotation, friendly, maskedAreaSize);
    }

    /// <summary>
    /// Needs both the ring image and the minimap to exist; updateAreaEffectRing checks the image
    /// first, and the image is only made along with a minimap.
    /// </summary>
    public void renderAoE(float radius, Vector3 location, Quaternion rotation, bool isFriendly, float maskedAreaSize)
    {
        var image = areaRadiusImage!;
        // A radius equal to renderedMinimapRadius gives a picture as wide as the masked area. With
        // an area 300 wide and a rendered radius of 5000, a radius of 500 gives 30.
        placeShape(image, location, rotation, Quaternion.Identity, maskedAreaSize * radius / minimapElement!.renderedMinimapRadius);
        image.color = isFriendly ? HudGlobals.friendlyColor : HudGlobals.enemyColor;
        image.unhide();
    }

    // The player's own vehicle shows what its radar cone covers ahead and what its rear guns cover behind.
    void updateCones(PerspectiveVehicleFrameData? perspective, CombinedVehicleState defender, Vector3 center, Quaternion rotation, float maskedAreaSize)
    {
        if (detectionConeImage == null || autoCannonEffectImage == null) return;
        // A missing perspective also ends up here, because null differs from every id. Hiding is
        // needed each time, since the viewer may have moved on to another vehicle.
        if (perspective?.vehicleId != defender.id)
        {
            detectionConeImage.hide();
            autoCannonEffectImage.hide();
            return;
        }

        // Both the range and the angle of the cone depend on the wing sweep, so they are read anew
        // each frame.
        float sweep = defender.getWingSweepPercent();
        float range = defender.combinedVehicleOnlyStats.coneDetectionRange(sweep);
        if (range > 0.001f) renderDetectionCone(center, rotation, defender.combinedVehicleOnlyStats.coneDetectionDegrees(sweep), range, maskedAreaSize);
        else detectionConeImage.hide();
        renderAutoCannonCone(center, rotation, maskedAreaSize, defender.getMinimapRearAngleIndication());
    }

    /// <summary>
    /// A cone of 60 degrees is turned by -30, so its fill runs from -30 to 30 around the heading.
    /// </summary>
    public void renderDetectionCone(Vector3 location, Quaternion rotation, float detectionConeAngle, float detectionConeRange, float maskedAreaSize) =>
        renderCone(detectionConeImage!, location, rotation, detectionConeAngle, detectionConeRange, -detectionConeAngle / 2f, maskedAreaSize);

    public void renderAutoCannonCone(Vector3 location, Quaternion rotation, float maskedAreaSize, RearAngleIndicationInfo? rearAngleIndicationInfo)
    {
        if (rearAngleIndicationInfo is not { } rear)
        {
            autoCannonEffectImage!.hide();
            return;
        }

        // Centred on the tail: 40 degrees give a turn of 160, and the fill then runs from 160 to
        // 200.
        renderCone(autoCannonEffectImage!, location, rotation, rear.angle, rear.range, 180f - rear.angle / 2f, maskedAreaSize);
    }

    // The fill sweeps counter-clockwise from the heading, so turning it back by half the angle centres the cone on it.
    void renderCone(ImageElement image, Vector3 location, Quaternion rotation, float degrees, float range, float turn, float maskedAreaSize)
    {
        placeShape(image, location, rotation, Rotations.AngleAxis(turn, Vectors.forward), maskedAreaSize * range / minimapElement!.renderedMinimapRadius);
        // The filled share of the full circle, so 90 degrees give 0.25.
        image.image.fillAmount = degrees / 360f;
        image.unhide();
    }

    /// <summary>
    /// Places a shape by moving both anchors to one point, which makes sizeDelta its full size. The
    /// turn is multiplied on the right so that it is applied relative to the vehicle's heading.
    /// </summary>
    void placeShape(ImageElement image, Vector3 location, Quaternion rotation, Quaternion turn, float size)
    {
        var placed = minimapElement!.getAnchorAndRotation(location, rotation);
        RectTransform rect = image.rect;
        rect.anchorMin = placed.anchor;
        rect.anchorMax = placed.anchor;
        rect.localRotation = placed.rotation * turn;
        rect.sizeDelta = new Vector2(size, size);
    }

    /// <summary>The label's offset from the arrow: lower left near the map centre, swinging towards the centre near the edge.</summary>
    public static Vector2 getLabelOffset(Vector2 anchoredPosition, float mapWidth, float mapHeight, bool beyondRadarScale, bool usesLargeOutOfBoundsArrow)
    {
        Vector2 d = anchoredPosition - new Vector2(mapWidth / 2f, mapHeight / 2f);
        // The small addition keeps the divisions below from dividing by zero when the icon is
        // exactly at the centre.
        float r = d.Length() + 1e-4f;
        // Zero up to half the map's half-width and one at the edge. Squared below, it makes the
        // swing start gently: on a map 300 wide, a distance of 112.5 gives 0.5 and so a quarter of
        // the turn.
        float fraction = (2f * (r / (mapWidth / 2f) - 0.5f)).clampZeroOne();
        Vector2 n = slerpUnit(new Vector2(-0.70710677f, -0.70710677f), new Vector2(-d.X / r, -d.Y / r), fraction * fraction);
        float distance = beyondRadarScale && usesLargeOutOfBoundsArrow ? 40f : 30f;
        // On a 300 by 300 map, an icon at the centre gets about (-21.2, -21.2), and one at the
        // right edge, (300, 150), gets about (-30, 0).
        return n * distance;
    }

    // Spherical interpolation between two screen directions; opposite ones turn counter-clockwise.
    static Vector2 slerpUnit(Vector2 from, Vector2 to, float t)
    {
        float fromAngle = MathF.Atan2(from.Y, from.X);
        // Cross and dot product give the signed shorter turn. From lower left, at -135 degrees, to
        // straight right it is +135, and a quarter of that ends at -101.25 degrees.
        float turn = MathF.Atan2(from.X * to.Y - from.Y * to.X, Vector2.Dot(from, to));
        float angle = fromAngle + turn * t;
        float length = UtilExtensions.lerp(from.Length(), to.Length(), t);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    }

    Ping? updatePing(SkyrendNativeClientRealtimeSimulation client, int vehicleId, float unscaledDeltaTimeSeconds)
    {
        // Set beforehand because the lookup is skipped while emotes are muted, and the method must
        // still return a ping or null.
        Ping? ping = null;
        if (!client.emoteSystem.muteIncomingEmotes && client.frameData.perspectiveTeamState.outboundVehiclePingsByTargetId.TryGetValue(vehicleId, out ping))
        {
            minimapPingElement.follow(ping, client.simulationTime, ref lastActivatedPingTime);
        }

        // Runs with or without a ping, since it both advances a running pulse and hides a stopped
        // ring.
        minimapPingElement.update(unscaledDeltaTimeSeconds);
        return ping;
    }

    /// <summary>The line from a teammate who pinged this vehicle, while the ping lasts and the setting asks for it.</summary>
    void updatePingLine(SkyrendNativeClientRealtimeSimulation client, Ping? ping, CombinedVehicleState defender, Vector3 center,
        PerspectiveVehicleFrameData? perspective)
    {
        var line = activeTargetLineElement;
        if (line == null) return;
        // The null test on the ping comes first because the age test after it reads the ping. The
        // pinger must also be a known vehicle with a state, on the viewer's team.
        if (!SkyrendClientSettings.current.showPingLinesOnMinimap || ping?.pingedByVehicleId is not int pinger
            || client.simulationTime - ping.simulationTime >= HudGlobals.pingAnimationDuration
            || !client.vehicleControllerElementsById.TryGetValue(pinger, out var controller) || controller.combinedVehicleState is not { } pingerState
            || pingerState.teamIndex != client.perspectiveTeamIndex)
        {
            line.hide();
            return;
        }

        // A vehicle that pinged itself would give a line with both ends at its own centre, so the
        // line ends at the perspective's location when there is one.
        Vector3 to = pinger == defender.id && perspective != null ? perspective.location : center;
        minimapElement!.placePingLine(line, pingerState.resolveCenter(), to, ping.pingType);
    }

    void updateIdentifierLabel(CombinedVehicleState defender, RadarBeaconPosition position, Color color)
    {
        int index = defender.staticState.identifierIndex;
        if (index < 0 || !SkyrendClientSettings.current.showIdentifiersLabelsOnMinimap)
        {
            // Clearing the field after destroying the label lets the creation below make a new one
            // when the setting is turned on again.
            identifierIndexLabel?.destroy();
            identifierIndexLabel = null;
            return;
        }

        // The number is written only on creation, so it relies on identifierIndex staying the same
        // while the label exists. The label's parent is this element and not the icon, which keeps
        // the digits from turning with the heading.
        identifierIndexLabel ??= new LabelElement(this, "MinimapVehicleBeaconElement-identifierIndexLabel",
            new TextProperties
            {
                text = index.ToString(CultureInfo.InvariantCulture), fontSize = 32, fontStyle = FontStyle.Bold, alignment = TextAnchor.MiddleCenter,
                resizeToFit = false, ignoreLayoutChanges = true,
            },
            new RectProperties { anchorMaxX = 0, anchorMaxY = 0 }, outline: HudGlobals.floatingOutline);
        Rect map = minimapElement!.maskedAreaRect.rect;
        RectTransform rect = identifierIndexLabel.rect;
        rect.sizeDelta = new Vector2(20f, 20f);
        rect.pivot = centerPivot;
        rect.anchoredPosition = position.anchoredPosition + getLabelOffset(position.anchoredPosition, map.width, map.height, position.beyondRadarScale, usesLargeOutOfBoundsArrow);
        identifierIndexLabel.text.color = color;
    }
}
