/*
 * Runs Lua chunks and direct bridge calls against native fixtures and checks values, errors, stack
 * height, allocations and closing. xUnit makes a new test object for each case: its constructor
 * registers the fixture bindings, installs the error handler and then opens a bridge, and Dispose
 * undoes this starting with the bridge. Most cases send text through run, which returns the
 * chunk's results, or take a function or table handle from it and pass that to the bridge. Errors
 * met on the way land in handledErrors, which the cases read afterwards. The binding table, the
 * message handler, the script loader and the LuaTestProbe members are static, so cases that touch
 * them must not overlap.
 */
using System.Text;
using NLua;

namespace Platform.Tests;

/// <summary>A native type bound for the tests: a constructor, instance members and a subclass.</summary>
public class LuaFixtureVehicle
{
    public string name;
    /// <summary>
    /// Stays 0 until Lua or native code sets it, which is where the "at 0" in the expected
    /// descriptions comes from.
    /// </summary>
    public float speed;

    public LuaFixtureVehicle(string name)
    {
        this.name = name;
    }

    /// <summary>
    /// The default prefix applies when Lua passes no argument: with name "hawk" and speed 3,
    /// v:describe() gives "vehicle hawk at 3" and v:describe('plane') gives "plane hawk at 3".
    /// </summary>
    public virtual string describe(string prefix = "vehicle") => $"{prefix} {name} at {speed}";

    /// <summary>
    /// Holds an object of the fixture's own type, so a test can store a native reference from Lua
    /// and check that the same instance comes back. Null reads as nil.
    /// </summary>
    public LuaFixtureVehicle? twin;

    /// <summary>
    /// The same array goes to add and later to remove. The jet contributes just its static here:
    /// describe is bound on the base class and reaches the jet's override by virtual dispatch, and
    /// the jet has no bound constructor, so tests create jets natively.
    /// </summary>
    public static readonly LuaBinding[] bindings =
    [
        LuaBinding.constructor(typeof(LuaFixtureVehicle)),
        LuaBinding.member(typeof(LuaFixtureVehicle), nameof(name)),
        LuaBinding.member(typeof(LuaFixtureVehicle), nameof(speed)),
        LuaBinding.member(typeof(LuaFixtureVehicle), nameof(describe)),
        LuaBinding.member(typeof(LuaFixtureVehicle), nameof(twin)),
        LuaBinding.member(typeof(LuaFixtureJet), nameof(LuaFixtureJet.topSpeed)),
    ];
}

/// <summary>A subclass bound with a static of its own, so that its objects take a binding merged with the base's.</summary>
public sealed class LuaFixtureJet : LuaFixtureVehicle
{
    public LuaFixtureJet() : base("jet")
    {
    }

    /// <summary>
    /// Being static, it is read in Lua through the type's full name and not through a jet object.
    /// </summary>
    public static float topSpeed => 900f;

    /// <summary>
    /// Prepends to the base text, so a result of "fast vehicle jet at 0" proves that a call bound
    /// on the base ran the override.
    /// </summary>
    public override string describe(string prefix = "vehicle") => "fast " + base.describe(prefix);
}

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests replace static handlers and
/// write static probe members, so a parallel run could mix their values.
/// </summary>
[Collection("Process-wide state")]
public sealed class LuaBridgeTests : LuaHostTestBase
{
    readonly LuaBridge luaBridge;
    /// <summary>
    /// Filled by the message handler, one entry for each error it is given. It starts empty for
    /// every case, so counts and Assert.Single refer to the running case alone.
    /// </summary>
    readonly List<string> handledErrors = new();

    public LuaBridgeTests()
    {
        // The bindings are registered before the bridge is made, so they are in place when its Lua
        // state opens.
        LuaBindingTable.add(LuaFixtureVehicle.bindings);
        // The handler is static but captures this object's list, so each new test object must
        // install its own. It finds the bridge from the raw state, and the traceback text begins
        // with the error message, which is why tests can check both its start and its "stack
        // traceback" part. Returning 0 tells Lua that the function leaves no results.
        LuaBridge.messageHandler = state =>
        {
            handledErrors.Add(LuaBridge.forState(state)!.traceback(1, 1) ?? "?");
            return 0;
        };
        luaBridge = new LuaBridge();
    }

    public override void Dispose()
    {
        // The bridge closes while its bindings are still registered, then they are removed: the
        // reverse of the constructor's order.
        luaBridge.close();
        LuaBindingTable.remove(LuaFixtureVehicle.bindings);
        base.Dispose();
    }

    /// <summary>
    /// The chunk name "test" is what errors show as "test:1:". Lua integers come back as long,
    /// floats as double and nil as null. A chunk that fails makes this throw, so tests that want
    /// the error text wrap the failing part in pcall.
    /// </summary>
    object?[] run(string text) => luaBridge.runChunk(Encoding.UTF8.GetBytes(text), "test");

    /// <summary>
    /// An unset name must read as nil, which arrives as null. The last two rows go through the
    /// Platform namespace, so the lookup there must also give nil: a raised error would make run
    /// throw instead.
    /// </summary>
    [Theory]
    [InlineData("return luanet")]
    [InlineData("return import")]
    [InlineData("return System")]
    [InlineData("return Platform.KotlinLuaRuntime")]
    [InlineData("return Platform.LuaBridge")]
    public void NothingUnboundOfDotNetIsReachable(string probe) => Assert.Null(run(probe).Single());

    [Fact]
    public void ObjectsPushedByNLuaItselfExposeNoMembers()
    {
        // Pushes through NLua directly because the bridge's own setGlobal refuses unbound types.
        // SetGlobal then pops the object and names it "raw", which keeps the stack balanced.
        luaBridge.lua.Push(new object());
        luaBridge.state.SetGlobal("raw");

        // The extra parentheses cut pcall's results to the first, the success flag, so Single
        // holds. In the next check select(2, ...) skips that flag and leaves the message.
        Assert.Equal(false, run("return (pcall(function() return raw:GetType() end))").Single());
        Assert.Contains("only through the bindings", (string)run("return select(2, pcall(function() return raw.GetType end))").Single()!, StringComparison.Ordinal);
    }

    [Fact]
    public void BoundStaticsAreReachedByFullName()
    {
        // The result is compared with 5L because a Lua integer arrives as a long.
        Assert.Equal(5L, run("return Platform.Tests.LuaTestProbe.add(2, 3)").Single());
        run("Platform.Tests.LuaTestProbe.number = 2.5; Platform.Tests.LuaTestProbe.text = 'set from Lua'");
        Assert.Equal(2.5, LuaTestProbe.number);
        Assert.Equal("set from Lua", LuaTestProbe.text);
        // Reads the property back through Lua as well, so both directions of the binding are
        // covered.
        Assert.Equal("set from Lua", run("return Platform.Tests.LuaTestProbe.text").Single());
        Assert.Contains("has no Lua value named missing",
            (string)run("return select(2, pcall(function() return Platform.Tests.LuaTestProbe.missing end))").Single()!, StringComparison.Ordinal);
    }

    [Fact]
    public void BoundObjectsExposeTheirBoundMembersAndInheritThem()
    {
        // Speed is set from a Lua integer and must be converted to the float field. The unset twin
        // is the last result and must still be returned as a null, not dropped, so four values are
        // expected.
        var results = run("""
            local v = Platform.Tests.LuaFixtureVehicle('hawk')
            v.speed = 3
            return v:describe(), v:describe('plane'), v == v, v.twin
            """);
        Assert.Equal(["vehicle hawk at 3", "plane hawk at 3", true, null], results);

        // Lua sees a jet although describe is bound on the vehicle class; the text shows both the
        // inherited binding and the override at work.
        luaBridge.setGlobal("JET", new LuaFixtureJet());
        Assert.Equal("fast vehicle jet at 0", run("return JET:describe()").Single());
        var native = new LuaFixtureVehicle("native");
        luaBridge.setGlobal("NATIVE", native);
        run("NATIVE.twin = NATIVE");
        // Assert.Same checks identity: the object written from Lua and read back must be the very
        // instance that was pushed, not a copy.
        Assert.Same(native, native.twin);
        Assert.Same(native, run("return NATIVE.twin").Single());
    }

    // A jet handed to Lua takes a binding of its run-time type that merges its own members with its base's; a Lua
    // state opened after that (the next world's app, a reset runtime) must still see the jet's statics.
    [Fact]
    public void AStateOpenedAfterAnObjectOfABoundSubclassWasPushedStillReachesTheSubclassStatics()
    {
        luaBridge.setGlobal("JET", new LuaFixtureJet());
        Assert.Equal("fast vehicle jet at 0", run("return JET:describe()").Single());

        // Opened while the first bridge is still open, after the jet was pushed there, which is
        // the order this case is about.
        var later = new LuaBridge();
        try
        {
            // The number is converted before comparing, so the check does not depend on which
            // numeric type the bridge returns for a float property.
            Assert.Equal(900.0, Convert.ToDouble(later.runChunk(Encoding.UTF8.GetBytes("return Platform.Tests.LuaFixtureJet.topSpeed"), "later").Single(), System.Globalization.CultureInfo.InvariantCulture));
        }
        finally
        {
            later.close();
        }
    }

    [Fact]
    public void UnboundNativeObjectsAreRefused()
    {
        // Taken before the refused push and compared after it, because a refusal that left a value
        // behind would shift later stack indexes.
        var top = luaBridge.state.GetTop();
        var failure = Assert.Throws<InvalidOperationException>(() => luaBridge.setGlobal("x", new Random()));
        Assert.Equal("Native type is not bound for Lua: System.Random", failure.Message);
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    [Fact]
    public void NativeExceptionsBecomeLuaErrorsAtTheCaller()
    {
        // Passes the native function itself to pcall, so the exception must turn into a Lua error
        // that pcall can catch, giving false and the message.
        var results = run("return pcall(Platform.Tests.LuaTestProbe.fail, 'bad input')");

        Assert.Equal(false, results[0]);
        Assert.EndsWith("InvalidOperationException: bad input", (string)results[1]!, StringComparison.Ordinal);
        // The message names the .NET types the Lua arguments arrived as: 'x' is a String and 1 an
        // Int64.
        Assert.Contains("No overload of Platform.Tests.LuaTestProbe.add takes the arguments (String, Int64)",
            (string)run("return select(2, pcall(Platform.Tests.LuaTestProbe.add, 'x', 1))").Single()!, StringComparison.Ordinal);
        // v.describe with a dot fetches the method without its object, so calling it with no
        // arguments has to fail with the hint about the colon.
        Assert.Contains("needs its object: call it with ':'",
            (string)run("local v = Platform.Tests.LuaFixtureVehicle('a') return select(2, pcall(v.describe))").Single()!, StringComparison.Ordinal);
    }

    [Fact]
    public void LuaErrorsGoToTheMessageHandlerAndTheCallReturnsNothing()
    {
        // One function serves both outcomes: without an argument x is nil and it returns 1 and 2,
        // with "oops" it raises.
        var function = (NLua.LuaFunction)run("return function(x) if x then error('failed: ' .. x) end return 1, 2 end").Single()!;
        var top = luaBridge.state.GetTop();

        Assert.Equal([1L, 2L], function.invoke());
        // A failed call through a handle does not throw, unlike run: it gives an empty array, sets
        // lastCallFailed and reports to the handler once.
        Assert.Empty(function.invoke("oops"));
        Assert.True(luaBridge.lastCallFailed);
        Assert.StartsWith("test:1: failed: oops", Assert.Single(handledErrors), StringComparison.Ordinal);
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    /// <summary>
    /// The two rows make the same calls with no Lua code running and from inside a native function
    /// that Lua itself called.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CallsDroppingResultsRunProtectedAndLeaveTheStackAsTheyFoundIt(bool fromInsideANativeCall)
    {
        // The counter goes up before the error is raised, so the failing second call is counted
        // too and the total is 3.
        var function = (NLua.LuaFunction)run("calls = 0 return function() calls = calls + 1 if calls == 2 then error('second') end return 1, 2 end").Single()!;
        var failed = new List<bool>();
        var stackGrowth = new List<int>();
        void callThrice()
        {
            for (var i = 0; i < 3; i++)
            {
                // Measured around each call and not once outside, because Lua counts the top from
                // the current function's frame, which differs inside a native call.
                var top = luaBridge.state.GetTop();
                function.invokeDroppingResults();
                failed.Add(luaBridge.lastCallFailed);
                stackGrowth.Add(luaBridge.state.GetTop() - top);
            }
        }

        if (fromInsideANativeCall)
        {
            LuaTestProbe.action = callThrice;
            run("Platform.Tests.LuaTestProbe.runAction()");
        }
        else
        {
            callThrice();
        }

        // The false after the true shows that a successful call clears the failure flag of the one
        // before.
        Assert.Equal([false, true, false], failed);
        Assert.Equal([0, 0, 0], stackGrowth);
        Assert.Equal(3L, run("return calls").Single());
        Assert.StartsWith("test:1: second", Assert.Single(handledErrors), StringComparison.Ordinal);
        Assert.Contains("stack traceback", handledErrors[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The empty row makes the function return no value at all, while the "nil" row returns one
    /// nil; both must count as 0.
    /// </summary>
    [Theory]
    [InlineData("3", 3.0)]
    [InlineData("0.5", 0.5)]
    [InlineData("true", 1.0)]
    [InlineData("false", 0.0)]
    [InlineData("'2.5'", 2.5)]
    [InlineData("nil", 0.0)]
    [InlineData("", 0.0)]
    public void ANumberCalledForOrReadIsWhatTheGeneralReadMakesOfTheValue(string value, double expected)
    {
        // The function raises if the table or key did not arrive as passed, so an empty
        // handledErrors at the end proves the arguments were right.
        var function = (NLua.LuaFunction)run($"return function(t, k) if k ~= 'key' or t.tag ~= 'scales' then error('wrong arguments') end return {value} end").Single()!;
        // "key = " with nothing after it would be a syntax error, so the empty row writes nil,
        // which leaves the field absent.
        var table = (LuaTable)run($"return {{ tag = 'scales', key = {(value.Length == 0 ? "nil" : value)} }}").Single()!;

        Assert.Equal(expected, luaBridge.callForNumber(function, table, "key"));
        Assert.Equal(LuaExtensions.toDouble(function.invokeForResult(table, "key")), luaBridge.callForNumber(function, table, "key"));
        // Absence is where the two paths differ: a call without a value gives 0, but reading a
        // field that is not there throws.
        if (value is "" or "nil")
        {
            Assert.Equal("getFloat got null for key: key", Assert.Throws<InvalidOperationException>(() => table.getFloat("key")).Message);
        }
        else
        {
            Assert.Equal(expected, luaBridge.getNumber(table, "key", "getFloat"));
        }

        Assert.Empty(handledErrors);
    }

    [Fact]
    public void ANumberCalledForIsZeroWhenTheCallFailsAndAValueOfNoNumberFailsAsTheGeneralReadDoes()
    {
        // Two kinds of failure are kept apart: a function that raises yields 0 with the error
        // reported, while one that returns a table succeeds in Lua and then throws during
        // conversion.
        var failing = (NLua.LuaFunction)run("return function() error('no scale') end").Single()!;
        var tabled = (NLua.LuaFunction)run("return function() return {} end").Single()!;
        var table = (LuaTable)run("return { key = {} }").Single()!;
        var top = luaBridge.state.GetTop();

        Assert.Equal(0.0, luaBridge.callForNumber(failing, table, "key"));
        Assert.True(luaBridge.lastCallFailed);
        Assert.StartsWith("test:1: no scale", Assert.Single(handledErrors), StringComparison.Ordinal);
        Assert.StartsWith("Failed to convert value to number", Assert.Throws<InvalidOperationException>(() => luaBridge.callForNumber(tabled, table, "key")).Message,
            StringComparison.Ordinal);
        Assert.StartsWith("Failed to convert value to number", Assert.Throws<InvalidOperationException>(() => table.getFloat("key")).Message,
            StringComparison.Ordinal);
        // Covers the paths that threw as well: their values must have been popped before the
        // exception left the bridge.
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    [Fact]
    public void ANumberCalledForWithATableAndAKeyAllocatesNothing()
    {
        var function = (NLua.LuaFunction)run("return function(t, k) return t[k] end").Single()!;
        var table = (LuaTable)run("return { key = 0.25 }").Single()!;
        // One call of each runs before the counter is read, so that first-use allocations are not
        // counted.
        luaBridge.callForNumber(function, table, "key");
        luaBridge.getNumber(table, "key", "getFloat");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            luaBridge.callForNumber(function, table, "key");
            luaBridge.getNumber(table, "key", "getFloat");
        }

        // An exact zero over 1000 turns: one boxed double a turn, 24 bytes in a 64-bit process,
        // would show up as 24000.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // Each row: what the table holds under the name (nothing for an empty row), and whether the predicate holds.
    [Theory]
    [InlineData("function(self) return self.tag == 'app' end", true)]
    [InlineData("function() return false end", false)]
    [InlineData("function() return 1 end", false)]
    [InlineData("function() return 'true' end", false)]
    [InlineData("function() end", false)]
    [InlineData("function() error('no scene') end", false)]
    [InlineData("5", false)]
    [InlineData("", false)]
    public void AMethodCalledForTrueAnswersAsTheGeneralCallOfItDoes(string held, bool expected)
    {
        // An empty row leaves the isReady field out altogether instead of setting it.
        var table = (LuaTable)run("return { tag = 'app'" + (held.Length == 0 ? "" : ", isReady = " + held) + " }").Single()!;
        // The same method reached through the table's metatable.
        var derived = (LuaTable)run("local base = { tag = 'app'" + (held.Length == 0 ? "" : ", isReady = " + held) + " } base.__index = base "
                                    + "return setmetatable({ tag = 'app' }, base)").Single()!;
        var top = luaBridge.state.GetTop();

        foreach (var asked in new[] { table, derived })
        {
            // "is true" accepts the boolean alone, so 1 and the string 'true' count as false
            // although Lua treats both as true in a condition.
            bool general = asked.get("isReady") is NLua.LuaFunction function && function.invokeForResult(asked) is true;
            Assert.Equal((expected, expected), (luaBridge.callMethodForTrue(asked, "isReady"), general));
        }

        Assert.Equal(top, luaBridge.state.GetTop());
        // The raising row is called in two ways on two tables, so it reports 2 x 2 = 4 errors; the
        // other rows report none.
        Assert.Equal(held.Contains("error", StringComparison.Ordinal) ? 4 : 0, handledErrors.Count);
    }

    // Each row: what the global table holds under the name, and whether the predicate holds; "throws" where the
    // general way of asking (the table's function, then its call) fails for want of a function.
    [Theory]
    [InlineData("function(self) return self.tag == 'app' end", "true")]
    [InlineData("function() return 1 end", "false")]
    [InlineData("function() error('no scene') end", "false")]
    [InlineData("5", "throws")]
    [InlineData("nil", "throws")]
    public void AGlobalTablesMethodCalledForTrueAnswersAsTheGeneralCallOfItDoes(string held, string expected)
    {
        var top = luaBridge.state.GetTop();
        foreach (var chunk in new[]
                 {
                     "app = { tag = 'app', isReady = " + held + " }",
                     "local base = { tag = 'app', isReady = " + held + " } base.__index = base app = setmetatable({ tag = 'app' }, base)",
                 })
        {
            run(chunk);
            string general, global;
            // The handle is disposed before the direct call, which looks the table up again by its
            // global name.
            using (var table = (LuaTable)luaBridge.getGlobal("app")!)
            {
                try { general = table.getFunction("isReady").invokeForResult(table) is true ? "true" : "false"; }
                catch (InvalidOperationException) { general = "throws"; }
            }

            // "is true" also turns a null answer into "false", so this case does not tell the two
            // apart; the next test checks null separately.
            try { global = luaBridge.callGlobalMethodForTrue("app", "isReady") is true ? "true" : "false"; }
            catch (InvalidOperationException) { global = "throws"; }
            Assert.Equal((expected, expected), (global, general));
            Assert.Equal(top, luaBridge.state.GetTop());
        }

        // Two chunks, each asked in two ways, give 4 reports for the raising row. The "throws"
        // rows add none, as they fail in native code.
        Assert.Equal(held.Contains("error", StringComparison.Ordinal) ? 4 : 0, handledErrors.Count);
    }

    /// <summary>
    /// The answer has three states: true, false, and null when the global is no table. Lua lets a
    /// string be indexed through its metatable, so the string row also checks that this does not
    /// pass for a table.
    /// </summary>
    [Theory]
    [InlineData("app = nil")]
    [InlineData("app = 'a table by name'")]
    [InlineData("app = function() return true end")]
    public void AGlobalThatHoldsNoTableIsNoAnswer(string chunk)
    {
        run(chunk);
        var top = luaBridge.state.GetTop();
        Assert.Null(luaBridge.callGlobalMethodForTrue("app", "isReady"));
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    [Fact]
    public void ACallDroppingResultsWithATableAStringAndANumberPassesThemAndFailsProtected()
    {
        var function = (NLua.LuaFunction)run("return function(t, k, v) if k == 'fail' then error('refused') end got = { t.tag, k, v } return 1 end").Single()!;
        var table = (LuaTable)run("return { tag = 'scales' }").Single()!;
        var top = luaBridge.state.GetTop();

        luaBridge.callDroppingResults(function, table, "halted", 0.1f);
        // The float is widened to Lua's double, so the expected value is (double)0.1f, about
        // 0.100000001490116, and not 0.1.
        Assert.Equal(new object?[] { "scales", "halted", (double)0.1f }, run("return got[1], got[2], got[3]"));
        luaBridge.callDroppingResults(function, table, "mission");
        // The overload without a number leaves v as nil, which the results show as null.
        Assert.Equal(new object?[] { "scales", "mission", null }, run("return got[1], got[2], got[3]"));
        // The function raises before it assigns "got"; the failure is reported and does not reach
        // the caller as an exception.
        luaBridge.callDroppingResults(function, table, "fail", 1f);
        Assert.True(luaBridge.lastCallFailed);
        Assert.StartsWith("test:1: refused", Assert.Single(handledErrors), StringComparison.Ordinal);
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    [Fact]
    public void ThePerStepPredicateAndTimeScaleCallsAllocateNothing()
    {
        var function = (NLua.LuaFunction)run("return function(t, k, v) t[k] = v end").Single()!;
        var table = (LuaTable)run("return { isReady = function(self) return true end }").Single()!;
        // Each of the four calls runs once before measuring, so that first-use allocations stay
        // out of the count.
        luaBridge.callDroppingResults(function, table, "key", 0.5f);
        luaBridge.callDroppingResults(function, table, "key");
        luaBridge.callMethodForTrue(table, "isReady");
        // The method sits behind __index, so the measured lookup includes the step through the
        // metatable.
        run("app = setmetatable({}, { __index = { isReady = function(self) return true end } })");
        luaBridge.callGlobalMethodForTrue("app", "isReady");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            luaBridge.callDroppingResults(function, table, "key", 0.5f);
            luaBridge.callDroppingResults(function, table, "key");
            luaBridge.callMethodForTrue(table, "isReady");
            luaBridge.callGlobalMethodForTrue("app", "isReady");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The static type of each argument selects how it is passed, without boxing. The keys and
    /// values must match those of writeBoxed, since both tables are compared with one expected
    /// text.
    /// </summary>
    static void writeTyped(LuaBridge bridge, LuaTable table)
    {
        bridge.setValue(table, "flag", true);
        bridge.setValue(table, "count", 7L);
        bridge.setValue(table, "small", 3);
        bridge.setValue(table, "ratio", 0.25);
        bridge.setValue(table, "single", 1.5f);
        // Writing nil to a field leaves it absent, so "none" must not appear in the expected text.
        bridge.setValue(table, "none", (long?)null);
        bridge.setValue(table, "some", (double?)2.5);
        bridge.setValue(table, "maybe", (bool?)false);
        bridge.setValue(table, "counted", (int?)4);
        bridge.setValue(table, 2L, "two");
        bridge.setValue(table, "name", "x");
    }

    /// <summary>
    /// Sends the same entries as objects. A nullable with a value boxes to its plain value, so
    /// (double?)2.5 is written here as 2.5.
    /// </summary>
    static void writeBoxed(LuaBridge bridge, LuaTable table)
    {
        foreach (var (key, value) in new (object, object?)[]
                 {
                     ("flag", true), ("count", 7L), ("small", 3), ("ratio", 0.25), ("single", 1.5f), ("none", null), ("some", 2.5), ("maybe", false),
                     ("counted", 4), (2L, "two"), ("name", "x"),
                 })
        {
            bridge.setValue(table, key, value);
        }
    }

    [Fact]
    public void ValuesOfTheirOwnTypesReachATableAsTheirBoxedFormsPlainAndThroughAMetatableAndAllocateNothing()
    {
        // Sorts the keys as text because pairs has no fixed order. math.type tells integers from
        // floats and gives nil for other values, for which type is used instead: 7 prints as
        // "integer:7" and 1.5 as "float:1.5".
        var describe = (NLua.LuaFunction)run("""
            return function(t)
              local keys = {}
              for k in pairs(t) do keys[#keys + 1] = k end
              table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
              local out = {}
              for _, k in ipairs(keys) do out[#out + 1] = tostring(k) .. '=' .. (math.type(t[k]) or type(t[k])) .. ':' .. tostring(t[k]) end
              return table.concat(out, ' ')
            end
            """).Single()!;
        string described(LuaTable table) => (string)describe.Call(table).Single()!;
        // Lua calls __newindex just for keys the table lacks. rawset stores into b, so the proxy
        // stays empty and every write to it, repeated ones included, takes the metatable path. The
        // third result is b itself, where the values are then read.
        var tables = run("local b = {} return {}, {}, b, setmetatable({}, { __newindex = function(_, k, v) rawset(b, k, v) end })");
        var (typed, boxed, behindProxy, proxy) = ((LuaTable)tables[0]!, (LuaTable)tables[1]!, (LuaTable)tables[2]!, (LuaTable)tables[3]!);
        writeTyped(luaBridge, typed);
        writeBoxed(luaBridge, boxed);
        writeTyped(luaBridge, proxy);
        const string expected = "2=string:two count=integer:7 counted=integer:4 flag=boolean:true maybe=boolean:false name=string:x ratio=float:0.25 "
            + "single=float:1.5 small=integer:3 some=float:2.5";
        Assert.Equal(expected, described(boxed));
        Assert.Equal(expected, described(typed));
        Assert.Equal(expected, described(behindProxy));

        var top = luaBridge.state.GetTop();
        // The writes made above serve as the warm-up for both tables, so counting can start here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            writeTyped(luaBridge, typed);
            writeTyped(luaBridge, proxy);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(top, luaBridge.state.GetTop());
    }

    [Fact]
    public void AStringReachesLuaAsItsUtf8Bytes()
    {
        var table = luaBridge.newTable();
        string longText = new('x', 600);
        luaBridge.setValue(table, "short", "é€");
        luaBridge.setValue(table, "long", longText);

        // Passing true makes getValue return the raw bytes instead of text: é takes the two bytes
        // C3 A9 and € the three bytes E2 82 AC.
        Assert.Equal(new byte[] { 0xC3, 0xA9, 0xE2, 0x82, 0xAC }, (byte[])luaBridge.getValue(table, "short", true)!);
        Assert.Equal(600, ((byte[])luaBridge.getValue(table, "long", true)!).Length);
        Assert.Equal(longText, luaBridge.getValue(table, "long"));
    }

    static byte[] repeated(byte value, int count) => Enumerable.Repeat(value, count).ToArray();

    // Texts longer than the push's 512-byte stack buffer, with the bytes written out by hand: a piece may end only
    // between two characters, so a character the buffer's end would cut goes whole into the next piece.
    public static TheoryData<string, byte[]> longTexts => new()
    {
        { new string('x', 512), repeated(0x78, 512) },
        { new string('x', 513), repeated(0x78, 513) },
        { new string('x', 1600), repeated(0x78, 1600) },
        // 171 three-byte euros: the buffer holds 170 (510 bytes), the 171st starts the second piece.
        { new string('€', 171), Enumerable.Range(0, 171).SelectMany(_ => new byte[] { 0xE2, 0x82, 0xAC }).ToArray() },
        // A surrogate pair from byte 510: its four bytes do not fit the first piece's last two.
        { new string('x', 510) + "😀y", [.. repeated(0x78, 510), 0xF0, 0x9F, 0x98, 0x80, 0x79] },
        // A lone high surrogate at the buffer's end, as the whole-string encoding writes it: U+FFFD.
        { new string('x', 511) + "\uD800y", [.. repeated(0x78, 511), 0xEF, 0xBF, 0xBD, 0x79] },
    };

    [Theory]
    [MemberData(nameof(longTexts))]
    public void ALongStringReachesLuaAsItsUtf8BytesAndAllocatesNothing(string text, byte[] expected)
    {
        var table = luaBridge.newTable();
        // This first write warms the path up; the measured one further down uses another key with
        // the same text and is then read back too.
        luaBridge.setValue(table, "text", text);
        Assert.Equal(expected, (byte[])luaBridge.getValue(table, "text", true)!);

        var top = luaBridge.state.GetTop();
        var before = GC.GetAllocatedBytesForCurrentThread();
        luaBridge.setValue(table, "again", text);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(top, luaBridge.state.GetTop());
        Assert.Equal(expected, (byte[])luaBridge.getValue(table, "again", true)!);
    }

    // A Lua string's bytes, written out by hand, and the text a lent parameter reads: characters of two, three and
    // four bytes, a byte that starts no character, nothing, and a short text after a long one in the same buffer.
    [Theory]
    [InlineData("'\\xC3\\xA9\\xE2\\x82\\xAC'", "é€")]
    [InlineData("'\\xF0\\x9F\\x98\\x80!'", "😀!")]
    [InlineData("'a\\xFFb'", "a\uFFFDb")]
    [InlineData("''", "")]
    [InlineData("(Platform.Tests.LuaTestProbe.echoText(string.rep('x', 700)) and 'ab')", "ab")]
    public void ALentTextParameterReadsTheStringsUtf8AsItsCharacters(string luaText, string expected) =>
        Assert.Equal(expected, run("return Platform.Tests.LuaTestProbe.echoText(" + luaText + ")").Single());

    [Fact]
    public void ALentTextTakesOnlyAStringAndAWarmCallMakesNothing()
    {
        // The number is refused although Lua itself would turn 5 into a string where one is
        // expected.
        foreach (string value in new[] { "5", "nil", "{}" })
        {
            Assert.Equal(false, run("return (pcall(Platform.Tests.LuaTestProbe.measureText, " + value + "))").Single());
        }

        // The native function and the text are fetched once into locals, so the measured call does
        // no name lookup and builds no string. The text has 400 characters in 1200 bytes, and the
        // expected 400 shows that characters are counted.
        var function = (NLua.LuaFunction)run("local measure = Platform.Tests.LuaTestProbe.measureText local text = string.rep('\\xE2\\x82\\xAC', 400) "
                                               + "return function() measure(text) end").Single()!;
        function.invokeDroppingResults();
        Assert.Equal(400.0, LuaTestProbe.number);
        // Cleared so that the last check can pass only if the measured call ran and wrote the
        // number again.
        LuaTestProbe.number = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        function.invokeDroppingResults();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(400.0, LuaTestProbe.number);
    }

    // A table's string values as a read hands them over, each against its bytes decoded by hand: characters of two,
    // three and four bytes, a byte that starts no character, nothing, the longest text kept for its next read and one
    // byte past it; and an error raised with a number, whose text is the number's.
    [Theory]
    [InlineData("'\\xC3\\xA9\\xE2\\x82\\xAC'", "é€")]
    [InlineData("'\\xF0\\x9F\\x98\\x80!'", "😀!")]
    [InlineData("'a\\xFFb'", "a\uFFFDb")]
    [InlineData("''", "")]
    [InlineData("string.rep('k', 40)", "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk")]
    [InlineData("string.rep('k', 40) .. '\\xE2\\x82\\xAC'", "kkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkkk€")]
    public void AStringReadFromATableIsItsUtf8DecodedAndAShortOneReadAgainMakesNothing(string luaText, string expected)
    {
        // The text is used both as a value and as a key, so reading a field and walking the pairs
        // are both checked.
        var table = (LuaTable)run("return { id = " + luaText + ", [" + luaText + "] = true }").Single()!;
        Assert.Equal(expected, luaBridge.getValue(table, "id"));
        // The entry keyed by the text is picked by its value true; the "id" entry holds a string
        // and does not match.
        Assert.Equal(expected, Assert.Single(table.pairs(), pair => pair.value is true).key);

        var before = GC.GetAllocatedBytesForCurrentThread();
        var again = luaBridge.getValue(table, "id");
        // Computed before the assertions, so that whatever they allocate is not counted.
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, again);
        // A short text is decoded once and handed over again; a longer one is a new text at every read.
        if (Encoding.UTF8.GetByteCount(expected) <= 40) Assert.Equal(0, made);
        else Assert.True(made > 0);

        // Lua adds a position such as "test:1:" to string messages only, so the number's text
        // follows the prefix directly.
        Assert.Equal("Lua error in test: 42", Assert.Throws<InvalidOperationException>(() => run("error(42)")).Message);
    }

    [Fact]
    public void ACallDroppingResultsWithATextInTwoPartsPassesThemJoinedAndAllocatesNothing()
    {
        // Collects what follows the table as varargs and counts it: a count of 1 with "more" nil
        // proves that the two parts arrived as one string.
        var function = (NLua.LuaFunction)run("return function(t, ...) local text, more = ... got = { t.tag, text, more, select('#', ...) } end").Single()!;
        var table = (LuaTable)run("return { tag = 'log' }").Single()!;
        // 700 letters and a two-byte é make 702 bytes, more than the 512-byte push buffer holds.
        string end = new string('y', 700) + "é";
        var top = luaBridge.state.GetTop();

        luaBridge.callDroppingResults(function, table, "count 61, ".AsSpan(), end);
        Assert.Equal(new object?[] { "log", "count 61, " + end, null, 1L }, run("return got[1], got[2], got[3], got[4]"));
        Assert.Equal(top, luaBridge.state.GetTop());

        var before = GC.GetAllocatedBytesForCurrentThread();
        // The first part differs from the warm-up call, so this is a text that was not pushed
        // before.
        luaBridge.callDroppingResults(function, table, "count 62, ".AsSpan(), end);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ACallDroppingResultsAllocatesNothing()
    {
        var function = (NLua.LuaFunction)run("frames = 0 return function() frames = frames + 1 end").Single()!;
        function.invokeDroppingResults();

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            function.invokeDroppingResults();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ClosingDuringACallDroppingResultsWaitsUntilItHasUnwound()
    {
        using var bridge = new LuaBridge();
        var function = (NLua.LuaFunction)bridge.runChunk("return function() Platform.Tests.LuaTestProbe.runAction() end"u8.ToArray(), "t").Single()!;
        // The close runs from inside the Lua function, while that bridge's state is still
        // executing it. Freeing the state at that moment would pull it from under the running
        // call, so the close has to be put off.
        LuaTestProbe.action = bridge.close;

        function.invokeDroppingResults();

        // Once the outermost call has returned, the delayed close must have happened without a
        // further request.
        Assert.True(bridge.isClosed);
        Assert.Null(bridge.state);
    }

    [Fact]
    public void SyntaxErrorsOfAChunkReachTheMessageHandlerAndFailTheRun()
    {
        // A chunk that does not compile is reported to the handler once and also thrown to the
        // caller, unlike a failing call through a function handle, which just returns nothing.
        var failure = Assert.Throws<InvalidOperationException>(() => run("this is not lua"));

        Assert.StartsWith("Lua error in test: ", failure.Message, StringComparison.Ordinal);
        Assert.Contains("syntax error", Assert.Single(handledErrors), StringComparison.Ordinal);
    }

    [Fact]
    public void ModulesLoadThroughTheScriptLoaderFromPackagePath()
    {
        var loaded = new List<string>();
        // Records each path asked for and answers null for files it does not have, which makes
        // require go on to the next template.
        LuaBridge.scriptLoader = path =>
        {
            loaded.Add(path);
            return path == "/app/a/b.lua" ? Encoding.UTF8.GetBytes("return { answer = 42 }") : null;
        };
        try
        {
            // require replaces the dot with a slash and puts the name in place of each "?": 'a.b'
            // becomes /app/a/b.lua, found at the first template, so its init.lua is not asked for.
            // 'missing' goes through both, giving three recorded paths in all.
            run("package.path = '/app/?.lua;/app/?/init.lua'");

            Assert.Equal(42L, run("return require('a.b').answer").Single());
            Assert.Contains("no file '/app/missing/init.lua'", (string)run("return select(2, pcall(require, 'missing'))").Single()!, StringComparison.Ordinal);
            Assert.Equal(["/app/a/b.lua", "/app/missing.lua", "/app/missing/init.lua"], loaded);
        }
        finally
        {
            // The loader is static, so it is set back to reading from disk even if an assertion
            // fails; otherwise later tests would load through this one.
            LuaBridge.scriptLoader = path => File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
    }

    [Fact]
    public void DroppedHandlesAreReleasedOnRequest()
    {
        Assert.True(NLuaInternals.isAvailable);
        // A table handle held by native code keeps its table in Lua's registry, so counting the
        // tables there counts the handles, along with a few entries of Lua's own.
        var countReferences = (NLua.LuaFunction)run(
            "return function() local n = 0 for _, v in pairs(debug.getregistry()) do if type(v) == 'table' then n = n + 1 end end return n end").Single()!;
        var before = (long)countReferences.invoke().Single()!;
        makeGarbageHandles(50);
        GC.Collect();
        // The finalizers must have finished before counting, since they are what marks the handles
        // as dropped.
        GC.WaitForPendingFinalizers();

        // Finalizers run on another thread, and a Lua state must not be used from two threads at
        // once. The 50 entries therefore stay in the registry until the release is requested on
        // this thread.
        Assert.True((long)countReferences.invoke().Single()! >= before + 50);
        luaBridge.releaseDroppedReferences();
        // May fall below the first count, because handles dropped before it are released too.
        Assert.True((long)countReferences.invoke().Single()! <= before);
    }

    /// <summary>
    /// A method of its own, so that no local of the test still refers to a handle when the
    /// collection runs.
    /// </summary>
    void makeGarbageHandles(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _ = run("return {}");
        }
    }

    [Fact]
    public void ClosingDuringACallWaitsUntilTheCallHasUnwound()
    {
        // A separate bridge, because the test closes it from inside its own chunk.
        using var bridge = new LuaBridge();
        LuaTestProbe.action = bridge.close;
        // The chunk goes on after the native call that asked for the close. Its return value must
        // still arrive, which shows that the state lived until the chunk ended.
        var results = bridge.runChunk("Platform.Tests.LuaTestProbe.runAction() return 'still running'"u8.ToArray(), "closing");

        Assert.Equal("still running", results.Single());
        Assert.True(bridge.isClosed);
        Assert.Null(bridge.state);
    }
}
