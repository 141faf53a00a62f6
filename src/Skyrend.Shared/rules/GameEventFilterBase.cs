using NLua;
using Platform;

namespace Skyrend;

/// <summary>Which events a mod's event response waits for. The Lua side names a filter by its event.</summary>
public abstract class GameEventFilterBase
{
    /// <summary>The filter of the Lua table's class; a class name outside the list fails.</summary>
    public static GameEventFilterBase createFromLuaTable(LuaTable lua)
    {
        string name = LuaRuleClass.simpleNameOf(lua);
        return name switch
        {
            "OnKillEvent" => new OnKillEventFilter(),
            "OnFlareEvent" => new OnFlareEventFilter(),
            "OnMissileDefeatedEvent" => new OnMissileDefeatedEventFilter(),
            _ => throw new InvalidOperationException("Unknown GameEventFilter type " + name),
        };
    }

    /// <summary>The one event class the filter accepts (a subclass does not match).</summary>
    public abstract Type getEventType();

    /// <summary>Whether the event is of the accepted class and fits the filter's criteria.</summary>
    public abstract bool accepts(GameEvent gameEvent);
}

/// <summary>A filter over one event class, accepting by default every event of it.</summary>
internal abstract class GameEventFilter<T> : GameEventFilterBase where T : GameEvent
{
    public override Type getEventType() => typeof(T);

    public virtual bool eventFitsCriteria(T gameEvent) => true;

    public override bool accepts(GameEvent gameEvent) => gameEvent.GetType() == typeof(T) && eventFitsCriteria((T)gameEvent);
}

internal sealed class OnKillEventFilter : GameEventFilter<OnKillEvent>
{
}

internal sealed class OnFlareEventFilter : GameEventFilter<OnFlareEvent>
{
}

internal sealed class OnMissileDefeatedEventFilter : GameEventFilter<OnMissileDefeatedEvent>
{
}

/// <summary>One event response of a mod: the filter it waits for and the action it then runs.</summary>
public sealed class GameEventResponseAction
{
    public readonly GameEventFilterBase gameEventFilter;
    public readonly GameAction action;

    public GameEventResponseAction(LuaTable lua)
    {
        using (var filter = lua.getTable("event"))
        {
            gameEventFilter = GameEventFilterBase.createFromLuaTable(filter);
        }

        using var luaAction = lua.getTable("action");
        action = GameAction.createFromLuaTable(luaAction);
    }
}
