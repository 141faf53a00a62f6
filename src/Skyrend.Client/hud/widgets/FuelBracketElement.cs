using Platform;

namespace Skyrend.HUD;

/// <summary>The vertical fuel gauge of the fighter-jet style HUD.</summary>
public class FuelBracketElement : Element
{
    /// <summary>Marks the top of the fuel.</summary>
    public readonly RectElement fuelArrow;

    public FuelBracketElement(Element parent) : base(parent, null, "RightFighterJetHudBracketElement")
    {
        fuelArrow = new RectElement("BracketArrowElement:fuelArrow", this);
    }

    public void applySettings()
    {
    }
}
