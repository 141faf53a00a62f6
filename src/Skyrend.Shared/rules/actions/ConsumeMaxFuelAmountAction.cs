using NLua;
using Platform;

namespace Skyrend;

/// <summary>Shrinks the vehicle's fuel tank by a fraction, taking that fuel too.</summary>
internal sealed class ConsumeMaxFuelAmountAction : GameAction
{
    /// <summary>A fraction of a tank.</summary>
    public readonly float fuelTankConsumptionAmount;

    public ConsumeMaxFuelAmountAction(float fuelTankConsumptionAmount)
    {
        this.fuelTankConsumptionAmount = fuelTankConsumptionAmount;
    }

    public ConsumeMaxFuelAmountAction(LuaTable lua) : this(lua.getFloat("fuelTankConsumptionAmount"))
    {
    }

    public override void executeAction(int level, GameActionContext context) =>
        context.combinedVehicleState!.modifyState(state =>
        {
            state.fuelCapacityReductionPercent += fuelTankConsumptionAmount;
            state.fuelPercent = MathF.Max(0f, state.fuelPercent - fuelTankConsumptionAmount);
        });
}
