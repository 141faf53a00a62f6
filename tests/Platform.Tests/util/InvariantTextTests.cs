using System.Numerics;
using System.Text;
using NLua;
using Platform.Tests.Serialization;
using Tests.Shared;

namespace Platform.Tests.util;

/// <summary>
/// Errors raised by hostile data, by the serialization buffers and by Lua read the same on every machine: their
/// numbers are formatted in the invariant culture, not with the current culture's decimal mark or minus sign.
/// </summary>
public class InvariantTextTests
{
    static readonly Dictionary<string, (Func<string> text, string expected)> paths = new()
    {
        // -3 as a 7-bit encoded count: 0xFFFFFFFD in five groups of seven bits.
        ["list count in data"] = (() => Assert.Throws<InvalidDataException>(() => SerializerSupport.readListCount(Hex.reader("FD FF FF FF 0F"), 1, "items")).Message,
            "List count out of range in serialized data: -3 (value.items)"),
        ["text length in data"] = (() => Assert.Throws<InvalidDataException>(() => Hex.reader("FF FF FF FF 0F").ReadString()).Message,
            "Negative text length in serialized data: -1"),
        ["string library index"] = (() => Assert.Throws<KeyNotFoundException>(() => new StringLibrary().getString(-2)).Message,
            "No string for index in library: -2, contents size = 0"),
        ["writer start"] = (() => Assert.Throws<ArgumentOutOfRangeException>(() => new ExtendedBinaryWriter(new byte[4], -1)).Message.ReplaceLineEndings("\n"),
            "Writer start lies outside the buffer of 4 bytes (Parameter 'start')\nActual value was -1."),
        ["Lua metamethod key"] = (luaKeyError, "Lua error while accessing key -2.5: refused"),
        ["Lua value text"] = (() => LuaExtensions.toText(new Vector3(-1.5f, 0f, 2f)), "<-1.5, 0, 2>"),
    };

    static string luaKeyError()
    {
        using var bridge = new LuaBridge();
        using var table = (LuaTable)bridge.runChunk(Encoding.UTF8.GetBytes("return setmetatable({}, { __index = function() error('refused', 0) end })"), "test")[0]!;
        return Assert.Throws<InvalidOperationException>(() => bridge.getValue(table, -2.5)).Message;
    }

    public static TheoryData<string, string> cases() => Cultures.crossedWith(paths.Keys);

    [Theory]
    [MemberData(nameof(cases))]
    public void NumbersInTheTextAreInvariant(string culture, string path) =>
        Assert.Equal(paths[path].expected, Cultures.under(culture, paths[path].text));
}
