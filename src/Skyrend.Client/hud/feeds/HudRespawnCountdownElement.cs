/*
 * Tells the local player how long the wait for a respawn still is. The constructor builds
 * everything once and leaves it hidden. Each update then compares the time waited with the respawn
 * duration and ends in one of three states: hidden, eliminated when there is no duration, or
 * counting down. It changes visibility, colours, text and the fill's anchors, and
 * appliedRemainingSeconds remembers which text the label holds across those states.
 */
using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// The bar near the bottom centre that fills while the local player waits to respawn, with the seconds left above
/// it; with no respawns left it stays empty and says the player is eliminated. It has its own canvas, scaled for a
/// 1136 x 640 reference, so it keeps its size against the screen whatever the HUD's scale.
/// </summary>
public class HudRespawnCountdownElement : Element
{
    public static readonly Color countdownTextColor = "B5FFF1".colorFromHex(1f);
    public static readonly Color countdownBorderColor = "73FBE1".colorFromHex(0.7f);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CanvasElement canvasElement;
    public readonly ImageElement progressBackground;
    public readonly RectElement progressBorder;
    public readonly UIRoundRectBorder progressBorderShape;
    public readonly ImageElement progressBarFill;
    public readonly LabelElement progressLabel;

    // The last seconds written, so the countdown text is rebuilt once a second, not every frame.
    int appliedRemainingSeconds = int.MinValue;
    /// <summary>
    /// Stands for the eliminated text. A countdown is floored at 0, so neither this value nor the
    /// starting int.MinValue can be mistaken for one.
    /// </summary>
    const int eliminatedTextKey = int.MinValue + 1;

    public HudRespawnCountdownElement(Element parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, mountParent, "HudRespawnCountdownElement")
    {
        this.clientSimulation = clientSimulation;
        canvasElement = new CanvasElement(this, ordinal: KotlinLuaExtension.getEnumOrdinal(HudElement.uiLayerEnumName, "HUD"), name: "HudRespawnCountdownElement");
        canvasElement.useScaleFactor(CanvasElement.getCanvasScaleForReferenceSize(1136f, 640f));
        progressBackground = new ImageElement("progressBackground", canvasElement, new ImageProperties { color = new Color(0f, 0f, 0f, 0.4f) },
            RectProperties.bottomCenter(0f, 176f, 287f, 13f));
        progressBorder = new RectElement("progressBorder", progressBackground, RectProperties.centerPivot);
        progressBorderShape = progressBorder.apply(new RoundRectBorderProperties { steps = 1, radius = 0f, width = 1f });
        // The margin of 2 on each side keeps the fill clear of the border: inside the 287 x 13
        // background a full bar measures 283 x 9.
        var fillContainer = new RectElement("progressBarFillContainer", progressBackground, RectProperties.fillEvenMargins(2f));
        // Starts with no width between its anchors; update widens it by moving anchorMax, so no
        // width has to be worked out in units.
        progressBarFill = new ImageElement("progressBarFill", fillContainer, ImageProperties.buildGradientImage(),
            new RectProperties { pivotY = 0.5f, anchorMaxX = 0f });
        progressBarFill.image.material?.setGradientConfig(new GradientConfig("73FBE1".colorFromHex(1f), "ABFFEF".colorFromHex(1f), -90f));
        var fillBorder = new RectElement("progressFillBorder", progressBarFill, RectProperties.centerPivot);
        fillBorder.apply(new RoundRectBorderProperties { steps = 1, radius = 0f, width = 1f, color = new Color(1f, 1f, 1f, 0.5f) });
        var fillRightGradient = new ImageElement("fillRightGradient", progressBarFill, ImageProperties.buildGradientImage(),
            new RectProperties { anchorMinX = 1f, anchorMaxX = 1f, pivotX = 1f, pivotY = 0.5f, sizeDeltaX = 9f });
        fillRightGradient.image.material?.setGradientConfig(new GradientConfig(new Color(1f, 1f, 1f, 0f), Color.white, 0f));
        // The placeholder is replaced on the first visible update, because no countdown or
        // eliminated key equals the starting value of appliedRemainingSeconds.
        progressLabel = new LabelElement(progressBackground, "respawnProgressLabel",
            new TextProperties
            {
                text = "RESPAWN  XX", fontPath = HudGlobals.spartanBoldPath, fontSize = 20, characterSpacing = 25, alignment = TextAnchor.MiddleLeft,
                color = countdownTextColor, resizeToFit = false,
            },
            RectProperties.anchoredAt(0.5f, 1f, 0.5f, 0f, 180f, 22f, 0f, 5f));
        hide();
    }

    public void update(FrameData frameData)
    {
        MatchMember? member = clientSimulation.sessionMember;
        // The last pattern does two jobs: it hides the bar when the member is not waiting and
        // otherwise unwraps the start time for the lines below.
        if (member?.teamIndex == null || frameData.sessionMemberState is not { } memberState || clientSimulation.hasMatchEnded
            || memberState.roundState.roundWaitingForRespawnSinceSimulationTime is not float waitingSince)
        {
            hide();
            return;
        }

        float waited = clientSimulation.simulationTime - waitingSince;
        float? duration = clientSimulation.skyrendSharedSimulation.getRespawnDuration(clientSimulation.gameModeConfig, member.teamIndex, member.accountId);
        // A missing duration means there is no respawn to wait for, and that notice has a delay of
        // its own.
        float delay = duration.HasValue ? SkyrendClientGlobals.current.respawnTimerUiDelay : SkyrendClientGlobals.current.eliminatedStatusUiDelay;
        // The wait counts from its start, not from the end of the delay, so the bar appears partly
        // filled: with a delay of 1 s and a duration of 5 s it first shows at just over a fifth.
        if (waited <= delay)
        {
            hide();
            return;
        }

        unhide();
        if (duration is not float respawnDuration)
        {
            if (appliedRemainingSeconds != eliminatedTextKey)
            {
                appliedRemainingSeconds = eliminatedTextKey;
                progressLabel.text.text = KotlinLuaRuntimeDriver.runtime.localizeKey("respawn_eliminated", null);
            }

            progressLabel.text.color = HudGlobals.dangerColor;
            progressBarFill.hide();
            progressBorderShape.color = HudGlobals.dangerColor;
            return;
        }

        // A duration of zero or less counts as a full bar, which avoids the division. Waiting 3 s
        // of 12 gives 0.25.
        float fraction = respawnDuration > 0f ? waited / respawnDuration : 1f;
        progressBarFill.rect.anchorMin = System.Numerics.Vector2.Zero;
        // At 0.25 the fill covers the left quarter of its container at full height. The limit of 1
        // keeps it inside when the wait outlasts the duration.
        progressBarFill.rect.anchorMax = new System.Numerics.Vector2(MathF.Min(fraction, 1f), 1f);
        progressBarFill.rect.pivot = new System.Numerics.Vector2(0f, 0.5f);
        int remaining = getRemainingSeconds(respawnDuration, waited);
        if (appliedRemainingSeconds != remaining)
        {
            appliedRemainingSeconds = remaining;
            progressLabel.text.text = getCountdownText(remaining);
        }

        // Puts back the label colour, fill and border that the eliminated branch changes; without
        // this they would carry over into a later countdown.
        progressLabel.text.color = countdownTextColor;
        progressBarFill.unhide();
        progressBorderShape.color = countdownBorderColor;
    }

    /// <summary>Whole seconds left, halves to even: 7.5 reads 8, 6.5 reads 6.</summary>
    public static int getRemainingSeconds(float duration, float waited) => MathF.Max(duration - waited, 0f).roundToInt();

    /// <summary>
    /// The number goes in under the name "remainingSeconds", so the localised text decides where it
    /// stands.
    /// </summary>
    public static string getCountdownText(int remainingSeconds) =>
        KotlinLuaRuntimeDriver.runtime.localizeKey("respawn_countdown",
            new Dictionary<string, string> { ["remainingSeconds"] = remainingSeconds.ToString(CultureInfo.InvariantCulture) });
}
