/*
 * Calls the platform's helpers from Lua code, to check what the direct tests cannot: how arguments
 * and results cross between C# and Lua. Each class launches the test app in its constructor, then
 * runs a Lua chunk that leaves a text in the global RESULT, or evaluates an expression directly,
 * and compares the text in C#. Tables, nil, numbers and booleans are turned into text on the Lua
 * side, so one comparison covers several values.
 */
namespace Platform.Tests.host.services;

/// <summary>The text services as the Lua app reaches them: by their full names, with Lua tables in and out.</summary>
[Collection("Process-wide state")]
public sealed class TextServicesFromLuaTests : LuaHostTestBase
{
    public TextServicesFromLuaTests() => launch(testAppFolder);

    public override void Dispose()
    {
        // Lua fills these static lists in the tests, so they are emptied here before the base
        // class cleans up.
        StringHelper.BadWordList = new();
        StringHelper.WordWhiteList = new();
        base.Dispose();
    }

    [Fact]
    public void TheBadWordFilterTakesItsListsFromLuaAndAnswersPairs()
    {
        // Each match arrives as a table with the text at 1 and the position at 2. The position
        // keeps counting from zero as in C#, so it is 8, and math.type shows that it is a Lua
        // integer, not a float. The length after the bar shows that no match gives an empty table,
        // not nil.
        lua("""
            local S = Platform.StringHelper
            S.updateBadWordList({ "ass" })
            S.updateWordWhiteList({ "classic" })
            local found = S.applyBadWordFilter("classic ass")
            local parts = {}
            for i, pair in ipairs(found) do parts[i] = pair[1] .. "@" .. math.type(pair[2]) .. ":" .. pair[2] end
            RESULT = table.concat(parts, ",") .. "|" .. #S.applyBadWordFilter("the classic")
            """);
        Assert.Equal("ass@integer:8|0", (string?)luaValue("RESULT"));
    }

    [Fact]
    public void WordsPrefixGroupsAndTheWhiteListTestReachLuaAsTables()
    {
        // ipairs, table.concat and the length operator work on plain Lua tables, so the nested
        // groups must have been converted at both levels. In the other direction, the table {
        // "ass", 2 } stands for a match, with its zero-based position.
        lua("""
            local S = Platform.StringHelper
            S.updateWordWhiteList({ "classic" })
            local groups = S.getStringPrefixesWithBreaksForRedis("a b c")
            local texts = {}
            for i, group in ipairs(groups) do texts[i] = table.concat(group, " ") end
            RESULT = table.concat(S.getWordsFromString("  hi  there "), "+") .. "|" .. table.concat(texts, ";")
              .. "|" .. tostring(S.isWhiteListed("classic ass", { "ass", 2 })) .. "|" .. S.cs_substitute("abcdef", 2, "XY")
            """);
        Assert.Equal("hi+there|a;b;c;ab abc|true|abXYef", (string?)luaValue("RESULT"));
    }

    [Fact]
    public void AnUnsetEnvironmentVariableIsNilAndAddressesMap()
    {
        // A C# null must arrive as a real nil, which tostring turns into "nil"; an empty text
        // would leave nothing before the first bar.
        lua("""
            RESULT = tostring(Platform.EnvironmentLuaHelper.getEnvironmentVariable("SKYREND_SURELY_NOT_SET_42"))
              .. "|" .. Platform.IPAddressLuaHelper.mapIPv4AddressToIPv6Address("192.168.0.1")
              .. "|" .. type(Platform.EnvironmentLuaHelper.getEnvironmentVariables())
            """);
        Assert.Equal("nil|::ffff:192.168.0.1|table", (string?)luaValue("RESULT"));
    }
}

/// <summary>The bridges as the Lua app reaches them.</summary>
[Collection("Process-wide state")]
public sealed class BridgesFromLuaTests : LuaHostTestBase
{
    public BridgesFromLuaTests() => launch(testAppFolder);

    [Fact]
    public void LuaBuildsBridgesAndPollsThem()
    {
        // Calling a type by its name constructs it; properties are read with a dot and methods
        // called with a colon. Neither bridge has been connected, so write answers false, read an
        // empty text, shown as [], and readNext nil, all without raising. isClosed is read before
        // and after close to show the change.
        lua("""
            local tcp = Platform.TcpClientBridge("from lua")
            local udp = Platform.UdpClientBridge()
            RESULT = tcp.debugInfo .. "|" .. tostring(tcp:isConnected()) .. "|" .. tostring(tcp:write("x")) .. "|[" .. tcp:read()
              .. "]|" .. tostring(udp:readNext()) .. "|" .. tostring(udp.isClosed)
            udp:close()
            RESULT = RESULT .. "|" .. tostring(udp.isClosed)
            """);
        Assert.Equal("from lua|false|false|[]|nil|false|true",
            (string?)luaValue("RESULT"));
    }
}

/// <summary>Byte-array parameters take Lua strings, binary ones unchanged.</summary>
[Collection("Process-wide state")]
public sealed class BytesFromLuaTests : LuaHostTestBase
{
    public BytesFromLuaTests() => launch(testAppFolder);

    /// <summary>
    /// The doubled backslashes leave Lua with decimal escapes, so '\255\254\0' is the three bytes
    /// FF FE 00, or "//4A" in Base64. The decoded bytes are compared inside Lua, so they need not
    /// pass through a C# string, where they would not survive as text.
    /// </summary>
    [Theory]
    [InlineData("Platform.UnityPluginUtils.sha256('abc')", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("Platform.UnityPluginUtils.base64Encode('\\255\\254\\0')", "//4A")]
    [InlineData("Platform.UnityPluginUtils.base64Decode('//4A') == '\\255\\254\\0' and 'same' or 'differs'", "same")]
    [InlineData("Platform.UnityPluginUtils.sha1('')", "da39a3ee5e6b4b0d3255bfef95601890afd80709")]
    // A text parameter still reads a string that is not UTF-8 as text, with a replacement character.
    [InlineData("tostring(Platform.StringHelper.cs_length('a\\255'))", "2")]
    public void LuaStringsReachByteParametersAsTheirBytes(string expression, string expected) =>
        Assert.Equal(expected, (string?)luaValue(expression));
}
