/*
 * Builds one Lua table for the replay screen: the viewpoint, the camera and a list with one table
 * per combined vehicle state. getReplaySummaryForLua fills the top-level keys, then calls
 * buildReplaySummaryVehicle for each vehicle and stores the result in the list. Nested tables are
 * disposed here once stored in their parent, while the summary is returned undisposed, so its
 * caller owns it.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The replay screen's summary: the current viewpoint and every aircraft, alive or not.</summary>
internal sealed class ReplaySummaryForLua(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>The current viewpoint and every aircraft, alive or not, for the replay screen.</summary>
    public LuaTable getReplaySummaryForLua()
    {
        var bridge = LuaBridge.of(client.lua);
        var summary = bridge.newTable();
        bridge.setValue(summary, "perspectiveTeamIndex", (long)client.perspectiveTeamIndex);
        bridge.setValue(summary, "perspectiveVehicleId", client.perspectiveVehicleData is { } perspective ? (long)perspective.vehicleId : null);
        if (client.spectateTarget is VehicleSpectateTarget spectated)
        {
            // A spectated vehicle takes precedence; the detached camera's keys are written only
            // without one, and only while that camera has a focused vehicle.
            bridge.setValue(summary, "spectateTargetVehicleId", (long)spectated.combinedVehicleState.id);
        }
        else if (client.detachedSpectateCameraMode is { focusedVehicle: { } focused } detached)
        {
            bridge.setValue(summary, "detachedFocusTargetVehicleId", (long)focused.id);
            // Disposing drops the .NET reference alone; the data lives on through the summary's
            // key.
            using (var inherited = detached.inheritedVelocity.toLuaTable(bridge.lua)) bridge.setValue(summary, "inheritedWorldVelocity", inherited);
            if (SpectateCameraOrbit.current.shouldUseFlyingMode) bridge.setValue(summary, "desiredFlyingSpeed", (double)detached.desiredFlyingSpeed);
        }
        bridge.setValue(summary, "spectateCameraShouldAnchorRotation", SpectateCameraOrbit.current.shouldAnchorRotation);
        using (var camera = client.cameraRig.appliedCameraSceneLocation.toLuaTable(bridge.lua)) bridge.setValue(summary, "cameraLocation", camera);
        using (var vehicles = bridge.newTable())
        {
            // Lua sequences start at 1, so three vehicles get keys 1, 2 and 3, in the order of
            // combinedVehicleStates.
            long index = 1;
            foreach (var vehicle in client.combinedVehicleStates)
            {
                using var table = buildReplaySummaryVehicle(bridge, vehicle);
                bridge.setValue(vehicles, index++, table);
            }

            bridge.setValue(summary, "vehicles", vehicles);
        }

        return summary;
    }

    /// <summary>
    /// Hands over an undisposed table, which the caller must dispose after storing it.
    /// </summary>
    LuaTable buildReplaySummaryVehicle(LuaBridge bridge, CombinedVehicleState vehicle)
    {
        var staticState = vehicle.staticState;
        var table = bridge.newTable();
        bridge.setValue(table, "vehicleId", (long)vehicle.id);
        bridge.setValue(table, "ownerAccountId", staticState.ownerAccountId);
        // The override wins; otherwise the owner's snapshot supplies the name, and without an
        // owner or snapshot the value is null.
        bridge.setValue(table, "pilotName", staticState.pilotNameOverride
            ?? (staticState.ownerAccountId is { } owner ? client.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(owner)?.pilotName : null));
        bridge.setValue(table, "vehicleName", staticState.vehicleNameOverride ?? vehicle.vehicleConfig.strings.hudName);
        bridge.setValue(table, "vehicleConfig", vehicle.vehicleConfig.lua);
        bridge.setValue(table, "teamIndex", (long)vehicle.teamIndex);
        if (staticState.parentVehicleId is { } parent) bridge.setValue(table, "parentVehicleId", (long)parent);
        using (var center = vehicle.resolveCenter().toLuaTable(bridge.lua)) bridge.setValue(table, "center", center);
        return table;
    }
}
