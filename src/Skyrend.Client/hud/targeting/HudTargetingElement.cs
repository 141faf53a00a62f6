using System.Numerics;
using Engine;

namespace Skyrend.HUD;

/// <summary>
/// The HUD's targeting layer. Every frame it measures each vehicle from the camera (distance, direction, whether
/// scenery hides it, pose) into the vehicle's frame data, which target selection reads, and keeps one beacon per
/// waypoint of the mission state.
/// </summary>
public class HudTargetingElement
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;

    /// <summary>The beacon of each waypoint of the mission state, by waypoint id.</summary>
    public readonly Dictionary<string, WaypointBeaconElement> waypointBeaconElementsByWaypointId = new(StringComparer.Ordinal);

    static readonly Func<CombinedVehicleState, bool> noVehicles = static _ => false;

    public HudTargetingElement(SkyrendNativeClientRealtimeSimulation clientSimulation) => this.clientSimulation = clientSimulation;

    /// <summary>The visible cannon-lead reticle nearest the view centre; none while no marker shows one.</summary>
    public Platform.Element? getCannonLeadReticleNearestViewCentre() => null;

    /// <summary>The centre of the first visible off-screen target arrow; none while no marker shows one.</summary>
    public Platform.Element? getFirstVisibleTargetArrowCentre() => null;

    public virtual void update(FrameData frameData)
    {
        foreach (var element in clientSimulation.vehicleControllerElements)
        {
            if (element.displayedCombinedVehicleState is { exists: true } combined) element.frameData = measure(combined, frameData.cameraSceneLocation, clientSimulation.clientCollisionLayerMask);
        }

        updateWaypointBeacons();
    }

    /// <summary>
    /// The vehicle as seen from the camera. It counts as hidden when a ray from its centre towards the camera meets
    /// scenery nearer than the camera, less the buffer that keeps the vehicle's own surroundings from hiding it.
    /// </summary>
    public static VehicleFrameData measure(CombinedVehicleState combined, Vector3 cameraLocation, int layerMask)
    {
        var center = combined.resolveCenter();
        var rotation = combined.resolveRotation();
        var offset = center - cameraLocation;
        float distance = offset.Length();
        var direction = distance > 1e-6f ? offset / distance : new Vector3(0f, 0f, 1f);
        float rayLength = distance - SkyrendGlobals.targetOcclusionNormalBuffer;
        bool occluded = rayLength > 0f
                        && SkyrendSharedRealtimeSimulation.checkEngineCollisionDistance(rayLength, center, -direction, layerMask, noVehicles) != null;
        return new VehicleFrameData
        {
            distanceToCamera = distance,
            cameraDirectionToVehicle = direction,
            isOccluded = occluded,
            rotation = rotation,
            forward = Rotations.Rotate(rotation, Vectors.forward),
            center = center,
        };
    }

    /// <summary>One beacon per waypoint of the mission state, shown while the waypoint is active; beacons of gone waypoints go.</summary>
    void updateWaypointBeacons()
    {
        if (clientSimulation.missionSimulation == null) return;
        var waypoints = clientSimulation.getMissionState().missionWaypoints;
        foreach (var waypoint in waypoints)
        {
            if (!waypointBeaconElementsByWaypointId.TryGetValue(waypoint.waypointId, out var beacon))
            {
                beacon = new WaypointBeaconElement(waypoint.waypointId);
                waypointBeaconElementsByWaypointId[waypoint.waypointId] = beacon;
            }

            beacon.visible = waypoint.isActive;
        }

        if (waypointBeaconElementsByWaypointId.Count == waypoints.Count) return;
        foreach (string id in waypointBeaconElementsByWaypointId.Keys.ToArray())
        {
            if (!waypoints.Exists(waypoint => waypoint.waypointId == id)) waypointBeaconElementsByWaypointId.Remove(id);
        }
    }
}

/// <summary>The HUD's marker of one mission waypoint.</summary>
public sealed class WaypointBeaconElement(string waypointId)
{
    public readonly string waypointId = waypointId;
    public bool visible;
}
