/*
 * Draws the fuel gauge from plain images whose heights change with the fuel state. The constructor
 * creates the pieces and calls applySettings, which sets anchors, pivots and widths; update then
 * sets heights, positions, colours and text from the frame data. update keeps the fill widths it
 * finds, so it relies on applySettings having run. Each of the two fills exists twice, plain and
 * with an ability overlay, and update shows one of each pair.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The vertical fuel gauge right of the screen centre: the tank bar (shortened when its capacity is reduced), the
/// fuel rising from the bottom, overfuel (burnt first) stacked under it, an arrow at the top of the fuel and the
/// percentage. Low fuel turns it to the caution colour, an empty tank to the danger colour.
/// </summary>
public class FuelBracketElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly RectElement container;
    public readonly CanvasGroup canvasGroup;
    public readonly ImageElement extentBracket;
    public readonly ImageElement fuelFillTick;
    public readonly ImageElement abilityIndicatorFuelTick;
    public readonly ImageElement overfuelFillTick;
    public readonly ImageElement abilityIndicatorOverfuelTick;
    public readonly BracketArrowElement fuelArrow;
    public readonly BracketLabelElement fuelLabel;
    /// <summary>
    /// Shared x position of the fills. update reapplies it to the fuel fill, but the overfuel fills
    /// take a change only through applySettings.
    /// </summary>
    public float fillXOffset;
    public float lineWidth = 3.3f;

    readonly LocalizedPercentText fuelText = new("hud_fuel_label_text");
    readonly LocalizedPercentText overfuelText = new("hud_overfuel_label_text");

    public FuelBracketElement(Element parent, VehicleHudElement vehicleHudElement)
        : base(parent, vehicleHudElement.hudElement.vehicleHudGlowContainer, "RightFighterJetHudBracketElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        container = new RectElement("RightFighterJetHudBracketElement", this, new RectProperties());
        canvasGroup = container.apply(new CanvasGroupProperties());
        extentBracket = image("extentBracket", null, 0f, pivotY: 0f);
        overfuelFillTick = image("overfuelFillTick", null, fillXOffset);
        abilityIndicatorOverfuelTick = image("abilityOverfuelFillTick", HudAssetPaths.current.abilityFuelFillOverlayPath, fillXOffset);
        fuelFillTick = image("fuelFillTick", null, fillXOffset);
        abilityIndicatorFuelTick = image("abilityIndicatorFuelFillTick", HudAssetPaths.current.abilityFuelFillOverlayPath, 0f);
        fuelArrow = new BracketArrowElement(container, null, "fuelArrow");
        fuelLabel = new BracketLabelElement(container, null, "fuelLabel");
        fuelLabel.text.fontSize = 28;
        fuelLabel.text.alignment = TextAnchor.UpperRight;
        // Comes last because it touches each piece created above.
        applySettings();
    }

    /// <summary>
    /// The bracket keeps the pivotY of 0 passed for it, while applySettings later zeroes the pivots
    /// of the fills. With the pivot at the bottom, a larger height grows upwards only.
    /// </summary>
    ImageElement image(string name, string? path, float x, float pivotY = 0.5f) =>
        new(name, container, new ImageProperties { path = path, ignoreLayoutChanges = true }, new RectProperties { pivotX = 0f, pivotY = pivotY, positionX = x });

    /// <summary>
    /// Read from the settings at each use. The bar is centred vertically, so it runs from -H / 2 to
    /// H / 2.
    /// </summary>
    static float H => SkyrendClientSettings.current.fighterHud_bracketHeight;

    /// <summary>
    /// The pieces that share the bracket's anchor. One left out would stay behind when the centre
    /// offset changes.
    /// </summary>
    IEnumerable<RectTransform> rects()
    {
        foreach (var image in new[] { extentBracket, fuelFillTick, abilityIndicatorFuelTick, overfuelFillTick, abilityIndicatorOverfuelTick }) yield return image.rect;
        yield return fuelArrow.rect;
        yield return fuelLabel.rect;
    }

    public void applySettings()
    {
        // The offset is a fraction of the parent's width: 0.1 puts the gauge at 60 % of it. Equal
        // minimum and maximum anchors make sizeDelta an absolute size.
        var anchor = new Vector2(0.5f + SkyrendClientSettings.current.fighterHud_bracketCenterOffset, 0.5f);
        foreach (var rect in rects())
        {
            rect.anchorMin = anchor;
            rect.anchorMax = anchor;
        }

        extentBracket.rect.sizeDelta = new Vector2(lineWidth, H);
        foreach (var fill in new[] { fuelFillTick, abilityIndicatorFuelTick, overfuelFillTick, abilityIndicatorOverfuelTick })
        {
            fill.rect.pivot = Vector2.Zero;
            fill.rect.sizeDelta = new Vector2(10f, 0f);
            fill.rect.anchoredPosition = new Vector2(fillXOffset, -H / 2f);
        }

        fuelLabel.rect.sizeDelta = Vector2.Zero;
        fuelLabel.rect.pivot = Vector2.Zero;
        fuelLabel.rect.anchoredPosition = new Vector2(0f, -H / 2f - 7f);
        fuelLabel.text.color = HudGlobals.bracketColor;
        fuelArrow.unhide();
        fuelArrow.image.color = HudGlobals.bracketColor;
        // The size is that of the visible triangle; the rectangle becomes about 21.8 by 27.8.
        fuelArrow.setCircleGapAccountedSize(new Vector2(18.5f, 23.6f));
        fuelArrow.rect.localScale = Vector3.One;
        // Pivot at the middle of the right edge, so the position set in update puts the arrow's
        // vertical centre level with the top of the fuel.
        fuelArrow.rect.pivot = new Vector2(1f, 0.5f);
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData? frameData)
    {
        if (!SkyrendClientSettings.current.fighterHud_useAltitudeBracket)
        {
            hide();
            return;
        }

        var clientSimulation = vehicleHudElement.clientSimulation;
        // Fades the gauge to half as the map opens to full screen: 0 gives 1, 0.5 gives 0.75, 1
        // gives 0.5.
        canvasGroup.alpha = 1f - 0.5f * vehicleHudElement.hudElement.minimapHudElement.fullScreenAnimationPercent;
        visible = !clientSimulation.isUiElementHidden(UiElementId.FighterJetHud_MissileRangeBracket);

        var state = perspectiveVehicleFrameData.state;
        float fuel = state.fuelPercent;
        float overfuel = state.overfuelPercent;
        // Overfuel counts as burning only when the normal fuel is practically gone, some overfuel
        // remains and the afterburner is wanted. It then takes over the colour, label and arrow.
        bool burningOverfuel = fuel < 0.001f && overfuel >= 0.001f && state.controls is { wantsAfterburner: true };
        // Empty is tested before low, because an empty tank would normally also pass the low test
        // and show caution instead of danger.
        Color baseColor = fuel < 0.001f ? HudGlobals.dangerColor
            : fuel < SkyrendClientGlobals.current.strafeManeuverFuelCost ? HudGlobals.cautionColor
            : HudGlobals.bracketColor.withAlpha(1f);
        Color gauge = burningOverfuel ? HudGlobals.overfuelColor : baseColor;

        // Without an equipped ability the chain yields null, and the comparison with true turns
        // that into false.
        bool abilityIndication = perspectiveVehicleFrameData.isAbilityActive
                                 && perspectiveVehicleFrameData.combinedVehicleState.equippedActiveAbility?.abilityConfig.additionalHudIndications.Contains("fuel") == true;
        var fuelFill = abilityIndication ? abilityIndicatorFuelTick : fuelFillTick;
        (abilityIndication ? fuelFillTick : abilityIndicatorFuelTick).hide();
        fuelFill.unhide();
        // White leaves the overlay image untinted; the plain fill has no image path and takes the
        // gauge colour.
        fuelFill.image.color = abilityIndication ? Color.white : gauge;

        // The overfuel takes the bottom w of the bar and the fuel sits on it, compressed into the rest.
        float w = overfuel / (overfuel + 1f);
        // With overfuel 0.25, w is 0.25 / 1.25 = 0.2. Fuel at 0.5 then gets 0.8 * 0.5 = 0.4 of H
        // and reaches from 0.2 H to 0.6 H. A full tank ends at H whatever the overfuel, so the
        // stack stays inside the bar.
        float fuelHeight = (1f - w) * fuel * H;
        fuelFill.rect.sizeDelta = new Vector2(fuelFill.rect.sizeDelta.X, fuelHeight);
        fuelFill.rect.anchoredPosition = new Vector2(fillXOffset, -H / 2f + w * H);

        // A reduction of 0.3 leaves a bar of 0.7 H. The bottom stays in place and the top comes
        // down.
        extentBracket.rect.sizeDelta = new Vector2(lineWidth, H * (1f - state.fuelCapacityReductionPercent));
        extentBracket.rect.anchoredPosition = new Vector2(0f, -H / 2f);
        extentBracket.image.color = gauge;

        bool abilityOverfuel = abilityIndication && fuel <= 0.0001f;
        var overfuelFill = abilityOverfuel ? abilityIndicatorOverfuelTick : overfuelFillTick;
        (abilityOverfuel ? overfuelFillTick : abilityIndicatorOverfuelTick).hide();
        overfuelFill.unhide();
        overfuelFill.image.color = abilityOverfuel ? Color.white : HudGlobals.overfuelColor;
        // Taking off 5 units leaves a gap between the overfuel and the fuel above it.
        overfuelFill.rect.sizeDelta = new Vector2(overfuelFill.rect.sizeDelta.X, w * H - 5f);

        fuelLabel.setText(burningOverfuel ? overfuelText.get(overfuel * 100f) : fuelText.get(fuel * 100f));
        fuelLabel.text.color = gauge;

        fuelArrow.visible = !clientSimulation.isUiElementHidden(UiElementId.FighterJetHud_SpeedBracket_CurrentSpeedArrow);
        // Marks the top of whatever is being burnt. With H 200, w 0.2 and fuel 0.5 that is 40 + 80
        // = 120 above the bottom. While overfuel burns, the lower limit of 1 matters once w * H
        // drops below 6, where the gap would otherwise push the arrow to the bottom edge or under
        // it.
        float arrowY = burningOverfuel ? MathF.Max(w * H - 5f, 1f) : w * H + fuelHeight;
        fuelArrow.rect.anchoredPosition = new Vector2(-2.5f, -H / 2f + arrowY);
        fuelArrow.image.color = gauge;
    }

    /// <summary>A localised text with the replacement "fuelPercent", asked of the Lua app only when the whole percentage changes.</summary>
    sealed class LocalizedPercentText(string key)
    {
        /// <summary>
        /// NaN equals no ordinary number, so the first real percentage always leads to a lookup.
        /// </summary>
        float shown = float.NaN;
        string text = "";
        readonly Dictionary<string, string> replacements = new(StringComparer.Ordinal);

        public string get(float percent)
        {
            // The cache key is the rounded value: 62.6 and 63.4 both give 63 and share one text,
            // while 62.5 also rounds up to 63.
            float rounded = MathF.Round(percent, MidpointRounding.AwayFromZero);
            if (rounded.Equals(shown)) return text;
            shown = rounded;
            replacements["fuelPercent"] = percent.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            text = KotlinLuaRuntimeDriver.runtime.localizeKey(key, replacements);
            return text;
        }
    }
}
