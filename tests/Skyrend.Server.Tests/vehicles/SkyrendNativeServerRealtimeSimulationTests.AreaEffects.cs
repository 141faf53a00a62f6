/*
 * Runs updateAreaEffects over spawned vehicles and checks which effects act, for how long and on
 * whom. Effects are put straight into unmanagedAreaEffects; RecordingAreaEffect notes each call it
 * gets, and real JammingAreaEffects supply the magnitudes. During a pass the effects write into
 * working lists on the vehicles, and the pass publishes these as jamming, radar jam targets and
 * affected target ids. The tests read the published values after a pass, since the next one builds
 * them anew.
 */
using System.Numerics;

namespace Skyrend.Tests;

/// <summary>The per-step pass of area effects over live server vehicles.</summary>
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>An effect that touches every vehicle, jams the listed ones for its source, blocks every view it is asked about, and records what it saw.</summary>
    sealed class RecordingAreaEffect(int? sourceVehicleId, bool blocksViews = false, params int[] jams) : AreaEffect
    {
        /// <summary>
        /// One entry is added for each pass that applies the effect, so the count is the number of
        /// runs. An entry is null when the effect has no source or its source cannot be found.
        /// </summary>
        public readonly List<GameRulesVehicle?> sources = new();
        public readonly List<(int observer, int obscured)> blockedViews = new();

        public override int? getSourceVehicleId => sourceVehicleId;

        public override List<GameRulesVehicle> gatherRelevantVehicles(GameRulesServer server) => server.localVehicleStates.ToList();

        public override List<GameRulesMissile> gatherRelevantMissiles(GameRulesServer server) => new();

        public override void applyVehicleEffect(List<GameRulesVehicle> relevantVehicles, GameRulesVehicle? source)
        {
            sources.Add(source);
            // Adds to the source's working list, which the pass later publishes; without a source
            // there is nobody to jam for.
            source?.radarJamTargetIds.AddRange(jams);
        }

        /// <summary>
        /// Views are recorded only for effects made with blocksViews, so the other tests leave the
        /// line of sight step out.
        /// </summary>
        public override bool requiresLineOfSightCheck() => blocksViews;

        public override bool blocksLineOfSight(Vector3 start, Vector3 end, SkyrendSharedRealtimeSimulation sharedSimulation) => true;

        public override void applyLineOfSightBlockEffect(GameRulesVehicle perspective, GameRulesVehicle obscured) =>
            blockedViews.Add((perspective.id, obscured.id));
    }

    [Fact]
    public void AFreeEffectActsUntilItsEndAndGoesWithItsChaffCloud()
    {
        var server = started();
        var effect = new RecordingAreaEffect(null);
        // The id is drawn first because the cloud's state carries it as a field and is also
        // registered under it; the effect's end then has to remove that registration.
        int cloudId = server.getNextStateId();
        var cloud = server.createSimulationState(new ChaffCloudState { chaffCloudId = cloudId }, 1, false, cloudId, true, null).state;
        server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = effect, spawnAtTime = 10f, lifetime = 5f, chaffCloudState = cloud });

        // Spawned at 10 with a lifetime of 5, the effect ends at 15. At 14.99 it still acts; at
        // exactly 15 it no longer does, so the count stays at 1 while the effect and its cloud are
        // removed.
        server.simulationTime = 14.99f;
        server.updateAreaEffects();
        Assert.Single(effect.sources);
        Assert.NotNull(server.getServerStateOrNull(cloudId, typeof(ChaffCloudState)));

        server.simulationTime = 15f;
        server.updateAreaEffects();
        Assert.Single(effect.sources);
        Assert.Empty(server.unmanagedAreaEffects);
        Assert.Null(server.getServerStateOrNull(cloudId, typeof(ChaffCloudState)));
    }

    [Fact]
    public void EachPassRunsEveryActiveEffectOnceAndAWarmPassWithoutEffectsMakesNothing()
    {
        var server = started();
        spawnLoadedFalcon(server, "bot-1", 1);
        spawnLoadedFalcon(server, "bot-3", 2, new Vector3(-50f, 0f, 0f));
        // These passes let lists and caches reach their size first, so that the measured passes
        // show the steady state and not the first growth.
        for (int i = 0; i < 3; i++) server.updateAreaEffects();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) server.updateAreaEffects();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var first = new RecordingAreaEffect(null);
        var second = new RecordingAreaEffect(null);
        server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = first, lifetime = 100f });
        for (int i = 0; i < 3; i++)
        {
            // The second effect joins before the second pass, so it runs in two of the three
            // passes and the first in all three: 3 and 2.
            if (i == 1) server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = second, lifetime = 100f });
            server.updateAreaEffects();
        }

        Assert.Equal((3, 2), (first.sources.Count, second.sources.Count));
    }

    [Fact]
    public void TheStrongestFriendlyJammingCountsAndTheWorkingSetsStartOverEachStep()
    {
        var server = started();
        var source = spawnLoadedFalcon(server, "bot-1", 1);
        var friend = spawnLoadedFalcon(server, "bot-2", 1, new Vector3(50f, 0f, 0f));
        var enemy = spawnLoadedFalcon(server, "bot-3", 2, new Vector3(-50f, 0f, 0f));
        Assert.False(server.isVehicleIdJammed(enemy.id));
        // Two strengths from one source tell the strongest apart from the sum: the result must be
        // 0.7, not 1.1.
        foreach (float magnitude in new[] { 0.4f, 0.7f })
        {
            server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = new JammingAreaEffect(500f, source.id, magnitude), lifetime = 100f });
        }

        var jammer = new RecordingAreaEffect(source.id, jams: enemy.id);
        server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = jammer, lifetime = 100f });
        server.updateAreaEffects();

        Assert.Equal((0.7f, 0.7f, 0f), (source.appliedAreaJamming, friend.appliedAreaJamming, enemy.appliedAreaJamming));
        Assert.True(server.isVehicleIdJammed(enemy.id));
        Assert.Equal([enemy.id], source.combinedVehicleState.awarenessState.currentRadarJamTargetIds);
        // Each jamming effect lists the team mates it covered for its source.
        Assert.Equal([source.id, friend.id, source.id, friend.id], source.uncontrolledState.aoeEffectedTargetIds);

        // Without the effects, nothing carries over: the published sets are empty the next step.
        server.unmanagedAreaEffects.Clear();
        server.updateAreaEffects();
        Assert.Equal(0f, friend.appliedAreaJamming);
        Assert.False(server.isVehicleIdJammed(enemy.id));
        Assert.Empty(source.combinedVehicleState.awarenessState.currentRadarJamTargetIds);
        Assert.Empty(source.uncontrolledState.aoeEffectedTargetIds);
    }

    [Fact]
    public void AnEffectWhoseSourceIsGoneStillActsAndViewsAreCheckedBetweenOpposingTeams()
    {
        var server = started();
        var a = spawnLoadedFalcon(server, "bot-1", 1);
        var b = spawnLoadedFalcon(server, "bot-2", 1);
        var c = spawnLoadedFalcon(server, "bot-3", 2);
        // No vehicle has the id 4242, so the source resolves to null and the effect is still
        // applied.
        var effect = new RecordingAreaEffect(4242, blocksViews: true);
        server.unmanagedAreaEffects.Add(new ServerManagedAreaEffect { areaEffect = effect, lifetime = 100f });

        server.updateAreaEffects();

        Assert.Equal([null], effect.sources);
        // Each observer is checked against the opposing team, in both directions. With a and b on
        // team 1 and c on team 2 that gives four ordered pairs; a and b are not checked against
        // each other.
        Assert.Equal([(a.id, c.id), (b.id, c.id), (c.id, a.id), (c.id, b.id)], effect.blockedViews);
    }
}
