using System.Numerics;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace App;

/// <summary>
/// The HUD fixtures ("--hud-test NAME"): the shipped app's local-match client (no server: it disconnects after its
/// start) with its HUD held in a named state that the fixture sets each frame: match state, mission state, settings
/// and clocks. "core": a control-point match in overtime with its three point icons, the instruments' performance
/// line, the letterbox half way in and a dashed ring around the screen's centre. "targeting" and "map": sixteen
/// aircraft around the player's (HudFixtureScenes.Targeting.cs). "widgets": the per-vehicle HUD's aiming and warning
/// widgets over the player's aircraft (HudFixtureScenes.Widgets.cs). "buttons" and "touch": the touch layout under
/// scripted touches (HudFixtureScenes.Buttons.cs, HudFixtureScenes.Touch.cs). "kill", "killed-by", "spectate" and "emotes" are
/// scripted moments of a round over the chase shot: the player shoots down the falcon ahead, is shot down by it,
/// watches a team-mate, and opens the emote menu while others' emotes arrive. "match-status" and "menu" are the app's
/// screens over the chase shot (HudFixtureScenes.Screens.cs).
/// </summary>
public static partial class HudFixtureScenes
{
    /// <summary>The presentation fixture a HUD fixture runs as.</summary>
    public const string presentationPrefix = "hud-";

    public static readonly IReadOnlyList<string> names =
        ["core", "targeting", "map", "widgets", "buttons", "touch", "feeds", "tray", "kill", "killed-by", "spectate", "emotes", "inspection", "inspection-ai", "tutorial", "match-status", "menu"];

    public static void buildCore(Scene scene)
    {
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        CameraFixtureScenes.startLuaRuntime();
        SkyrendClientSettings.current.showInstrument_clientPerformance = true;
        var client = CameraFixtureScenes.buildClient("SIMULATION.gameModeConfig.useControlPoints = true; SIMULATION.gameModeConfig.roundDuration = nil");
        client.start();
        client.disconnect();
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f, hasEnteredOvertime = true };
        var driver = new GameObject("hud-fixture-client").AddComponent<CoreFrames>();
        driver.client = client;
    }

    static MissionWaypoint controlPoint(int index, int? owner, Vector3 location) => new()
    {
        waypointId = "control-point-" + index, waypointType = WaypointType.ControlPoint, controlPointIndex = index, ownedTeamIndex = owner, isActive = true,
        scriptedPosition = new ScriptedPosition { locationOverride = location },
    };

    /// <summary>
    /// The scripted states over the chase shot of the camera fixtures (the player's falcon and the other team's ahead,
    /// in a running round): the client's frame on the engine's clock, with the state's own step before each frame
    /// (given the frame's number from 0) and its settings held, as the app applies the player's after the start.
    /// </summary>
    sealed class ScriptedFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public Action<SkyrendNativeClientRealtimeSimulation, int> beforeFrame = (_, _) => { };
        int frame;

        protected override void Update()
        {
            beforeFrame(client, frame++);
            client.dispatchUpdate(Time.deltaTime);
        }

        protected override void OnDestroy() => client.destroy();
    }

    static SkyrendNativeClientRealtimeSimulation startScripted(string name, Action<SkyrendNativeClientRealtimeSimulation, int> beforeFrame, string changeMembersLua = "")
    {
        var client = CameraFixtureScenes.startClient(withFalcons: true, changeMembersLua);
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        var driver = new GameObject("hud-fixture-" + name).AddComponent<ScriptedFrames>();
        driver.client = client;
        driver.beforeFrame = beforeFrame;
        return client;
    }

    /// <summary>Runs the client's frame on the engine's clock and holds the HUD's state around it.</summary>
    sealed class CoreFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        RingHudElement? ring;

        protected override void Update()
        {
            // A measured frame time and ping would differ from machine to machine.
            NativePerformanceOverlay.averageObservedDeltaTime = 1.0 / 60.0;
            client.lastHeartbeatResponseReceivedProcessTime = ProcessTime.seconds + 1000.0;
            client.averageRoundTripTime = 0.05f;
            if (client.missionSimulation is { } mission && mission.getMissionState().missionWaypoints.Count == 0)
            {
                mission.refresh(new MissionState
                {
                    missionWaypoints = [controlPoint(0, 1, new Vector3(0f, 0f, 500f)), controlPoint(1, null, new Vector3(400f, 0f, 0f)),
                        controlPoint(2, 2, new Vector3(-400f, 0f, 0f))],
                });
            }

            client.dispatchUpdate(Time.deltaTime);
            if (client.hudElement is not { } hud) return;
            hud.letterboxOverlayElement.animatedPercent = 0.5f;
            hud.letterboxOverlayElement.update(0f);
            if (ring == null)
            {
                ring = new RingHudElement(hud, hud.normalCanvasElement, true, 6f, 96, "fixture-dashed-ring");
                ring.setDashConfig(10f, 0.4f);
                // On a screen canvas rather than the world-space one, the ring stands at the centre by its anchors.
                ring.rectTransform.anchorMin = ring.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
            }

            ring.update(new RingPlacement(Vector3.Zero, Vector3.UnitZ, 3000f, Quaternion.Identity), 5f, HudGlobals.defaultColor, Time.deltaTime, null, 0f);
        }

        protected override void OnDestroy() => client.destroy();
    }
}
