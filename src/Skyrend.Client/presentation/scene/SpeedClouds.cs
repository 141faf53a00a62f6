using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Puffs of cloud rushing past the camera: more and denser with the player's speed, faint close to the ground so
/// that they read as air rather than fog.
/// </summary>
public sealed class SpeedClouds
{
    public Vector3 interpolatedVelocity;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement speedCloudsSceneObjectElement;
    public float interpolatedHeightAboveTerrain;

    /// <summary>The emission and colour values this effect owns, changed in place every frame; template copies may share the system's own.</summary>
    readonly MinMaxCurve emissionRate = new(50f);
    readonly MinMaxGradient startColor = new(Color.clear, Color.clear);

    public SpeedClouds(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        speedCloudsSceneObjectElement = new GameObjectElement(clientSimulation.rootElement, name: "speed-clouds", prefabPath: ClientGameplayAssetPaths.current.speedClouds);
    }

    public void update(float deltaTimeSeconds, FrameData frameData)
    {
        var element = speedCloudsSceneObjectElement;
        if (SkyrendClientSettings.current.disableSpeedPuffs)
        {
            element.hide();
            return;
        }

        element.unhide();
        var perspective = frameData.perspectiveVehicleFrameData;
        Vector3 targetVelocity = perspective?.state?.velocity ?? Vector3.Zero;
        interpolatedVelocity = Vector3.Lerp(interpolatedVelocity, targetVelocity, (2f * deltaTimeSeconds).clampZeroOne());

        CameraRig rig = clientSimulation.cameraRig;
        element.transform?.SetPositionAndRotation(rig.appliedCameraSceneLocation, rig.appliedCameraRotation);

        float terrainHeight = perspective?.terrainHeight ?? 500f;
        float heightAboveTerrain = MathF.Max(frameData.cameraSimulationLocation.Y - terrainHeight, 0f);
        interpolatedHeightAboveTerrain += (heightAboveTerrain - interpolatedHeightAboveTerrain) * (0.5f * deltaTimeSeconds).clampZeroOne();

        var particles = element.getOrAddComponent<ParticleSystem>();
        float speedPercent = ((interpolatedVelocity.Length() - 125f) / 275f).clampZeroOne();
        emissionRate.constant = 50f + 150f * speedPercent;
        particles.emission.rateOverTime = emissionRate;
        float k = speedPercent * (0.1f + 0.9f * (interpolatedHeightAboveTerrain / 800f).clampZeroOne());
        startColor.colorMin = Color.white.WithAlpha(0.1f * k);
        startColor.colorMax = Color.white.WithAlpha(0.25f * k);
        particles.main.startColor = startColor;
    }
}

/// <summary>
/// Streaks of air along the flight path ahead of the player's aircraft: from its lower corner speed on they grow
/// in number, speed and brightness; a special afterburner or a rocket booster shows them at full strength.
/// </summary>
public sealed class SpeedStreaks
{
    /// <summary>How far ahead of the aircraft's centre, along its flight path, the streaks start.</summary>
    const float leadDistance = 65f;

    public Vector3 interpolatedVelocity;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly GameObjectElement speedStreaksSceneObjectElement;

    readonly MinMaxCurve emissionRate = new(0f);
    readonly MinMaxCurve startSpeed = new(250f, 300f);
    readonly MinMaxGradient startColor = new(Color.clear, Color.clear);

    public SpeedStreaks(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        speedStreaksSceneObjectElement = new GameObjectElement(clientSimulation.rootElement, name: "speed-streaks", prefabPath: ClientGameplayAssetPaths.current.speedStreaks);
    }

    public void update(float deltaTimeSeconds, FrameData frameData)
    {
        var element = speedStreaksSceneObjectElement;
        var perspective = frameData.perspectiveVehicleFrameData;
        if (perspective == null || SkyrendClientSettings.current.disableSpeedStreaks)
        {
            element.hide();
            return;
        }

        CombinedVehicleState vehicle = perspective.combinedVehicleState;
        float corner = vehicle.combinedVehicleOnlyStats.simpleCornerSpeed(0f);
        float range = vehicle.combinedVehicleOnlyStats.cornerSpeedRange(0f);
        float low = corner - range / 2f;
        float high = corner + range / 2f;
        element.unhide();

        Vector3 targetVelocity = perspective.state?.velocity ?? Vector3.Zero;
        interpolatedVelocity = Vector3.Lerp(interpolatedVelocity, targetVelocity, (3f * deltaTimeSeconds).clampZeroOne());
        float speed = interpolatedVelocity.Length();
        Vector3 direction = speed > 1e-5f ? interpolatedVelocity / speed : Vector3.Zero;
        element.transform?.SetPositionAndRotation(perspective.sceneCenter + leadDistance * direction, Rotations.LookRotation(direction, Vectors.up));

        var particles = element.getOrAddComponent<ParticleSystem>();
        // A vehicle without a corner speed range would divide by zero, and clamping lets NaN through.
        float t = ((speed - low) / (high - low).safeDivisor()).clampZeroOne();
        float rate;
        float brightness;
        if (vehicle.isSpecialAfterburnerActive() || vehicle.isUsingRocketBooster())
        {
            rate = 80f;
            brightness = 1.5f;
        }
        else if (speed < low)
        {
            rate = 0f;
            brightness = 0.25f;
        }
        else
        {
            rate = 8f + 12f * t;
            brightness = 0.25f + 0.75f * t;
        }

        emissionRate.constant = rate;
        particles.emission.rateOverTime = emissionRate;
        float k = 0.7f + (1.2f - 0.7f) * t;
        startSpeed.constantMin = 250f * k;
        startSpeed.constantMax = 300f * k;
        particles.main.startSpeed = startSpeed;
        startColor.colorMin = Color.white.WithAlpha(0.15f * brightness);
        startColor.colorMax = Color.white.WithAlpha(0.05f * brightness);
        particles.main.startColor = startColor;
    }
}
