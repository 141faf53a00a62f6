using System.Numerics;
using NLua;

namespace Platform;

public static partial class UnityExtensions
{
    // Small values cross to Lua as array tables: integer keys from 1, Lua numbers as values.

    public static LuaTable toLuaTable(this Vector3 vector3, Lua luaState) => arrayTable(luaState, vector3.X, vector3.Y, vector3.Z);

    public static LuaTable toLuaTable(this Vector2 vector2, Lua luaState) => arrayTable(luaState, vector2.X, vector2.Y);

    /// <summary>As a Lua array table in the app's own Lua state.</summary>
    public static LuaTable toLuaTable(this Vector3 vector3) => vector3.toLuaTable(KotlinLuaRuntimeDriver.luaState);

    public static LuaTable toLuaTable(this Vector2 vector2) => vector2.toLuaTable(KotlinLuaRuntimeDriver.luaState);

    public static LuaTable toLuaTable(this Quaternion rotation, Lua luaState) =>
        arrayTable(luaState, rotation.X, rotation.Y, rotation.Z, rotation.W);

    public static LuaTable toLuaTable(this Engine.Color colour, Lua luaState) => arrayTable(luaState, colour.r, colour.g, colour.b, colour.a);

    static LuaTable arrayTable(Lua luaState, float a, float b, float? c = null, float? d = null)
    {
        KeraLua.Lua state = luaState.State;
        int count = d != null ? 4 : c != null ? 3 : 2;
        state.CreateTable(count, 0);
        setNumber(state, 1, a);
        setNumber(state, 2, b);
        if (c is float third) setNumber(state, 3, third);
        if (d is float fourth) setNumber(state, 4, fourth);
        return (LuaTable)luaState.Pop();
    }

    static void setNumber(KeraLua.Lua state, int index, float value)
    {
        state.PushNumber(value);
        state.RawSetInteger(-2, index);
    }

    /// <summary>The object's Lua component of that class; null when the object has no component container.</summary>
    public static LuaTable? getLuaComponentOrNull(this Engine.GameObject sceneObject, string qualifiedComponentClassName) =>
        sceneObject.GetComponent<UnityLuaComponentContainer>()?.GetUnityLuaComponent(qualifiedComponentClassName);

    /// <summary>The text wrapped so that the text renderer shows any rich-text markup in it literally.</summary>
    /// <summary>
    /// Wraps the text so that none of it is read as markup. A closing tag inside the text (a player may name
    /// themselves so) would end the section early and inject markup into every screen that shows the name, so it is
    /// broken with a zero-width space: it still reads the same, and the section ends only where this wrap ends it.
    /// </summary>
    public static string wrapInNoParseTag(this string text) =>
        "<noparse>" + (text.Contains("</noparse>", StringComparison.Ordinal) ? text.Replace("</noparse>", "<\u200B/noparse>", StringComparison.Ordinal) : text)
        + "</noparse>";
}
