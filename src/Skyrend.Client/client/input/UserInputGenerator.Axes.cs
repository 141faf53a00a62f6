using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The stick sources combined into the sent axis (virtual joystick, keys and controller, tilt, yaw slider), the
// cursor direction of the Cursor control system and the virtual joystick's geometry.
public sealed partial class UserInputGenerator
{
    public VirtualJoystickDownState? virtualJoystickDownState;

    /// <summary>The virtual joystick's deflection, of length at most 1; the camera's pointer handling writes it.</summary>
    public Vector3 rawVirtualJoystickAxis;
    public int framesSinceLastCursorInput;
    public bool isSnappingCursorForManualControls;

    /// <summary>Per component, how far the boost has built up toward +1 or −1.</summary>
    public Vector3 axisBoostBuildUp;
    public Vector3 previousRawAxis;
    public Vector3 previousCurvedAxis;

    /// <summary>The key and controller axis of the frame: (yaw, pitch, roll).</summary>
    public Vector3 inputBindingAxis;

    /// <summary>Reads the yaw, pitch and roll bindings; a deflection above 0.1 is activity.</summary>
    public void updateInputBindingAxis(float deltaTimeSeconds)
    {
        if (InputGlobals.disableInputBindings || isHidden(UiElementId.Cursor))
        {
            inputBindingAxis = Vector3.Zero;
            return;
        }

        var bindings = SkyrendKeyBindings.singleton;
        inputBindingAxis = new Vector3(bindings.yaw.value, bindings.pitch.value, bindings.roll.value);
        if (inputBindingAxis.Length() > 0.1f) notifyInputNotIdle();
    }

    public Vector3 getRawInputAxis() =>
        (rawVirtualJoystickAxis + inputBindingAxis + gyroscopeAxis + new Vector3(yawButtonAxisInput, 0f, 0f)).clampValues(-Vector3.One, Vector3.One);

    /// <summary>The joystick radially with the x dead zone and exponent; the other sources per component with their own, then sensitivity.</summary>
    public Vector3 getCurvedInputAxis()
    {
        var clientSettings = SkyrendClientSettings.current;
        float joystickLength = rawVirtualJoystickAxis.Length();
        var direction = joystickLength > 1e-5f ? rawVirtualJoystickAxis / joystickLength : Vectors.up;
        float magnitude = joystickLength.clampZeroOne();
        float deadZoneX = clientSettings.axisDeadZone_x;
        var joystick = direction * MathF.Pow(MathF.Max(magnitude - deadZoneX, 0f) / (1f - deadZoneX).safeDivisor(), clientSettings.axisExponent_x);

        var others = new Vector3(
            curveComponent(inputBindingAxis.X + gyroscopeAxis.X + yawButtonAxisInput, deadZoneX, clientSettings.axisExponent_x),
            curveComponent(inputBindingAxis.Y + gyroscopeAxis.Y, clientSettings.axisDeadZone_y, clientSettings.axisExponent_y),
            curveComponent(inputBindingAxis.Z + gyroscopeAxis.Z, clientSettings.axisDeadZone_z, clientSettings.axisExponent_z))
            * new Vector3(clientSettings.axisSensitivity_x, clientSettings.axisSensitivity_y, clientSettings.axisSensitivity_z);

        return finiteOrZero(joystick + others).clampValues(-Vector3.One, Vector3.One);
    }

    static float curveComponent(float s, float deadZone, float exponent)
    {
        float sign = s >= 0f ? 1f : -1f;
        float v = sign * MathF.Max(MathF.Abs(s) - deadZone, 0f) / (1f - deadZone).safeDivisor();
        return (v >= 0f ? 1f : -1f) * MathF.Pow(MathF.Abs(v), exponent);
    }

    /// <summary>A setting that makes a component NaN or infinite must not reach the sent controls: the server would refuse every record.</summary>
    static Vector3 finiteOrZero(Vector3 v) =>
        new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);

    /// <summary>A component held at or beyond the threshold builds up toward its boost sensitivity over its boost time.</summary>
    public Vector3 getAndUpdateBoostedInputAxis(float unscaledDeltaTimeSeconds, Vector3 axisWithSensitivity)
    {
        var clientSettings = SkyrendClientSettings.current;
        float threshold = clientSettings.axisBoostThreshold;
        float boostX = boostComponent(ref axisBoostBuildUp.X, axisWithSensitivity.X, threshold, clientSettings.axisBoostTime_x,
            clientSettings.axisBoostSensitivity_x, unscaledDeltaTimeSeconds);
        float boostY = boostComponent(ref axisBoostBuildUp.Y, axisWithSensitivity.Y, threshold, clientSettings.axisBoostTime_y,
            clientSettings.axisBoostSensitivity_y, unscaledDeltaTimeSeconds);
        float boostZ = boostComponent(ref axisBoostBuildUp.Z, axisWithSensitivity.Z, threshold, clientSettings.axisBoostTime_z,
            clientSettings.axisBoostSensitivity_z, unscaledDeltaTimeSeconds);
        return new Vector3(boostX, boostY, boostZ);
    }

    static float boostComponent(ref float buildUp, float a, float threshold, float time, float sensitivity, float dt)
    {
        float step = dt / (time == 0f ? 1e-5f : time);
        if (a >= threshold) buildUp = MathF.Min(buildUp + step, 1f);
        else if (a <= -threshold) buildUp = MathF.Max(buildUp - step, -1f);
        else buildUp = 0f;
        return UtilExtensions.interpolateMidpoint(-1f, 0f, 1f, -sensitivity, a, sensitivity, buildUp);
    }

    /// <summary>(x, y, −z), with roll and yaw exchanged first when asked and the pitch inverted when asked.</summary>
    public Vector3 getSwappedInputAxis(float unscaledDeltaTimeSeconds, Vector3 curvedInputAxis)
    {
        var clientSettings = SkyrendClientSettings.current;
        var (x, z) = clientSettings.swapRollYawAxes ? (curvedInputAxis.Z, curvedInputAxis.X) : (curvedInputAxis.X, curvedInputAxis.Z);
        float y = clientSettings.invertYAxis ? -curvedInputAxis.Y : curvedInputAxis.Y;
        return new Vector3(x, y, -z);
    }

    // ----- the cursor -----

    /// <summary>After a sent record: the cursor follows a script, a hidden cursor or a moved stick back to the nose.</summary>
    public void updateDesiredDirection(CombinedVehicleState? playerCombinedVehicleState, float deltaTimeSeconds, float unscaledDeltaTimeSeconds, Vector3? axis)
    {
        var clientSettings = SkyrendClientSettings.current;
        isSnappingCursorForManualControls = false;
        if (playerCombinedVehicleState == null || clientSettings.controlSystem != ControlSystem.Cursor)
        {
            cursorDirection = null;
            return;
        }

        var state = playerCombinedVehicleState.state;
        var forward = state.rotation.forward();
        var direction = cursorDirection ?? forward;
        if (playerCombinedVehicleState.reliableState.cursorDirectionOverride is { } scripted)
        {
            var position = clientSimulation.skyrendSharedSimulation.resolveScriptedPosition(scripted).location;
            direction = state.location.directionTo(position);
        }
        else if (isHidden(UiElementId.Cursor))
        {
            direction = forward;
        }

        bool noClip = playerCombinedVehicleState.debugStateAccess is { exists: true } debug && debug.state.noClip;
        if (axis is { } a && !noClip && clientSettings.snapCursorForManualControls && MathF.Sqrt(MathF.Abs(a.X) + MathF.Abs(a.Y)) > 0.1f)
        {
            isSnappingCursorForManualControls = true;
            direction = forward;
        }

        cursorDirection = direction;
    }

    /// <summary>The largest angle in degrees the cursor may stray from the nose for the setting c (0..1); 1000 means no limit.</summary>
    public static float cursorMaxAngleDegrees(float c) =>
        c >= 1f - 1e-4f ? 1000f
        : c < 0.5f ? 10f + 80f * (c / 0.5f).clampZeroOne()
        : 90f + 270f * ((c - 0.5f) / 0.5f).clampZeroOne();

    /// <summary>The cursor degrees per pixel of a drag: 0.1 plus up to 1.4 as the field of view widens to 90 degrees.</summary>
    public static float cursorDeltaFactor(float fieldOfView)
    {
        float f = fieldOfView / 90f;
        return f < 0f ? 0.1f : MathF.Min(f, 1f) * 1.4f + 0.1f;
    }

    /// <summary>The pointer handling's form: the drag's two components, and whether a touch made it.</summary>
    public void notifyDesiredDirectionCursorDelta(float x, float y, bool fromTouch) => notifyDesiredDirectionCursorDelta(new Vector2(x, y), fromTouch);

    /// <summary>Turns the cursor by a drag, in the camera's frame, within the allowed angle from the nose.</summary>
    public void notifyDesiredDirectionCursorDelta(Vector2 delta, bool wasFromInputPointer)
    {
        if (wasFromInputPointer || delta.Length() > 1f) framesSinceLastCursorInput = 0;
        var mission = missionState;
        if (isHidden(UiElementId.CursorMovement) || mission.showLetterbox || mission.hideAllUI || isSnappingCursorForManualControls
            || cursorDirection is not { } cursor || clientSimulation.vehicleCameraMode is not { } cameraMode)
        {
            return;
        }

        var rig = clientSimulation.cameraRig;
        float factor = cursorDeltaFactor(rig.appliedCameraFieldOfView);
        var frame = Rotations.LookRotation(cameraMode.appliedCameraRotationBeforeManualRotation.forward(), rig.appliedCameraUp);
        var local = Vector3.Transform(cursor, Quaternion.Inverse(frame));
        local = Vector3.Transform(local, Rotations.Euler(delta.Y * factor, delta.X * factor, 0f));
        var result = Vector3.Transform(local, frame);

        if (clientSimulation.frameData.perspectiveVehicleFrameData is { } snapshot)
        {
            var forward = snapshot.state.rotation.forward();
            float maxAngle = cursorMaxAngleDegrees(SkyrendClientSettings.current.cursorMaxAngle);
            float angle = Vectors.Angle(forward, result);
            if (angle > 0.001f && angle > maxAngle)
            {
                result = Vector3.Transform(forward, Rotations.Slerp(Quaternion.Identity, Rotations.FromToRotation(forward, result), maxAngle / angle));
            }
        }

        // A drag that is not a number (or folds the cursor to nothing) leaves the cursor where it was: the server refuses a desired direction that is not a unit vector.
        var normalized = Vectors.normalized(result);
        if (normalized != Vector3.Zero) cursorDirection = normalized;
    }

    // ----- the virtual joystick's geometry -----

    public float virtualJoystickPixelRadius => SkyrendClientSettings.current.virtualJoystick_size * (Screen.width + Screen.height) / 4f;

    /// <summary>Where the joystick rests: bottom right, or bottom left with flipped controls, inside the safe area.</summary>
    public Vector2 virtualJoystickRestingScreenPosition
    {
        get
        {
            float width = Screen.width;
            float u = (width + Screen.height) / 2f;
            float r = virtualJoystickPixelRadius;
            var safe = Screen.safeArea;
            float leftInset = safe.x;
            float rightInset = width - (safe.x + safe.width);
            float x = SkyrendClientSettings.current.flipHudControls
                ? u * SkyrendClientSettings.current.virtualJoystick_horizontalOffset + r + leftInset
                : width - r - u * SkyrendClientSettings.current.virtualJoystick_horizontalOffset - rightInset;
            return new Vector2(x, u * SkyrendClientSettings.current.virtualJoystick_verticalOffset + r);
        }
    }

    /// <summary>None for a relative joystick, which centres where the touch goes down.</summary>
    public VirtualJoystickDownState? defaultVirtualJoystickDownState =>
        SkyrendClientSettings.current.virtualJoystick_relative ? null : new VirtualJoystickDownState { downPosition = virtualJoystickRestingScreenPosition };

    /// <summary>The joystick deflection of a touch: (0, −dy / r, dx / r) of length at most 1; a zero radius gives no deflection.</summary>
    public Vector3 virtualJoystickAxisForTouch(Vector2 touchPosition, VirtualJoystickDownState downState)
    {
        float r = virtualJoystickPixelRadius.safeDivisor();
        var offset = touchPosition - downState.downPosition;
        return finiteOrZero(new Vector3(0f, -offset.Y / r, offset.X / r)).clampMagnitude(1f);
    }
}
