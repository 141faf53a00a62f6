/*
 * Copies the team introduction's current result into its own fields on each update and builds the
 * camera state from those fields, so a generated state shows the pose of the latest update that
 * had a result.
 */
using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The team introduction's camera: the Lua answer's pose and field of view, used unchanged whatever the screen aspect.</summary>
public sealed class TeamIntroductionCameraMode : CameraMode
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly TeamIntroductionState teamIntroductionState;
    public Vector3 cameraSimulationLocation;
    public Quaternion cameraRotation = Quaternion.Identity;
    /// <summary>
    /// Applies until the first result arrives and replaces it.
    /// </summary>
    public float cameraFieldOfView = 16f;

    public TeamIntroductionCameraMode(SkyrendNativeClientRealtimeSimulation clientSimulation, TeamIntroductionState teamIntroductionState)
    {
        this.clientSimulation = clientSimulation;
        this.teamIntroductionState = teamIntroductionState;
    }

    public override void update(float deltaTime, float unscaledDeltaTime, float rawDeltaTimeSeconds, bool isActive)
    {
        // Without a result the previous pose stays, so the camera holds still instead of jumping
        // to the origin.
        if (teamIntroductionState.currentResult is not { } result) return;
        cameraSimulationLocation = result.cameraSimulationLocation;
        cameraRotation = result.cameraRotation;
        cameraFieldOfView = result.cameraFieldOfView;
    }

    public override CameraState? generateCameraState()
    {
        var state = ClientCameraStates.writeInto(ownCameraState, cameraSimulationLocation, cameraRotation, cameraFieldOfView, null);
        state.shouldAdjustVerticalFieldOfViewForAspect = false;
        return state;
    }
}
