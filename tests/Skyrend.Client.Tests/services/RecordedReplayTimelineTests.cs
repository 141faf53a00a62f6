using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The replay timeline of a match the server host recorded: a short local match with two bots and one client, one
/// bot shot down by the other, played back in a second client.
/// </summary>
public sealed class RecordedReplayTimelineTests() : LoopbackMatchTestBase("allowReplays = true,")
{
    SkyrendNativeClientRealtimeSimulation? player;

    public override void Dispose()
    {
        SkyrendServerSettings.current.combinedEditorServer_skipTeamIntro = false;
        player?.destroy();
        base.Dispose();
    }

    SkyrendNativeClientRealtimeSimulation replayPlayer(byte[] replay)
    {
        lua("""
            PLAYER_TABLE = require("apps.skyrend.client.SkyrendClientTable").build({
              accountId = "p1", matchId = "local-7", members = MEMBERS, configContext = CONTEXT_OF_SERVER,
            })
            """);
        var built = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext((LuaTable)luaValue("PLAYER_TABLE")!));
        built.enterReplayFromLua(replay);
        return built;
    }

    [Fact]
    public void TheTimelineOfARecordedMatchHasItsAircraftTheKillAndTheMatchStartAndTheOnePassBuildEqualsTheScan()
    {
        // No team introduction: the round starts as soon as the client has loaded.
        SkyrendServerSettings.current.combinedEditorServer_skipTeamIntro = true;
        client.start();
        framesUntil(() => bots().Count == 2 && server.matchState.roundStartedAtSimulationTime.HasValue, "the started round and both bots");
        int frames = 0;
        framesUntil(() => ++frames > 30, "thirty frames of flight");

        var (attacker, defender) = (bots()[0], bots()[1]);
        var local = server.localVehicleStates.Single(vehicle => vehicle.combinedVehicleState.id == defender.id);
        using (server.world.enter())
            server.explodeVehicle(local, false, false, false,
                new AttackerInfo { vehicleId = attacker.id, teamIndex = attacker.teamIndex, accountId = attacker.staticState.ownerAccountId });
        frames = 0;
        framesUntil(() => ++frames > 10, "ten frames after the kill");

        lua("CONTEXT_OF_SERVER = SERVER.configContext");
        player = replayPlayer(server.generateReplayDataForLua());
        var replay = player.replayState!;
        var timeline = ReplayTimeline.collect(replay, player.messenger.inboundStringLibraryOrNull, player.learnServerStateType, player.stateClassTypes);

        var created = timeline.entries.Where(entry => entry.typeName == "vehicle-created").Select(entry => entry.vehicleId!.Value).ToList();
        Assert.Equal(created.Distinct(), created);
        Assert.Contains(attacker.id, created);
        Assert.Contains(defender.id, created);
        // One round only, so no round-started entry.
        Assert.DoesNotContain(timeline.entries, entry => entry.typeName == "round-started");
        // The blast may take others with it: the shot-down bot's kill names its attacker.
        var kill = timeline.entries.First(entry => entry.typeName == "vehicle-killed" && entry.defenderInfo?.vehicleId == defender.id);
        Assert.Equal(attacker.id, kill.attackerInfo!.vehicleId);
        Assert.NotEqual(ReplayTimeline.ReplayTimelineVehicleStateSummary.none, kill.defenderStateSummary);

        // The recording sends the aircraft's updates mostly as diffs: the pose at the kill is that of the last update
        // before it, as playback decodes the chain.
        float killTime = replay.replayRecordedUdpMessages.Select(entry => entry.message).OfType<LogMessageUdpMessage>()
            .First(carrier => carrier.logMessage is VehicleKilledLogMessage killed && killed.defenderInfo?.vehicleId == defender.id).simulationTime;
        var track = replay.replaySimulationStateTracksByKey.Values.Single(candidate => candidate.stateId == defender.id
            && candidate.replayRecordedUdpMessages[0].getDeserializedState(player.stateClassTypes) is VehicleState);
        Assert.True(track.replayRecordedUdpMessages.Count(update => update.message is StateUpdatedDiffUdpMessage) > track.replayRecordedUdpMessages.Count / 2);
        var last = (VehicleState)track.replayRecordedUdpMessages.Last(update => update.simulationTime <= killTime).getDeserializedState(player.stateClassTypes);
        Assert.Equal(new ReplayTimeline.ReplayTimelineVehicleStateSummary(last.location, last.rotation), kill.defenderStateSummary);
        // The recording sends the match state whole once and then as diffs: the start is found through them.
        Assert.InRange(timeline.matchStartUnscaledSimulationTime!.Value, 0.001f, kill.unscaledSimulationTime);

        var scanned = ReplayTimeline.collectByScan(replay, player.messenger.inboundStringLibraryOrNull, player.learnServerStateType, player.stateClassTypes);
        Assert.Equal(scanned.entries, timeline.entries);
        Assert.Equal((scanned.latestUnscaledSimulationTime, scanned.matchStartUnscaledSimulationTime),
            (timeline.latestUnscaledSimulationTime, timeline.matchStartUnscaledSimulationTime));
    }
}
