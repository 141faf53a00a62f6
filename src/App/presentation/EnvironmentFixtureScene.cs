using System.Numerics;
using Engine;
using NLua;
using Platform;
using Skyrend;

namespace App;

/// <summary>
/// The "environment" fixture: the shipped map's sky, sun disk, fog, cloud layer and light map as a local-match
/// client shows them, looking south-west towards the sun over the sea, with an objective marker that went on
/// cooldown at the start (half faded by the 30th frame), the south-west island's control point with its rings,
/// and a smoke emitter drifting with the map's wind. The map's atmosphere loads its sky through the Lua app's
/// asset loader and the markers belong to a client simulation, so this fixture, unlike the others, loads the
/// shipped app: as a client even when headless, since it shows what a player sees.
/// </summary>
public static class EnvironmentFixtureScene
{
    public static readonly Vector3 cameraPosition = new(0f, 200f, 1200f);

    /// <summary>Towards the sun (south-west, 50 degrees up), pitched so that the disk, the clouds and the sea all show.</summary>
    public static readonly Vector3 cameraTarget = cameraPosition + new Vector3(-1000f, 580f, -1000f);
    public const float fieldOfView = 90f;
    public static readonly Vector3 objectivePosition = new(-250f, 300f, 500f);
    public static readonly Vector3 controlPointPosition = new(-2200f, 300f, -1500f);
    public const float controlRadius = 600f;
    public static readonly Vector3 emitterPosition = new(-150f, 230f, 850f);

    /// <summary>The emitter's pool key: the pool hands the scene's wind to particle systems it gives out.</summary>
    const string emitterKey = "fixtures/environment/smoke-emitter";

    public static void build(Scene scene)
    {
        KotlinLuaRuntimeDriver.launchedAsServerHost = false;
        var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
        driverObject.SetActive(false);
        var driver = driverObject.AddComponent<KotlinLuaRuntimeDriver>();
        (driver.isForLaunchScene, driver.disableCreateClient) = (true, true);
        driverObject.SetActive(true);

        MapScenes.addToActiveScene("archipelago", isServer: false);
        var client = localClient();
        client.start();
        client.disconnect();
        NativePostProcessingRig.globalSceneCamera = client.cameraRig.sceneCamera;
        client.missionSimulation!.refresh(new MissionState
        {
            missionWaypoints =
            [
                new MissionWaypoint
                {
                    waypointId = "objective", isActive = true, waypointType = WaypointType.MissionObjective, radius = 2f * WaypointElement.waypointPrefabRadius,
                    onCooldown = true, scriptedPosition = new ScriptedPosition { locationOverride = objectivePosition },
                },
                new MissionWaypoint
                {
                    waypointId = "control-point-b", isActive = true, waypointType = WaypointType.ControlPoint, radius = WaypointElement.waypointPrefabRadius,
                    controlRadius = controlRadius, controlPointIndex = 1, scriptedPosition = new ScriptedPosition { locationOverride = controlPointPosition },
                },
            ],
        });

        var emitter = PrefabInstancePool.requestGameObject(emitterKey, smokeEmitter).gameObject;
        emitter.transform.position = emitterPosition;
        new GameObject("client-frame").AddComponent<ClientFrame>().client = client;
    }

    /// <summary>The shipped app's local-match client of a lone player, built as the app builds it.</summary>
    static SkyrendNativeClientRealtimeSimulation localClient()
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        return (SkyrendNativeClientRealtimeSimulation)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes("""
            local context = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            return (require("apps.skyrend.client.SkyrendLocalMatch").buildClient({
              accountId = "p0", matchId = "environment-fixture", configContext = context, port = 9,
              members = { {
                teamIndex = 1,
                userSnapshot = {
                  accountId = "p0", pilotName = "p0", equippedVehicleLevelIndex = 1,
                  pilotIconConfig = context:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                  normalizedPilotSkillLevelsByNativeFieldName = {},
                },
              } },
            }))
            """), "environment-fixture")[0]!;
    }

    /// <summary>A grey smoke column, its particles' sideways motion left to the scene's wind.</summary>
    static GameObject smokeEmitter()
    {
        var template = new GameObject("smoke-emitter");
        template.SetActive(false);
        ParticleSystem system = template.AddComponent<ParticleSystem>();
        template.AddComponent<ApplyWindToParticleSystem>();
        template.transform.rotation = Rotations.Euler(-90f, 0f, 0f);
        system.main.maxParticles = 200;
        system.main.startLifetime = new MinMaxCurve(4f, 5f);
        system.main.startSpeed = new MinMaxCurve(8f, 12f);
        system.main.startSize = new MinMaxCurve(6f, 10f);
        system.main.startColor = new MinMaxGradient(new Color(0.35f, 0.35f, 0.38f), new Color(0.6f, 0.6f, 0.62f));
        system.main.simulationSpace = ParticleSystemSimulationSpace.World;
        system.emission.rateOverTime = new MinMaxCurve(30f);
        (system.shape.angle, system.shape.radius) = (10f, 2f);
        return template;
    }

    /// <summary>Runs the client's frame, the camera held where the fixture looks from.</summary>
    sealed class ClientFrame : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;

        protected override void Update()
        {
            hold();
            client.dispatchUpdate(Time.deltaTime);
            hold();
        }

        // The scene camera rides on the final camera: posing the final one places both; both take the lens.
        void hold()
        {
            foreach (Camera camera in (ReadOnlySpan<Camera>)[client.cameraRig.sceneCamera, client.cameraRig.camera])
            {
                (camera.fieldOfView, camera.farClipPlane) = (fieldOfView, 20000f);
            }

            client.cameraRig.camera.transform.SetPositionAndRotation(cameraPosition, Rotations.LookRotation(cameraTarget - cameraPosition, Vectors.up));
        }
    }
}
