/*
 * Plays the app's Lua test mission from start to finish on a server with a started match. The
 * script spawns the objective, and reaching it opens a control point that two rival vehicles then
 * capture in turn. The test moves the vehicles and runs the waypoint steps by hand, checking the
 * server's waypoint states and the messages the mission records.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The shipped app's test mission run on a match server: its objective, then the control point it opens.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Lua's require hands back the module it has already loaded, so this reads the list the
    /// running mission writes to.
    /// </summary>
    static List<string> testMissionHeard() =>
        ((LuaTable)luaValue("require('apps.skyrend.server.SkyrendTestMission').heard")!).luaArrayMap(LuaExtensions.toText);

    [Fact]
    public void TheTestMissionOpensItsControlPointAtTheObjectiveAndThePointChangesHandsOnlyToAnotherTeam()
    {
        var server = scriptedServer();
        startMatch(server, roundToo: true);
        var player = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, 0f));
        var rival = spawnLoadedFalcon(server, "bot-2", 2, new Vector3(3000f, 500f, 0f));
        place(player, new Vector3(0f, 500f, 0f), Vector3.Zero);
        place(rival, new Vector3(3000f, 500f, 0f), Vector3.Zero);
        server.runScript(SimulationScript.fromTableOrNull(
            (LuaTable)luaValue("require('apps.skyrend.server.SkyrendTestMission').scriptTable()")!, server.configContext)!);

        Assert.Equal(["test-objective"], server.missionServerState!.state.missionWaypoints.Select(waypoint => waypoint.waypointId));
        Assert.Equal(["started"], testMissionHeard());

        // 800 m short of the objective: nothing yet. At it: completed by the player, the control point opens.
        server.updateMissionWaypoints();
        Assert.Equal(["started"], testMissionHeard());
        // The objective is at z = 800, so this is 50 m short of it. The second step must not
        // complete it again, which the exact message list at the end confirms.
        place(player, new Vector3(0f, 500f, 750f), Vector3.Zero);
        server.updateMissionWaypoints();
        server.updateMissionWaypoints();
        var objective = server.getWaypointStateOrNull("test-objective")!;
        Assert.Equal((true, (int?)player.id), (objective.onCooldown, objective.putOnCooldownByVehicleId));
        var point = server.getWaypointStateOrNull("test-control-point")!;
        Assert.Equal((WaypointType.ControlPoint, 800f, 0, (int?)null, new Vector3(0f, 400f, 2000f)),
            (point.waypointType, point.controlRadius, point.controlPointIndex, point.ownedTeamIndex, point.scriptedPosition.locationOverride));

        // Taken by team 1, held while its vehicle stays, taken back by team 2; a capture starts no cooldown.
        place(player, new Vector3(0f, 450f, 2000f), Vector3.Zero);
        server.updateMissionWaypoints();
        server.updateMissionWaypoints();
        Assert.Equal(((int?)1, false), (server.getWaypointStateOrNull("test-control-point")!.ownedTeamIndex, server.getWaypointStateOrNull("test-control-point")!.onCooldown));
        // The rival is 100 m from the center, inside the control radius of 800. The player is
        // still there and nearer, at 50 m, yet the point changes hands.
        place(rival, new Vector3(100f, 400f, 2000f), Vector3.Zero);
        server.updateMissionWaypoints();
        Assert.Equal((int?)2, server.getWaypointStateOrNull("test-control-point")!.ownedTeamIndex);
        Assert.Equal(["started", "objective reached", "control point taken by team 1", "control point taken by team 2"], testMissionHeard());
    }
}
