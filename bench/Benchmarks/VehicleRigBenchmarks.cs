using BenchmarkDotNet.Attributes;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// A server build of each shipped aircraft's rig with its shipped equipment, as the server makes one when a vehicle
/// spawns: lowest template, module objects and pilot, every pass to the indexed parts and their hit points. Each
/// operation also destroys the rig's objects and releases its assets, so the scene does not grow.
/// </summary>
[MemoryDiagnoser]
public class VehicleRigBenchmarks
{
    [Params("aircraft-falcon", "aircraft-kestrel")]
    public string aircraft = "";

    ConfigContext context = null!;
    VehicleInfo info = null!;
    readonly GameModeMutator mutator = new();

    [GlobalSetup]
    public void setUp()
    {
        context = ShippedLuaApp.launchConfigContext();
        info = Skyrend.Tests.RigVehicleInfos.shipped(aircraft, context, 1);
    }

    [Benchmark]
    public int serverBuild()
    {
        VehicleLocators rig = VehicleLocators.build(info, mutator, UnityIntegration.assetLoader, context,
            new RigBuildOptions { forServer = true, shouldSpawnPilots = true, useNoVisualPrefab = true });
        int count = rig.parts.Count;
        rig.onDestroy();
        EngineObject.DestroyImmediate(rig.vehicleSceneObject);
        return count;
    }
}
