using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The most frequently sent record: a flying aircraft's vehicle state in full, and the diff of a typical step in which
/// only the position, the orientation and the aircraft's velocities moved.
/// </summary>
[MemoryDiagnoser]
public class VehicleStateBenchmarks
{
    readonly byte[] buffer = new byte[Serialization.staticBufferSize];
    VehicleState previous = null!;
    VehicleState current = null!;
    byte[] diff = null!;

    /// <summary>A fighter in flight with two cannons, two bays, one firing slot and full aircraft controls.</summary>
    internal static VehicleState flyingAircraft() => new()
    {
        builtinCannonHeat = 0.3f,
        controls = new VehicleControls
        {
            wantsCannonsFiring = true,
            launchTargetId = 12,
            aircraftControls = new AircraftControls
            {
                axis = new Vector3(0.1f, -0.4f, 0f),
                wantsAfterburner = true,
                desiredDirection = Vector3.Normalize(new Vector3(0.1f, 0.2f, 1f)),
                cameraRotation = Quaternion.CreateFromYawPitchRoll(0.1f, 0.2f, 0f),
                viewDirection = Vector3.UnitZ,
                autoAimTargetVehicleId = 12,
            },
        },
        location = new Vector3(1200f, 850f, -3400f),
        rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0.05f),
        cannonStatesBySlotIndex = new() { [0] = new CannonVehicleState { cannonAmmo = 400f, spinUpPercent = 1f }, [1] = new CannonVehicleState { randomSeedShotIndex = 9 } },
        moduleBayStates = new() { new ModuleBayState(), new ModuleBayState { openPercent = 0.4f } },
        afterburnerPercent = 1f,
        fuelPercent = 0.8f,
        activeModuleSlotIndices = new() { 0 },
        aircraftState = new AircraftState
        {
            velocity = new Vector3(20f, 5f, 240f),
            angularVelocity = new Vector3(10f, 4f, 0f),
            totalAcceleration = new Vector3(0f, 9f, 2f),
            axis = new Vector3(0.1f, -0.4f, 0f),
        },
        cannonAutoAimFadeInPercent = 1f,
    };

    /// <summary>The same state one step later: new pose and velocities, everything else shared.</summary>
    internal static VehicleState nextStep(VehicleState state)
    {
        var next = state.copy();
        next.location += new Vector3(0.4f, 0.1f, 4f);
        next.rotation = Quaternion.CreateFromYawPitchRoll(0.31f, 0.1f, 0.05f);
        next.aircraftState = state.aircraftState!.copy();
        next.aircraftState.velocity += new Vector3(0f, -0.2f, 0.5f);
        next.aircraftState.angularVelocity += new Vector3(0.5f, 0f, 0f);
        return next;
    }

    [GlobalSetup]
    public void setup()
    {
        previous = flyingAircraft();
        current = nextStep(previous);
        diff = Serialization.serialize_diff(previous, current, false, null);
    }

    [Benchmark]
    public int writeFull() => Serialization.serialize_buffer(buffer, 0, current, false, null).length;

    [Benchmark]
    public int writeTypicalDiff() => Serialization.serialize_diff_temp(previous, current, false, null).length;

    [Benchmark]
    public object? readDiff() => Serialization.deserialize_diff_untyped(previous, diff, typeof(VehicleState), false, null);
}
