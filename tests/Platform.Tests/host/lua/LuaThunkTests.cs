/*
 * Checks calls and value accesses from Lua into a bound .NET type: argument conversion, overload
 * choice, error texts, object lifetime and allocation. LuaThunkFixture supplies members whose
 * results show what arrived, and its bindings array makes them visible to Lua. The tests sit in an
 * abstract base class whose two subclasses run them with native calls on and off, so an
 * expectation added there must hold on both paths. For each case the constructor registers the
 * bindings, creates the bridge and then sets the globals T, HAWK and KITE; Dispose closes the
 * bridge before removing the bindings. Bindings and static fixture members are process-wide, so
 * both subclasses share one xUnit collection and do not run in parallel with each other.
 */
using System.Globalization;
using System.Text;
using NLua;

namespace Platform.Tests;

/// <summary>
/// The gap before Blue separates ordinal from position: 5 must give Blue although it is the third
/// member.
/// </summary>
public enum LuaThunkColor
{
    Red,
    Green,
    Blue = 5,
}

/// <summary>A native type whose members each report what arrived, to see each conversion from Lua.</summary>
public sealed class LuaThunkFixture(string name)
{
    /// <summary>
    /// A writable field, so Lua can assign it as well as read it.
    /// </summary>
    public string name = name;

    /// <summary>
    /// Being a float, it reads back in Lua as a float even after an integer is assigned: 7 returns
    /// as 7.0.
    /// </summary>
    public float speed { get; set; }

    /// <summary>
    /// Has no setter and throws when read, so it serves two failures: reading passes on the
    /// getter's exception, and assigning reports the member as read-only.
    /// </summary>
    public bool broken => throw new InvalidOperationException("broken getter");

    public string describe(string prefix) => prefix + name;

    public double distanceTo(LuaThunkFixture other) => Math.Abs(other.speed - speed);

    public static string int32(int value) => "int " + value;

    public static string int64(long value) => "long " + value;

    public static string uint8(byte value) => "byte " + value;

    public static string uint64(ulong value) => "ulong " + value;

    /// <summary>
    /// Invariant culture keeps the decimal point the same on every machine, which the expected
    /// texts rely on.
    /// </summary>
    public static string single(float value) => "float " + value.ToString("R", CultureInfo.InvariantCulture);

    public static string float64(double value) => "double " + value.ToString("R", CultureInfo.InvariantCulture);

    public static string text(string? value) => "text " + (value ?? "null");

    /// <summary>
    /// Returns a number and not text, so the allocation test can pass strings in without a result
    /// string being built; null gives -1, distinct from the empty text's 0.
    /// </summary>
    public static int textLength(string? value) => value?.Length ?? -1;

    public static string bytes(byte[]? value) => "bytes " + (value == null ? "null" : Convert.ToHexString(value));

    public static string flag(bool value) => "bool " + value;

    public static string color(LuaThunkColor value) => "color " + value;

    public static string maybe(int? value) => "int? " + (value?.ToString(CultureInfo.InvariantCulture) ?? "null");

    /// <summary>
    /// Reports the runtime type, which shows what a Lua value becomes when the parameter asks for
    /// no particular type.
    /// </summary>
    public static string anything(object? value) => "object " + (value?.GetType().Name ?? "null");

    public static string table(LuaTable? value) => "table " + (value == null ? "null" : "handle");

    public static string callback(LuaFunction? value) => "function " + (value == null ? "null" : "handle");

    public static string native(LuaThunkFixture? value) => "native " + (value?.name ?? "null");

    public static string defaulted(int a, string b = "b") => $"defaulted {a} {b}";

    /// <summary>
    /// The order of these overloads is part of the tests. With one argument, 1.5 already fits the
    /// int overload by rounding, and 'a' falls through to the string one; with two, (1.5, 2) fits
    /// int, int, while (1, 'x') needs double, string. Reordering or adding an overload can change
    /// which is picked.
    /// </summary>
    public static string pick(int a) => "pick int";

    public static string pick(string a) => "pick string";

    public static string pick(int a, int b) => "pick int, int";

    public static string pick(double a, string b) => "pick double, string";

    public static void fail(string message) => throw new InvalidOperationException(message);

    public static int add(int a, int b) => a + b;

    public static double half(double a) => a / 2;

    public static bool negate(bool value) => !value;

    /// <summary>
    /// Returns no value at all to Lua, which is different from returning nil: select('#', ...)
    /// counts 0.
    /// </summary>
    public static void nothing()
    {
    }

    /// <summary>
    /// Static, so a value written by one test outlives it; the test constructor resets this and
    /// counter to 0.
    /// </summary>
    public static float level { get; set; }

    public static int counter;

    public static readonly int fixedValue = 7;

    /// <summary>
    /// A new fixture member must be named here before Lua can reach it. One name covers all
    /// overloads, as with pick. The array is kept in a field so that the tests add and remove the
    /// same instance.
    /// </summary>
    public static readonly LuaBinding[] bindings =
    [
        LuaBinding.constructor(typeof(LuaThunkFixture)),
        .. LuaBindingTable.bindMembers(typeof(LuaThunkFixture),
            nameof(name), nameof(speed), nameof(broken), nameof(describe), nameof(distanceTo),
            nameof(int32), nameof(int64), nameof(uint8), nameof(uint64), nameof(single), nameof(float64), nameof(text), nameof(textLength),
            nameof(bytes), nameof(flag), nameof(color), nameof(maybe), nameof(anything), nameof(table), nameof(callback),
            nameof(native), nameof(defaulted), nameof(pick), nameof(fail), nameof(add), nameof(half), nameof(negate), nameof(nothing),
            nameof(level), nameof(counter), nameof(fixedValue)),
    ];
}

/// <summary>The calls through the native call library, which the build makes wherever it finds a C compiler.</summary>
[Collection("Process-wide state")]
public sealed class LuaThunkTests() : LuaThunkTestsBase(nativeCalls: true)
{
    /// <summary>
    /// A run in which the library is not available fails here, so the native path cannot drop out
    /// unnoticed.
    /// </summary>
    [Fact]
    public void TheNativeCallLibraryIsBuiltAndLoaded() => Assert.True(LuaNativeCalls.available);
}

/// <summary>The same calls through the bridge's Lua wrappers, the path of a build without a C compiler.</summary>
[Collection("Process-wide state")]
public sealed class LuaThunkTestsThroughLuaWrappers() : LuaThunkTestsBase(nativeCalls: false);

/// <summary>Calls from Lua into native members through the compiled thunks: each conversion, overload choice,
/// failure text, and value access, as the binding layer defines them.</summary>
public abstract class LuaThunkTestsBase : LuaHostTestBase
{
    /// <summary>
    /// Lua reaches the type by its full .NET name as a global path; the constructor shortens it to
    /// T.
    /// </summary>
    const string fixture = "Platform.Tests.LuaThunkFixture";
    readonly LuaBridge luaBridge;

    protected LuaThunkTestsBase(bool nativeCalls)
    {
        // Registration comes before the bridge is created and before the chunk that looks the type
        // up.
        LuaBindingTable.add(LuaThunkFixture.bindings);
        LuaThunkFixture.level = 0;
        LuaThunkFixture.counter = 0;
        luaBridge = new LuaBridge(nativeCalls);
        run($"T = {fixture}");
        // The speeds 1 and 4 differ so that distanceTo between the two gives 3.
        luaBridge.setGlobal("HAWK", new LuaThunkFixture("hawk") { speed = 1 });
        luaBridge.setGlobal("KITE", new LuaThunkFixture("kite") { speed = 4 });
    }

    public override void Dispose()
    {
        // The bridge goes first, so no Lua state of this test is still open when its bindings are
        // removed.
        luaBridge.close();
        LuaBindingTable.remove(LuaThunkFixture.bindings);
        base.Dispose();
    }

    /// <summary>
    /// Returns every result of the chunk, so callers that expect exactly one add Single, which
    /// throws on none or several.
    /// </summary>
    object?[] run(string text) => luaBridge.runChunk(Encoding.UTF8.GetBytes(text), "test");

    /// <summary>The error a Lua expression raises, or "no error".</summary>
    string errorOf(string statement) =>
        (string?)run($"local ok, e = pcall(function() {statement} end) return ok and 'no error' or e").Single() ?? "nil";

    /// <summary>
    /// Each call must return exactly one value equal to the expected one, type included: distanceTo
    /// yields the double 3.0. In Lua 2^53 and 2^63 are floats, so those rows check that whole
    /// floats convert exactly, and 2^63 fits ulong though it is past the long maximum.
    /// </summary>
    [Theory]
    // integers: floats rounded halves to even; a string, a flag or nil is no number
    [InlineData("T.int32(2)", "int 2")]
    [InlineData("T.int32(2.5)", "int 2")]
    [InlineData("T.int32(3.5)", "int 4")]
    [InlineData("T.int32(-2.5)", "int -2")]
    [InlineData("T.int32(2147483647)", "int 2147483647")]
    [InlineData("T.int64(2^53)", "long 9007199254740992")]
    [InlineData("T.int64(math.mininteger)", "long -9223372036854775808")]
    [InlineData("T.uint8(255)", "byte 255")]
    [InlineData("T.uint64(2^63)", "ulong 9223372036854775808")]
    // floats from integers and floats
    [InlineData("T.single(1)", "float 1")]
    [InlineData("T.single(0.1)", "float 0.1")]
    [InlineData("T.float64(3)", "double 3")]
    [InlineData("T.float64(0.1)", "double 0.1")]
    // text: strings, numbers as their text, nil as null
    [InlineData("T.text('abc')", "text abc")]
    [InlineData("T.text(12)", "text 12")]
    [InlineData("T.text(1.5)", "text 1.5")]
    [InlineData("T.text(nil)", "text null")]
    [InlineData("T.text('\\xff')", "text \ufffd")]
    // bytes: a string's raw bytes
    [InlineData("T.bytes('\\xff\\0a')", "bytes FF0061")]
    [InlineData("T.bytes(nil)", "bytes null")]
    [InlineData("T.flag(true)", "bool True")]
    [InlineData("T.flag(false)", "bool False")]
    // enumerations by exact member name or by integer ordinal
    [InlineData("T.color('Blue')", "color Blue")]
    [InlineData("T.color(5)", "color Blue")]
    [InlineData("T.color(1)", "color Green")]
    [InlineData("T.maybe(nil)", "int? null")]
    [InlineData("T.maybe(3)", "int? 3")]
    // any value for an object parameter, converted as a plain read does
    [InlineData("T.anything(1)", "object Int64")]
    [InlineData("T.anything(1.5)", "object Double")]
    [InlineData("T.anything('x')", "object String")]
    [InlineData("T.anything(true)", "object Boolean")]
    [InlineData("T.anything({})", "object LuaTable")]
    [InlineData("T.anything(print)", "object LuaFunction")]
    [InlineData("T.anything(HAWK)", "object LuaThunkFixture")]
    [InlineData("T.anything(nil)", "object null")]
    // tables and functions as handles, native objects as themselves
    [InlineData("T.table({})", "table handle")]
    [InlineData("T.table(nil)", "table null")]
    [InlineData("T.callback(print)", "function handle")]
    [InlineData("T.native(HAWK)", "native hawk")]
    [InlineData("T.native(nil)", "native null")]
    // missing trailing arguments take their defaults
    [InlineData("T.defaulted(1)", "defaulted 1 b")]
    [InlineData("T.defaulted(1, 'c')", "defaulted 1 c")]
    // overloads: fewest parameters first, then in declaration order, the first that takes the arguments
    [InlineData("T.pick(1)", "pick int")]
    [InlineData("T.pick(1.5)", "pick int")]
    [InlineData("T.pick('a')", "pick string")]
    [InlineData("T.pick(1, 2)", "pick int, int")]
    [InlineData("T.pick(1, 'x')", "pick double, string")]
    [InlineData("T.pick(1.5, 2)", "pick int, int")]
    // instance members with ':', and constructors by calling the type
    [InlineData("HAWK:describe('the ')", "the hawk")]
    [InlineData("T('owl').name", "owl")]
    [InlineData("HAWK:distanceTo(KITE)", 3.0)]
    public void ArgumentsConvertAsTheBindingLayerDefines(string call, object expected) =>
        Assert.Equal(expected, run("return " + call).Single());

    /// <summary>
    /// The kinds in parentheses describe what Lua passed: '\xff' is not valid UTF-8 and is named
    /// Byte[], and a missing argument leaves the list empty where an explicit nil is listed. Limits
    /// are checked without wrapping: 256 is one past a byte, and 3e9 and NaN fit no int. Color
    /// refuses 1.0 although int32 accepts floats. Only the end of the error is compared, because a
    /// position may precede it.
    /// </summary>
    [Theory]
    [InlineData("T.int32('3')", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (String)")]
    [InlineData("T.int32(3e9)", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (Double)")]
    [InlineData("T.int32(0/0)", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (Double)")]
    [InlineData("T.int32(true)", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (Boolean)")]
    [InlineData("T.int32(nil)", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (nil)")]
    [InlineData("T.int32()", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments ()")]
    [InlineData("T.int32(1, 2)", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (Int64, Int64)")]
    [InlineData("T.uint8(256)", "No overload of Platform.Tests.LuaThunkFixture.uint8 takes the arguments (Int64)")]
    [InlineData("T.uint64(-1)", "No overload of Platform.Tests.LuaThunkFixture.uint64 takes the arguments (Int64)")]
    [InlineData("T.text(true)", "No overload of Platform.Tests.LuaThunkFixture.text takes the arguments (Boolean)")]
    [InlineData("T.text({})", "No overload of Platform.Tests.LuaThunkFixture.text takes the arguments (LuaTable)")]
    [InlineData("T.int32('\\xff')", "No overload of Platform.Tests.LuaThunkFixture.int32 takes the arguments (Byte[])")]
    [InlineData("T.flag(0)", "No overload of Platform.Tests.LuaThunkFixture.flag takes the arguments (Int64)")]
    [InlineData("T.color('blue')", "No overload of Platform.Tests.LuaThunkFixture.color takes the arguments (String)")]
    [InlineData("T.color(1.0)", "No overload of Platform.Tests.LuaThunkFixture.color takes the arguments (Double)")]
    [InlineData("T.native('x')", "No overload of Platform.Tests.LuaThunkFixture.native takes the arguments (String)")]
    [InlineData("T.native(print)", "No overload of Platform.Tests.LuaThunkFixture.native takes the arguments (LuaFunction)")]
    [InlineData("T.table(HAWK)", "No overload of Platform.Tests.LuaThunkFixture.table takes the arguments (LuaThunkFixture)")]
    [InlineData("T.defaulted()", "No overload of Platform.Tests.LuaThunkFixture.defaulted takes the arguments ()")]
    [InlineData("T.pick(true)", "No overload of Platform.Tests.LuaThunkFixture.pick takes the arguments (Boolean)")]
    [InlineData("T('a', 'b')", "No overload of Platform.Tests.LuaThunkFixture.new takes the arguments (String, String)")]
    [InlineData("HAWK.describe('x')", "Platform.Tests.LuaThunkFixture.describe needs its object: call it with ':'")]
    [InlineData("T.fail('bad input')", "InvalidOperationException: bad input")]
    [InlineData("return HAWK.broken", "InvalidOperationException: broken getter")]
    [InlineData("return HAWK.missing", "MissingMemberException: Platform.Tests.LuaThunkFixture has no Lua value named missing")]
    [InlineData("HAWK.describe = 1", "MissingMemberException: Platform.Tests.LuaThunkFixture has no Lua value named describe")]
    [InlineData("return T.missing", "MissingMemberException: Platform.Tests.LuaThunkFixture has no Lua value named missing")]
    [InlineData("T.fixedValue = 1", "InvalidOperationException: Platform.Tests.LuaThunkFixture.fixedValue is read-only")]
    [InlineData("HAWK.broken = true", "InvalidOperationException: Platform.Tests.LuaThunkFixture.broken is read-only")]
    [InlineData("T.level = 'x'", "ArgumentException: Cannot assign a String to Platform.Tests.LuaThunkFixture.level (Single)")]
    [InlineData("HAWK.speed = nil", "ArgumentException: Cannot assign a nil to Platform.Tests.LuaThunkFixture.speed (Single)")]
    public void FailuresRaiseTheirText(string statement, string message) => Assert.EndsWith(message, errorOf(statement), StringComparison.Ordinal);

    /// <summary>
    /// The prefix is the chunk name given by run plus the line of the statement. It is 1 because
    /// errorOf puts everything on one line, so a statement added here must not contain a line
    /// break.
    /// </summary>
    [Theory]
    [InlineData("T.int32('3')")]
    [InlineData("HAWK.describe('x')")]
    [InlineData("T.fail('bad input')")]
    [InlineData("return HAWK.broken")]
    [InlineData("T.level = 'x'")]
    [InlineData("HAWK.speed = nil")]
    [InlineData("T('a', 'b')")]
    [InlineData("HAWK.describe = 1")]
    public void AFailedCallOrAccessIsRaisedAtTheLineOfTheCaller(string statement) =>
        Assert.StartsWith("test:1: ", errorOf(statement), StringComparison.Ordinal);

    [Fact]
    public void AnExceptionInsideTheMemberReachesLuaAsItself()
    {
        // Here pcall calls the member directly, with no Lua line in between, so the text carries
        // no position and can be compared whole.
        var results = run("return pcall(T.fail, 'bad input')");

        Assert.Equal([false, "InvalidOperationException: bad input"], results);
    }

    [Fact]
    public void StaticAndInstanceValuesAreReadAndWritten()
    {
        // Written values convert to the member's type and come back as Lua numbers: 3.5 rounds to
        // the even 4 in the int counter and returns as a long, while the floats return as doubles.
        var results = run("""
            T.level = 2.5
            T.counter = 3.5
            HAWK.speed = 7
            HAWK.name = 'eagle'
            return T.level, T.counter, T.fixedValue, HAWK.speed, HAWK.name
            """);

        Assert.Equal([2.5, 4L, 7L, 7.0, "eagle"], results);
        // Reading the statics from .NET shows that the assignments reached the members and were
        // not merely kept on the Lua side.
        Assert.Equal(2.5f, LuaThunkFixture.level);
        Assert.Equal(4, LuaThunkFixture.counter);
    }

    /// <summary>
    /// T.half(4) is the whole number 2, yet it must stay a float, because the member returns a
    /// double.
    /// </summary>
    [Fact]
    public void ResultsKeepTheirLuaSubtypeAndAVoidMemberReturnsNothing() =>
        Assert.Equal(["integer", "float", 0L], run("return math.type(T.add(2, 3)), math.type(T.half(4)), select('#', T.nothing())"));

    [Fact]
    public void NativeObjectsAreReleasedWhenLuaCollectsTheirProxiesAndWhenTheStateCloses()
    {
        // A separate bridge, so the test can close it midway without touching the one Dispose
        // closes.
        using var bridge = new LuaBridge();
        var collected = handOver(bridge, "DROPPED");
        var kept = handOver(bridge, "KEPT");
        // The global is cleared first, since it would keep the proxy reachable. Lua runs an
        // object's finalizer in one full collection and frees its memory in a later one, hence
        // two.
        bridge.runChunk("DROPPED = nil collectgarbage() collectgarbage()"u8.ToArray(), "test");
        GC.Collect();
        GC.WaitForPendingFinalizers();

        Assert.False(collected.IsAlive);
        // KEPT is still held by its Lua global, which shows that the collection above released
        // only the unreachable object.
        Assert.True(kept.IsAlive);
        // Closing must drop the bridge's remaining references; only then can the .NET collection
        // reclaim the kept object.
        bridge.close();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(kept.IsAlive);
    }

    /// <summary>
    /// Without NoInlining the strong reference in the local could live on in the test's own frame
    /// and keep the object from being collected.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static WeakReference handOver(LuaBridge bridge, string global)
    {
        var native = new LuaThunkFixture(global);
        bridge.setGlobal(global, native);
        return new WeakReference(native);
    }

    /// <summary>A chunk that returns a function is run, its function called once to warm, then again: that call allocates nothing.</summary>
    void assertASecondCallAllocatesNothing(string chunk)
    {
        var loop = (LuaFunction)run(chunk).Single()!;
        // The first call absorbs one-time costs such as compilation and filling caches.
        loop.invokeDroppingResults();

        var before = GC.GetAllocatedBytesForCurrentThread();
        loop.invokeDroppingResults();

        // A loop that stopped at an error would do less work and might allocate nothing, so
        // success is checked before the count is believed.
        Assert.False(luaBridge.lastCallFailed);
        // The counter is read after the assertion above, so anything that assertion allocated on
        // this thread would count as well.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The loop covers static calls, a static write, an instance read and an instance call with an
    /// object argument. A thousand rounds with changing numbers also expose an allocation made only
    /// for some values.
    /// </summary>
    [Fact]
    public void NumbersFlagsAndNativeObjectsPassWithoutAllocating() =>
        assertASecondCallAllocatesNothing("""
            return function()
              for i = 1, 1000 do
                T.add(i, 2)
                T.half(i)
                T.negate(true)
                T.level = i
                local _ = HAWK.speed
                HAWK:distanceTo(KITE)
              end
            end
            """);

    /// <summary>
    /// Lua compares each returned text with the one it sent and counts the mismatches. Twenty
    /// two-byte characters make 40 bytes and the added 'x' makes 41; 40 times 'a' and 39 followed
    /// by 'b' differ in the last byte alone. The second round repeats everything after a Lua
    /// collection, when earlier strings may be gone.
    /// </summary>
    [Fact]
    public void EachTextArrivesAsItsOwnBytesWhateverTextsCameBefore()
    {
        // More texts than the kept ones' slots, so that texts of the same length share slots and push each other out;
        // texts alike but for a byte in turn; the empty text, multi-byte characters, and the longest kept and one past it.
        var wrong = run("""
            local wrong = 0
            local function check(s) if T.text(s) ~= 'text ' .. s then wrong = wrong + 1 end end
            for round = 1, 2 do
              for i = 1, 5000 do check('k' .. i) end
              for i = 1, 300 do check('key' .. (i % 10)); check('kez' .. (i % 10)) end
              check(''); check(string.rep('\xc3\xa9', 20)); check(string.rep('\xc3\xa9', 20) .. 'x')
              check(string.rep('a', 40)); check(string.rep('a', 41)); check(string.rep('a', 39) .. 'b')
              collectgarbage()
            end
            return wrong
            """).Single();
        Assert.Equal(0L, wrong);
        // Invalid bytes cannot go through check, because they come back as replacement characters,
        // one for each byte here, and not as the text sent.
        Assert.Equal(new object?[] { "text \ufffd", "text \ufffd\ufffd" }, run("return T.text('\\xff'), T.text('\\xff\\xfe')"));
    }

    /// <summary>
    /// The warming call hands over the three texts, so the measured call must reuse their .NET
    /// strings. The third holds a two-byte character, five bytes for four characters, so the reuse
    /// is not limited to ASCII.
    /// </summary>
    [Fact]
    public void ShortTextsHandedOverBeforePassWithoutAllocating() =>
        assertASecondCallAllocatesNothing("""
            return function()
              local length = 0
              for i = 1, 1000 do
                length = length + T.textLength('Escape') + T.textLength('Return') + T.textLength('Wei\xc3\x9f')
              end
              return length
            end
            """);
}
