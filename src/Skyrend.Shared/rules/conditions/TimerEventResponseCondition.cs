using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the effect timer of an event id is running.</summary>
internal sealed class TimerEventResponseCondition : GameCondition
{
    public readonly string eventId;

    public TimerEventResponseCondition(string eventId)
    {
        this.eventId = eventId;
    }

    public TimerEventResponseCondition(LuaTable lua) : this(lua.getString("eventId"))
    {
    }

    /// <summary>Active from the moment of the trigger up to and including the end of its duration.</summary>
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        if (!combinedVehicleState.uncontrolledState.gameConditionTimersByEventId.TryGetValue(eventId, out var timer))
        {
            return false;
        }

        float elapsed = simulationTime - timer.triggerTime;
        return elapsed >= 0f && elapsed <= timer.effectDuration;
    }
}
