using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The stick sources combined into the sent axis with the shipped settings, the cursor, and the virtual joystick's geometry.</summary>
[Collection("Process-wide state")]
public sealed class InputAxisTests : SharedSimulationTestBase
{
    UserInputGenerator generator() => client().userInputGenerator;

    static void near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-5f, expected + " != " + actual);

    // Shipped: dead zone 0.05, exponent 1.5, sensitivity 1 on every component.
    static float curved(float s) => MathF.Pow((s - 0.05f) / 0.95f, 1.5f);

    [Fact]
    public void KeysCurvePerComponentWhileTheJoystickCurvesRadially()
    {
        var input = generator();
        input.inputBindingAxis = new Vector3(0.5f, -1f, 0f);
        input.rawVirtualJoystickAxis = new Vector3(0f, 0.6f, 0.8f);

        // The raw axis clamps the plain sum per component.
        near(new Vector3(0.5f, -0.4f, 0.8f), input.getRawInputAxis());

        // The joystick's length 1 curves to 1 along its direction; the keys curve on their own.
        var axis = input.getCurvedInputAxis();
        Assert.Equal(curved(0.5f), axis.X, 5);
        Assert.Equal(0.6f - 1f, axis.Y, 5);
        Assert.Equal(0.8f, axis.Z, 5);

        // Half a deflection curves by the x dead zone and exponent, then adds to the keys' full pitch down.
        input.rawVirtualJoystickAxis = new Vector3(0f, 0.5f, 0f);
        Assert.Equal(curved(0.5f) - 1f, input.getCurvedInputAxis().Y, 5);
    }

    [Fact]
    public void TheBoostBuildsUpOverItsTimeAndDropsAtOnceBelowTheThreshold()
    {
        var input = generator();
        var full = new Vector3(1f, -0.95f, 0.5f);

        // Shipped: threshold 0.9, boost 1.5 reached after 0.5 s.
        var boosted = input.getAndUpdateBoostedInputAxis(0.25f, full);
        near(new Vector3(1.25f, -1.225f, 0.5f), boosted);
        boosted = input.getAndUpdateBoostedInputAxis(0.5f, full);
        near(new Vector3(1.5f, -1.5f, 0.5f), boosted);
        Assert.Equal(new Vector3(1f, -1f, 0f), input.axisBoostBuildUp);

        boosted = input.getAndUpdateBoostedInputAxis(0.1f, new Vector3(0.8f, -0.95f, 0f));
        near(new Vector3(0.8f, -1.5f, 0f), boosted);
        Assert.Equal(0f, input.axisBoostBuildUp.X);
    }

    public static TheoryData<bool, bool, Vector3> swaps => new()
    {
        { false, false, new Vector3(0.1f, 0.2f, -0.3f) },
        { true, false, new Vector3(0.3f, 0.2f, -0.1f) },
        { false, true, new Vector3(0.1f, -0.2f, -0.3f) },
    };

    [Theory]
    [MemberData(nameof(swaps))]
    public void TheSwapNegatesRollAndMayExchangeItWithYawOrInvertThePitch(bool swapRollYaw, bool invertY, Vector3 expected)
    {
        SkyrendClientSettings.current.swapRollYawAxes = swapRollYaw;
        SkyrendClientSettings.current.invertYAxis = invertY;

        Assert.Equal(expected, generator().getSwappedInputAxis(0f, new Vector3(0.1f, 0.2f, 0.3f)));
    }

    [Fact]
    public void AZeroRadiusAndAFullDeadZoneStillGiveFiniteAxes()
    {
        var input = generator();
        SkyrendClientSettings.current.axisDeadZone_x = SkyrendClientSettings.current.axisDeadZone_y = SkyrendClientSettings.current.axisDeadZone_z = 1f;
        input.rawVirtualJoystickAxis = new Vector3(0f, 1f, 0f);
        input.inputBindingAxis = Vector3.One;
        var axis = input.getCurvedInputAxis();
        Assert.True(float.IsFinite(axis.X) && float.IsFinite(axis.Y) && float.IsFinite(axis.Z), axis.ToString());

        SkyrendClientSettings.current.virtualJoystick_size = 0f;
        var deflection = input.virtualJoystickAxisForTouch(new Vector2(900f, 100f), new VirtualJoystickDownState());
        Assert.True(float.IsFinite(deflection.Length()) && deflection.Length() <= 1f, deflection.ToString());
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.25f, 50f)]
    [InlineData(0.5f, 90f)]
    [InlineData(0.75f, 225f)]
    [InlineData(1f, 1000f)]
    public void TheCursorLimitGrowsWithTheSlider(float c, float degrees) => Assert.Equal(degrees, UserInputGenerator.cursorMaxAngleDegrees(c), 4);

    [Theory]
    [InlineData(-10f, 0.1f)]
    [InlineData(45f, 0.8f)]
    [InlineData(90f, 1.5f)]
    [InlineData(120f, 1.5f)]
    public void ADragTurnsTheCursorMoreWithAWiderView(float fieldOfView, float factor) =>
        Assert.Equal(factor, UserInputGenerator.cursorDeltaFactor(fieldOfView), 5);

    [Theory]
    [InlineData(false, 1280f - 100f - 20f)]
    [InlineData(true, 100f + 30f)]
    public void TheJoystickRestsInTheCornerOfItsSideInsideTheSafeArea(bool flipped, float x)
    {
        // A radius of 0.2 x (1280 + 720) / 4 = 100 px; the safe area leaves 30 px on the left and 20 px on the right.
        Screen.safeArea = new Rect(30f, 0f, 1280f - 50f, 720f);
        SkyrendClientSettings.current.flipHudControls = flipped;
        SkyrendClientSettings.current.virtualJoystick_horizontalOffset = 0f;
        SkyrendClientSettings.current.virtualJoystick_verticalOffset = 0.05f;
        var input = generator();
        try
        {
            Assert.Equal(100f, input.virtualJoystickPixelRadius);
            Assert.Equal(new Vector2(x, 1000f * 0.05f + 100f), input.virtualJoystickRestingScreenPosition);

            // A touch 50 px right of and 100 px above where the joystick went down pitches down and rolls right, clamped to length 1.
            var down = new VirtualJoystickDownState { downPosition = input.virtualJoystickRestingScreenPosition };
            var axis = input.virtualJoystickAxisForTouch(down.downPosition + new Vector2(50f, 100f), down);
            near(Vector3.Normalize(new Vector3(0f, -1f, 0.5f)), axis);
            Assert.Null(input.defaultVirtualJoystickDownState);
        }
        finally
        {
            Screen.safeArea = new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }
}
