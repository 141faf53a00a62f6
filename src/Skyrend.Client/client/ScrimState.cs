/*
 * Hands a Scrim to the Lua app: the constructor looks up the two Lua functions once,
 * setTargetScrim copies the scrim into a new table for one of them, and clearScrim invokes the
 * other.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The bridge to the Lua app's scrim, which draws it.</summary>
public class ScrimState
{
    public readonly LuaTable lua;
    public readonly LuaFunction setTargetScrimFunction;
    public readonly LuaFunction clearTargetScrimFunction;

    public ScrimState(LuaTable lua)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
        setTargetScrimFunction = lua.getFunction("ScrimState_setTargetScrim");
        clearTargetScrimFunction = lua.getFunction("ScrimState_clearTargetScrim");
    }

    public void setTargetScrim(Scrim scrim)
    {
        var bridge = LuaBridge.of(lua);
        var luaState = KotlinLuaRuntimeDriver.luaState;
        // The using releases this side's handle after the invoke, so the table has to be filled
        // and passed on before the method ends.
        using var table = bridge.newTable();
        bridge.setValue(table, "color", scrim.color.toLuaTable(luaState));
        bridge.setValue(table, "rectStart", scrim.rectStart.toLuaTable(luaState));
        bridge.setValue(table, "rectEnd", scrim.rectEnd.toLuaTable(luaState));
        table.set("fadeRate", scrim.fadeRate);
        table.set("fadePower", scrim.fadePower);
        table.set("paddingX", scrim.paddingX);
        table.set("paddingY", scrim.paddingY);
        table.set("key", scrim.key);
        // The module table goes first, as the self argument of a Lua method.
        setTargetScrimFunction.invoke(lua, table);
    }

    public void clearScrim() => clearTargetScrimFunction.invoke(lua);
}
