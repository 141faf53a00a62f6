using Platform;

namespace Skyrend.HUD;

/// <summary>The fighter-jet style HUD: the speed bracket left of the centre and the fuel bracket right of it.</summary>
public class FighterJetStyleHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SpeedBracketHudElement speedBracketElement;
    public readonly FuelBracketElement fuelBracketElement;

    public FighterJetStyleHudElement(Element parent, VehicleHudElement vehicleHudElement) : base(parent, vehicleHudElement.glowContainer, "FighterJetStyleHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        speedBracketElement = new SpeedBracketHudElement(this);
        fuelBracketElement = new FuelBracketElement(this);
    }

    public void applySettings()
    {
        speedBracketElement.applySettings();
        fuelBracketElement.applySettings();
    }

    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData frameData)
    {
    }
}
