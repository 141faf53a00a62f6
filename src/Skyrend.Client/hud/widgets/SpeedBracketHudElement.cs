/*
 * Draws a vertical speed gauge whose marks sit on one scale: speed 0 at the bottom of the bracket,
 * the fixed speed S at its top. The constructor builds the parts once and ends with applySettings,
 * which sets units, colours, anchors and fixed sizes, and which has to run again before a changed
 * unit or label choice shows. Then update eases the shown speeds towards the frame's values, has
 * updateReadOuts write the labels, and places the arrows and ticks from the eased speeds. The
 * read-outs come before the marks because they return the acceleration and advance the turn rate
 * that the marks use. Each label's text goes through a ReadOut, which keeps the last string until
 * its content changes.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The vertical speed scale left of the screen centre: a bar from 0 to a fixed top speed, an arrow at the air speed,
/// the corner-speed band (lit while the aircraft flies in it), stall and afterburner ticks, and read-outs of speed,
/// altitude, turn rates and acceleration in the player's units below it.
/// </summary>
public class SpeedBracketHudElement : Element
{
    /// <summary>
    /// One arrow stands for 5 m/s², so five arrows are fully lit at 25 m/s² and stronger
    /// acceleration looks the same.
    /// </summary>
    const int accelerationArrowCount = 5;
    static readonly CultureInfo invariant = CultureInfo.InvariantCulture;

    /// <summary>The corner band's light: yellow blended 30 % towards white.</summary>
    public static readonly Color highlightColor = Color.Lerp(new Color(1f, 0.92156863f, 0.015686275f, 1f), Color.white, 0.3f);

    public readonly VehicleHudElement vehicleHudElement;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement extentBracket;
    public readonly ImageElement currentSpeedArrow;
    public readonly ImageElement speedPreviewArrowElement;
    public readonly ImageElement aboveMaxSpeedArrowElement;
    public readonly List<BracketArrowElement> accelerationArrowElements = new(accelerationArrowCount);
    public readonly ImageElement cornerSpeedTickHighlight;
    public readonly ImageElement stallSpeedTick;
    public readonly ImageElement cornerSpeedTick;
    public readonly ImageElement highSpeedTick;
    public readonly BracketLabelElement speedLabel;
    public readonly BracketLabelElement altitudeLabel;
    public readonly BracketLabelElement turnRateLabel;
    public readonly BracketLabelElement maxTurnRateLabel;
    public readonly BracketLabelElement accelerationLabel;

    /// <summary>
    /// The nose direction at the last turn-rate read-out; null until the first one, which therefore
    /// shows a rate of 0.
    /// </summary>
    public Vector3? previousForward;
    /// <summary>
    /// How far the corner band is lit, from 0 to 1; it moves by 3 per second, so a full fade takes
    /// about a third of a second.
    /// </summary>
    public float cornerSpeedHighlightAnimationPercent;
    public string speedFormat = "0";
    /// <summary>
    /// Factor from metres per second to the player's unit, used for both speed and acceleration.
    /// </summary>
    public float speedFormatMultiplier = 1f;
    public string speedUnitText = "";
    public string altitudeUnitText = "";
    /// <summary>
    /// A negative value means nothing has been shown yet: the first update then takes the air speed
    /// as it is instead of easing up to it. The maximum speed below follows the same rule.
    /// </summary>
    public float displayedSpeed = -1f;
    public float displayedMaxSpeed = -1f;
    /// <summary>
    /// Eased maximum turn rate in degrees per second; besides its label it sets the width of the
    /// corner tick in update. Below 0.01 it counts as not yet set.
    /// </summary>
    public float interpolatedSimpleMaxTurnRate;

    readonly LocalizedKeyText degreesPerSecondText = new("hud_degrees_per_second");
    string speedSuffix = "";
    string altitudeSuffix = "";
    string accelerationSuffix = "";
    /// <summary>
    /// Each label needs a read-out of its own, since a ReadOut remembers just the last text it
    /// built.
    /// </summary>
    readonly ReadOut speedReadOut = new();
    readonly ReadOut altitudeReadOut = new();
    readonly ReadOut turnRateReadOut = new();
    readonly ReadOut maxTurnRateReadOut = new();
    readonly ReadOut accelerationReadOut = new();

    public SpeedBracketHudElement(Element parent, VehicleHudElement vehicleHudElement)
        : base(parent, vehicleHudElement.hudElement.vehicleHudGlowContainer, "SpeedBracketHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        container = new RectElement("SpeedBracketHudElement", this, new RectProperties());
        canvasGroup = container.apply(new CanvasGroupProperties());
        // The pivots given to the images here last only until applySettings, which sets the pivot
        // of all eight.
        extentBracket = image("extentBracket", null, pivotX: 1f);
        currentSpeedArrow = image("currentSpeedArrow", HudAssetPaths.current.currentSpeedTick);
        speedPreviewArrowElement = image("simpleMaxSpeedArrowElement", HudAssetPaths.current.speedPreviewTick);
        aboveMaxSpeedArrowElement = image("aboveMaxSpeedArrow", HudAssetPaths.current.aboveTopSpeedTick);
        for (int i = 1; i <= accelerationArrowCount; i++)
        {
            accelerationArrowElements.Add(new BracketArrowElement(container, null, "accelerationArrowElement-" + i.ToString(invariant)));
        }

        cornerSpeedTickHighlight = image("cornerSpeedTickHighlight", null, pivotX: 1f);
        stallSpeedTick = image("stallSpeedTick", null, pivotX: 1f);
        cornerSpeedTick = image("cornerSpeedTick", null, pivotX: 1f);
        highSpeedTick = image("highSpeedTick", null, pivotX: 1f);
        speedLabel = label("speedLabel");
        altitudeLabel = label("altitudeLabel");
        turnRateLabel = label("turnRateLabel");
        maxTurnRateLabel = label("maxTurnRateLabel");
        accelerationLabel = label("accelerationLabel");
        // Has to come last, as it goes through every image, label and arrow made above.
        applySettings();
    }

    ImageElement image(string name, string? path, float pivotX = 0.5f) =>
        new(name, container, new ImageProperties { path = path, ignoreLayoutChanges = true }, new RectProperties { pivotX = pivotX, pivotY = 0.5f });

    BracketLabelElement label(string name)
    {
        var made = new BracketLabelElement(container, null, name);
        made.text.fontSize = 28;
        made.text.alignment = TextAnchor.UpperLeft;
        return made;
    }

    /// <summary>
    /// Height and scale are read from the settings at each use, so marks placed in update follow a
    /// change at once, while the bracket's own size and the label places wait for applySettings. S
    /// is a divisor and must be above 0.
    /// </summary>
    static float H => SkyrendClientSettings.current.fighterHud_bracketHeight;
    static float S => SkyrendClientSettings.current.fighterHud_speedScale_fixedSpeed;
    /// <summary>
    /// A fraction of the parent's width, where 0.5 is the middle: an offset of 0.1 puts the gauge's
    /// line at 0.4, left of centre.
    /// </summary>
    static float anchorX => 0.5f - SkyrendClientSettings.current.fighterHud_bracketCenterOffset;

    /// <summary>
    /// Overwrites every value it sets, so repeated calls do not add up. It also hides the preview
    /// and acceleration arrows; update touches those only while their settings are on, so this is
    /// what removes them once a setting is switched off.
    /// </summary>
    public void applySettings()
    {
        // Speeds are held in metres per second: 100 shows as 360 km/h, 224 mph or 194 knots. An
        // unknown unit keeps the factor 1 and shows the unknown-unit text beside the number.
        var clientSettings = SkyrendClientSettings.current;
        (speedFormatMultiplier, string speedKey) = clientSettings.instrumentSpeedUnit switch
        {
            "MetersPerSecond" => (1f, "hud_speed_meters_per_second"),
            "KilometersPerHour" => (3.6f, "hud_speed_km_per_hour"),
            "MilesPerHour" => (2.23694f, "hud_speed_miles_per_hour"),
            "Knots" => (1.94384f, "hud_speed_knots"),
            _ => (1f, "hud_unit_unknown"),
        };
        speedFormat = "0";
        speedUnitText = KotlinLuaRuntimeDriver.runtime.localizeKey(speedKey, null);
        string altitudeKey = clientSettings.instrumentAltitudeUnit switch
        {
            "Meters" => "hud_meters",
            "Feet" => "hud_feet",
            _ => "hud_unit_unknown",
        };
        altitudeUnitText = KotlinLuaRuntimeDriver.runtime.localizeKey(altitudeKey, null);
        // The suffixes are built here and kept, because ReadOut compares them by reference;
        // joining them anew each frame would make it rebuild its text each time.
        speedSuffix = "<size=20> " + speedUnitText + "</size>";
        altitudeSuffix = "<size=20> " + altitudeUnitText + "</size>";
        accelerationSuffix = "<size=20> " + speedUnitText + KotlinLuaRuntimeDriver.runtime.localizeKey("hud_per_second", null) + "</size>";
        // These three texts contain a unit chosen above and must be built again; the two turn-rate
        // texts contain none of these units and keep theirs.
        speedReadOut.clear();
        altitudeReadOut.clear();
        accelerationReadOut.clear();

        Color bracket = HudGlobals.bracketColor;
        // With both anchors on one point, sizeDelta is the full size of a rect and
        // anchoredPosition its distance from the gauge's line, which all the sizes and places
        // below rely on.
        foreach (var rect in allRects())
        {
            rect.anchorMin = new Vector2(anchorX, 0.5f);
            rect.anchorMax = new Vector2(anchorX, 0.5f);
        }

        foreach (var image in new[] { extentBracket, currentSpeedArrow, speedPreviewArrowElement, aboveMaxSpeedArrowElement, cornerSpeedTickHighlight, stallSpeedTick, cornerSpeedTick, highSpeedTick })
        {
            image.image.color = bracket;
        }

        foreach (var label in labels()) label.text.color = bracket;
        foreach (var arrow in accelerationArrowElements) arrow.image.color = bracket;

        currentSpeedArrow.unhide();
        // A pivot x of 0 makes the arrows extend to the right of the gauge's line; the ticks and
        // the bracket use 1 and extend to the left.
        setRect(currentSpeedArrow.rect, new Vector2(17f, 24f), new Vector2(0f, 0.5f));
        currentSpeedArrow.rect.localScale = Vector3.One;
        speedPreviewArrowElement.hide();
        setRect(speedPreviewArrowElement.rect, new Vector2(9f, 14f), new Vector2(0f, 0.5f));
        aboveMaxSpeedArrowElement.hide();
        // The pivot at the bottom edge lets this arrow stand on top of the scale, where update
        // places it at H / 2.
        setRect(aboveMaxSpeedArrowElement.rect, new Vector2(17f, 12f), new Vector2(0f, 0f));
        foreach (var arrow in accelerationArrowElements)
        {
            arrow.hide();
            // Size and pivot hold until placeAccelerationArrows first runs, which sets its own.
            arrow.setCircleGapAccountedSize(new Vector2(17f, 24f));
            arrow.rect.localScale = new Vector3(-1f, 1f, 1f);
            arrow.rect.pivot = new Vector2(1f, 0.5f);
        }

        float W = clientSettings.fighterHud_bracketWidth;
        float T = clientSettings.fighterHud_bracketThickness;
        // The sizes of the stall and high-speed ticks stay as set here; those of the corner tick
        // and its highlight are replaced in each update by placeCornerTick.
        foreach (var (tick, size) in new[]
                 {
                     (cornerSpeedTick, new Vector2(W, T)), (highSpeedTick, new Vector2(W - T, 5f)), (stallSpeedTick, new Vector2(W - T, 5f)),
                     (cornerSpeedTickHighlight, new Vector2(W, T)),
                 })
        {
            tick.unhide();
            setRect(tick.rect, size, new Vector2(1f, 0.5f));
        }

        setRect(extentBracket.rect, new Vector2(3.3f, H), new Vector2(1f, 0.5f));

        foreach (var label in labels()) setRect(label.rect, Vector2.Zero, Vector2.Zero);
        speedLabel.rect.anchoredPosition = new Vector2(-6f, -H / 2f - 4.5f);
        altitudeLabel.visible = clientSettings.showInstrument_altitude;
        altitudeLabel.rect.anchoredPosition = new Vector2(-6f, -H / 2f - 37.5f);
        // Labels stack downwards in steps of 33, and a hidden one leaves no gap. With H = 300 the
        // speed is at -154.5 and the altitude at -187.5; the next shown label is at -220.5, or at
        // -187.5 when the altitude is hidden.
        float y = -H / 2f - (clientSettings.showInstrument_altitude ? 70.5f : 37.5f);
        foreach (var (label, shown) in new[]
                 {
                     (turnRateLabel, clientSettings.showInstrument_turnRate), (maxTurnRateLabel, clientSettings.showInstrument_maxTurnRate),
                     (accelerationLabel, clientSettings.showInstrument_acceleration),
                 })
        {
            label.visible = shown;
            if (!shown) continue;
            label.rect.anchoredPosition = new Vector2(-6f, y);
            y -= 33f;
        }
    }

    /// <summary>
    /// The parts that must share the gauge's anchor. A new image belongs both in this list and in
    /// the colour loop of applySettings.
    /// </summary>
    IEnumerable<RectTransform> allRects()
    {
        foreach (var image in new[] { extentBracket, currentSpeedArrow, speedPreviewArrowElement, aboveMaxSpeedArrowElement, cornerSpeedTickHighlight, stallSpeedTick, cornerSpeedTick, highSpeedTick })
        {
            yield return image.rect;
        }

        foreach (var label in labels()) yield return label.rect;
        foreach (var arrow in accelerationArrowElements) yield return arrow.rect;
    }

    BracketLabelElement[] labels() => [speedLabel, altitudeLabel, turnRateLabel, maxTurnRateLabel, accelerationLabel];

    static void setRect(RectTransform rect, Vector2 size, Vector2 pivot)
    {
        rect.sizeDelta = size;
        rect.pivot = pivot;
    }

    /// <summary>
    /// Height of a speed relative to the bracket's middle, not clamped: with H = 300 and S = 600,
    /// speed 0 gives -150, 450 gives 75, and 750 gives 225, beyond the upper end at 150.
    /// </summary>
    static float yFor(float speed) => H * (speed / S - 0.5f);

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData frameData)
    {
        var clientSettings = SkyrendClientSettings.current;
        float dt = deltaTimeSeconds;
        // Hiding does not end the method, so the eased values keep following the aircraft and are
        // current when the gauge comes back.
        visible = !vehicleHudElement.clientSimulation.isUiElementHidden(UiElementId.FighterJetHud_SpeedBracket);
        var state = frameData.state;
        var combined = frameData.combinedVehicleState;
        var artifact = combined.stateArtifact;
        float airSpeed = state.airSpeed;
        float simpleMaxSpeed = artifact?.simpleMaxSpeed ?? 10f;
        bool first = displayedSpeed < 0f;
        // Closes a share of dt * 4 of the gap: with dt = 0.05 and a target of 200, a shown 100
        // becomes 120.
        displayedSpeed = first ? airSpeed : UtilExtensions.lerp(displayedSpeed, airSpeed, dt * 4f);
        displayedMaxSpeed = displayedMaxSpeed < 0f ? simpleMaxSpeed : UtilExtensions.lerp(displayedMaxSpeed, simpleMaxSpeed, dt * 4f);
        // The gauge fades to half its opacity as the minimap grows to full screen.
        canvasGroup.alpha = 1f - 0.5f * vehicleHudElement.hudElement.minimapHudElement.fullScreenAnimationPercent;

        var stats = combined.combinedVehicleOnlyStats;
        float sweep = state.aircraftState?.wingSweepPercent ?? 0f;
        float corner = stats.simpleCornerSpeed(sweep);
        // Half the width of the corner band; the percent bonus is a fraction. A range of 40 with
        // bonuses of 0.5 and a flat 10 gives 0.5 * (10 + 1.5 * 40) = 35 on either side of the
        // corner speed.
        float half = 0.5f * (combined.getCornerSpeedRangeFlatBonus() + (1f + combined.getCornerSpeedRangePercentBonus()) * stats.cornerSpeedRange(sweep));
        float high = stats.afterburner_maxSpeed(sweep);
        float f = Math.Clamp(displayedSpeed / S, 0f, 1f);

        // Needs the eased speed from above, and must run before the corner tick's width is worked
        // out from interpolatedSimpleMaxTurnRate.
        float accelerationMetres = updateReadOuts(frameData, artifact, dt);

        bool aboveScale = displayedSpeed > S;
        aboveMaxSpeedArrowElement.visible = aboveScale;
        currentSpeedArrow.visible = !aboveScale;
        aboveMaxSpeedArrowElement.rect.anchoredPosition = new Vector2(2.5f, H / 2f);
        currentSpeedArrow.rect.anchoredPosition = new Vector2(2.5f, H * (f - 0.5f));

        // Tested against the eased speed, so the light comes on when the arrow reaches the band,
        // not when the raw air speed does.
        bool inBand = corner - half <= displayedSpeed && displayedSpeed <= corner + half;
        cornerSpeedHighlightAnimationPercent = cornerSpeedHighlightAnimationPercent.moveTowards(inBand ? 1f : 0f, dt * 3f);
        float a = cornerSpeedHighlightAnimationPercent;
        Color bracket = HudGlobals.bracketColor;
        highSpeedTick.image.color = bracket;
        Color lit = Color.Lerp(bracket, highlightColor, a);
        currentSpeedArrow.image.color = lit;
        cornerSpeedTick.image.color = lit;
        cornerSpeedTickHighlight.image.color = highlightColor.withAlpha(a);
        // The highlight starts at twice its size and closes in on the tick as it brightens: at a =
        // 0.25 the scale is 1.75, at 1 it is 1.
        float shrink = 2f - Math.Clamp(a, 0f, 1f);
        cornerSpeedTickHighlight.rect.localScale = new Vector3(shrink, shrink, 1f);

        highSpeedTick.rect.anchoredPosition = new Vector2(0f, yFor(high));
        stallSpeedTick.rect.anchoredPosition = new Vector2(0f, yFor(frameData.stallSpeed));

        if (clientSettings.showEventualSpeedArrow)
        {
            // Hidden only when both speeds are over the scale, where the preview would sit at the
            // same top end as the speed arrow.
            speedPreviewArrowElement.visible = !(displayedMaxSpeed > S && displayedSpeed > S);
            speedPreviewArrowElement.rect.anchoredPosition = new Vector2(2.5f, H * (Math.Clamp(displayedMaxSpeed / S, 0f, 1f) - 0.5f));
            speedPreviewArrowElement.image.color = HudGlobals.defaultColor.withAlpha(HudGlobals.defaultColor.a * 0.45f);
        }

        if (clientSettings.showDetailedSpeedInfo) placeAccelerationArrows(accelerationMetres, f, bracket);

        float c = H * (Math.Clamp(corner / S, 0f, 1f) - 0.5f);
        // Half the band's height, measured from the centre to the clamped upper edge and used for
        // both sides. With H = 300 and S = 600, a corner of 300 and half of 60 give c = 0 and e =
        // 30; a corner of 580 gives c = 140 and e = 10, so the tick does not pass the top.
        float e = MathF.Abs(H * (Math.Clamp((corner + half) / S, 0f, 1f) - 0.5f) - c);
        float w = 11f;
        if (clientSettings.hud_scaleCornerSpeedWidthByTurnRate)
        {
            // Widens the tick from 11 to at most 16.5 as the turn rate rises from the lower of the
            // two end rates to the corner rate: with m0 = 10, a corner rate of 20 and a current
            // rate of 15, r is 0.5 and w is 13.75.
            float m0 = MathF.Min(stats.maxSpeedTurnRate(sweep), stats.stallSpeedTurnRate(sweep));
            float r = MathF.Max(0f, (interpolatedSimpleMaxTurnRate - m0) / (stats.simpleCornerTurnRate(sweep) - m0));
            w = 11f * (1f + 0.5f * Math.Clamp(r, 0f, 1f));
        }

        placeCornerTick(cornerSpeedTick, c, w, e);
        placeCornerTick(cornerSpeedTickHighlight, c, w, e);
    }

    /// <summary>The speed and the instruments the settings show beside it; the acceleration along the flight path in m/s².</summary>
    float updateReadOuts(PerspectiveVehicleFrameData frameData, VehicleStateArtifact? artifact, float dt)
    {
        var clientSettings = SkyrendClientSettings.current;
        // Rounded before the call, so the text and the value ReadOut compares come from the same
        // whole number; 250.5 gives 250.
        speedLabel.setText(speedReadOut.get(roundHalfEven(displayedSpeed * speedFormatMultiplier), speedFormat, "", speedSuffix));

        if (clientSettings.showInstrument_altitude)
        {
            string? unit = clientSettings.instrumentAltitudeUnit;
            // NaN marks an unknown unit for the test below. The height is in metres: 1000 gives
            // 3281 feet.
            float altitude = unit switch
            {
                "Meters" => roundHalfEven(frameData.location.Y),
                "Feet" => roundHalfEven(frameData.location.Y * 3.28084f),
                _ => float.NaN,
            };
            // Without a known unit the setting's own text stands in place of the number.
            altitudeLabel.setText(float.IsNaN(altitude)
                ? altitudeReadOut.get(0f, null, unit ?? "", altitudeSuffix)
                : altitudeReadOut.get(altitude, "0", "", altitudeSuffix));
        }

        if (clientSettings.showInstrument_turnRate)
        {
            Vector3 forward = Rotations.Rotate(frameData.rotation, Vectors.forward);
            // The old direction is copied out before the field takes the new one, as the angle
            // between the two is the turn since the last read-out.
            Vector3? previous = previousForward;
            previousForward = forward;
            // A turn of 1 degree in 0.02 s reads 50. Without an earlier direction, with almost no
            // time passed or at almost no speed, the rate is 0, which also avoids dividing by a
            // tiny dt.
            float rate = dt > 0.0001f && displayedSpeed > 0.5f && previous is Vector3 before ? before.angleDegreesBetweenDirections(forward) / dt : 0f;
            turnRateLabel.setText(turnRateReadOut.get(rate, "0.0", "", degreesPerSecondText.get()));
        }

        float maxTurnTarget = artifact?.noRollTurnRate ?? 0f;
        if (clientSettings.showInstrument_maxTurnRate)
        {
            // Jumps to the target while the value is still near 0, then eases towards it.
            interpolatedSimpleMaxTurnRate = interpolatedSimpleMaxTurnRate < 0.01f ? maxTurnTarget : UtilExtensions.lerp(interpolatedSimpleMaxTurnRate, maxTurnTarget, dt * 6f);
            maxTurnRateLabel.setText(maxTurnRateReadOut.get(interpolatedSimpleMaxTurnRate, "0.0", "", degreesPerSecondText.get()));
        }

        // The change in speed, not in direction: a turn at constant speed gives 0, and going from
        // 200 to 201 in 0.05 s gives 20. It is worked out even when its label is hidden, because
        // the arrows use it.
        float accelerationMetres = artifact is { deltaTimeSeconds: > 0.0001f }
            ? (artifact.newVelocity.Length() - artifact.previousVelocity.Length()) / artifact.deltaTimeSeconds
            : 0f;
        if (clientSettings.showInstrument_acceleration)
        {
            float acc = accelerationMetres * speedFormatMultiplier;
            // Only the plus sign is added here; a minus comes from formatting the number.
            accelerationLabel.setText(accelerationReadOut.get(acc, "0.0", acc >= 0f ? "+" : "", accelerationSuffix));
        }

        return accelerationMetres;
    }

    /// <summary>The arrows beside the speed arrow: pointing the way the speed goes, one more lit per 5 m/s² of acceleration.</summary>
    void placeAccelerationArrows(float accelerationMetres, float f, Color bracket)
    {
        // At 12 m/s² m is 2.4, so the arrows' opacities are 1, 1, 0.4, 0 and 0. Unlit arrows are
        // transparent rather than hidden.
        float m = MathF.Abs(accelerationMetres) / 5f;
        float sign = accelerationMetres >= 0f ? 1f : -1f;
        for (int k = 0; k < accelerationArrowElements.Count; k++)
        {
            var arrow = accelerationArrowElements[k];
            arrow.unhide();
            arrow.setCircleGapAccountedSize(new Vector2(12.321f, 15.7176f));
            arrow.rect.anchorMin = new Vector2(anchorX, 0.5f);
            arrow.rect.anchorMax = new Vector2(anchorX, 0.5f);
            arrow.rect.localScale = new Vector3(-1f, 1f, 1f);
            // A centred pivot lets the quarter turn below spin the arrow in place.
            arrow.rect.pivot = new Vector2(0.5f, 0.5f);
            arrow.rect.localRotation = Rotations.AngleAxis(sign * -90f, Vector3.UnitZ);
            // The first arrow is level with the speed arrow, and each further one is 5 % of the
            // bracket's height above it when gaining speed, below it when losing speed.
            arrow.rect.anchoredPosition = new Vector2(31.821f, H * (f + k * 0.05f * sign - 0.5f));
            arrow.image.color = bracket.withAlpha(bracket.a * Math.Clamp(m - k, 0f, 1f));
        }
    }

    /// <summary>
    /// The tick and its highlight are given the same values so that they overlap. Their pivot from
    /// applySettings makes the rect grow to the left and equally up and down from the centre.
    /// </summary>
    static void placeCornerTick(ImageElement tick, float center, float width, float halfExtent)
    {
        tick.rect.anchoredPosition = new Vector2(0f, center);
        tick.rect.sizeDelta = new Vector2(width, 2f * halfExtent);
    }

    static float roundHalfEven(float value) => (float)Math.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// A read-out that builds its text only when what it shows changes: the value as its format rounds it, or one of
    /// its fixed parts.
    /// </summary>
    sealed class ReadOut
    {
        float shownValue = float.NaN;
        string? shownFormat;
        string? shownPrefix;
        string? shownSuffix;
        string text = "";

        /// <summary>
        /// A null prefix matches no prefix passed to get, so the next call builds the text again
        /// even if its format is null.
        /// </summary>
        public void clear() => shownFormat = shownPrefix = shownSuffix = null;

        /// <summary>The prefix, the value formatted (none without a format) and the suffix.</summary>
        public string get(float value, string? format, string prefix, string suffix)
        {
            // The number that decides whether the text is still right: under "0.0" both 12.31 and
            // 12.34 become 12.3 and share one text. Without a format the value is not shown, so it
            // counts as 0.
            float rounded = format == "0.0" ? MathF.Round(value * 10f) / 10f : format == null ? 0f : MathF.Round(value);
            // Equals treats NaN as equal to NaN, so a lasting NaN does not rebuild the text every
            // frame. The suffix is compared by reference, so callers should pass the same string
            // object; an equal copy merely causes a rebuild.
            if (rounded.Equals(shownValue) && string.Equals(format, shownFormat, StringComparison.Ordinal)
                && string.Equals(prefix, shownPrefix, StringComparison.Ordinal) && ReferenceEquals(suffix, shownSuffix))
            {
                return text;
            }

            shownValue = rounded;
            shownFormat = format;
            shownPrefix = prefix;
            shownSuffix = suffix;
            text = prefix + (format == null ? "" : value.ToString(format, invariant)) + shownSuffix;
            return text;
        }
    }
}
