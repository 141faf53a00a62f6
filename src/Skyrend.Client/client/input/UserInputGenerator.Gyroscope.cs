using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// Flying by tilting the phone: the device gyroscope's switch, the calibration of a reference attitude while the
// player holds still, and the tilt relative to it as the pitch and roll of the gyroscope axis.
public sealed partial class UserInputGenerator
{
    /// <summary>The tilt axis of the frame: (0, pitch, roll).</summary>
    public Vector3 gyroscopeAxis;

    /// <summary>A slowly following copy of <see cref="gyroscopeAxis"/>; a tilt away from it is activity.</summary>
    public Vector3 interpolatedGyroscopeAxisForIdleDetection;
    public float referencePitch;
    public float referenceRoll;
    public Quaternion calibrationReferenceEngineAttitude;

    /// <summary>Seconds of calibration left; −1 while none runs.</summary>
    public float calibrationTimeRemaining;
    public int calibratedGyroscopeCounter;
    public bool? wasUsingGyroscope;
    public bool hasEverCalibratedGyroscope;
    public bool calibrateGyroscopeWhenInputLayerIsActive;

    /// <summary>The last value given to the device's switch, so that the switch is only written when the wanted state changes.</summary>
    public bool? gyroscopeEnabled;

    bool hasLoggedEmptyCalibration;

    /// <summary>The device's attitude in the scene's handedness.</summary>
    public static Quaternion gyroToEngine(Quaternion q) => new(q.X, q.Y, -q.Z, -q.W);

    /// <summary>Starts a calibration of the Lua app's length, with the device gyroscope on.</summary>
    public void calibrateGyroscope()
    {
        hasEverCalibratedGyroscope = true;
        calibrateGyroscopeWhenInputLayerIsActive = false;
        calibrationTimeRemaining = clientSimulation.getGyroscopeCalibrationTotalTime();
        Input.gyro.enabled = true;
        referencePitch = 0f;
        referenceRoll = 0f;
        calibratedGyroscopeCounter = 0;
    }

    /// <summary>The next gyroscope step starts a calibration.</summary>
    public bool calibrateRequested;

    public void updateGyroscope(float unscaledDeltaTimeSeconds)
    {
        if (calibrateRequested)
        {
            calibrateRequested = false;
            calibrateGyroscope();
        }

        if (SkyrendClientSettings.current.mobileAxisInput != MobileAxisInput.Gyroscope)
        {
            wasUsingGyroscope = false;
            calibrationTimeRemaining = -1f;
            gyroscopeAxis = Vector3.Zero;
            setGyroscopeEnabled(false);
            return;
        }

        setGyroscopeEnabled(true);
        bool virtualJoystickHidden = isHidden(UiElementId.VirtualJoystick);
        if (clientSimulation.inputLayerIsActive && !isCinematic && !virtualJoystickHidden)
        {
            if (wasUsingGyroscope == false || calibrateGyroscopeWhenInputLayerIsActive) calibrateGyroscope();
            wasUsingGyroscope = true;
        }

        var attitude = Input.gyro.attitude;
        var gravity = Input.gyro.gravity;
        // A device that reports garbage must not make the sent axis NaN: it counts as held level.
        if (!isFinite(attitude)) attitude = gyroToEngine(calibrationReferenceEngineAttitude);
        if (!float.IsFinite(gravity.X) || !float.IsFinite(gravity.Y) || !float.IsFinite(gravity.Z)) gravity = Vectors.down;
        var reference = Quaternion.Inverse(calibrationReferenceEngineAttitude);
        float roll = Vectors.SignedAngle(Vectors.down, Vectors.normalized(new Vector3(gravity.X, gravity.Y, 0f)), Vectors.forward);
        float pitch = Vectors.SignedAngle(Vectors.down, Vectors.normalized(new Vector3(0f, gravity.Y, gravity.Z)), Vectors.right);

        if (calibrationTimeRemaining >= 0f)
        {
            calibrationTimeRemaining -= unscaledDeltaTimeSeconds;
            gyroscopeAxis = Vector3.Zero;
            if (calibrationTimeRemaining <= clientSimulation.getGyroscopeCalibrationTotalTime() - clientSimulation.getGyroscopeCalibrationWarmUpTime())
            {
                referencePitch += pitch;
                referenceRoll += roll;
                calibratedGyroscopeCounter++;
                calibrationReferenceEngineAttitude = gyroToEngine(attitude);
            }

            if (calibrationTimeRemaining <= 0f) finishCalibration(attitude);
        }
        else
        {
            float vertical = SkyrendClientSettings.current.gyroscope_verticalSensitivity;
            float horizontal = SkyrendClientSettings.current.gyroscope_horizontalSensitivity;
            if (SkyrendClientSettings.current.gyroscope_useLegacyAccelerometerMode)
            {
                gyroscopeAxis = new Vector3(0f, vertical * (pitch - referencePitch) / 90f, horizontal * (roll - referenceRoll) / 90f);
            }
            else
            {
                var angles = Rotations.eulerAngles(reference * gyroToEngine(attitude)).minimumAngleRepresentation();
                gyroscopeAxis = new Vector3(0f, vertical * angles.X / 90f, -horizontal * (angles.Y + angles.Z) / 90f);
            }
        }

        if (Vector3.Distance(gyroscopeAxis, interpolatedGyroscopeAxisForIdleDetection) > 0.1f) notifyInputNotIdle();
        if (virtualJoystickHidden || missionState.hideAllUI) gyroscopeAxis = Vector3.Zero;
        interpolatedGyroscopeAxisForIdleDetection = lerpComponents(interpolatedGyroscopeAxisForIdleDetection, gyroscopeAxis, unscaledDeltaTimeSeconds);
    }

    /// <summary>
    /// The references become the average of the samples and the last attitude. A calibration too short to take a
    /// sample has nothing to average: it keeps zero references instead of dividing by zero, and says so once.
    /// </summary>
    void finishCalibration(Quaternion attitude)
    {
        calibrationTimeRemaining = -1f;
        calibrationReferenceEngineAttitude = gyroToEngine(attitude);
        if (calibratedGyroscopeCounter > 0)
        {
            referencePitch /= calibratedGyroscopeCounter;
            referenceRoll /= calibratedGyroscopeCounter;
            return;
        }

        referencePitch = 0f;
        referenceRoll = 0f;
        if (!hasLoggedEmptyCalibration)
        {
            hasLoggedEmptyCalibration = true;
            Debug.LogWarning("calibrateGyroscope: the calibration ended before its warm-up did and took no sample; the tilt references stay level");
        }
    }

    void setGyroscopeEnabled(bool enabled)
    {
        if (gyroscopeEnabled == enabled) return;
        gyroscopeEnabled = enabled;
        Input.gyro.enabled = enabled;
    }

    static bool isFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
