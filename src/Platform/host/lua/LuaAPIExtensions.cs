using KeraLua;
using NLua;

namespace Platform;

/// <summary>Operations on Lua values that go below the table handles, to the Lua stack.</summary>
public static class LuaAPIExtensions
{
    /// <summary>
    /// A new handle to the table's metatable (its raw metatable, whatever "__metatable" says). A table without a
    /// metatable yields a handle to the table itself. To find the class of a Lua object: its metatable, then
    /// <see cref="KotlinLuaRuntime.GetUnityLuaTypeForClassLuaTable"/>, then <see cref="KotlinLuaClass.simpleClassName"/>.
    /// </summary>
    public static LuaTable GetMetatable(this LuaTable table)
    {
        var bridge = LuaBridge.of(table);
        var state = bridge.state;
        var top = state.GetTop();
        try
        {
            bridge.push(table);
            state.GetMetaTable(-1);
            return (LuaTable)bridge.toNative(-1)!;
        }
        finally
        {
            state.SetTop(top);
        }
    }

    /// <summary>
    /// The table's key/value pairs in traversal order (a raw walk), converted as every table read converts them,
    /// native objects included. All pairs are copied out before the caller sees the first.
    /// </summary>
    public static List<(object key, object? value)> pairs(this LuaTable table)
    {
        var bridge = LuaBridge.of(table);
        var state = bridge.state;
        var top = state.GetTop();
        var result = new List<(object key, object? value)>();
        try
        {
            bridge.push(table);
            state.PushNil();
            while (state.Next(top + 1))
            {
                result.Add((bridge.toNative(-2)!, bridge.toNative(-1)));
                state.Pop(1);
            }
        }
        finally
        {
            state.SetTop(top);
        }

        return result;
    }
}
