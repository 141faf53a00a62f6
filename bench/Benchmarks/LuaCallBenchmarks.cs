using BenchmarkDotNet.Attributes;
using KeraLua;
using Platform;
using LuaFunction = NLua.LuaFunction;

namespace Benchmarks;

/// <summary>
/// The driver's per-frame call into Lua (the update callback, a protected call with the traceback message
/// handler) against the least a native host can do: a raw protected call of a function kept by registry
/// reference. Both call the same Lua function in the same state, so the ratio is the host's own cost.
/// </summary>
[MemoryDiagnoser]
public class LuaCallBenchmarks
{
    const string app = "frames = 0; REGISTRY = { unity_lua_update = function() frames = frames + 1 end }";

    private LuaBridge bridge = null!;
    private KotlinLuaRuntime runtime = null!;
    private int updateReference;

    [GlobalSetup]
    public void setUp()
    {
        bridge = new LuaBridge();
        bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(app), "bench");
        runtime = new KotlinLuaRuntime { luaServer = bridge };
        runtime.updateFunction = runtime.GetRegistryFunction("unity_lua_update");

        var state = bridge.state;
        state.GetGlobal("REGISTRY");
        state.GetField(-1, "unity_lua_update");
        updateReference = state.Ref(LuaRegistry.Index);
        state.Pop(1);
    }

    [GlobalCleanup]
    public void tearDown()
    {
        runtime.updateFunction?.Dispose();
        bridge.close();
    }

    [Benchmark(Baseline = true)]
    public void rawPcallOfCachedReference()
    {
        var state = bridge.state;
        state.RawGetInteger(LuaRegistry.Index, updateReference);
        state.PCall(0, 0, 0);
    }

    /// <summary>The call the driver makes each frame.</summary>
    [Benchmark]
    public void driverUpdateCall() => runtime.updateFunction?.invokeDroppingResults();
}
