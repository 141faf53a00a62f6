using Platform;

namespace Skyrend.HUD;

/// <summary>The vertical speed scale of the fighter-jet style HUD.</summary>
public class SpeedBracketHudElement : Element
{
    public readonly ImageElement currentSpeedArrow;
    public readonly ImageElement cornerSpeedTick;

    public SpeedBracketHudElement(Element parent) : base(parent, null, "LeftFighterJetHudBracketElement")
    {
        // Nothing is drawn until the bracket lays its scale out.
        currentSpeedArrow = new ImageElement("currentSpeedArrow", this, new ImageProperties { color = Engine.Color.clear }, RectProperties.centerPivot);
        cornerSpeedTick = new ImageElement("cornerSpeedTick", this, new ImageProperties { color = Engine.Color.clear }, RectProperties.centerPivot);
    }

    public void applySettings()
    {
    }
}
