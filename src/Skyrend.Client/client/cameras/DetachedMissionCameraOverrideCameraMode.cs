/*
 * Resolves a scripted override into a position, rotation, field of view and focus on each update,
 * keeps them in fields, and copies those fields into the reusable camera state when
 * generateCameraState is called. Scripted positions and the animated field of view are resolved
 * through the shared simulation, so the shot follows whatever they currently resolve to. Before
 * the first completed update the fields hold their defaults: the origin, no rotation and a field
 * of view of 30.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>A mission's scripted shot: the camera at the override's position, looking at its point, with an animated field of view and a gentle sway.</summary>
internal sealed class DetachedMissionCameraOverrideCameraMode : CameraMode
{
    public const string missingFieldOfViewError = "Field of view not not specified for DetachedMissionCameraOverrideCameraMode";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly MissionCameraOverride? cameraOverride;
    public Vector3 cameraSceneLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView = 30f;
    public CameraFocus? cameraFocus;

    public DetachedMissionCameraOverrideCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, MissionCameraOverride? cameraOverride)
    {
        this.clientSimulation = clientSimulation;
        this.cameraOverride = cameraOverride;
    }

    /// <summary>
    /// A missing override or transition time gives the cut rate; a time of 2 s gives 0.5 weight per
    /// second.
    /// </summary>
    public override float getTransitionRate() => CameraTransitions.rateForTime(cameraOverride?.transitionTime);

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        // Without an override or a position the fields keep their last values, so the state
        // generated next repeats the previous pose.
        if (cameraOverride?.cameraPosition is not { } cameraPosition) return;
        var shared = clientSimulation.skyrendSharedSimulation;
        var camera = shared.resolveScriptedPosition(cameraPosition);
        Vector3? lookAt = cameraOverride.lookAtPosition is { } lookAtPosition ? shared.resolveScriptedPosition(lookAtPosition).location : null;
        cameraFocus = cameraOverride.resolveCameraFocus(shared, lookAt, camera.location);

        // A look-at point practically on top of the camera gives no direction to normalise, so the
        // scripted position's own rotation is used, as when there is no look-at point.
        Quaternion rotation = lookAt is { } point && (point - camera.location).LengthSquared() > 1e-10f
            ? Rotations.LookRotation(point - camera.location)
            : camera.rotation;
        if (cameraOverride.swayMagnitude > 0.001f)
        {
            float time = clientSimulation.simulationTime;
            float x = SinWaveComponent.calculateSinWave(time, cameraOverride.swayFrequency, VehicleCameraMode.cameraShakeSinWaveComponents, cameraOverride.swayMagnitude, 1003.3f, true);
            float y = SinWaveComponent.calculateSinWave(time, cameraOverride.swayFrequency, VehicleCameraMode.cameraShakeSinWaveComponents, cameraOverride.swayMagnitude, 209.1f, true);
            // Multiplying on the right applies the sway about the camera's own axes, after the aim
            // is settled.
            rotation *= Rotations.Euler(x, y, 0f);
        }

        cameraRotation = rotation;
        cameraSceneLocation = camera.location;
        cameraFieldOfView = cameraOverride.fieldOfViewAnimation is { } animation
            ? shared.resolveNumberAnimation(animation)
            : throw new InvalidOperationException(missingFieldOfViewError);
    }

    public override CameraState? generateCameraState() =>
        ClientCameraStates.writeInto(ownCameraState, cameraSceneLocation, cameraRotation, cameraFieldOfView, cameraFocus);
}
