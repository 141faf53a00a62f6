using NLua;

namespace Platform;

/// <summary>
/// One input action of the game, configured by its Lua table: its names, the value it gives when unbound, and the
/// key strokes it resolves to. <see cref="applyFromLua"/> reads the table again whenever the app applies its
/// input bindings.
/// </summary>
public class InputBinding
{
    public readonly LuaTable lua;
    public string? name;
    public string? shortName;
    public float unboundValue;
    public string? keyStrokeDisplayNameOrNull;
    public List<LuaTable> resolvedKeyStrokes = new();
    public float defaultDeadZone;
    public float defaultExponent;

    public InputBinding(LuaTable lua)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }

    public void applyFromLua()
    {
        name = lua.getString("name");
        shortName = lua.getString("shortName");
        unboundValue = lua.getFloat("unboundValue");
        using (var displayName = lua.getFunction("getNegativeKeyStrokeDisplayNameOrNullForNative"))
        {
            var result = displayName.invokeForResult(lua);
            keyStrokeDisplayNameOrNull = result as string;
            (result as IDisposable)?.Dispose();
        }

        using (var getResolvedStrokes = lua.getFunction("getResolvedStrokes"))
        {
            using var strokes = getResolvedStrokes.invokeForTableOrNull(lua) ?? throw new ArgumentNullException("resolvedKeyStrokesTable");
            resolvedKeyStrokes.ForEach(stroke => stroke.Dispose());
            resolvedKeyStrokes = strokes.luaArrayMap(stroke =>
                stroke as LuaTable ?? throw new InvalidOperationException("A resolved key stroke of " + name + " is not a table"));
        }

        defaultDeadZone = lua.getFloat("defaultDeadZone");
        defaultExponent = lua.getFloat("defaultExponent");
    }
}
