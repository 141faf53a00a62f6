using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

// The diffs are written through the process-wide buffer and its one cached writer: another thread writing at the
// same time changes the bytes, and takes the cached writer so that a fresh one is allocated here.
/// <summary>The user input record in full and as a diff, and the two messages that carry it.</summary>
public sealed class UserInputWireTests
{
    /// <summary>Cannons firing at target 12; an aircraft steering up and left with the afterburner on, half brakes, flying forward, auto-aim at 9.</summary>
    static UserInput sample(bool afterburner = true) => new()
    {
        vehicleControls = new VehicleControls
        {
            wantsCannonsFiring = true,
            launchTargetId = 12,
            aircraftControls = new AircraftControls
            {
                axis = new Vector3(0f, 0.5f, -1f),
                wantsAfterburner = afterburner,
                desiredBrakesPercent = 0.5f,
                desiredDirection = Vector3.UnitZ,
                autoAimTargetVehicleId = 9,
            },
        },
        lastNonIdleInputTime = 12.5f,
    };

    static readonly string sampleBytes = Hex.join(
        "01 00 00 00 01 0C", // cannons, no forced bays, no bay index, no bay time, target 12
        "01", // aircraft controls present
        "01 00 00", // engines on, gear up, canopy closed
        "00", // no ability request
        "01 00 00 00 00 00 00 00 3F 00 00 80 BF", // axis (0, 0.5, -1)
        "00 01 00 00", // no manual roll, afterburner, not locked, no ability
        "80", // brakes 0.5 as 128
        "00", // no axis cursor
        "01 00 00 00 00 00 00 00 00 00 00 80 3F", // desired direction (0, 0, 1)
        "2A 00 00 FF", // turn angle 5 as 42, no sweep, no vectoring, auto-aim 1 as 255
        "00 00", // no camera rotation, no view direction
        "01 09", // auto-aim target 9
        "00 00 48 41"); // last non-idle input at 12.5

    [Fact]
    public void AFullSampleInItsMessage()
    {
        var message = new UserInputUdpMessage { userInputVersion = 5, userInput = sample(), vehicleId = 3, unscaledSimulationTime = 12.75f };
        string expected = Hex.join("05", sampleBytes, "03", "00 00 4C 41");
        Assert.Equal(expected, Wire.full(message));

        var read = Wire.read<UserInputUdpMessage>(expected);
        Assert.Equal((5, 3, 12.75f, 12.5f), (read.userInputVersion, read.vehicleId, read.unscaledSimulationTime, read.userInput.lastNonIdleInputTime));
        Assert.Equal(sampleBytes, Wire.full(read.userInput));
    }

    // The next sample, built anew as the input generator builds it, with only the afterburner let go: code 0 and the
    // controls' diff, in it code 5 and the aircraft controls' diff, in that code 6 and false; three end codes.
    const string afterburnerOffDiff = "01 00 01 05 01 06 00 FF FF FF";

    [Fact]
    public void ADiffMessageCarriesTheSerializersDiffOfOneChangedControl()
    {
        UserInput previous = sample(), next = sample(afterburner: false);
        byte[] diff = Serialization.serialize_diff(previous, next, false, null);
        Assert.Equal(afterburnerOffDiff, Hex.of(diff));

        var message = new UserInputDiffUdpMessage { userInputVersion = 6, serializedUserInputDiff = diff, vehicleId = 3, unscaledSimulationTime = 12.75f };
        string expected = Hex.join("06", "0A", afterburnerOffDiff, "03", "00 00 4C 41");
        Assert.Equal(expected, Wire.full(message));

        var read = Wire.read<UserInputDiffUdpMessage>(expected);
        var decoded = Serialization.deserialize_diff(previous, read.serializedUserInputDiff, typeof(UserInput), false, null);
        Assert.False(decoded.vehicleControls.aircraftControls!.wantsAfterburner);
        Assert.Equal(Wire.full(next), Wire.full(decoded));
    }

    [Fact]
    public void WritingTheInputDiffAndACannonHitAllocatesNothingOnceWarm()
    {
        UserInput previous = sample(), next = sample(afterburner: false);
        var message = new UserInputDiffUdpMessage { serializedUserInputDiff = Serialization.serialize_diff(previous, next, false, null), vehicleId = 3 };
        var hit = new CannonHitUdpMessage
        {
            cannonHitEvent = new CannonHitEvent { explosionEvent = new ExplosionEvent { impactsByTargetVehicleId = { [4] = new ExplosionImpact { coreDamage = 25 } } } },
        };
        var buffer = new byte[Serialization.staticBufferSize];
        int written = 0;
        for (int round = 0; round < 2; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                written += Serialization.serialize_diff_temp(previous, next, false, null).length;
                written += Serialization.serialize_buffer(buffer, 0, message, false, null).length;
                written += Serialization.serialize_buffer(buffer, 0, hit, false, null).length;
            }
            if (round == 1)
            {
                Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            }
        }
        Assert.True(written > 0);
    }

    [Fact]
    public void SampleDiffs()
    {
        var previous = sample();
        Assert.Equal("01 FF", Wire.diff(previous, previous));
        Assert.Equal("02", Hex.written(w => Wire.serializerOf(typeof(UserInput)).write_diff(w, previous, null, false, null)));
        Assert.Null(Wire.readDiff(previous, "02"));
        Assert.Equal("00 " + sampleBytes, Wire.diff(null, previous));

        // Shared controls and a new time: only code 1; the decoded sample keeps the very controls object.
        var later = new UserInput { vehicleControls = previous.vehicleControls, lastNonIdleInputTime = 20f };
        Assert.Equal("01 01 00 00 A0 41 FF", Wire.diff(previous, later));
        Assert.Same(previous.vehicleControls, Wire.readDiff(previous, "01 01 00 00 A0 41 FF")!.vehicleControls);
    }

    public static TheoryData<string, string> malformedDiffs => new()
    {
        // Code 1 before code 0 matches no later field.
        { "01 01 00 00 A0 41 00 FF", "Terminating read code expected, got: 0 (Skyrend.UserInput)" },
        { "01 07", "Terminating read code expected, got: 7 (Skyrend.UserInput)" },
        // The nested controls' diff missing its own end code.
        { "01 00 01 09 FF", "Terminating read code expected, got: 9 (Skyrend.VehicleControls)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void MalformedDiffsFailWithTheirTexts(string hex, string expected) =>
        Assert.Equal(expected, Wire.readDiffFailure(typeof(UserInput), sample(), hex));
}
