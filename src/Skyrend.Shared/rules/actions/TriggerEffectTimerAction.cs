/*
 * Stamps a timer with the server's current simulation time and the level's duration, then stores
 * it in the vehicle's uncontrolled state under the event id.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Starts the effect timer of an event id on the vehicle, replacing an earlier one of that id.</summary>
internal sealed class TriggerEffectTimerAction : GameAction
{
    /// <summary>Seconds.</summary>
    public readonly DoubleLevelValueContainer duration;
    public readonly string eventId;

    public TriggerEffectTimerAction(DoubleLevelValueContainer duration, string eventId)
    {
        this.duration = duration;
        this.eventId = eventId;
    }

    public TriggerEffectTimerAction(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "duration"), lua.getString("eventId"))
    {
    }

    public override void executeAction(int level, GameActionContext context)
    {
        // With durations 3 and 5, level 1 gives 3 seconds and level 2 or higher gives 5; an empty
        // list gives 0. A level below 1 with a non-empty list throws here, before the vehicle's
        // state is touched.
        var timer = new GameCondition.GameConditionTimer
        {
            triggerTime = context.serverRealtimeSimulation!.simulationTime, effectDuration = duration.getValueForLevel(level),
        };
        context.combinedVehicleState!.modifyUncontrolledState(state =>
            state.gameConditionTimersByEventId = state.gameConditionTimersByEventId.replaced(eventId, timer));
    }
}
