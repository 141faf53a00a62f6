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
}
