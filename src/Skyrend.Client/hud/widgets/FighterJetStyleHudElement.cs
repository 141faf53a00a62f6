using Platform;

namespace Skyrend.HUD;

/// <summary>The fighter-jet style HUD: the speed bracket left and the fuel bracket right of the screen centre, shown and hidden together.</summary>
public class FighterJetStyleHudElement : Element
{
    public readonly VehicleHudElement vehicleHudElement;
    public readonly SpeedBracketHudElement speedBracketElement;
    public readonly FuelBracketElement fuelBracketElement;

    public FighterJetStyleHudElement(Element parent, VehicleHudElement vehicleHudElement)
        : base(parent, vehicleHudElement.hudElement.vehicleHudGlowContainer, "FighterJetStyleHudElement")
    {
        this.vehicleHudElement = vehicleHudElement;
        speedBracketElement = new SpeedBracketHudElement(this, vehicleHudElement);
        fuelBracketElement = new FuelBracketElement(this, vehicleHudElement);
    }

    public void applySettings()
    {
        speedBracketElement.applySettings();
        fuelBracketElement.applySettings();
    }

    /// <summary>The brackets give way to an open canopy, a dead aircraft and the HUD root's idle warning once it is half shown.</summary>
    public void update(float deltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData, FrameData? frameData)
    {
        bool shown = perspectiveVehicleFrameData != null && SkyrendClientSettings.current.fighterHud_enabled
                     && perspectiveVehicleFrameData.state.canopyOpenPercent < 0.01f
                     && vehicleHudElement.hudElement.idleWarningHudElement.fadeAlpha < 0.5f
                     && !perspectiveVehicleFrameData.combinedVehicleState.reliableState.isDeadOrReturningToBase;
        if (!shown)
        {
            hide();
            return;
        }

        unhide();
        speedBracketElement.update(deltaTimeSeconds, perspectiveVehicleFrameData!);
        fuelBracketElement.update(deltaTimeSeconds, perspectiveVehicleFrameData!, frameData);
    }
}
