/*
 * Compares the missile inspection value and the traced bullet state with hand-made hex, in full
 * and as diffs. Long runs of zero fields come from a helper, so the expected strings spell out
 * just the bytes that matter. Diffs are also read back against the same previous value, since a
 * field left out of the bytes takes its value from there.
 */
using System.Numerics;
using Platform;
using Platform.Tests.Serialization;

namespace Skyrend.Tests;

/// <summary>The missile inspection value with and without guidance, and the traced bullet state, against bytes worked out by hand.</summary>
public sealed class MissileInspectionWireTests
{
    static string zeros(int count) => string.Join(" ", Enumerable.Repeat("00", count));

    // 18 fields (5 vectors, 13 floats) take 112 bytes before the guidance flag; 96 bytes of 15 fields follow it.
    static readonly string unguided = zeros(112) + " 00 " + zeros(96);

    static readonly MissileGuidanceInspectionValue guidance = new() { velocityAngleError = 1f };
    /// <summary>
    /// The angle error is the first field, so its 1f leads; with the 112 zeros the guidance takes
    /// 116 bytes, which is the step from 209 to 325.
    /// </summary>
    static readonly string guidanceBytes = "00 00 80 3F " + zeros(112);

    [Fact]
    public void AMissileStepWithAndWithoutGuidance()
    {
        Assert.Equal(unguided, Wire.full(new MissileStateInspectionValue()));
        Assert.Equal(209, Hex.bytes(unguided).Length);

        string guided = zeros(112) + " 01 " + guidanceBytes + " " + zeros(96);
        Assert.Equal(guided, Wire.full(new MissileStateInspectionValue { guidanceInspectionValue = guidance }));
        Assert.Equal(325, Hex.bytes(guided).Length);
        Assert.Equal(1f, Wire.read<MissileStateInspectionValue>(guided).guidanceInspectionValue!.velocityAngleError);
    }

    /// <summary>
    /// Code 12 is hexadecimal for 18, the guidance's place after the 18 fields numbered from 0. The
    /// byte after it is the nested mode: 02 for became null, 00 for in full, 01 for a diff. In the
    /// third row 09 is the turn rate's code, followed by 2f, then one FF for the guidance and one
    /// for the outer value. The same instance on both sides writes no field.
    /// </summary>
    public static TheoryData<string, MissileGuidanceInspectionValue?, MissileGuidanceInspectionValue?, string> guidanceDiffs => new()
    {
        { "guidance to none", guidance, null, "01 FF 12 02 FF" },
        { "none to guidance", null, guidance, "01 FF 12 00 " + guidanceBytes + " FF" },
        { "a new guidance with one changed field", guidance, new() { velocityAngleError = 1f, desiredTurnRate = 2f }, "01 FF 12 01 09 00 00 00 40 FF FF" },
        { "the same guidance", guidance, guidance, "01 FF FF" },
    };

    [Theory]
    [MemberData(nameof(guidanceDiffs))]
    public void GuidanceDiffs(string why, MissileGuidanceInspectionValue? before, MissileGuidanceInspectionValue? after, string expected)
    {
        var previous = new MissileStateInspectionValue { guidanceInspectionValue = before };
        var value = new MissileStateInspectionValue { guidanceInspectionValue = after };
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        Assert.Equal(Wire.full(value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    [Fact]
    public void ATracedBulletInBytes()
    {
        var bullet = new DebugBulletState { location = Vector3.UnitX, velocity = new Vector3(0f, 0f, 2f) };
        Assert.Equal("00 00 80 3F " + zeros(16) + " 00 00 00 40", Wire.full(bullet));
        Assert.Equal(SynchronizationMode.UnreliableContinuous, bullet.getSynchronizationMode());

        // Each variant starts from a copy, so bullet stays the unchanged baseline for the later
        // diffs.
        DebugBulletState moved = bullet.copy();
        moved.location = new Vector3(2f, 0f, 0f);
        Assert.Equal("01 FF 00 00 00 00 40 " + zeros(8) + " FF", Wire.diff(bullet, moved));

        DebugBulletState nudged = bullet.copy();
        // A shift of about 0.000005 counts as unchanged: no location is written, and the reader
        // keeps exactly the previous one.
        nudged.location = new Vector3(1.000005f, 0f, 0f);
        Assert.Equal("01 FF FF", Wire.diff(bullet, nudged));
        Assert.Equal(Vector3.UnitX, Wire.readDiff(bullet, "01 FF FF")!.location);

        DebugBulletState faster = bullet.copy();
        faster.velocity = new Vector3(0f, 0f, 3f);
        // 3f is 00 00 40 40, so its two low bytes are counted among the ten zeros.
        Assert.Equal("01 FF 01 " + zeros(10) + " 40 40 FF", Wire.diff(bullet, faster));
    }
}
