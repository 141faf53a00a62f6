using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the vehicle's fuel, overfuel included, is below or at least a fraction of a full load.</summary>
internal sealed class FuelStatusCondition : GameCondition
{
    /// <summary>A fraction of a full load.</summary>
    public readonly float fuelPercent;
    public readonly bool lessThan;

    public FuelStatusCondition(float fuelPercent, bool lessThan)
    {
        this.fuelPercent = fuelPercent;
        this.lessThan = lessThan;
    }

    public FuelStatusCondition(LuaTable lua) : this(lua.getFloat("fuelPercent"), lua.getBool("lessThan"))
    {
    }

    /// <summary>Fuel and overfuel together, as a share of a full load with the vehicle's initial overfuel.</summary>
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        var state = combinedVehicleState.state;
        float fuel = (state.fuelPercent + state.overfuelPercent) / (1f + combinedVehicleState.vehicleInfo.initialOverfuelPercent);
        return lessThan ? fuel < fuelPercent : fuel >= fuelPercent;
    }

    public override string getTriggerConditionUnavailableReason(CombinedVehicleState combinedVehicleState, out Color? color)
    {
        color = null;
        return KotlinLuaRuntimeDriver.runtime.localizeKey(lessThan ? "ability_unavailable_high_fuel" : "ability_unavailable_low_fuel", null);
    }
}
