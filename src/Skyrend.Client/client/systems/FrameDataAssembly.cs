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

    // What a frame without a perspective vehicle (spectating, between lives) is aware of and sees coming: always
    // empty, never filled by the frame's readers, and kept so that such frames make no collections of their own.
    readonly Dictionary<int, VehicleAwareness> noAwareness = new();
    readonly List<CombinedMissileState> noIncomingMissiles = new();
    readonly List<IncomingMissileInfo> noKnownIncomingMissiles = new();

    /// <summary>The camera's pose at the start of a frame, as the frame data records it.</summary>
    public readonly record struct CameraPose(Vector3 position, Quaternion rotation, Vector3 forward, Vector3 up);

    /// <summary>
    /// Makes the frame's data the current one: the snapshot's awareness and incoming missiles (empty without one), the
    /// nearest and the launch target, and the enemy and friend looked at most.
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
            allIncoming = client.calculateAllIncomingMissiles(perspectiveFrameData.vehicleId);
            knownEffectiveIncoming = client.calculateKnownEffectiveIncomingMissiles(perspectiveFrameData, allIncoming);
        }
        else
        {
            allIncoming = noIncomingMissiles;
            knownEffectiveIncoming = noKnownIncomingMissiles;
        }

        var mostLookedAtEnemy = targeting.getLookedAtTarget(friendly: false, maxAngle: 50f, allowChildren: true, filter: null);
        var mostLookedAtFriendly = targeting.getLookedAtTarget(friendly: true, maxAngle: 50f, allowChildren: true, filter: null);

        frameData = new FrameData(awareness, knownEffectiveIncoming, allIncoming)
        {
            perspectiveTeamState = client.matchTeamStatesByTeamIndex.GetValueOrDefault(client.perspectiveTeamIndex) ?? MatchTeamState.defaultState,
            perspectiveVehicleFrameData = perspectiveFrameData,
            cameraDirection = camera.forward,
            cameraSceneLocation = camera.position,
            cameraSimulationLocation = camera.position,
            cameraRotation = camera.rotation,
            cameraUpDirection = camera.up,
            cameraVelocity = perspectiveFrameData?.state.velocity ?? Vector3.Zero,
            isReplay = client.isReplay,
            isHalted = halted,
            isSpectating = client.spectateTarget != null,
            launchTarget = launchTarget,
            nearestTarget = nearestTarget,
            sessionMemberState = sessionMemberState,
            mostLookedAtEnemy = mostLookedAtEnemy,
            mostLookedAtFriendly = mostLookedAtFriendly,
        };
        return frameData;
    }
}
