using System.Globalization;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A small number expression the Lua app describes as a tree of Lua objects: a constant, a named float property of a
/// game event, or the product of two expressions. <see cref="createFromLuaTable"/> is the only way to make one.
/// </summary>
internal abstract class FloatActionInput
{
    /// <summary>Trees deeper than this fail: a table that contains itself would otherwise recurse until the stack runs out.</summary>
    public const int maxDepth = 64;

    public abstract float resolve(GameEvent gameEvent);

    /// <summary>The native form of the Lua object, chosen by its class's simple name.</summary>
    public static FloatActionInput createFromLuaTable(LuaTable lua) => createFromLuaTable(lua, 0);

    static FloatActionInput createFromLuaTable(LuaTable lua, int depth)
    {
        ArgumentNullException.ThrowIfNull(lua);
        if (depth >= maxDepth)
        {
            throw new InvalidOperationException("FloatActionInput: nests deeper than " + maxDepth.ToString(CultureInfo.InvariantCulture)
                                                + " inputs (a table that contains itself?)");
        }

        string name = LuaRuleClass.simpleNameOf(lua);
        switch (name)
        {
            case nameof(ConstantFloatActionInput):
                return new ConstantFloatActionInput(lua.getFloat("value"));
            case nameof(MultiplyFloatActionInput):
            {
                var a = child(lua, "a", depth);
                var b = child(lua, "b", depth);
                return new MultiplyFloatActionInput(a, b);
            }
            case nameof(EventPropertyFloatActionInput):
                return new EventPropertyFloatActionInput(lua.getString("key"));
            default:
                throw new InvalidOperationException("Unknown FloatActionInput type " + name);
        }
    }

    static FloatActionInput child(LuaTable lua, string key, int depth)
    {
        using var table = lua.getTableOrNull(key) ?? throw new InvalidOperationException("FloatActionInput: MultiplyFloatActionInput has no table at " + key);
        return createFromLuaTable(table, depth + 1);
    }
}

internal sealed class ConstantFloatActionInput(float value) : FloatActionInput
{
    public readonly float value = value;

    public override float resolve(GameEvent gameEvent) => value;
}

/// <summary>A float property of the event, by key; an event without it fails with its own error.</summary>
internal sealed class EventPropertyFloatActionInput(string key) : FloatActionInput
{
    public readonly string key = key;

    public override float resolve(GameEvent gameEvent) => gameEvent.getFloatForKey(key);
}

internal sealed class MultiplyFloatActionInput(FloatActionInput a, FloatActionInput b) : FloatActionInput
{
    public readonly FloatActionInput a = a;
    public readonly FloatActionInput b = b;

    public override float resolve(GameEvent gameEvent)
    {
        float left = a.resolve(gameEvent);
        return left * b.resolve(gameEvent);
    }
}
