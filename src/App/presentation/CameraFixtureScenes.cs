using System.Numerics;
using System.Text;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace App;

/// <summary>
/// The camera fixtures: the shipped map and a local-match client of the shipped app (the Lua runtime started for the
/// client's tables, no server: the client disconnects after its start), given two falcons as the server's states
/// would give them, in a match whose round has started (or, for the introduction, is warming up), so that the client
/// chooses its camera mode itself:
/// "camera-chase" the chase camera behind the player's aircraft, "camera-idle" the slow orbit with nothing to follow,
/// "camera-spectate" the anchored spectate camera after a reset, and "team-intro" the shipped team introduction.
/// The targeting shot is the chase shot with the targeting layer at work: the other falcon known and locked, a second
/// enemy behind (an off-screen arrow), a missile flying at the player, a chaff cloud and a control point; the map
/// shot is the same with the full-screen map open (the HUD fixtures "targeting" and "map" fill both with aircraft).
/// </summary>
public static class CameraFixtureScenes
{
    public enum Shot
    {
        Chase,
        Idle,
        Spectate,
        TeamIntro,
        Targeting,
        Map,
    }

    public const string mapTemplateName = "archipelago";
    public const string playerAccountId = "p0";
    public const string wingmanAccountId = "p1";
    public const int playerVehicleId = 100;
    public const int wingmanVehicleId = 101;
    public const int rearEnemyVehicleId = 102;

    /// <summary>The player's falcon, climbing gently over the sea toward the north island at 200 m/s.</summary>
    public static readonly Vector3 playerLocation = new(0f, 120f, 700f);
    public static readonly Quaternion playerRotation = Rotations.Euler(-5f, 10f, 0f);
    public static readonly Vector3 playerVelocity = Rotations.Rotate(playerRotation, new Vector3(0f, 0f, 200f));

    /// <summary>The other team's falcon, crossing ahead of the player.</summary>
    public static readonly Vector3 wingmanLocation = new(-60f, 150f, 900f);
    public static readonly Quaternion wingmanRotation = Rotations.Euler(0f, 80f, -30f);

    /// <summary>
    /// When the warm-up started on the client's clock: a test's 30th frame (0.5 s) is then half way through the
    /// introduction's 6 s pass, the camera square behind the player's line, looking across at the other team's.
    /// </summary>
    public const float teamIntroWarmupStart = -2.5f;

    public static void buildChase(Scene scene) => build(Shot.Chase);

    public static void buildIdle(Scene scene) => build(Shot.Idle);

    public static void buildSpectate(Scene scene) => build(Shot.Spectate);

    public static void buildTeamIntro(Scene scene) => build(Shot.TeamIntro);

    /// <summary>Builds the shot's scene and client; the client's frames run from the next engine frame on.</summary>
    internal static SkyrendNativeClientRealtimeSimulation build(Shot shot)
    {
        var client = startClient(withFalcons: shot != Shot.Idle);
        if (shot is Shot.Targeting or Shot.Map) addTargets(client);

        client.hasMatchState = true;
        client.matchState = shot == Shot.TeamIntro
            ? new GameModeMatchState { roundWarmupStartedAtSimulationTime = teamIntroWarmupStart }
            : new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        // The client's start leaves the spectate orbit to be reset by the next spectate camera: anchored, here.
        SpectateCameraOrbit.current.shouldAnchorRotation = true;

        var driver = new GameObject("camera-fixture-client").AddComponent<ClientFrames>();
        driver.client = client;
        driver.spectate = shot == Shot.Spectate;
        driver.offScreenArrows = shot is Shot.Targeting or Shot.Map;
        driver.fullScreenMap = shot == Shot.Map;
        return client;
    }

    /// <summary>
    /// The sun, the shipped map and the started, disconnected client of the player, with the two falcons when asked
    /// for; the Lua given may change the match's members (the list "members", the config context "context") first.
    /// </summary>
    internal static SkyrendNativeClientRealtimeSimulation startClient(bool withFalcons, string changeMembersLua = "")
    {
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        MapScenes.addToActiveScene(mapTemplateName, isServer: false);
        startLuaRuntime();
        var client = buildClient(changeMembersLua: changeMembersLua);
        client.start();
        client.disconnect();
        if (withFalcons)
        {
            addFalcon(client, playerVehicleId, playerAccountId, 1, playerLocation, playerRotation, playerVelocity);
            addFalcon(client, wingmanVehicleId, wingmanAccountId, 2, wingmanLocation, wingmanRotation, Rotations.Rotate(wingmanRotation, new Vector3(0f, 0f, 180f)));
        }

        return client;
    }

    /// <summary>
    /// What the targeting layer and the map draw: the player aware of both enemies and locked on the falcon ahead with
    /// the heat seeker, a third enemy behind, a heat seeker of the falcon's flying at the player, a chaff cloud to the
    /// east and the north island's control point.
    /// </summary>
    static void addTargets(SkyrendNativeClientRealtimeSimulation client)
    {
        addFalcon(client, rearEnemyVehicleId, "p2", 2, new Vector3(200f, 200f, -900f), Rotations.Euler(0f, 20f, 0f), new Vector3(0f, 0f, 200f));
        var own = client.vehicleControllerElementsById[playerVehicleId].combinedVehicleState!;
        var seeker = own.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "missile-ir");
        own.modifyReliableState(state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        own.modifyUncontrolledState(state => state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [wingmanVehicleId] = new() { lockProgress = 1f } });
        own.modifyAwarenessState(state => state.awarenessByTargetVehicleId = new Dictionary<int, VehicleAwareness>
        {
            [wingmanVehicleId] = new() { hasAwareness = true }, [rearEnemyVehicleId] = new() { hasAwareness = true },
        });
        client.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = "missile-ir", targetVehicleId = playerVehicleId,
            firingAttackerInfo = new AttackerInfo { accountId = wingmanAccountId, vehicleId = wingmanVehicleId, teamIndex = 2 },
        }, 200);
        client.createLocalClientSimulationState(new MissileState
        {
            location = new Vector3(400f, 130f, 1300f), velocity = new Vector3(-200f, 0f, -500f), rotation = Rotations.Euler(0f, 200f, 0f),
            missileLockStatesByTargetId = new(),
        }, 200);
        client.createLocalClientSimulationState(new ChaffCloudState
        {
            chaffCloudId = 1, location = new Vector3(1500f, 300f, 1200f), radius = 400f, sourceVehicleId = wingmanVehicleId, simulationExpirationTime = 1000f,
        }, 300);
        client.missionSimulation?.refresh(new MissionState
        {
            missionWaypoints =
            [
                new MissionWaypoint
                {
                    waypointId = "control-point-a", waypointType = WaypointType.ControlPoint, isActive = true, controlRadius = 600f, radius = 300f,
                    scriptedPosition = new ScriptedPosition { locationOverride = new Vector3(0f, 400f, 2000f) }, ownedTeamIndex = 2,
                },
            ],
        });
    }

    /// <summary>
    /// Starts the shipped Lua app in the client's role, as the launch scene would: the fixture replaces that scene,
    /// and a headless run would otherwise load the app as a server host.
    /// </summary>
    internal static void startLuaRuntime()
    {
        KotlinLuaRuntimeDriver.launchedAsServerHost = false;
        var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
        driverObject.SetActive(false);
        driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
        driverObject.SetActive(true);
    }

    /// <summary>
    /// The shipped app's local-match client of the player, in a match of the player on team 1 and one pilot on team 2;
    /// the Lua given runs on the match's shared simulation table, SIMULATION, and on its members, before the client is built.
    /// </summary>
    internal static SkyrendNativeClientRealtimeSimulation buildClient(string changeSimulationLua = "", string changeMembersLua = "")
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        return (SkyrendNativeClientRealtimeSimulation)bridge.runChunk(Encoding.UTF8.GetBytes($$"""
            local SkyrendLocalMatch = require("apps.skyrend.client.SkyrendLocalMatch")
            local context = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local SIMULATION = require("apps.skyrend.shared.SkyrendMatchContent").createSharedSimulationTable()
            {{changeSimulationLua}}
            local members = {
              SkyrendLocalMatch.member(context, "{{playerAccountId}}", 1), SkyrendLocalMatch.member(context, "{{wingmanAccountId}}", 2),
            }
            {{changeMembersLua}}
            return (SkyrendLocalMatch.buildClient({
              accountId = "{{playerAccountId}}", matchId = "camera-fixture", configContext = context, port = 9, sharedSimulation = SIMULATION,
              members = members,
            }))
            """), "camera-fixture")[0]!;
    }

    /// <summary>A shipped falcon of the default loadout, its states arriving as the server's do.</summary>
    internal static void addFalcon(SkyrendNativeClientRealtimeSimulation client, int id, string owner, int teamIndex, Vector3 location, Quaternion rotation,
        Vector3 velocity) => addAircraft(client, new FixtureAircraft
        {
            id = id, owner = owner, teamIndex = teamIndex, location = location, rotation = rotation, velocity = velocity,
        });

    /// <summary>
    /// A shipped aircraft of its default loadout (or of the named loadout variant) with the given reliable state and
    /// controls, its states arriving as the server's do.
    /// </summary>
    internal static void addAircraft(SkyrendNativeClientRealtimeSimulation client, FixtureAircraft fixture)
    {
        var (aircraft, id, loadoutVariant, reliable) = (fixture.aircraft, fixture.id, fixture.loadoutVariant, fixture.reliable);
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        string variant = loadoutVariant == null ? "" : ", '" + loadoutVariant + "'";
        using var loadout = (LuaTable)bridge.runChunk(Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('" + aircraft + "'" + variant + ")"), "camera-fixture")[0]!;
        var equipment = new VehicleEquipmentSet(loadout) { equippedModInfos = [] };
        client.createLocalClientSimulationState(reliable, id);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = fixture.teamIndex, equipmentSet = equipment, equippedModInfos = [], ownerAccountId = fixture.owner, runtimeTags = [],
        }, id);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), id);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), id);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = fixture.controls, aircraftState = new AircraftState { velocity = fixture.velocity }, fuelPercent = 1f,
            location = fixture.location, rotation = fixture.rotation, afterburnerPercent = fixture.afterburnerPercent,
        }, id);
    }

    /// <summary>Runs the client's frame on the engine's clock, spectating the player's aircraft from the first frame when asked to.</summary>
    internal sealed class ClientFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;
        public bool spectate;
        public bool offScreenArrows;
        public bool fullScreenMap;

        protected override void Update()
        {
            // The app applies the player's settings after the start; the targeting shots show the off-screen arrows whatever they say.
            if (offScreenArrows) SkyrendClientSettings.current.simpleArrows_enabled = true;
            // The map shot keeps asking for the full-screen map, as a tap on the small map would.
            if (fullScreenMap) client.userInputGenerator.wantsLargeMap = true;
            if (spectate && client.spectateTarget == null
                && client.combinedVehicleStates.FirstOrDefault(vehicle => vehicle.id == playerVehicleId) is { } player)
            {
                client.spectateTarget = new VehicleSpectateTarget(player);
            }

            client.dispatchUpdate(Time.deltaTime);
        }

        protected override void OnDestroy() => client.destroy();
    }
}
