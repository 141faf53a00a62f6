using Engine;

namespace Skyrend.Tests;

/// <summary>
/// A test mission script on the server of a local match drives the client's mission presentation over the loopback:
/// markers and beacons, the tooltip, the radar ping and the scrim follow what the script sets and removes.
/// </summary>
public sealed class MissionOverLoopbackTests : LoopbackMatchTestBase
{
    ClientMissionSimulation mission => client.missionSimulation!;

    void runMission(string call)
    {
        bridge.setGlobal("NATIVE", server);
        string path = Path.Combine(AppContext.BaseDirectory, "fixtures", "missions", "MarkersAndTooltipsMission.lua").Replace('\\', '/');
        lua($"""
            MISSION = MISSION or dofile("{path}")
            MISSION.{call}
            """);
    }

    string? scrimKey() => client.scrimState?.lua["target"] is NLua.LuaTable target ? target["key"] as string : null;

    [Fact]
    public void TheScriptsWaypointsTooltipPingAndScrimReachTheClientAndGoWhenItRemovesThem()
    {
        client.start();
        framesUntil(() => client.hasMatchState && bots().Count == 2 && client.missionSimulation != null, "the match and both bots");
        int botId = bots()[0].id;
        framesUntil(() => client.vehicleControllerElementsById.ContainsKey(botId), "the bot's element");

        runMission("start(NATIVE)");
        framesUntil(() => mission.waypointElementsById.Count == 2, "the script's waypoints");

        // Marker and beacon come in the same frame, the marker at its scripted place in the scene.
        Assert.Equal(["pickup", "ring"], mission.clientMissionWaypointMinimapBeacons.Keys.Order());
        string dump = SceneDump.dumpAll();
        Assert.Contains("waypoint-ring", dump, StringComparison.Ordinal);
        Assert.Contains("waypoint-pickup", dump, StringComparison.Ordinal);
        Assert.Equal(new System.Numerics.Vector3(400f, 900f, 0f), mission.waypointElementsById["pickup"].transform!.position);
        Assert.True(mission.tooltipElementsById.ContainsKey("steer"));
        Assert.Equal("ring", scrimKey());

        // The ping starts once however many frames the state stays.
        var ping = mission.clientMissionWaypointMinimapBeacons["ring"].minimapPingElement;
        int frames = 0;
        framesUntil(() => ++frames > 20, "twenty more frames");
        Assert.Equal((true, 1), (ping.isActive, ping.activationCount));

        var pickup = mission.waypointElementsById["pickup"];
        var pickupBeacon = mission.clientMissionWaypointMinimapBeacons["pickup"];
        var tooltip = mission.tooltipElementsById["steer"];
        runMission($"advance(NATIVE, {botId})");
        framesUntil(() => !mission.waypointElementsById.ContainsKey("pickup"), "the pickup's removal");

        // Marker and beacon go in the same frame; the tooltip only once it has faded, the scrim moves to the bot.
        Assert.True(pickup.isDestroyed);
        Assert.True(pickupBeacon.isDestroyed);
        Assert.False(mission.clientMissionWaypointMinimapBeacons.ContainsKey("pickup"));
        Assert.False(ping.isActive);
        Assert.Equal(1, ping.activationCount);
        Assert.Equal("vehicle:" + botId.ToString(System.Globalization.CultureInfo.InvariantCulture), scrimKey());
        // A waypoint gives the tooltip no rectangle: it waited unseen, so it goes without a fade.
        framesUntil(() => tooltip.isDestroyed, "the tooltip's removal");
        Assert.True(tooltip.animationPercent < 0.001f);
        Assert.Empty(mission.tooltipElementsById);
    }
}
