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
/// speed (the next enemy when it dies otherwise), the pilots of the player's wingmen are switched off too (they would
/// finish a target that cannot fight back first), and the player's guns are held through the input generator; the
/// run quits half a second after the player's kill, so its scene dump shows the moment that follows.
/// </summary>
public static class LocalMatchFixtureScene
{
    public const string playerAccountId = "local-player";

    /// <summary>Metres ahead of the player's aircraft the target is put.</summary>
    public const float targetDistance = 500f;

    /// <summary>Frames the run goes on after the kill before it quits.</summary>
    public const int framesAfterKill = 30;

    public static void build(Scene scene)
    {
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount * (double)PresentationTests.frameTime;
        SkyrendNativeApp.localMatchRequested = true;
        CameraFixtureScenes.startLuaRuntime();
    }

    public static void buildKill(Scene scene)
    {
        build(scene);
        new GameObject("local-match-first-kill").AddComponent<FirstKill>();
    }

    sealed class FirstKill : Behaviour
    {
        int? targetId;
        int framesSinceKill = -1;

        protected override void Update()
        {
            var server = SkyrendNativeServerRealtimeSimulation.globalServerSimulation;
            var client = SkyrendNativeClientRealtimeSimulation.globalClientSimulation;
            if (server == null || client == null || !server.hasRoundStarted) return;
            if (framesSinceKill >= 0)
            {
                if (++framesSinceKill >= framesAfterKill) Application.Quit(0);
                return;
            }

            if (playerKills(client) > 0)
            {
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match-kill: the player shot down vehicle {targetId}"));
                framesSinceKill = 0;
                return;
            }

            var player = server.localVehicleStates.FirstOrDefault(vehicle => vehicle.combinedVehicleState.staticState.ownerAccountId == playerAccountId
                && vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.reliableState.isDead);
            if (player == null) return;
            // A teammate may finish the target first: the next enemy takes its place.
            if (targetId is { } id && server.getLocalVehicleStateOrNull(id)?.combinedVehicleState is not { exists: true, reliableState.isDead: false })
            {
                targetId = null;
            }

            if (targetId == null)
            {
                var target = server.localVehicleStates.FirstOrDefault(vehicle => vehicle.combinedVehicleState.teamIndex == 2
                    && vehicle.combinedVehicleState.exists && !vehicle.combinedVehicleState.reliableState.isDead);
                if (target == null) return;
                server.setVehicleAiDisabled(target, true);
                // The player's wingmen hold their fire, or they would finish off a target that cannot fight back first.
                foreach (var wingman in server.localVehicleStates)
                {
                    if (wingman.combinedVehicleState.teamIndex == 1 && wingman != player) server.setVehicleAiDisabled(wingman, true);
                }

                VehicleState ahead = player.combinedVehicleState.state;
                Vector3 location = ahead.location + Vector3.Transform(Vector3.UnitZ, ahead.rotation) * targetDistance;
                target.combinedVehicleState.modifyState(state =>
                {
                    state.location = location;
                    state.rotation = ahead.rotation;
                    if (state.aircraftState?.copy() is { } aircraft && ahead.aircraftState != null)
                    {
                        aircraft.velocity = ahead.aircraftState.velocity;
                        state.aircraftState = aircraft;
                    }
                });
                targetId = target.combinedVehicleState.id;
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match-kill: vehicle {targetId} put {targetDistance} m ahead of the player's"));
            }

            client.userInputGenerator.wantsCannonsFiringButtonIsDown = true;
        }

        static int playerKills(SkyrendNativeClientRealtimeSimulation client) =>
            client.skyrendSharedSimulation.getMemberStateAccessOrNull(playerAccountId)?.state.roundState.roundPlayerKills ?? 0;
    }
}
