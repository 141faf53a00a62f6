/*
 * Checks, against a real NLua state, that vectors, quaternions and colours become Lua array
 * tables, and that text is wrapped so that its markup shows literally.
 */
using System.Numerics;
using NLua;

namespace Platform.Tests.util;

public class UnityExtensionsLuaTests
{
    [Fact]
    public void SmallValuesBecomeArrayTables()
    {
        using var lua = new Lua();
        // Each conversion has to leave the Lua stack as it found it; a table left behind would
        // raise the top compared below.
        int top = lua.State.GetTop();
        lua["v3"] = new Vector3(1f, 2.5f, -3f).toLuaTable(lua);
        lua["v2"] = new Vector2(4f, 5f).toLuaTable(lua);
        lua["q"] = new Quaternion(0.1f, 0.2f, 0.3f, 0.9f).toLuaTable(lua);
        lua["c"] = new Engine.Color(1f, 0.5f, 0f, 0.25f).toLuaTable(lua);
        Assert.Equal(top, lua.State.GetTop());

        // The four-decimal format hides the rounding error that 0.9f shows once widened to a Lua
        // float.
        object[] result = lua.DoString(
            "return #v3, v3[1], v3[2], v3[3], #v2, v2[1] + v2[2], #q, math.type(q[4]), string.format('%.4f', q[4]), #c, c[2], c[4]");
        Assert.Equal(new object[] { 3L, 1.0, 2.5, -3.0, 2L, 9.0, 4L, "float", "0.9000", 4L, 0.5, 0.25 }, result);
    }

    [Fact]
    public void NoParseTag()
    {
        Assert.Equal("<noparse><b>x</b></noparse>", "<b>x</b>".wrapInNoParseTag());
        // A name that closes the section itself is broken up, so the markup after it stays text.
        Assert.Equal("<noparse>a<\u200B/noparse><b>x</noparse>", "a</noparse><b>x".wrapInNoParseTag());
    }
}
