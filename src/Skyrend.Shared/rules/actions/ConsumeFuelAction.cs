using NLua;
using Platform;

namespace Skyrend;

/// <summary>Takes a fraction of a tank of fuel; overfuel is not touched.</summary>
internal sealed class ConsumeFuelAction : GameAction
{
    /// <summary>A fraction of a tank.</summary>
    public readonly float fuelAmount;

    public ConsumeFuelAction(float fuelAmount)
    {
        this.fuelAmount = fuelAmount;
    }

    public ConsumeFuelAction(LuaTable lua) : this(lua.getFloat("fuelAmount"))
    {
    }

    public override void executeAction(int level, GameActionContext context) =>
        context.combinedVehicleState!.modifyState(state => state.fuelPercent = MathF.Max(0f, state.fuelPercent - fuelAmount));
}
