using Engine;
using Platform;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// The chase shot's two falcons on the shipped map, the player's with its live HUD, in a started round: the
    /// ground the inspection and tutorial states are held on. <paramref name="eachFrame"/> sets their state before
    /// every client frame.
    /// </summary>
    static SkyrendNativeClientRealtimeSimulation buildFlyingHud(Action<SkyrendNativeClientRealtimeSimulation> eachFrame)
    {
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        MapScenes.addToActiveScene(CameraFixtureScenes.mapTemplateName, isServer: false);
        CameraFixtureScenes.startLuaRuntime();
        var client = CameraFixtureScenes.buildClient();
        client.start();
        client.disconnect();
        CameraFixtureScenes.addAircraft(client, "aircraft-falcon", CameraFixtureScenes.playerVehicleId, CameraFixtureScenes.playerAccountId, 1,
            CameraFixtureScenes.playerLocation, CameraFixtureScenes.playerRotation, CameraFixtureScenes.playerVelocity, new VehicleReliableState(), new VehicleControls());
        CameraFixtureScenes.addAircraft(client, "aircraft-falcon", CameraFixtureScenes.wingmanVehicleId, CameraFixtureScenes.wingmanAccountId, 2,
            CameraFixtureScenes.wingmanLocation, CameraFixtureScenes.wingmanRotation,
            Rotations.Rotate(CameraFixtureScenes.wingmanRotation, new System.Numerics.Vector3(0f, 0f, 180f)), new VehicleReliableState(), new VehicleControls());
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        var driver = new GameObject("hud-fixture-client").AddComponent<HeldFrames>();
        driver.client = client;
        driver.eachFrame = eachFrame;
        return client;
    }

    /// <summary>Runs the client's frame on the engine's clock, holding the fixture's state around it.</summary>
    sealed class HeldFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public Action<SkyrendNativeClientRealtimeSimulation> eachFrame = null!;

        protected override void Update()
        {
            eachFrame(client);
            client.dispatchUpdate(Time.deltaTime);
        }

        protected override void OnDestroy() => client.destroy();
    }
}
