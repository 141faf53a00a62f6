using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>Wire forms of the missile states and the chaff cloud, against bytes worked out by hand.</summary>
public sealed class MissileStateWireTests
{
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    const string one = "00 00 80 3F";
    const string locationOneTwoThree = "00 00 80 3F 00 00 00 40 00 00 40 40";

    [Fact]
    public void ADefaultMissileStateIsAllZeros()
    {
        // Time, location, velocity; an empty lock map (count 0); the rotation's four zeros (not the identity);
        // angular velocity; four flags; two absent directions; three floats; not dropped.
        string expected = zeros(4 + 12 + 12 + 1 + 16 + 12 + 4 + 1 + 1 + 12 + 1);
        Assert.Equal(expected, Wire.full(new MissileState()));
        var read = Wire.read<MissileState>(expected);
        Assert.Equal(default, read.rotation);
        Assert.Null(read.interpolatedInterceptDirection);
        Assert.Empty(read.missileLockStatesByTargetId);
    }

    static readonly MissileLockState halfLocked = new() { lockProgress = 0.5f };

    static MissileState changed(MissileState previous, Action<MissileState> change)
    {
        var value = previous.copy();
        change(value);
        return value;
    }

    public static TheoryData<string, MissileState, MissileState, string> missileDiffs()
    {
        // Spawned missiles: the zero rotation of a fresh state never passes the quaternion test, so it would always be sent.
        var plain = new MissileState { rotation = Quaternion.Identity };
        var locked = new MissileState { rotation = Quaternion.Identity, missileLockStatesByTargetId = new() { [5] = halfLocked } };
        var direction = new MissileState { rotation = Quaternion.Identity, interpolatedInterceptDirection = Vector3.UnitZ };
        return new()
        {
            // Base part 255, then location (code 1) and hasBeenFlared (code 9).
            { "moved and flared", plain, changed(plain, s => { s.location = new Vector3(1f, 2f, 3f); s.hasBeenFlared = true; }),
                "01 FF 01 " + locationOneTwoThree + " 09 01 FF" },
            // Map diff: one added, one changed, none removed; added key 7 in full, changed key 5 as a lock-state diff
            // (mode 1, lock progress 0.75, end).
            { "new and changed lock entries", locked,
                changed(locked, s => s.missileLockStatesByTargetId = new() { [5] = new MissileLockState { lockProgress = 0.75f }, [7] = new MissileLockState { lockProgress = 1f } }),
                "01 FF 03 01 01 00 07 " + one + " " + zeros(12) + " 05 01 00 00 00 40 3F FF FF" },
            // A new map object holding the same lock objects: the field goes, its map diff is the single 255.
            { "new map of the same locks", locked, changed(locked, s => s.missileLockStatesByTargetId = new() { [5] = halfLocked }), "01 FF 03 FF FF" },
            { "direction to none", direction, changed(direction, s => s.interpolatedInterceptDirection = null), "01 FF 0A 00 FF" },
            { "unchanged", direction, changed(direction, s => s.interpolatedInterceptDirection = Vector3.UnitZ), "01 FF FF" },
        };
    }

    [Theory]
    [MemberData(nameof(missileDiffs))]
    public void MissileStateDiffs(string why, MissileState previous, MissileState value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    // "missile-ir" at index 0, "acc-1" at index 1.
    static StringLibrary library()
    {
        var result = new StringLibrary();
        result.addStrings(["missile-ir", "acc-1"]);
        return result;
    }

    static MissileConfigState launched() => new()
    {
        internalMissileIndex = 3,
        moduleConfigId = "missile-ir",
        firingAttackerInfo = new AttackerInfo { accountId = "acc-1", vehicleId = 7, moduleConfigId = "pod-x", teamIndex = 1, identifierIndex = 2 },
        startTime = 2.5f,
        initialLocation = new Vector3(0f, 100f, 0f),
        debugMode = MissileDebugMode.IgnoreFlares,
        firedFromSlotIndex = 1,
        fromSpecialAbilityLaunch = true,
    };

    [Fact]
    public void AMissileConfigStateInFull()
    {
        string expected = Hex.join(
            "03 00 00 00", // index 3, "missile-ir" from the library without a presence flag, level 0

            // Attacker present: "acc-1" at 1, vehicle 7, "pod-x" outside the library (-1, length 5, text), no
            // vehicle type, team 1, identifier 2.
            "01 01 01 00 01 07 01 FF FF 05 70 6F 64 2D 78 00 01 02",
            "00", // no target
            "00 00 20 40 00 00 00 00 00 00 C8 42 00 00 00 00", // start 2.5, launched at (0, 100, 0)
            "00 02 01 01 00 01"); // no offset, ignores flares, slot 1, not server triggered, from an ability
        Assert.Equal(expected, Wire.full(launched(), library()));
        var read = Wire.read<MissileConfigState>(expected, library());
        Assert.Equal(("missile-ir", "pod-x", (int?)null, (int?)1), (read.moduleConfigId, read.firingAttackerInfo!.moduleConfigId, read.targetVehicleId, read.firedFromSlotIndex));
    }

    public static TheoryData<string, MissileConfigState, MissileConfigState, string> configDiffs()
    {
        var previous = launched();
        var withTarget = previous.copy();
        withTarget.targetVehicleId = 9;
        var withoutAttacker = previous.copy();
        withoutAttacker.firingAttackerInfo = null;
        return new()
        {
            { "target set", previous, withTarget, "01 FF 04 01 09 FF" },
            // The attacker's own diff with mode 2: the record became null.
            { "attacker to none", previous, withoutAttacker, "01 FF 03 02 FF" },
            { "unchanged", withTarget, withTarget.copy(), "01 FF FF" },
        };
    }

    [Theory]
    [MemberData(nameof(configDiffs))]
    public void MissileConfigStateDiffs(string why, MissileConfigState previous, MissileConfigState value, string expected)
    {
        Assert.True(expected == Wire.diff(previous, value, library()), why + ": " + Wire.diff(previous, value, library()));
        Assert.Equal(Wire.full(value, library()), Wire.full(Wire.readDiff(previous, expected, library())!, library()));
    }

    [Fact]
    public void AChaffCloudInFull()
    {
        var cloud = new ChaffCloudState { chaffCloudId = 12, location = new Vector3(1f, 2f, 3f), radius = 50f, sourceVehicleId = 300, simulationExpirationTime = 30f };
        // Id 12, location, radius 50, source 300 as the varint AC 02, expiry 30.
        string expected = "0C " + locationOneTwoThree + " 00 00 48 42 AC 02 00 00 F0 41";
        Assert.Equal(expected, Wire.full(cloud));
        Assert.Equal(300, Wire.read<ChaffCloudState>(expected).sourceVehicleId);
        Assert.Equal("01 FF 02 00 00 20 42 FF", Wire.diff(cloud, new ChaffCloudState { chaffCloudId = 12, location = new Vector3(1f, 2f, 3f), radius = 40f, sourceVehicleId = 300, simulationExpirationTime = 30f }));
    }

    public static TheoryData<Type, object, string, string> endCodeFailures() => new()
    {
        // hasBeenFlared set, then code 4, which no later field has.
        { typeof(MissileState), new MissileState(), "01 FF 09 01 04", "Terminating read code expected, got: 4 (Skyrend.MissileState)" },
        { typeof(MissileConfigState), launched(), "01 FF 0B 01 05", "Terminating read code expected, got: 5 (Skyrend.MissileConfigState)" },
        { typeof(ChaffCloudState), new ChaffCloudState(), "01 FF 04 00 00 F0 41 02", "Terminating read code expected, got: 2 (Skyrend.ChaffCloudState)" },
    };

    [Theory]
    [MemberData(nameof(endCodeFailures))]
    public void ADiffWithoutItsEndCodeFails(Type type, object previous, string hex, string message) =>
        Assert.Equal(message, Wire.readDiffFailure(type, previous, hex, library()));
}
