using NLua;
using Platform;

namespace Skyrend;

/// <summary>Adds shield to the vehicle, up to a cap that is also limited by its maximum hit points.</summary>
internal sealed class GrantShieldAction : GameAction
{
    public readonly DoubleLevelValueContainer shieldAmountPerEventContainer;
    public readonly DoubleLevelValueContainer maxShieldContainer;

    public GrantShieldAction(DoubleLevelValueContainer shieldAmountPerEventContainer, DoubleLevelValueContainer maxShieldContainer)
    {
        this.shieldAmountPerEventContainer = shieldAmountPerEventContainer;
        this.maxShieldContainer = maxShieldContainer;
    }

    public GrantShieldAction(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "shieldAmountPerEvent"), DoubleLevelValueContainer.fromKey(lua, "maxShield"))
    {
    }

    /// <summary>Adds to the shield as it has decayed until now, up to the cap, which the vehicle's maximum hit points also limit.</summary>
    public override void executeAction(int level, GameActionContext context)
    {
        var vehicle = context.combinedVehicleState ?? throw new InvalidOperationException("cannot grant shield to null vehicle");
        var server = context.serverRealtimeSimulation ?? throw new InvalidOperationException("cannot grant shield when server sim is null");
        float now = server.simulationTime;
        var reliable = vehicle.reliableState;
        float current = CombinedVehicleState.getCurrentShieldAmount(now, reliable.shieldAtLastEvent, reliable.lastShieldEventSimulationTime);
        float cap = MathF.Min(maxShieldContainer.getValueForLevel(level), vehicle.getMaxHp());
        float shield = MathF.Min(current + shieldAmountPerEventContainer.getValueForLevel(level), cap);
        vehicle.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (shield, now));
    }

    public override bool showAsActiveInHud(CombinedVehicleState combinedVehicleState, float simulationTime) => combinedVehicleState.getShieldHp(simulationTime) > 0;
}
