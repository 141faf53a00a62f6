/*
 * Compares calls from Lua into C# through the bridge's bindings with the same calls through C
 * functions written directly against KeraLua. setUp registers the bindings, publishes bound
 * objects and hand-made userdata as globals, runs a chunk that returns six loops, and keeps each
 * loop in the Lua registry. Every benchmark goes through run, which fetches one loop by its
 * reference and executes it in a protected call. The globals must exist before the chunk runs,
 * because it copies them into locals at that moment.
 */
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using KeraLua;
using Platform;
using LuaCFunction = KeraLua.LuaFunction;

namespace Benchmarks;

/// <summary>A native type bound for the benchmark: a static, a property and a method that takes another object.</summary>
public sealed class LuaBenchVehicle
{
    public float speed { get; set; } = 3;

    /// <summary>
    /// Has no entry in bindings, so the Lua loops reach it only indirectly, through distanceTo.
    /// </summary>
    public float x;

    public static double add(double a, double b) => a + b;

    /// <summary>
    /// Measures along x alone: setUp's objects have x = 1 and x = 4, so each call in the method
    /// loops returns 3.
    /// </summary>
    public double distanceTo(LuaBenchVehicle other) => Math.Abs(other.x - x);

    /// <summary>
    /// Held in a field because tearDown has to remove the same array that setUp adds.
    /// </summary>
    public static readonly LuaBinding[] bindings =
    [
        LuaBinding.member(typeof(LuaBenchVehicle), nameof(add)),
        LuaBinding.member(typeof(LuaBenchVehicle), nameof(speed)),
        LuaBinding.member(typeof(LuaBenchVehicle), nameof(distanceTo)),
    ];
}

/// <summary>
/// Calls from Lua into native members through the bridge, each against the same Lua loop calling a C function
/// written by hand against KeraLua that does the same work: the least a native binding can cost. Every figure is
/// per call (1,000 calls in one Lua loop per operation).
/// </summary>
[MemoryDiagnoser]
public class LuaToNativeBenchmarks
{
    /// <summary>
    /// Must equal the 1000 written out in each Lua loop, which this constant does not feed.
    /// BenchmarkDotNet divides by it to report the cost of a single call.
    /// </summary>
    const int calls = 1000;

    /// <summary>
    /// The loops reach their objects through captured locals, so no global lookup is timed. The
    /// member lookup stays inside the loop on both sides of each pair, as it is part of the cost
    /// compared.
    /// </summary>
    const string loops = """
        local Vehicle = Benchmarks.LuaBenchVehicle
        local hand = handwritten
        local bound, other, handBound, handCaller, handOther = BOUND, OTHER, HAND_BOUND, HAND_CALLER, HAND_OTHER
        return {
          boundStatic = function() local s = 0 for i = 1, 1000 do s = Vehicle.add(i, 2) end return s end,
          handStatic = function() local s = 0 for i = 1, 1000 do s = hand.add(i, 2) end return s end,
          boundProperty = function() local s = 0 for i = 1, 1000 do s = bound.speed end return s end,
          handProperty = function() local s = 0 for i = 1, 1000 do s = handBound.speed end return s end,
          boundMethod = function() local s = 0 for i = 1, 1000 do s = bound:distanceTo(other) end return s end,
          handMethod = function() local s = 0 for i = 1, 1000 do s = handCaller:distanceTo(handOther) end return s end,
        }
        """;

    /// <summary>
    /// The static fields keep these delegates alive: Lua stores only a native function pointer,
    /// which does not stop the garbage collector from taking the delegate. The returned number
    /// tells Lua how many results were pushed.
    /// </summary>
    static readonly LuaCFunction handAdd = state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushNumber(lua.ToNumber(1) + lua.ToNumber(2));
        return 1;
    };

    // A hand-written object is a userdata holding a GC handle. For property reads its metatable's __index is a C
    // function that answers "speed"; for method calls the metatable's __index is a table holding distanceTo.
    static readonly LuaCFunction handSpeed = state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        // Argument 2 is the key being read and upvalue 1 is the string "speed" from setUp.
        // Comparing them inside Lua avoids creating a C# string on each read; other keys answer
        // nil.
        if (!lua.RawEqual(2, KeraLua.Lua.UpValueIndex(1)))
        {
            lua.PushNil();
            return 1;
        }

        lua.PushNumber(vehicleAt(lua, 1).speed);
        return 1;
    };

    static readonly LuaCFunction handDistanceTo = state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.PushNumber(vehicleAt(lua, 1).distanceTo(vehicleAt(lua, 2)));
        return 1;
    };

    /// <summary>
    /// Runs as __gc and frees the handle stored in the userdata; until then that handle keeps the
    /// vehicle alive.
    /// </summary>
    static readonly LuaCFunction handCollect = state =>
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        GCHandle.FromIntPtr(Marshal.ReadIntPtr(lua.ToUserData(1))).Free();
        return 0;
    };

    /// <summary>
    /// Reads the pointer-sized handle back from the userdata and returns its object. The index must
    /// hold a userdata made by pushHandObject.
    /// </summary>
    static LuaBenchVehicle vehicleAt(KeraLua.Lua lua, int index) =>
        (LuaBenchVehicle)GCHandle.FromIntPtr(Marshal.ReadIntPtr(lua.ToUserData(index))).Target!;

    private LuaBridge bridge = null!;
    private readonly Dictionary<string, int> loopReferences = new();

    [GlobalSetup]
    public void setUp()
    {
        LuaBindingTable.add(LuaBenchVehicle.bindings);
        bridge = new LuaBridge();
        var state = bridge.state;
        bridge.setGlobal("BOUND", new LuaBenchVehicle { x = 1 });
        bridge.setGlobal("OTHER", new LuaBenchVehicle { x = 4 });

        state.NewTable();
        state.PushCFunction(handAdd);
        state.SetField(-2, "add");
        state.SetGlobal("handwritten");

        state.NewTable();
        state.PushString("speed");
        // Takes "speed" off the stack as the closure's upvalue, so the metatable is at -2 again
        // for SetField.
        state.PushCClosure(handSpeed, 1);
        state.SetField(-2, "__index");
        state.PushCFunction(handCollect);
        state.SetField(-2, "__gc");
        pushHandObject(state, new LuaBenchVehicle { x = 1 }, "HAND_BOUND");
        state.Pop(1);

        // The outer table is the metatable and the inner one becomes its __index. The first
        // SetField fills the inner table, the second moves it into the outer, so Lua finds
        // distanceTo without calling a C function.
        state.NewTable();
        state.NewTable();
        state.PushCFunction(handDistanceTo);
        state.SetField(-2, "distanceTo");
        state.SetField(-2, "__index");
        state.PushCFunction(handCollect);
        state.SetField(-2, "__gc");
        pushHandObject(state, new LuaBenchVehicle { x = 1 }, "HAND_CALLER");
        pushHandObject(state, new LuaBenchVehicle { x = 4 }, "HAND_OTHER");
        state.Pop(1);

        var table = (NLua.LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(loops), "bench")[0]!;
        foreach (var name in new[] { "boundStatic", "handStatic", "boundProperty", "handProperty", "boundMethod", "handMethod" })
        {
            bridge.lua.Push(table[name]);
            // Ref pops the function just pushed and returns an integer key, so run needs no lookup
            // by name inside Lua.
            loopReferences[name] = state.Ref(LuaRegistry.Index);
        }

        // One run of each loop makes a broken one throw during setup and keeps first-call work out
        // of the figures.
        foreach (var name in loopReferences.Keys)
        {
            run(name);
        }
    }

    /// <summary>Sets a global to a new hand-written object with the metatable on top of the stack.</summary>
    static void pushHandObject(KeraLua.Lua state, LuaBenchVehicle vehicle, string global)
    {
        var block = state.NewUserData(IntPtr.Size);
        // The handle is written before the metatable is attached, so handCollect cannot meet a
        // block without one.
        Marshal.WriteIntPtr(block, GCHandle.ToIntPtr(GCHandle.Alloc(vehicle)));
        // The metatable lies below the new userdata, at -2. SetMetaTable consumes this copy and
        // SetGlobal the userdata, which leaves the metatable on top for the caller's next object.
        state.PushCopy(-2);
        state.SetMetaTable(-2);
        state.SetGlobal(global);
    }

    [GlobalCleanup]
    public void tearDown()
    {
        // Closing the bridge first keeps the bindings registered for as long as its Lua state is
        // in use.
        bridge.close();
        LuaBindingTable.remove(LuaBenchVehicle.bindings);
    }

    /// <summary>
    /// Calls a loop with no arguments, one result and no message handler. On failure the error
    /// message is on top of the stack and goes into the exception with the loop's name.
    /// </summary>
    void run(string name)
    {
        var state = bridge.state;
        state.RawGetInteger(LuaRegistry.Index, loopReferences[name]);
        if (state.PCall(0, 1, 0) != LuaStatus.OK)
        {
            throw new InvalidOperationException(name + ": " + state.ToString(-1, false));
        }

        // Drops the loop's result; otherwise each invocation would leave one more value on the Lua
        // stack.
        state.Pop(1);
    }

    /// <summary>
    /// The category groups each bound call with its hand-written counterpart, the pair whose
    /// figures are meant to be compared.
    /// </summary>
    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("static")]
    public void staticTwoNumbers() => run("boundStatic");

    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("static")]
    public void staticTwoNumbersHandWritten() => run("handStatic");

    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("property")]
    public void instanceProperty() => run("boundProperty");

    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("property")]
    public void instancePropertyHandWritten() => run("handProperty");

    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("method")]
    public void instanceMethodWithObject() => run("boundMethod");

    [Benchmark(OperationsPerInvoke = calls), BenchmarkCategory("method")]
    public void instanceMethodWithObjectHandWritten() => run("handMethod");
}
