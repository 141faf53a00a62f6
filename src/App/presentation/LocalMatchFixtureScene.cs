using System.Numerics;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// "local-match": the plain launch's local match, as the shipped Lua app builds and plays it from its frames, on a
/// clock that moves one frame time per frame. Both hosts keep time by that clock, so the n-th frame is the same moment
/// of the match however fast the machine runs it (the loopback's datagrams still arrive when they arrive).
/// "local-match-kill": the same match, in which the player shoots down an enemy at once: once the round has started,
/// one enemy's pilot is switched off and the aircraft put 500 m ahead of the player's, on its heading and at its
/// speed (the next enemy when it dies otherwise; ahead of the new aircraft again when the player respawns), the pilots
/// of the player's wingmen are switched off too (they would finish a target that cannot fight back first), and the
/// player's guns are held through the input generator (and the server does not drop the player's client for
/// silence: it sends its heartbeats by the wall clock, which a run faster than real time leaves behind); the
/// run quits half a second after the player's kill, so its scene dump shows the moment that follows.
/// With a scene dump asked for, "local-match" also writes the dump of each of its round moments (5 s and 30 s of round
/// time on the client's clock, the second with an enemy in view) beside it, and quits after the last one.
/// </summary>
public static class LocalMatchFixtureScene
{
    public const string playerAccountId = "local-player";

    /// <summary>Metres ahead of the player's aircraft the target is put.</summary>
    public const float targetDistance = 500f;

    /// <summary>Frames the run goes on after the kill before it quits.</summary>
    public const int framesAfterKill = 30;

    /// <summary>
    /// The round moments "local-match" writes a scene dump at: from its round time on (the client's clock), and for a
    /// moment that wants an enemy in view, at the first frame in which the nearest enemy is ahead of the player, within
    /// <see cref="enemyInViewDistance"/> and <see cref="enemyInViewDegrees"/> of its nose (at most
    /// <see cref="enemyInViewWaitSeconds"/> later): where the bots turn depends on when the loopback's datagrams came.
    /// </summary>
    public static readonly (float roundTime, string name, bool wantsEnemyInView)[] roundMoments =
        [(5f, "round-5s", false), (30f, "round-30s", true)];

    public const float enemyInViewDistance = 2500f;
    public const float enemyInViewDegrees = 20f;
    public const float enemyInViewWaitSeconds = 15f;

    public static void build(Scene scene)
    {
        startMatch();
        if (PresentationTests.sceneDumpPath != null) new GameObject("local-match-round-moments").AddComponent<RoundMoments>();
    }

    public static void buildKill(Scene scene)
    {
        startMatch();
        new GameObject("local-match-first-kill").AddComponent<FirstKill>();
    }

    /// <summary>
    /// The fixture's frames keep their own clock, far from the machine's, while the server times a silent client out by
    /// the machine's: the player's client would be dropped (and the match end behind its notice) at no fault of its own.
    /// </summary>
    static void keepThePlayerConnected(GameWorld world)
    {
        if (localServer(world) is { } server) server.maximumReceiveInterval = float.PositiveInfinity;
    }

    /// <summary>The local match's server, which runs in a world of its own beside the player's client in <paramref name="world"/>.</summary>
    internal static SkyrendNativeServerRealtimeSimulation? localServer(GameWorld world) =>
        SkyrendNativeClientRealtimeSimulation.ofWorld(world)?.combinedServer as SkyrendNativeServerRealtimeSimulation;

    static void startMatch()
    {
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount * (double)PresentationTests.frameTime;
        SkyrendNativeApp.localMatchRequested = true;
        CameraFixtureScenes.startLuaRuntime();
    }

    /// <summary>
    /// Writes the scene dump at each round moment the player's client reaches, then quits. Meanwhile the player flies
    /// as one would with the mouse: the cursor points at the nearest enemy, so enemies come into view.
    /// </summary>
    sealed class RoundMoments : Behaviour
    {
        int next;

        protected override void Update()
        {
            keepThePlayerConnected(world);
            var client = SkyrendNativeClientRealtimeSimulation.ofWorld(world);
            if (client == null || !client.hasMatchState || client.matchState.roundStartedAtSimulationTime is not { } roundStart) return;
            if (localServer(world) is { } server && livePlayer(server) is { } player
                && nearestEnemy(server, player) is var (toEnemy, _))
            {
                client.userInputGenerator.cursorDirection = toEnemy;
            }

            float roundTime = client.simulationTime - roundStart;
            while (next < roundMoments.Length && roundTime >= roundMoments[next].roundTime)
            {
                var (at, name, wantsEnemyInView) = roundMoments[next];
                if (wantsEnemyInView && roundTime < at + enemyInViewWaitSeconds
                    && localServer(world) is { } host && !isEnemyInView(host))
                {
                    break;
                }

                next++;
                File.WriteAllText(PresentationTests.momentDumpPath(name)!, SceneDump.dumpAll());
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match: wrote the {name} dump at {roundTime:0.00} s of round time"));
            }

            if (next == roundMoments.Length) Application.Quit(0);
        }

        static bool isEnemyInView(SkyrendNativeServerRealtimeSimulation server)
        {
            if (livePlayer(server) is not { } player || nearestEnemy(server, player) is not var (toEnemy, distance)) return false;
            Vector3 forward = Vector3.Transform(Vector3.UnitZ, player.combinedVehicleState.state.rotation);
            float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(forward, toEnemy), -1f, 1f)) * 180f / MathF.PI;
            return distance <= enemyInViewDistance && degrees <= enemyInViewDegrees;
        }
    }

    /// <summary>The local player's aircraft while it lives, as the in-process server holds it.</summary>
    internal static ServerLocalVehicleState? livePlayer(SkyrendNativeServerRealtimeSimulation server) =>
        server.localVehicleStates.FirstOrDefault(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId == playerAccountId
            && vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.reliableState.isDead);

    /// <summary>The first live aircraft of the enemy team (team 2; the player flies for team 1).</summary>
    internal static ServerLocalVehicleState? firstLiveEnemy(SkyrendNativeServerRealtimeSimulation server) =>
        server.localVehicleStates.FirstOrDefault(vehicle => vehicle.combinedVehicleState.teamIndex == 2
            && vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.reliableState.isDead);

    /// <summary>The direction from the player's aircraft to the nearest live aircraft of another team, and how far it is.</summary>
    internal static (Vector3 direction, float distance)? nearestEnemy(SkyrendNativeServerRealtimeSimulation server, ServerLocalVehicleState player)
    {
        Vector3 from = player.combinedVehicleState.state.location;
        (Vector3, float)? nearest = null;
        foreach (var vehicle in server.localVehicleStates)
        {
            var state = vehicle.combinedVehicleState;
            if (state.teamIndex == player.teamIndex || !state.exists || state.reliableState.isDead) continue;
            float distance = Vector3.Distance(from, state.state.location);
            if (distance > 1f && (nearest == null || distance < nearest.Value.Item2)) nearest = (Vector3.Normalize(state.state.location - from), distance);
        }

        return nearest;
    }

    sealed class FirstKill : Behaviour
    {
        int? targetId;
        // The player's aircraft the target was put ahead of: after a respawn the target goes ahead of the new one.
        int? placedAheadOfId;
        int framesSinceKill = -1;

        protected override void Update()
        {
            keepThePlayerConnected(world);
            var client = SkyrendNativeClientRealtimeSimulation.ofWorld(world);
            var server = localServer(world);
            if (server == null || client == null) return;
            // What follows moves the server's aircraft and switches its pilots: in the server's world.
            using var inServerWorld = server.world.enter();
            // Both hosts keep time by the frames, but the server sends its heartbeats by the wall clock: a run faster
            // than real time would find the player's client silent past the limit and drop it before the kill.
            server.maximumReceiveInterval = float.PositiveInfinity;
            if (!server.hasRoundStarted) return;
            if (framesSinceKill >= 0)
            {
                if (++framesSinceKill >= framesAfterKill) Application.Quit(0);
                return;
            }

            if (playerKills(client) > 0)
            {
                string? victim = targetId is { } shot ? server.getLocalVehicleStateOrNull(shot)?.combinedVehicleState.staticState.ownerAccountId : null;
                string pilot = (victim == null ? null : server.skyrendSharedSimulation.getSkyrendSnapshotOrNullForAccountId(victim)?.pilotName) ?? "?";
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match-kill: the player shot down vehicle {targetId}, flown by {pilot}"));
                framesSinceKill = 0;
                return;
            }

            var player = livePlayer(server);
            if (player == null) return;
            holdWingmensFire(server);
            // A teammate may finish the target first: the next enemy takes its place.
            if (targetId is { } id && server.getLocalVehicleStateOrNull(id)?.combinedVehicleState is not { exists: true, reliableState.isDead: false })
            {
                targetId = null;
            }

            ServerLocalVehicleState? target = targetId is { } current ? server.getLocalVehicleStateOrNull(current) : null;
            if (target == null)
            {
                target = firstLiveEnemy(server);
                if (target == null) return;
                server.setVehicleAiDisabled(target, true);
                targetId = target.combinedVehicleState.id;
                placedAheadOfId = null;
            }

            if (placedAheadOfId != player.combinedVehicleState.id)
            {
                putAhead(target, player);
                placedAheadOfId = player.combinedVehicleState.id;
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match-kill: vehicle {targetId} put {targetDistance} m ahead of the player's"));
            }

            client.userInputGenerator.wantsCannonsFiringButtonIsDown = true;
        }

        /// <summary>
        /// The player's wingmen hold their fire, or they would finish off a target that cannot fight back first: every
        /// bot of the player's team, a respawned one too. The player's own aircraft, live or earlier, have no pilot to switch off.
        /// </summary>
        static void holdWingmensFire(SkyrendNativeServerRealtimeSimulation server)
        {
            foreach (var wingman in server.localVehicleStates)
            {
                var state = wingman.combinedVehicleState;
                if (state.teamIndex == 1 && state.staticState.ownerAccountId != playerAccountId && wingman.resolvedAiOverrides != null && !wingman.disableAi)
                {
                    server.setVehicleAiDisabled(wingman, true);
                }
            }
        }

        static void putAhead(ServerLocalVehicleState target, ServerLocalVehicleState player) =>
            LocalMatchTargetScene.putAhead(player, target, targetDistance);

        static int playerKills(SkyrendNativeClientRealtimeSimulation client) =>
            client.skyrendSharedSimulation.getMemberStateAccessOrNull(playerAccountId)?.state.roundState.roundPlayerKills ?? 0;
    }
}
