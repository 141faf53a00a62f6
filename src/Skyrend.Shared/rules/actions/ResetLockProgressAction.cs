using NLua;
using Platform;

namespace Skyrend;

/// <summary>Throws back the progress of every enemy lock on the vehicle.</summary>
internal sealed class ResetLockProgressAction : GameAction
{
    private readonly DoubleLevelValueContainer lockPercentReductionContainer;

    public ResetLockProgressAction(DoubleLevelValueContainer lockPercentReductionContainer)
    {
        this.lockPercentReductionContainer = lockPercentReductionContainer;
    }

    public ResetLockProgressAction(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "lockPercentReduction"))
    {
    }

    /// <summary>Every enemy's lock on the vehicle loses the level's share; team mates' locks and locks on others stay.</summary>
    public override void executeAction(int level, GameActionContext context)
    {
        var vehicle = context.combinedVehicleState ?? throw new InvalidOperationException("cannot reset lock progress on null vehicle");
        var server = context.serverRealtimeSimulation ?? throw new InvalidOperationException("cannot reset lock progress when server sim is null");
        float reduction = lockPercentReductionContainer.getValueForLevel(level);
        foreach (var other in server.buildCombinedVehicleStates())
        {
            // A vehicle that is gone keeps no locks worth changing.
            if (other.teamIndex == vehicle.teamIndex || !other.exists
                || !other.uncontrolledState.missileLockStatesByTargetId.TryGetValue(vehicle.id, out var lockState))
            {
                continue;
            }

            var reduced = lockState.copy();
            reduced.lockProgress = MathF.Max(0f, lockState.lockProgress - reduction);
            other.modifyUncontrolledState(state => state.missileLockStatesByTargetId = state.missileLockStatesByTargetId.replaced(vehicle.id, reduced));
        }
    }
}
