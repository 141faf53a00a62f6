using NLua;

namespace Skyrend;

// What Lua reads and asks of the player's input: calibration, the controls override, the input layer, ejection
// and the match-status button.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>The next gyroscope step starts a calibration.</summary>
    public void requestCalibrate() => userInputGenerator.calibrateRequested = true;

    /// <summary>Seconds of gyroscope calibration left; −1 while none runs.</summary>
    public float calibrationTimeRemaining => userInputGenerator.calibrationTimeRemaining;

    /// <summary>Lua's controls for the own aircraft, replacing the generated ones; ignored while the client flies no aircraft of its own.</summary>
    public void setVehicleControlsOverrideForLua(LuaTable luaControls)
    {
        if (perspectiveVehicleData?.combinedVehicleState is not { } vehicle
            || !string.Equals(vehicle.staticState.ownerAccountId, accountId, StringComparison.Ordinal))
        {
            return;
        }

        var fields = new VehicleElementForLuaControls();
        Platform.ApplyLuaFields.applyInstance(fields, luaControls, null);
        var controls = fields.buildVehicleControls(vehicle.vehicleInfo);
        // The server refuses controls that fail their checks; a bad table fails here, where Lua can see why.
        controls.validate();
        userInputGenerator.setVehicleControlsOverride(controls);
    }

    public LuaTable getUserInputSummaryForLua() => userInputGenerator.getUserInputSummaryForLua();

    public void setInputLayerActive(bool inputLayerIsActive) => this.inputLayerIsActive = inputLayerIsActive;

    /// <summary>The player flies a living aircraft of his own, live and not spectating.</summary>
    public bool isControllingVehicleForLua =>
        perspectiveVehicleData?.combinedVehicleState is { } vehicle
        && string.Equals(vehicle.staticState.ownerAccountId, accountId, StringComparison.Ordinal)
        && !vehicle.reliableState.isDeadOrReturningToBase && !isReplay && spectateTarget == null;

    public bool ejectButtonIsDownForLua
    {
        get => userInputGenerator.wantsEjectionFromConfirmationPopup;
        set => userInputGenerator.wantsEjectionFromConfirmationPopup = value;
    }

    public bool matchStatusButtonIsDownForLua
    {
        get => userInputGenerator.matchStatusButtonIsDown;
        set => userInputGenerator.matchStatusButtonIsDown = value;
    }
}
