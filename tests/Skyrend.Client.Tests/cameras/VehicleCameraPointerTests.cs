/*
 * Checks how touches, drags and taps reach the chase camera and the client's input state.
 * activeChase builds a client with the camera as the rig's active mode, and the tests then feed
 * the mode's gesture recognisers directly or call its rotation method. What a touch does depends
 * on the current client settings, which are shared beyond one test: the fields record them when
 * the class is built and Dispose writes them back. Touch emulation on the desktop stands for a
 * phone.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The chase camera's touches, drags and taps: free look, the control half of the screen, the swipe joystick and the map.</summary>
public sealed class VehicleCameraPointerTests : CameraTestBase
{
    /// <summary>
    /// The test framework builds a new instance for each case, so these initialisers read the
    /// settings before the test body changes them.
    /// </summary>
    readonly string? controlSystem = SkyrendClientSettings.current.controlSystem;
    readonly string? mobileAxisInput = SkyrendClientSettings.current.mobileAxisInput;
    readonly bool flipHudControls = SkyrendClientSettings.current.flipHudControls;
    readonly bool emulateTouches = ClientSettings.current.emulateTouchGesturesOnDesktop;

    public override void Dispose()
    {
        // The settings go back before the base class cleans up; otherwise a later test would start
        // with this one's control system or touch emulation.
        SkyrendClientSettings.current.controlSystem = controlSystem;
        SkyrendClientSettings.current.mobileAxisInput = mobileAxisInput;
        SkyrendClientSettings.current.flipHudControls = flipHudControls;
        ClientSettings.current.emulateTouchGesturesOnDesktop = emulateTouches;
        base.Dispose();
    }

    /// <summary>The chase camera of falcon 5, the rig's active mode.</summary>
    (SkyrendNativeClientRealtimeSimulation client, VehicleCameraMode mode) activeChase()
    {
        var client = started();
        var mode = chase(client, falcon(client, 5));
        // The mode has to be active in the rig before pointers are processed, as it would be in
        // play.
        client.cameraRig.activateCameraMode(mode, true);
        return (client, mode);
    }

    /// <summary>
    /// The down position and the current position are separate because the control region and the
    /// joystick depend on where the touch began, while free look uses the delta.
    /// </summary>
    static InputPointer touch(Vector2 down, Vector2 position, Vector2 delta) => new()
    {
        position = position, deltaPosition = delta, phase = InputPointerPhase.Updated,
        downData = new InputPointerDownData { position = down, hasEverBeenWithinSafeArea = true },
    };

    [Theory]
    [InlineData("Cursor", false, 0.9f, true)]
    [InlineData("Cursor", false, 0.1f, false)]
    [InlineData("Cursor", true, 0.1f, true)]
    [InlineData("Cursor", true, 0.9f, false)]
    [InlineData("Manual", false, 0.9f, false)]
    public void TheControlHalfIsTheRightOneOrTheLeftWithFlippedControlsAndManualHasNone(string system, bool flipped, float downX, bool inControlRegion)
    {
        SkyrendClientSettings.current.flipHudControls = flipped;
        SkyrendClientSettings.current.mobileAxisInput = "None";
        bool hasRegion = system == "Cursor";
        // The start of the touch is given as a share of the screen width. Without a region even
        // 0.9 of the width is not in it, which is the Manual case.
        Assert.Equal(inControlRegion, VehicleCameraMode.isInControlRegion(downX * Screen.width, hasRegion));
    }

    [Fact]
    public void FreeLookNeverRollsAndNeverPitchesBeyondEightyDegrees()
    {
        var (_, mode) = activeChase();
        // Diagonal drags turn both axes together, the case in which accumulated rotations would
        // pick up roll.
        for (int i = 0; i < 200; i++) mode.rotateCameraForInputPointerDelta(new Vector2(3f, -2f));
        Vector3 euler = Rotations.eulerAngles(mode.desiredManualRotation);
        // Euler angles may come back as 0 to 360, so they are folded to the nearest signed angle;
        // otherwise -80 would read as 280.
        Assert.Equal(0f, euler.Z.minimumAngleRepresentation(), 3);
        Assert.InRange(euler.X.minimumAngleRepresentation(), -80.01f, 80.01f);

        // Straight drags stop at 80 degrees either way.
        for (int i = 0; i < 50; i++) mode.rotateCameraForInputPointerDelta(new Vector2(0f, -5f));
        // A downward drag, with negative y, raises the pitch angle. 100 drags follow in the other
        // direction because they have to cross the whole 160 degrees from one stop to the other.
        Assert.Equal(80f, Rotations.eulerAngles(mode.desiredManualRotation).X.minimumAngleRepresentation(), 2);
        for (int i = 0; i < 100; i++) mode.rotateCameraForInputPointerDelta(new Vector2(0f, 5f));
        Assert.Equal(-80f, Rotations.eulerAngles(mode.desiredManualRotation).X.minimumAngleRepresentation(), 2);
    }

    [Fact]
    public void WithManualControlEveryTouchOfAPhoneFreeLooks()
    {
        SkyrendClientSettings.current.controlSystem = "Manual";
        SkyrendClientSettings.current.mobileAxisInput = "Gyroscope";
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        var (client, mode) = activeChase();
        // The touch lies at 0.9 of the width, on the side that steers under Cursor control, and
        // still only turns the view. Its delta of 4 along x is what rotates the camera.
        mode.rawPointersGestureRecognizer.processPointers([touch(new Vector2(Screen.width * 0.9f, 10f), new Vector2(Screen.width * 0.9f, 10f), new Vector2(4f, 0f))]);
        Assert.True(client.userInputGenerator.splitScreenTouchFreeLookActive);
        Assert.NotEqual(Quaternion.Identity, mode.desiredManualRotation);
    }

    [Fact]
    public void TheSwipeJoystickGivesPitchFromTheVerticalAndYawFromTheHorizontalDrag()
    {
        SkyrendClientSettings.current.controlSystem = "Manual";
        SkyrendClientSettings.current.mobileAxisInput = "VirtualJoystick";
        SkyrendClientSettings.current.flipHudControls = false;
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        var (client, mode) = activeChase();
        var input = client.userInputGenerator;
        float radius = input.virtualJoystickPixelRadius;
        Vector2 down = new(Screen.width * 0.9f, 100f);
        bool relative = SkyrendClientSettings.current.virtualJoystick_relative;
        // A relative joystick is centred where the finger lands and a fixed one at its resting
        // position. The test follows the shipped setting, so it holds for both.
        Vector2 centre = relative ? down : input.virtualJoystickRestingScreenPosition;

        mode.rawPointersGestureRecognizer.processPointers([touch(down, centre + new Vector2(radius / 2f, radius / 4f), Vector2.Zero)]);

        Assert.Equal(centre, input.virtualJoystickDownState!.downPosition);
        // The axis is the drag divided by the radius: half a radius to the right gives z 0.5, and
        // a quarter upwards gives y -0.25. The x component stays 0.
        assertNear(new Vector3(0f, -0.25f, 0.5f), input.rawVirtualJoystickAxis, 1e-4f);

        // A frame without the joystick's touch lets it go.
        mode.rawPointersGestureRecognizer.processPointers([]);
        Assert.Null(input.virtualJoystickDownState);
        Assert.Equal(Vector3.Zero, input.rawVirtualJoystickAxis);
    }

    [Fact]
    public void ADesktopTapClosesTheLargeMapAndOtherwiseDoesNothing()
    {
        ClientSettings.current.emulateTouchGesturesOnDesktop = false;
        var (client, mode) = activeChase();
        var input = client.userInputGenerator;
        var pointer = touch(Vector2.Zero, Vector2.Zero, Vector2.Zero);

        // With the map closed, a desktop tap must change neither the map nor the zoom.
        mode.tapGestureRecognizer.onTap(new TapEvent(0f, 0.1f, pointer));
        Assert.False(input.wantsLargeMap || input.zoomButtonIsDown);

        input.wantsLargeMap = true;
        mode.tapGestureRecognizer.onTap(new TapEvent(0f, 0.1f, pointer));
        Assert.False(input.wantsLargeMap);

        // On a phone the shipped tap action toggles the zoom.
        ClientSettings.current.emulateTouchGesturesOnDesktop = true;
        mode.tapGestureRecognizer.onTap(new TapEvent(0f, 0.1f, pointer));
        Assert.True(input.zoomButtonIsDown);

        // Once deactivated the mode leaves the input element.
        mode.deactivate();
        Assert.DoesNotContain(mode.tapGestureRecognizer, client.inputElement.gestureRecognizers);
    }
}
