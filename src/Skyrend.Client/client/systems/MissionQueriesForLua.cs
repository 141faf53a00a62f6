/*
 * Turns the client's current mission state into values the Lua app can use, and answers two
 * questions about single waypoints. The state goes out as one table built afresh on each call,
 * while the waypoint queries look an id up in the mission state at the time of the call. Scripted
 * positions pass through the shared simulation's resolver first, so Lua receives locations rather
 * than the scripted form. Nothing is cached here between calls.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>What the Lua app reads of the mission: its state as a table, the waypoints' positions and whether the player points at one.</summary>
internal sealed class MissionQueriesForLua(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>
    /// The returned table is left undisposed for the caller. The nested tables are disposed here
    /// once stored, which releases only the C# handle: the parent table keeps the Lua value alive.
    /// </summary>
    public LuaTable getMissionStateForLua()
    {
        var state = client.getMissionState();
        var bridge = LuaBridge.of(client.lua);
        var table = bridge.newTable();
        bridge.setValue(table, "thumbSwapWeaponConfigId", state.thumbSwapWeaponConfigId);
        bridge.setValue(table, "allowSkippingId", state.allowSkippingId);
        bridge.setValue(table, "showLetterbox", state.showLetterbox);
        bridge.setValue(table, "hideAllUI", state.hideAllUI);
        bridge.setValue(table, "thumbCursorAnimationWaypointTargetId", state.thumbCursorAnimationWaypointTargetId);
        using (var position = resolvedOrNull(bridge, state.thumbCameraAnimationTargetPosition)) bridge.setValue(table, "thumbCameraAnimationTargetPosition", position);
        bridge.setValue(table, "thumbCameraAnimationWaypointTargetId", state.thumbCameraAnimationWaypointTargetId);
        using (var position = resolvedOrNull(bridge, state.thumbCursorPosition)) bridge.setValue(table, "thumbCursorPosition", position);
        bridge.setValue(table, "thumbFollowCursorAnimation", state.thumbFollowCursorAnimation);
        using (var waypoints = bridge.newTable())
        {
            // Lua arrays start at 1, so two waypoints land at 1 and 2 in list order; with no
            // waypoints the field is an empty table, not nil.
            long index = 1;
            foreach (var waypoint in state.missionWaypoints)
            {
                using var entry = bridge.newTable();
                bridge.setValue(entry, "waypointId", waypoint.waypointId);
                using (var position = client.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location.toLuaTable(bridge.lua))
                {
                    bridge.setValue(entry, "position", position);
                }

                bridge.setValue(entry, "isActive", waypoint.isActive);
                bridge.setValue(entry, "waypointType", waypoint.waypointType.ToString());
                bridge.setValue(waypoints, index++, entry);
            }

            bridge.setValue(table, "missionWaypoints", waypoints);
        }

        bridge.setValue(table, "thumbUiElementTarget", state.thumbUiElementTarget);
        // Only a missing angle becomes null; an arrow at 0 degrees is still passed on as 0.
        bridge.setValue(table, "turnDirectionArrowDegrees", state.turnDirectionArrowDegrees is { } degrees ? (double)degrees : null);
        using (var hidden = state.hiddenUiElementIds.toLuaArray(name => name)) bridge.setValue(table, "hiddenUiElementIds", hidden);
        return table;
    }

    /// <summary>The resolved location as an array (x, y, z); nil for no position.</summary>
    LuaTable? resolvedOrNull(LuaBridge bridge, ScriptedPosition? position) =>
        position == null ? null : client.skyrendSharedSimulation.resolveScriptedPosition(position).location.toLuaTable(bridge.lua);

    /// <summary>
    /// The ids are compared exactly, case included, and the first match in list order wins; null
    /// when none matches.
    /// </summary>
    MissionWaypoint? findMissionWaypoint(string waypointId) =>
        client.getMissionState().missionWaypoints.Find(waypoint => waypoint.waypointId == waypointId);

    /// <summary>The resolved location of the first waypoint of that id, as an array (x, y, z); the zero vector without one.</summary>
    public LuaTable getWaypointPositionByIdForLua(string waypointId) =>
        (findMissionWaypoint(waypointId) is { } waypoint ? client.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location : Vector3.Zero)
        .toLuaTable(KotlinLuaRuntimeDriver.luaState);

    /// <summary>Whether the cursor points within about 2.6° of the waypoint as the perspective vehicle sees it (compared in double precision).</summary>
    public bool isPlayerPointedAtWaypoint(string waypointId)
    {
        // A missing waypoint, cursor direction or perspective vehicle each answers false.
        if (findMissionWaypoint(waypointId) is not { } waypoint) return false;
        if (client.userInputGenerator.cursorDirection is not { } cursor) return false;
        if (client.perspectiveVehicleData?.combinedVehicleState is not { } vehicle) return false;
        Vector3 toWaypoint = client.skyrendSharedSimulation.resolveScriptedPosition(waypoint.scriptedPosition).location - vehicle.resolveLocation();
        var (cx, cy, cz) = normalizedOrZero(cursor);
        var (wx, wy, wz) = normalizedOrZero(toWaypoint);
        // The dot product of two unit vectors is the cosine of the angle between them. For a
        // waypoint 1000 m along the cursor, 40 m to the side gives about 0.9992 and counts; 50 m
        // gives about 0.9988 and does not.
        return cx * wx + cy * wy + cz * wz > 0.999;
    }

    /// <summary>
    /// A vector no longer than 1e-5 becomes zero instead of being divided by its tiny length, so a
    /// vehicle right on the waypoint gets a dot product of 0 and a false answer.
    /// </summary>
    static (double x, double y, double z) normalizedOrZero(Vector3 vector)
    {
        double x = vector.X, y = vector.Y, z = vector.Z;
        double length = Math.Sqrt(x * x + y * y + z * z);
        return length <= 1e-5 ? (0, 0, 0) : (x / length, y / length, z / length);
    }
}
