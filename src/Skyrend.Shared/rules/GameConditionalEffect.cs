using NLua;
using Platform;

namespace Skyrend;

/// <summary>An effect in force while its condition holds.</summary>
public sealed class GameConditionalEffect
{
    public readonly GameCondition condition;
    public readonly GameEffect effect;

    /// <summary>The effect whose condition decides whether the HUD shows its mod as active.</summary>
    public readonly bool isPrimary;

    public GameConditionalEffect(GameCondition condition, GameEffect effect, bool isPrimary)
    {
        this.condition = condition;
        this.effect = effect;
        this.isPrimary = isPrimary;
    }

    public GameConditionalEffect(LuaTable lua)
    {
        using (var luaCondition = lua.getTable("condition"))
        {
            condition = GameCondition.createFromLuaTable(luaCondition);
        }

        using (var luaEffect = lua.getTable("effect"))
        {
            effect = GameEffect.createFromLuaTable(luaEffect);
        }

        isPrimary = lua.getBool("isPrimary");
    }

    /// <summary>Each entry of the Lua array at the key, in array order.</summary>
    public static List<GameConditionalEffect> listFromKey(LuaTable lua, string key)
    {
        using var array = lua.getTable(key);
        return array.luaArrayMap(value => LuaRuleClass.fromArrayEntry(value, key, entry => new GameConditionalEffect(entry)));
    }
}
