using KeraLua;
using NLua;

namespace Platform;

/// <summary>
/// Whether a global or a table's field is a given Lua value, asked on the Lua stack without making a handle for
/// what it holds: a handle kept from an earlier read is checked against Lua with nothing allocated.
/// </summary>
internal static class LuaIdentity
{
    /// <summary>How many "__index" tables a field is looked for through before the answer is left unknown.</summary>
    const int maxIndexDepth = 16;

    /// <summary>Whether the global variable is the very value of <paramref name="handle"/> (Lua's raw equality).</summary>
    public static bool globalIs(LuaBridge bridge, string name, LuaBase handle)
    {
        var state = bridge.state;
        int top = state.GetTop();
        try
        {
            state.GetGlobal(name);
            state.RawGetInteger(LuaRegistry.Index, NLuaInternals.referenceOf(handle));
            return state.RawEqual(-1, -2);
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>
    /// Whether <c>table[key]</c>, as Lua reads it, is the very value of <paramref name="handle"/>. The field is looked
    /// for in the table and then through each "__index" table in turn; an "__index" function, which only a call could
    /// answer, leaves it unknown, and false is answered.
    /// </summary>
    public static bool fieldIs(LuaBridge bridge, LuaTable table, string key, LuaBase handle)
    {
        var state = bridge.state;
        int top = state.GetTop();
        try
        {
            state.RawGetInteger(LuaRegistry.Index, NLuaInternals.referenceOf(table));
            for (int depth = 0; depth <= maxIndexDepth; depth++)
            {
                if (state.Type(-1) != LuaType.Table) return false;
                int holder = state.GetTop();
                bridge.push(key);
                state.RawGet(holder);
                if (state.Type(-1) != LuaType.Nil)
                {
                    state.RawGetInteger(LuaRegistry.Index, NLuaInternals.referenceOf(handle));
                    return state.RawEqual(-1, -2);
                }

                state.Pop(1);
                if (state.GetMetaField(holder, "__index") == LuaType.Nil) return false;
                // The "__index" value takes the holder's place: the stack does not grow along the chain.
                state.Remove(holder);
            }

            return false;
        }
        finally
        {
            state.SetTop(top);
        }
    }
}
