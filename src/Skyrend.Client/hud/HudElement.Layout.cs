using Platform;

namespace Skyrend.HUD;

// The touch-button layout of the HUD root and the top-centre match row, by the names the per-vehicle HUD and the tests read.
public partial class HudElement
{
    public float largeButtonDiameter => buttons.largeButtonDiameter;
    public float extraLargeButtonDiameter => buttons.extraLargeButtonDiameter;
    public float mediumButtonDiameter => buttons.mediumButtonDiameter;
    public float smallButtonDiameter => buttons.smallButtonDiameter;
    public float largeButtonSpace => buttons.largeButtonSpace;
    public float extraLargeButtonSpace => buttons.extraLargeButtonSpace;
    public float mediumButtonSpace => buttons.mediumButtonSpace;
    public float smallButtonSpace => buttons.smallButtonSpace;
    public int applyCounter => buttons.applyCounter;

    /// <summary>The timer panel's icon of each control point, made on first need and kept for the match.</summary>
    public Dictionary<int, ImageElement> controlPointLabelElementsByControlPointIndex => matchTimer.controlPointLabelElementsByControlPointIndex;

    public void applyCustomizableButtonLayout(float leftPadding, float rightPadding, bool force) =>
        buttons.applyCustomizableButtonLayout(leftPadding, rightPadding, force);

    public static CustomizableHudButtonSettings killedByEmoteButtonLayout(float diameter) => HudButtonLayout.killedByEmoteButtonLayout(diameter);

    public void updateTopCenterLayout(GameModeMatchState matchState) => matchTimer.updateTopCenterLayout(matchState);
}
