using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed class AutoAxisTests
{
    static CommonAutoAxisInputs level(bool hover = false) => new() { vehicleState = new VehicleState { isHoverModeActive = hover } };

    static Vector3 direction(float yawDegrees, float pitchDegrees = 0f) => Rotations.Euler(pitchDegrees, yawDegrees, 0f).forward();

    static AutoAxisResult steer(Vector3 desired, Vector3 controlAxis = default, bool hover = false) =>
        AutoAxis.generateAxisForDesiredDirection(level(hover), new CommonAutoAxisControls(), desired, controlAxis, 5f, 0f);

    public static TheoryData<string, Vector3, Vector3> directions => new()
    {
        // A full-turn angle of 5 degrees: at or beyond it the axis is full, closer it scales with the angle. Turns
        // to the side bank fully to the right (negative roll) once the flat angle reaches 0.33 × 5 degrees.
        { "far right", direction(90f), new Vector3(1f, 0f, -1f) },
        { "5 degrees right", direction(5f), new Vector3(1f, 0f, -1f) },
        { "2.5 degrees right", direction(2.5f), new Vector3(0.5f, 0f, -1f) },
        // Half of the turn lies within 0.01 of the nose: too close to bank.
        { "1 degree right", direction(1f), new Vector3(0.2f, 0f, 0f) },
        // Pulling up is negative pitch, since a positive turn about X drops the nose; a climb does not bank.
        { "far above", direction(0f, -60f), new Vector3(0f, -1f, 0f) },
        { "straight ahead", Vector3.UnitZ, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(directions))]
    public void ADesiredDirectionTurnsTheNoseAndBanksIntoLargeTurns(string why, Vector3 desired, Vector3 expected)
    {
        Vector3 axis = steer(desired).autoAxis;
        Assert.True(Vector3.Distance(expected, axis) < 1e-3f, why + ": " + axis);
    }

    [Fact]
    public void TheStickTakesOverTheRollAndHoverDampsTheBank()
    {
        Assert.Equal(0.5f, steer(direction(90f), new Vector3(0f, 0f, 0.5f)).autoAxis.Z, 4);
        // 1.5 degrees right: the bank of 90 degrees is blended by 1.5 / 1.65, in hover a tenth of that, over 50 degrees.
        Assert.Equal(-1f, steer(direction(1.5f)).autoAxis.Z, 4);
        Assert.Equal(-90f * (1.5f / 1.65f) * 0.1f / 50f, steer(direction(1.5f), hover: true).autoAxis.Z, 3);
    }

    [Fact]
    public void ANonNumberDirectionFailsWithItsLabelOrIsRefusedQuietly()
    {
        var bad = new Vector3(float.NaN, 0f, 1f);
        var error = Assert.Throws<ArgumentException>(() => steer(bad));
        Assert.Equal("checkIsRegular: NaN desiredDirection.x, NaN", error.Message);
        Assert.False(AutoAxis.tryGenerateAxisForDesiredDirection(level(), null, bad, Vector3.Zero, 5f, 0f, out _));
        Assert.True(AutoAxis.tryGenerateAxisForDesiredDirection(level(), null, direction(90f), Vector3.Zero, 5f, 0f, out var result));
        Assert.Equal(1f, result.autoAxis.X, 4);
    }

    [Theory]
    [InlineData(1f, -1f)]
    [InlineData(0.5f, -0.5f)]
    [InlineData(3f, -1f)]
    public void AStickDeflectionAimsUpToThirtyDegreesOffTheNose(float stickX, float expectedYaw)
    {
        var result = AutoAxis.generateAxisForCursorAxis(level(), new CommonAutoAxisControls(), new Vector3(stickX, 0f, 0f), 0f);
        Assert.Equal(expectedYaw, result.autoAxis.X, 3);
        Assert.Equal(0f, result.autoAxis.Y, 3);
    }
}
