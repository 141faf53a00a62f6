using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// Builds the frame data of each client frame from the camera pose, the perspective vehicle's snapshot and the
/// targets the targeting picks, and keeps the last one: Lua calls and HUD buttons between frames read it.
/// </summary>
internal sealed class FrameDataAssembly(SkyrendNativeClientRealtimeSimulation client, ClientTargeting targeting)
{
    /// <summary>The frame data of the current frame; Lua calls and HUD buttons between frames read the last completed one.</summary>
    public FrameData frameData = new();

    /// <summary>
    /// The frame data each frame writes again: a frame's data is handed down that frame's calls, and read after it only
    /// as the last completed one through <see cref="frameData"/>; nothing keeps the object itself past its frame, so
    /// the next frame's values replace its own in it once they are all known.
    /// </summary>
    readonly FrameData written = new();

    // What a frame without a perspective vehicle (spectating, between lives) is aware of and sees coming: always
    // empty, never filled by the frame's readers, and kept so that such frames make no collections of their own.
    readonly Dictionary<int, VehicleAwareness> noAwareness = new();
    readonly List<CombinedMissileState> noIncomingMissiles = new();
    readonly List<IncomingMissileInfo> noKnownIncomingMissiles = new();

    // What a frame with a perspective vehicle sees coming, written again each frame with the frame data that holds them.
    readonly List<CombinedMissileState> incomingMissiles = new();
    readonly List<IncomingMissileInfo> knownIncomingMissiles = new();

    /// <summary>The camera's pose at the start of a frame, as the frame data records it.</summary>
    public readonly record struct CameraPose(Vector3 position, Quaternion rotation, Vector3 forward, Vector3 up);

    /// <summary>
    /// Makes the frame's data the current one: the snapshot's awareness and incoming missiles (empty without one), the
    /// nearest and the launch target, and the enemy and friend looked at most, written into the one frame data.
    /// </summary>
    public FrameData build(PerspectiveVehicleFrameData? perspectiveFrameData, in CameraPose camera, bool halted, MemberState? sessionMemberState)
    {
        var awareness = perspectiveFrameData?.awarenessState?.awarenessByTargetVehicleId ?? noAwareness;
        var nearestTarget = targeting.getNearestTarget(perspectiveFrameData);
        var launchTarget = targeting.getLaunchTarget(perspectiveFrameData, followFire: false);

        List<CombinedMissileState> allIncoming;
        List<IncomingMissileInfo> knownEffectiveIncoming;
        if (perspectiveFrameData != null)
        {
            allIncoming = client.calculateAllIncomingMissiles(perspectiveFrameData.vehicleId, incomingMissiles);
            knownEffectiveIncoming = client.calculateKnownEffectiveIncomingMissiles(perspectiveFrameData, allIncoming, knownIncomingMissiles);
        }
        else
        {
            allIncoming = noIncomingMissiles;
            knownEffectiveIncoming = noKnownIncomingMissiles;
        }

        var mostLookedAtEnemy = targeting.getLookedAtTarget(friendly: false, maxAngle: 50f, allowChildren: true, filter: null);
        var mostLookedAtFriendly = targeting.getLookedAtTarget(friendly: true, maxAngle: 50f, allowChildren: true, filter: null);

        // Every field is written: the values of a new frame data's.
        var data = written;
        letGoOfSnapshot(data.perspectiveVehicleFrameData, perspectiveFrameData);
        if (!ReferenceEquals(frameData, data)) letGoOfSnapshot(frameData.perspectiveVehicleFrameData, perspectiveFrameData);
        data.awarenessByTargetId = awareness;
        data.knownEffectiveIncomingMissiles = knownEffectiveIncoming;
        data.allIncomingMissiles = allIncoming;
        data.perspectiveTeamState = client.matchTeamStatesByTeamIndex.GetValueOrDefault(client.perspectiveTeamIndex) ?? MatchTeamState.defaultState;
        data.perspectiveVehicleFrameData = perspectiveFrameData;
        data.cameraDirection = camera.forward;
        data.cameraSceneLocation = camera.position;
        data.cameraSimulationLocation = camera.position;
        data.cameraRotation = camera.rotation;
        data.cameraUpDirection = camera.up;
        data.cameraVelocity = perspectiveFrameData?.state.velocity ?? Vector3.Zero;
        data.isReplay = client.isReplay;
        data.isHalted = halted;
        data.isSpectating = client.spectateTarget != null;
        data.launchTarget = launchTarget;
        data.nearestTarget = nearestTarget;
        data.sessionMemberState = sessionMemberState;
        data.mostLookedAtEnemy = mostLookedAtEnemy;
        data.mostLookedAtFriendly = mostLookedAtFriendly;
        frameData = data;
        return frameData;
    }

    /// <summary>
    /// The frame data is the last holder of a snapshot once its frame is over: the reticles keep only its scene centre and
    /// a vehicle camera mode only its vehicle's id, and the rest of the frame's readers keep none of it (nor its state,
    /// uncontrolled state or their nested records) past the frame. So when the next frame's snapshot is of another
    /// vehicle's element, or there is none, nothing keeps the earlier one's shown states any more, and its word ends.
    /// </summary>
    static void letGoOfSnapshot(PerspectiveVehicleFrameData? earlier, PerspectiveVehicleFrameData? next)
    {
        if (earlier?.vehicleControllerElement is { } element && !ReferenceEquals(element, next?.vehicleControllerElement))
        {
            element.shownStatesKeptByFrameData = false;
        }
    }
}
