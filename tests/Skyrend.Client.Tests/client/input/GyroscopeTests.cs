using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Flying by tilt with a scripted device: the switch, the calibration and the tilt relative to it.</summary>
// The gyroscope is the process's one device, which every client's start and end switches.
[Collection("Process-wide state")]
public sealed class GyroscopeTests : SharedSimulationTestBase
{
    SkyrendNativeClientRealtimeSimulation tilting()
    {
        var client = this.client();
        client.onStart();
        client.inputLayerIsActive = true;
        SkyrendClientSettings.current.mobileAxisInput = MobileAxisInput.Gyroscope;
        SkyrendClientSettings.current.gyroscope_verticalSensitivity = 1f;
        SkyrendClientSettings.current.gyroscope_horizontalSensitivity = 1f;
        return client;
    }

    /// <summary>Gravity of a phone rolled by the angle about its screen's normal.</summary>
    static Vector3 rolled(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), -MathF.Cos(degrees * MathF.PI / 180f), 0f);

    [Fact]
    public void ACalibrationSamplesOnlyAfterItsWarmUpAndAveragesTheSamples()
    {
        var client = tilting();
        var input = client.userInputGenerator;
        SkyrendClientSettings.current.gyroscope_useLegacyAccelerometerMode = true;
        client.requestCalibrate();

        // 1.5 s in steps of 0.25 s: the first step is warm-up, the five after it sample (remaining 1.0, 0.75, 0.5, 0.25, 0).
        float[] rolls = [80f, 10f, 20f, 30f, 40f, 50f];
        foreach (float roll in rolls)
        {
            Input.gyro.gravity = rolled(roll);
            input.updateGyroscope(0.25f);
            Assert.Equal(Vector3.Zero, input.gyroscopeAxis);
        }

        Assert.Equal((-1f, 5, 30f), (client.calibrationTimeRemaining, input.calibratedGyroscopeCounter, MathF.Round(input.referenceRoll, 3)));
        Assert.True(Input.gyro.enabled);

        Input.gyro.gravity = rolled(75f);
        input.updateGyroscope(0.02f);
        Assert.Equal(0.5f, input.gyroscopeAxis.Z, 4);
        Assert.Equal(0f, input.gyroscopeAxis.Y, 4);
    }

    [Fact]
    public void ACalibrationThatTakesNoSampleKeepsLevelReferencesAndSaysSoOnce()
    {
        var client = tilting();
        lua("CLIENT.getGyroscopeCalibrationWarmUpTimeForNative = function() return 2 end");
        var input = client.userInputGenerator;
        SkyrendClientSettings.current.gyroscope_useLegacyAccelerometerMode = true;
        Input.gyro.gravity = rolled(20f);

        input.calibrateGyroscope();
        input.updateGyroscope(1.9f);
        input.calibrateGyroscope();
        input.updateGyroscope(1.9f);

        Assert.Equal((0f, 0f, 0), (input.referencePitch, input.referenceRoll, input.calibratedGyroscopeCounter));
        Assert.Single(messages(LogType.Warning), message => message.Contains("took no sample", StringComparison.Ordinal));
        input.updateGyroscope(0.02f);
        Assert.Equal(20f / 90f, input.gyroscopeAxis.Z, 4);
    }

    [Fact]
    public void TheAttitudeModeReadsTheTiltRelativeToTheCalibratedAttitude()
    {
        var client = tilting();
        var input = client.userInputGenerator;
        Input.gyro.attitude = Rotations.Euler(10f, 20f, 0f);
        input.calibrateGyroscope();
        for (int i = 0; i < 8; i++) input.updateGyroscope(0.25f);
        var reference = input.calibrationReferenceEngineAttitude;

        // Holding the calibrated attitude is no tilt; pitching 30 degrees up from it is a third of the vertical axis.
        input.updateGyroscope(0.02f);
        Assert.True(input.gyroscopeAxis.Length() < 1e-4f, input.gyroscopeAxis.ToString());
        Input.gyro.attitude = UserInputGenerator.gyroToEngine(reference * Rotations.Euler(30f, 0f, 0f));
        input.updateGyroscope(0.02f);
        Assert.True(Vector3.Distance(new Vector3(0f, 1f / 3f, 0f), input.gyroscopeAxis) < 1e-4f, input.gyroscopeAxis.ToString());

        // Turning 18 degrees about the vertical rolls the other way, scaled by the horizontal sensitivity.
        SkyrendClientSettings.current.gyroscope_horizontalSensitivity = 2f;
        Input.gyro.attitude = UserInputGenerator.gyroToEngine(reference * Rotations.Euler(0f, 18f, 0f));
        input.updateGyroscope(0.02f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -0.4f), input.gyroscopeAxis) < 1e-4f, input.gyroscopeAxis.ToString());

        // A device that reports garbage counts as held at the reference, never as a NaN axis.
        Input.gyro.attitude = new Quaternion(float.NaN, 0f, 0f, 1f);
        Input.gyro.gravity = new Vector3(float.PositiveInfinity, 0f, 0f);
        input.updateGyroscope(0.02f);
        Assert.True(input.gyroscopeAxis.Length() < 1e-4f, input.gyroscopeAxis.ToString());
    }

    [Fact]
    public void TheSwitchIsWrittenOnlyWhenTheWantedStateChangesAndASwitchBackCalibratesAgain()
    {
        var client = tilting();
        var input = client.userInputGenerator;
        SkyrendClientSettings.current.mobileAxisInput = MobileAxisInput.VirtualJoystick;
        Input.gyro.enabled = true;
        input.updateGyroscope(0.02f);
        Assert.False(Input.gyro.enabled);

        // The device switched itself on: the game does not fight it every frame.
        Input.gyro.enabled = true;
        input.updateGyroscope(0.02f);
        Assert.True(Input.gyro.enabled);

        SkyrendClientSettings.current.mobileAxisInput = MobileAxisInput.Gyroscope;
        Input.gyro.enabled = false;
        input.updateGyroscope(0.25f);
        Assert.True(Input.gyro.enabled);
        Assert.Equal(1.25f, input.calibrationTimeRemaining, 4);
        Assert.True(input.hasEverCalibratedGyroscope);

        // Leaving the gyroscope cancels the running calibration.
        SkyrendClientSettings.current.mobileAxisInput = MobileAxisInput.None;
        input.updateGyroscope(0.02f);
        Assert.Equal(-1f, input.calibrationTimeRemaining);
    }

    [Fact]
    public void APendingCalibrationWaitsOutALetterboxWithTheGyroscopeOn()
    {
        var client = tilting();
        var input = client.userInputGenerator;
        input.calibrateGyroscopeWhenInputLayerIsActive = true;
        client.missionSimulation!.refresh(new MissionState { showLetterbox = true });

        input.updateGyroscope(0.02f);
        Assert.Equal((-1f, true, true), (input.calibrationTimeRemaining, input.calibrateGyroscopeWhenInputLayerIsActive, Input.gyro.enabled));

        client.missionSimulation.refresh(new MissionState());
        input.updateGyroscope(0.5f);
        Assert.Equal((1f, false), (input.calibrationTimeRemaining, input.calibrateGyroscopeWhenInputLayerIsActive));
    }
}
