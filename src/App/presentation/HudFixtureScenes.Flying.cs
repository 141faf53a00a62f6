using System.Numerics;
using Engine;
using Platform;
using Skyrend;

namespace App;

public static partial class HudFixtureScenes
{
    /// <summary>
    /// The HUD of a flight: the camera fixtures' player falcon (of the named loadout variant) climbing in a started
    /// round, alone in the sky, in the touch layout of a phone or the desktop's; the returned driver runs the client's
    /// frames and calls <paramref name="script"/> with the frame's number (from 1) before each.
    /// </summary>
    static FlightFrames fly(string name, bool touchLayout, string? loadoutVariant, Action<FlightFrames, int> script)
    {
        // The process clock goes by the frames: what the HUD delays on it (the score ticker's kill sound, say) then
        // happens at the same frame however fast the machine runs the fixture.
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount * (double)PresentationTests.frameTime;
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        ClientSettings.current.emulateTouchGesturesOnDesktop = touchLayout;
        CameraFixtureScenes.startLuaRuntime();
        Program.addEventSystem();
        var client = CameraFixtureScenes.buildClient();
        client.start();
        client.disconnect();
        CameraFixtureScenes.addAircraft(client, new FixtureAircraft
        {
            id = CameraFixtureScenes.playerVehicleId, owner = CameraFixtureScenes.playerAccountId, teamIndex = 1, location = CameraFixtureScenes.playerLocation,
            rotation = CameraFixtureScenes.playerRotation, velocity = CameraFixtureScenes.playerVelocity, loadoutVariant = loadoutVariant,
        });
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        var driver = new GameObject(name).AddComponent<FlightFrames>();
        driver.client = client;
        driver.touchLayout = touchLayout;
        driver.script = script;
        return driver;
    }

    /// <summary>Runs the client's frame on the engine's clock with the layout held and the fixture's script before it.</summary>
    internal sealed class FlightFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public bool touchLayout;
        public Action<FlightFrames, int> script = null!;
        int frame;

        // Where the run's script put its fingers down, as the frames go by.
        internal Vector2? gunsDown, afterburnerDown;
        internal Vector2 stickDown, lastFingerPosition;

        protected override void Update()
        {
            // The app applies the player's settings after its start; the layout is the fixture's whatever they say.
            ClientSettings.current.emulateTouchGesturesOnDesktop = touchLayout;
            // A measured frame time and ping would differ from machine to machine.
            NativePerformanceOverlay.averageObservedDeltaTime = 1.0 / 60.0;
            client.lastHeartbeatResponseReceivedProcessTime = ProcessTime.seconds + 1000.0;
            client.averageRoundTripTime = 0.05f;
            script(this, ++frame);
            client.dispatchUpdate(Time.deltaTime);
        }

        protected override void OnDestroy()
        {
            ClientSettings.current.emulateTouchGesturesOnDesktop = false;
            client.destroy();
        }
    }
}
