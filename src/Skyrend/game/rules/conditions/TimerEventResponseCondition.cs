using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the effect timer of an event id is running.</summary>
public sealed class TimerEventResponseCondition : GameCondition
{
    public readonly string eventId;

    public TimerEventResponseCondition(string eventId)
    {
        this.eventId = eventId;
    }

    public TimerEventResponseCondition(LuaTable lua) : this(lua.getString("eventId"))
    {
    }
}
