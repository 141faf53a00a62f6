/*
 * Plays one Lua lesson from start to restart on a single server, with each stage relying on the
 * state the previous one left. The script appends what happens to MISSION.heard, and the test
 * compares that log and the mission state after each step or button press. Time moves both through
 * update and by setting unscaledSimulationTime by hand.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>A whole scripted lesson run through the server's steps: waypoints, tooltip, arrows, scrim, prompts, a scripted missile and the freeze.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// Wrapping the text in a function called at once stores the script's return value in MISSION
    /// and keeps its locals out of the globals. The newline before "end" matters: without it, a
    /// comment on the script's last line would swallow the closing part.
    /// </summary>
    static void loadMission()
    {
        string script = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "fixtures", "missions", "FlightSchoolMission.lua"));
        lua("MISSION = (function()\n" + script + "\nend)()");
    }

    static List<string> heard() => ((LuaTable)luaValue("MISSION.heard")!).luaArrayMap(LuaExtensions.toText);

    [Fact]
    public void TheFlightSchoolMissionRunsFromTheRingToTheFrozenMissileAndRestartsClean()
    {
        var server = scriptedServer();
        startMatch(server, roundToo: true);
        var player = spawnLoadedFalcon(server, "bot-1", 1, new Vector3(0f, 500f, -65f));
        place(player, new Vector3(0f, 500f, -65f), new Vector3(0f, 0f, 100f));
        loadMission();
        lua("MISSION.start(NATIVE, OPTIONS.configContext:getConfigOrNullUntyped('missile-ir'))");

        var mission = server.missionServerState!.state;
        Assert.Equal(["ring", "survive"], mission.missionWaypoints.Select(waypoint => waypoint.waypointId));
        Assert.Equal(("steer", "Minimap", "ring", "ring"), (Assert.Single(mission.tooltipEntries).tooltipId, mission.arrowUiElementTarget,
            mission.worldArrowTargetWaypointId, mission.scrimConfig!.scrimmedWaypointId));

        // 65 m short at 100 m/s: the point 0.6 s ahead lies inside the ring's 10 m.
        server.update(0.02f, 0.02f);
        // The 0.6 s look-ahead covers 60 of the 65 m, leaving 5 m, so one step is enough to reach
        // the ring. The state is read again because the step replaced it.
        mission = server.missionServerState.state;
        Assert.Equal(["ring reached"], heard());
        Assert.Equal((true, (int?)player.id), (server.getWaypointStateOrNull("ring")!.onCooldown, server.getWaypointStateOrNull("ring")!.putOnCooldownByVehicleId));
        Assert.Equal((0, (string?)null, (string?)null, (ScrimConfig?)null), (mission.tooltipEntries.Count, mission.arrowUiElementTarget,
            mission.worldArrowTargetWaypointId, mission.scrimConfig));
        Assert.Equal(("prompt-watch-missile", "3"), (mission.missionPrompt!.missionPromptConfigId, mission.missionPrompt.replacementTextOverrides["seconds"]));

        // The replaced prompt's press is ignored; the one on screen answers.
        int first = (int)number("MISSION.firstPrompt");
        server.handleMissionPromptClientButtonPressed(first);
        Assert.Equal(["ring reached"], heard());
        // Set before the press, so the slow motion that the press starts is timed from 100.
        server.unscaledSimulationTime = 100f;
        server.handleMissionPromptClientButtonPressed((int)number("MISSION.secondPrompt"));
        Assert.Equal(["ring reached", "second prompt answered", "launched missile-ir"], heard());
        var missile = Assert.Single(server.localMissileStates);
        Assert.Equal(new Vector3(0f, 0f, 250f), missile.combinedMissileState.state.velocity);

        // Slow motion now, frozen three unscaled seconds later.
        string key = SkyrendGlobals.current.missionTimeScaleKey!;
        server.update(0.02f, 0.02f);
        Assert.Equal(0.2f, server.timeScale.getTimeScaleForKey(key), 5);
        // Moving the clock to 103 stands in for 150 steps of 0.02 s; the next update then finds
        // the three seconds over.
        server.unscaledSimulationTime = 103f;
        server.update(0.02f, 0.02f);
        Assert.Equal(0f, server.timeScale.getTimeScaleForKey(key));

        // Shot down on the way: the survival waypoint fails every step while the wreck is there.
        player.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = server.simulationTime);
        // Calls the waypoint check directly, without a full step, so two calls must log exactly
        // two failures.
        server.updateMissionWaypoints();
        server.updateMissionWaypoints();
        Assert.Equal(2, heard().Count(line => line == "survive failed"));

        lua("MISSION.restartFromCheckpoint()");
        Assert.Empty(server.localVehicleStates);
        Assert.Empty(server.localMissileStates);
        mission = server.missionServerState.state;
        // The time scale is back at 1, so the freeze does not carry over into the restarted
        // lesson.
        Assert.Equal((0, 1f, 0), (mission.missionWaypoints.Count, mission.missionTimeScale, mission.hiddenUiElementIds.Count));
    }
}
