/*
 * Exercises how values cross between Lua tables and .NET: typed reads with their defaults and
 * error texts, vector and color reads, writes through metatables, and sequences and dictionaries
 * turned into tables. The constructor runs one Lua chunk whose table holds the sample values, and
 * most tests read from it by key. Tests that need another shape run their own chunk on the same
 * bridge through run, and failure captures the message of a read that throws. xUnit builds a new
 * instance per test case, so each case has its own bridge, which Dispose closes before the base
 * class cleans up.
 */
using System.Numerics;
using System.Text;
using NLua;

namespace Platform.Tests;

/// <summary>
/// Declaration order matters: Combat is second, so its ordinal is 1, which StructuredReads expects
/// from getEnum.
/// </summary>
public enum LuaFixtureMode
{
    Idle,
    Combat,
}

public sealed class LuaExtensionsTests : LuaHostTestBase
{
    readonly LuaBridge luaBridge = new();
    readonly LuaTable table;

    public LuaExtensionsTests()
    {
        // Several entries are edge cases: list has a hole at index 3, vector stops after two
        // elements, nameless is a table without a name, unknownMode differs from Combat only in
        // case, and bytes holds a zero and a 255, which is not valid UTF-8.
        table = (LuaTable)run("""
            return {
              half = 2.5, oddHalf = 3.5, negativeHalf = -0.5, big = 3e9, integer = 7, float = 1.25,
              text = "hello", numericText = "12", flag = false, zero = 0,
              list = { 1, 2, nil, 4 }, vector = { 1, 2 }, color = { 0.5, 0.25, 1, 1 },
              mode = { name = "Combat" }, nameless = {}, unknownMode = { name = "combat" },
              bytes = "\0\1\255", callback = function() end,
            }
            """)!;
    }

    public override void Dispose()
    {
        luaBridge.close();
        base.Dispose();
    }

    /// <summary>
    /// Only the first value a chunk returns is kept; a chunk that returns nothing gives null, so
    /// callers that cast and use the result must return a value.
    /// </summary>
    object? run(string text) => luaBridge.runChunk(Encoding.UTF8.GetBytes(text), "test").FirstOrDefault();

    /// <summary>
    /// ThrowsAny accepts any exception type, so the tests built on this pin the message and not the
    /// type.
    /// </summary>
    static string failure(Action read) => Assert.ThrowsAny<Exception>(read).Message;

    /// <summary>
    /// A half goes to the even neighbour: 2.5 gives 2 but 3.5 gives 4, and -0.5 gives 0. Numeric
    /// text is parsed, so "12" reads as 12.
    /// </summary>
    [Theory]
    [InlineData("half", 2)]
    [InlineData("oddHalf", 4)]
    [InlineData("negativeHalf", 0)]
    [InlineData("integer", 7)]
    [InlineData("float", 1)]
    [InlineData("numericText", 12)]
    public void IntegerReadsRoundHalvesToEven(string key, int expected)
    {
        Assert.Equal(expected, table.getInt(key));
        Assert.Equal(expected, table.getIntOrNull(key));
    }

    [Fact]
    public void NumberReadsKeepBothLuaSubtypes()
    {
        // An untyped get keeps the Lua subtype, 7 as long and 1.25 as double; the typed reads
        // below convert from either.
        Assert.IsType<long>(table.get("integer"));
        Assert.IsType<double>(table.get("float"));
        Assert.Equal(7f, table.getFloat("integer"));
        Assert.Equal(1.25, table.getDouble("float"));
        Assert.Equal(12f, table.getFloat("numericText"));
        // A false flag is a present value and reads as 0; the fallback of 9 on the next line
        // applies because the key is absent.
        Assert.Equal(0f, table.getFloat("flag"));
        Assert.Equal(9f, table.getFloat("absent", 9f));
        Assert.Null(table.getFloatOrNull("absent"));
        Assert.Equal("7", table.getString("integer"));
        Assert.Equal("1.25", table.getString("float"));
    }

    [Theory]
    [InlineData("getInt", "getInt got null for key: absent")]
    [InlineData("getFloat", "getFloat got null for key: absent")]
    [InlineData("getDouble", "getDouble got null for key: absent")]
    [InlineData("getString", "getString got null for key: absent")]
    [InlineData("getFunction", "getFunction got null for key: absent")]
    [InlineData("getBytes", "getBytes got null for key: absent")]
    [InlineData("getEnum", "getEnum got null for key: absent")]
    [InlineData("getEnumTyped", "getEnumTyped got null for key: absent")]
    [InlineData("getTable", "getTable: value for key was not a table: absent, LUA_TNIL")]
    public void RequiredReadsOfAMissingKeyNameIt(string read, string expected)
    {
        // The lambdas only run inside failure. The last arm catches any unlisted name, so a new
        // row without its own arm would silently test getTable.
        Action operation = read switch
        {
            "getInt" => () => table.getInt("absent"),
            "getFloat" => () => table.getFloat("absent"),
            "getDouble" => () => table.getDouble("absent"),
            "getString" => () => table.getString("absent"),
            "getFunction" => () => table.getFunction("absent"),
            "getBytes" => () => table.getBytes("absent"),
            "getEnum" => () => table.getEnum<LuaFixtureMode>("absent"),
            "getEnumTyped" => () => table.getEnumTyped<LuaFixtureMode>("absent"),
            _ => () => table.getTable("absent"),
        };

        Assert.Equal(expected, failure(operation));
    }

    [Fact]
    public void WrongKindsOfValueFailWithTheirErrors()
    {
        // A value of the wrong kind is named by its Lua type here, whereas getFunction below names
        // the .NET type it was converted to.
        Assert.Equal("getTable: value for key was not a table: integer, LUA_TNUMBER", failure(() => table.getTable("integer")));
        Assert.Equal("getTable: value for key was not a table: text, LUA_TSTRING", failure(() => table.getTable("text")));
        Assert.Null(table.getTableOrNull("integer"));
        Assert.Equal("Failed to convert value to function for key: text, System.String", failure(() => table.getFunction("text")));
        // 3e9 lies above the int maximum of 2147483647, so the read must fail and not wrap.
        Assert.Contains("integer range", failure(() => table.getInt("big")), StringComparison.Ordinal);
        Assert.Contains("Failed to convert value to number", failure(() => table.getFloat("text")), StringComparison.Ordinal);
        // The OrNull form gives null for an absent key only; a present table still fails as no
        // number.
        Assert.Contains("Failed to convert value to number", failure(() => table.getFloatOrNull("list")), StringComparison.Ordinal);
        // The table itself is present, so the result is not null: the nested read of its name
        // fails and reports that key.
        Assert.Equal("getString got null for key: name", failure(() => table.getEnumOrNull<LuaFixtureMode>("nameless")));
        Assert.Contains("combat", failure(() => table.getEnumTyped<LuaFixtureMode>("unknownMode")), StringComparison.Ordinal);
        // Integer keys appear in the message too; vector has two elements, so index 3 is absent.
        Assert.Equal("getBytes got null for key: 3", failure(() => ((LuaTable)table.get("vector")!).getBytes(3)));
    }

    [Fact]
    public void FlagsFollowLuaTruthOrTheDefault()
    {
        // In Lua only nil and false are false, so the number 0 reads as true.
        Assert.True(table.getBool("zero"));
        Assert.False(table.getBool("flag"));
        Assert.False(table.getBool("absent"));
        Assert.True(table.getBool("text", true));
        Assert.False(table.getBool("flag", true));
        // Unlike getBool, this read does not apply Lua truth: a present value that is no boolean
        // gives null.
        Assert.Null(table.getBoolOrNull("zero"));
        Assert.False(table.getBoolOrNull("flag"));
    }

    // Each row: a Lua table of elements and the rotation read from it. Integers, floats, booleans and nils read in
    // place; a numeric text, and every element of a table that answers through "__index", as the general read makes them.
    [Theory]
    [InlineData("{ 1, 2.5, -3, 0.125 }", true, 1f, 2.5f, -3f, 0.125f)]
    [InlineData("{ true, false, nil, 4 }", true, 1f, 0f, 0f, 4f)]
    [InlineData("{ 1, '2.5', 3 }", false, 1f, 2.5f, 3f, 0f)]
    [InlineData("setmetatable({ 1 }, { __index = function(_, i) return i * 10 end })", false, 1f, 20f, 30f, 40f)]
    [InlineData("{ 9007199254740993, 1e300 }", true, 9007199254740992f, float.PositiveInfinity, 0f, 0f)]
    public void ARotationOrVectorReadsItsElementsAsTheGeneralReadDoesAndAPlainOneMakesNothing(string elements, bool readInPlace, float x, float y, float z, float w)
    {
        // Absent elements read as 0. In the last row 9007199254740993 is 2^53 + 1, which a float
        // rounds to 2^53, and 1e300 is beyond float range and becomes infinity.
        var read = (LuaTable)run("return " + elements)!;
        Assert.Equal(new Quaternion(x, y, z, w), read.toQuaternion());
        Assert.Equal(new Vector3(x, y, z), read.toVector3());
        // Taken after the first reads, so the later comparison shows whether one more read leaves
        // a value on the Lua stack.
        var top = luaBridge.state.GetTop();

        // The assertions above have already run toQuaternion once, which keeps first-call costs
        // out of the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        read.toQuaternion();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(top, luaBridge.state.GetTop());
        if (readInPlace) Assert.Equal(0, made);
        else Assert.True(made > 0);
    }

    /// <summary>
    /// The first element converts and the second, an empty table, does not, so one bad element
    /// fails the whole vector.
    /// </summary>
    [Fact]
    public void AnElementOfNoNumberFailsAsTheGeneralReadDoes() =>
        Assert.StartsWith("Failed to convert value to number", failure(() => ((LuaTable)run("return { 1, {} }")!).toVector3()), StringComparison.Ordinal);

    [Fact]
    public void StructuredReads()
    {
        // The table has two elements, so the missing third reads as 0.
        Assert.Equal(new Vector3(1, 2, 0), table.getVector3("vector"));
        Assert.Null(table.getVector3OrNull("absent"));
        Assert.Equal(new Quaternion(1, 2, 0, 0), table.getQuaternion("vector"));
        Assert.Equal(new Engine.Color(0.5f, 0.25f, 1, 1), table.getColor("color"));
        Assert.Equal(LuaFixtureMode.Combat, table.getEnumTyped<LuaFixtureMode>("mode"));
        // getEnum looks up the member by the table's name field as getEnumTyped does, but returns
        // the ordinal.
        Assert.Equal(1, table.getEnum<LuaFixtureMode>("mode"));
        Assert.Null(table.getEnumOrNull<LuaFixtureMode>("absent"));
        Assert.Equal(new byte[] { 0, 1, 255 }, table.getBytes("bytes"));
        Assert.NotNull(table.getFunction("callback"));
        // The walk ends at the first nil: { 1, 2, nil, 4 } gives 1 and 2, and the 4 is not
        // reached.
        Assert.Equal([1L, 2L], ((LuaTable)table.get("list")!).luaArrayMap(v => v));
        // The index handed to the callback is Lua's, starting at 1.
        Assert.Equal(["1:1", "2:2"], ((LuaTable)table.get("list")!).luaArrayMapIndexed((i, v) => $"{i}:{v}"));
        Assert.Equal("built from Combat", table.getClassInstanceOrNull("mode", t => "built from " + t.getString("name")));
        // The value is present but no table, so null comes back and not the callback's "never".
        Assert.Null(table.getTransformedTableOrNull("integer", _ => "never"));
    }

    [Fact]
    public void ReadsAndWritesGoThroughMetatables()
    {
        // The proxy stays empty because __newindex stores into the hidden table, so each read and
        // write meets a metamethod. Doubling on write shows it ran: 21 is stored as 42.
        var proxy = (LuaTable)run("""
            local store = { inherited = 5 }
            return setmetatable({}, { __index = store, __newindex = function(t, k, v) rawset(store, k, v and v * 2) end })
            """)!;

        Assert.Equal(5, proxy.getInt("inherited"));
        proxy.set("written", 21);
        Assert.Equal(42, proxy.getInt("written"));
        // A null nullable arrives as nil; "v and v * 2" passes nil through where the
        // multiplication alone would raise an error.
        proxy.set("optional", (int?)null);
        Assert.Null(proxy.get("optional"));
    }

    [Fact]
    public void NativeSequencesAndDictionariesBecomeTables()
    {
        var lua = luaBridge.lua;
        // Reports the length, the sorted key kinds, and the first two elements, so one comparison
        // checks both the keys' subtype and the values.
        var render = (NLua.LuaFunction)run("""
            return function(t)
              local keys = {}
              for k, v in pairs(t) do keys[#keys + 1] = math.type(k) or type(k) end
              table.sort(keys)
              return #t, table.concat(keys, ","), t[1], t[2]
            end
            """)!;

        Assert.Equal([0L, "", null, null], render.invoke(Array.Empty<int>().toLuaArray(lua)));
        // A byte array converted this way becomes a table of integers, not a Lua string.
        Assert.Equal([2L, "integer,integer", 7L, 255L], render.invoke(new byte[] { 7, 255 }.toLuaArray(lua)));
        Assert.Equal([2L, "integer,integer", "a!", "b!"], render.invoke(new[] { "a", "b" }.toLuaArray(lua, s => s + "!")));
        // The double key 1.0 must end up as integer key 1, otherwise the length would not be 1.
        Assert.Equal([1L, "integer,string", "one", null],
            render.invoke(new Dictionary<object, object> { [1.0] = "one", ["x"] = 2 }.toLuaTable(lua)));
        // The selector supplies both key and value, so the text key "a" is replaced by 1.
        Assert.Equal([1L, "integer", "A", null],
            render.invoke(new Dictionary<string, string> { ["a"] = "A" }.toLuaTable(lua, entry => (1, (object?)entry.Value))));
    }

    [Fact]
    public void ConvertersReleaseTheirWalkWhenACallbackFails()
    {
        var sequence = new TrackedSequence();

        // Failing at the second of three elements leaves the iterator suspended at a yield, where
        // its finally block runs only if the converter disposes the enumerator.
        Assert.Throws<InvalidOperationException>(() =>
            sequence.toLuaArray(luaBridge.lua, i => i == 2 ? throw new InvalidOperationException("bad element") : i));

        Assert.True(sequence.disposed);
    }

    sealed class TrackedSequence : IEnumerable<int>
    {
        public bool disposed;

        public IEnumerator<int> GetEnumerator()
        {
            try
            {
                yield return 1;
                yield return 2;
                yield return 3;
            }
            finally
            {
                // Also reached when the sequence is walked to its end, so the flag proves disposal
                // only because the callback fails earlier.
                disposed = true;
            }
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
