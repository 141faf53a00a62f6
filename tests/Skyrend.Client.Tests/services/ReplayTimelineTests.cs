using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>The replay timeline: its entries, the gunfire marks at kills, the match start, and the one-pass build against the long scan.</summary>
public sealed class ReplayTimelineTests
{
    static ReplayTimeline.Collected collect(ReplayState replay, bool byScan = false)
    {
        var (learn, types) = SyntheticReplays.typeMap();
        return byScan ? ReplayTimeline.collectByScan(replay, null, learn, types) : ReplayTimeline.collect(replay, null, learn, types);
    }

    [Theory]
    [InlineData(1)]
    // As a recording server sends them: the first update whole, every other one a diff on the one before.
    [InlineData(1000)]
    public void AnAircraftFiringThroughThreeKillsIsMarkedAtTheFirstAndAtTheOneMoreThanTwoSecondsLater(int wholeEvery)
    {
        // Aircraft 1 fires from 0.5 s (its location then is 50, 10, 0); aircraft 2 never fires. Kills at 10, 11 and 14 s.
        var replay = new SyntheticReplays.Builder()
            .created(0f, SyntheticReplays.matchStateTypeId, new GameModeMatchState(), 1)
            .roundStarted(1f, 0)
            .matchState(2f, new GameModeMatchState { matchStartedAtSimulationTime = 2f })
            .matchState(3f, new GameModeMatchState { matchStartedAtSimulationTime = 2f, roundStartedAtSimulationTime = 3f })
            .flies(new SyntheticReplays.Aircraft(1, 0.5f), 20f, 10f, wholeEvery)
            .flies(new SyntheticReplays.Aircraft(2, null), 20f, 10f, wholeEvery)
            .kill(10f, 1, 2)
            .kill(11f, 1, 2)
            .kill(14f, null, 2)
            .build();
        var timeline = collect(replay);

        Assert.Equal([("round-started", 1f), ("guns-fired", 10f), ("vehicle-killed", 10f), ("vehicle-killed", 11f), ("guns-fired", 14f), ("vehicle-killed", 14f)],
            timeline.entries.Select(entry => (entry.typeName, entry.unscaledSimulationTime)));
        Assert.All(timeline.entries.Where(entry => entry.typeName == "guns-fired"), entry => Assert.Equal((1, new Vector3(50f, 10f, 0f)), (entry.vehicleId, entry.location)));
        Assert.Equal(3f, timeline.matchStartUnscaledSimulationTime);
        Assert.Equal(14f, timeline.latestUnscaledSimulationTime);

        // The poses are those of the last update at or before the kill; without an attacker the pose is the default.
        var first = timeline.entries[2];
        Assert.Equal(new ReplayTimeline.ReplayTimelineVehicleStateSummary(new Vector3(1000f, 10f, 0f), Quaternion.Identity), first.attackerStateSummary);
        Assert.Equal(new Vector3(1000f, 20f, 0f), first.defenderStateSummary!.location);
        Assert.Equal(ReplayTimeline.ReplayTimelineVehicleStateSummary.none, timeline.entries[5].attackerStateSummary);
        Assert.Null(timeline.entries[5].attackerInfo);

        Assert.Equal(timeline.entries, collect(replay, byScan: true).entries);
    }

    [Fact]
    public void AReplayWithoutKillsOrAStartedRoundHasOnlyItsRoundEntriesAndNoMatchStart()
    {
        var timeline = collect(new SyntheticReplays.Builder().roundStarted(1f, 0).flies(new SyntheticReplays.Aircraft(1, 0f), 5f, 10f).build());
        Assert.Equal(["round-started"], timeline.entries.Select(entry => entry.typeName));
        Assert.Null(timeline.matchStartUnscaledSimulationTime);
    }

    [Fact]
    public void ADiffWhoseBaseTheRecordingLacksLeavesTheLastKnownPoseUntilTheNextWholeUpdate()
    {
        // Whole updates at 0, 5, 10 and 15 s; version 95 (9.5 s) is missing, so 9.6 to 9.9 s have no base. A kill at 9.8 s
        // finds the pose of 9.4 s; one at 10.2 s that of the whole update at 10 s and the diffs on it.
        var replay = new SyntheticReplays.Builder()
            .flies(new SyntheticReplays.Aircraft(1, null), 20f, 10f, 50, 95)
            .kill(9.8f, 1, 1)
            .kill(10.2f, 1, 1)
            .build();
        foreach (bool byScan in new[] { false, true })
        {
            var kills = collect(replay, byScan).entries.Where(entry => entry.typeName == "vehicle-killed").ToList();
            Assert.Equal([940f, 1020f], kills.Select(kill => MathF.Round(kill.defenderStateSummary!.location.X, 3)));
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    [InlineData(false, 30)]
    public void TheOnePassBuildEqualsTheLongScan(bool killsOutOfOrder, int wholeEvery)
    {
        var replay = SyntheticReplays.match(aircraftCount: 6, seconds: 120f, hertz: 10f, killCount: 20, seed: 7, wholeEvery: wholeEvery);
        if (killsOutOfOrder)
        {
            // Two kills swapped: the build falls back to the scan, and the table is still the scan's.
            var kills = replay.replayRecordedUdpMessages.FindAll(entry => entry.message is LogMessageUdpMessage);
            (kills[3].message, kills[4].message) = (kills[4].message, kills[3].message);
        }

        var scanned = collect(replay, byScan: true);
        var built = collect(replay);
        Assert.True(scanned.entries.Count(entry => entry.typeName == "guns-fired") > 3);
        Assert.Equal(scanned.entries, built.entries);
        Assert.Equal(scanned.latestUnscaledSimulationTime, built.latestUnscaledSimulationTime);
    }
}
