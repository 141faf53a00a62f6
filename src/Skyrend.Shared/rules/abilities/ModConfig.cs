using NLua;
using Platform;

namespace Skyrend;

/// <summary>A mod: effects in force while their conditions hold, and actions run when events happen to the vehicle.</summary>
public sealed class ModConfig : Config
{
    public readonly string hudIconActivePath;
    public readonly string hudIconInactivePath;

    /// <summary>A conditional effect's position here is the index under which the server stores its condition's answer.</summary>
    public readonly List<GameConditionalEffect> conditionalEffects;
    public readonly List<GameEventResponseAction> eventResponseActions;

    public ModConfig(LuaTable lua, ConfigContext configContext) : base(lua)
    {
        hudIconActivePath = lua.getString("hudIconActivePath");
        hudIconInactivePath = lua.getString("hudIconInactivePath");
        conditionalEffects = GameConditionalEffect.listFromKey(lua, "conditionalEffects");
        using var responses = lua.getTable("eventResponseActions");
        eventResponseActions = responses.luaArrayMap(value =>
            LuaRuleClass.fromArrayEntry(value, "eventResponseActions", entry => new GameEventResponseAction(entry)));
    }
}
