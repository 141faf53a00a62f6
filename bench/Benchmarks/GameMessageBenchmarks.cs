using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;
using Skyrend;

namespace Benchmarks;

/// <summary>
/// The two game messages sent most often: a user input diff (one aircraft control changed), from the sample to the
/// message's bytes and back to the decoded sample, and a cannon hit on a vehicle.
/// </summary>
[MemoryDiagnoser]
public class GameMessageBenchmarks
{
    readonly byte[] buffer = new byte[Serialization.staticBufferSize];
    UserInput previousInput = null!;
    UserInput nextInput = null!;
    UserInputDiffUdpMessage inputDiffMessage = null!;
    byte[] inputDiffMessageBytes = null!;
    CannonHitUdpMessage cannonHit = null!;
    byte[] cannonHitBytes = null!;

    /// <summary>The controls of the flying aircraft of the vehicle state benchmarks, built anew, with the afterburner on or off.</summary>
    static UserInput sample(bool afterburner)
    {
        VehicleControls controls = VehicleStateBenchmarks.flyingAircraft().controls;
        controls.aircraftControls!.wantsAfterburner = afterburner;
        return new UserInput { vehicleControls = controls, lastNonIdleInputTime = 120.5f };
    }

    [GlobalSetup]
    public void setup()
    {
        previousInput = sample(afterburner: true);
        nextInput = sample(afterburner: false);
        inputDiffMessage = new UserInputDiffUdpMessage
        {
            userInputVersion = 41,
            serializedUserInputDiff = Serialization.serialize_diff(previousInput, nextInput, false, null),
            vehicleId = 3,
            unscaledSimulationTime = 121f,
        };
        inputDiffMessageBytes = Serialization.serialize(inputDiffMessage, false, null);
        cannonHit = new CannonHitUdpMessage
        {
            cannonHitEvent = new CannonHitEvent
            {
                simulationTime = 121f,
                firingVehicleId = 7,
                explosionEvent = new ExplosionEvent
                {
                    explosionLocation = new Vector3(1200f, 850f, -3400f),
                    surfaceNormal = Vector3.UnitY,
                    surfaceType = SurfaceType.Aircraft,
                    impactsByTargetVehicleId = { [4] = new ExplosionImpact { coreDamage = 25, relativeLocation = Vector3.UnitZ, relativeNormal = Vector3.UnitY, glancingBlowLevel = 0 } },
                    explosionRadius = 1.5f,
                    explosionType = ExplosionType.Bullet,
                    relativeToVehicleId = 4,
                    relativeLocation = Vector3.UnitZ,
                },
            },
        };
        cannonHitBytes = Serialization.serialize(cannonHit, false, null);
    }

    /// <summary>The sender's work: the sample's diff into its own array, then the message.</summary>
    [Benchmark]
    public int writeUserInputDiff()
    {
        inputDiffMessage.serializedUserInputDiff = Serialization.serialize_diff(previousInput, nextInput, false, null);
        return Serialization.serialize_buffer(buffer, 0, inputDiffMessage, false, null).length;
    }

    /// <summary>The receiver's work: the message, then the sample decoded from its diff.</summary>
    [Benchmark]
    public UserInput readUserInputDiff()
    {
        var message = Serialization.deserialize<UserInputDiffUdpMessage>(inputDiffMessageBytes, false, null);
        return Serialization.deserialize_diff(previousInput, message.serializedUserInputDiff, typeof(UserInput), false, null);
    }

    [Benchmark]
    public int writeCannonHit() => Serialization.serialize_buffer(buffer, 0, cannonHit, false, null).length;

    [Benchmark]
    public object readCannonHit() => Serialization.deserialize<CannonHitUdpMessage>(cannonHitBytes, false, null);
}
