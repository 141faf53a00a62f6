using System.Numerics;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// "local-match-target": the plain launch's local match with a target range for the player's own keys: once the
/// round has started every bot's pilot is switched off (a respawned one's too), and one enemy at a time is put ahead of the player's
/// aircraft, on its heading and at its speed; when it goes down the next one takes its place a moment later. Nothing
/// here touches the player's controls: the guns, the missiles and the steering are the player's to work.
/// </summary>
public static class LocalMatchTargetScene
{
    /// <summary>Metres ahead of the player's aircraft a target is put.</summary>
    public const float targetDistance = 500f;

    /// <summary>Seconds of simulation time between one target going down and the next one being put ahead.</summary>
    public const float secondsBetweenTargets = 2f;

    public static void build(Scene scene)
    {
        // Both hosts keep time by the fixed frames, as in the other local-match fixtures.
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount * (double)PresentationTests.frameTime;
        SkyrendNativeApp.localMatchRequested = true;
        CameraFixtureScenes.startLuaRuntime();
        new GameObject("local-match-target").AddComponent<TargetRange>();
    }

    /// <summary>Puts the target the distance ahead of the player's aircraft, on its heading and at its velocity.</summary>
    public static void putAhead(ServerLocalVehicleState player, ServerLocalVehicleState target, float distance)
    {
        VehicleState ahead = player.combinedVehicleState.state;
        Vector3 location = ahead.location + Vector3.Transform(Vector3.UnitZ, ahead.rotation) * distance;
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
    }

    sealed class TargetRange : Behaviour
    {
        int? targetId;
        float? targetDownAt;

        protected override void Update()
        {
            var server = LocalMatchFixtureScene.localServer(world);
            if (server == null || !server.hasRoundStarted) return;
            // What follows moves the server's aircraft and switches its pilots: in the server's world.
            using var inServerWorld = server.world.enter();
            // A respawned bot flies again with its pilot on: it is switched off too.
            foreach (var vehicle in server.localVehicleStates)
            {
                if (vehicle.resolvedAiOverrides != null && !vehicle.disableAi) server.setVehicleAiDisabled(vehicle, true);
            }

            if (targetId is { } id && server.getLocalVehicleStateOrNull(id)?.combinedVehicleState is not { exists: true, reliableState.isDead: false })
            {
                targetId = null;
                targetDownAt = server.simulationTime;
            }

            if (targetId != null || (targetDownAt is { } down && server.simulationTime - down < secondsBetweenTargets)) return;
            if (LocalMatchFixtureScene.livePlayer(server) is not { } player || LocalMatchFixtureScene.firstLiveEnemy(server) is not { } target) return;
            server.setVehicleAiDisabled(target, true);
            putAhead(player, target, targetDistance);
            targetId = target.combinedVehicleState.id;
            Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"local-match-target: vehicle {targetId} put {targetDistance} m ahead of the player's"));
        }
    }
}
