using System.Numerics;
using Engine;
using Skyrend;

namespace App;

/// <summary>
/// "targeting" and "map": the camera fixtures' targeting shot (the player's falcon locked on the falcon ahead, an
/// enemy behind, a heat seeker at the player, a chaff cloud, the north island's control point) filled to sixteen
/// aircraft: six teammates around the player, seven more enemies (two close together ahead, one far ahead, one the
/// player knows nothing of, one shot down three seconds ago, one far to the left and one behind), three more heat
/// seekers flying at the player, a teammate's attack ping on the control point and another on the far enemy; "map"
/// opens the full-screen map over it.
/// </summary>
public static partial class HudFixtureScenes
{
    public const int firstCrowdVehicleId = 103;

    /// <summary>Who else flies in the targeting states: id, team, place, and whether the player is aware of it.</summary>
    static readonly (int id, int team, Vector3 location, float yaw, bool known)[] crowd =
    [
        (103, 1, new Vector3(-400f, 160f, 1500f), 20f, true),
        (104, 1, new Vector3(450f, 140f, 1700f), 0f, true),
        (105, 1, new Vector3(150f, 300f, 2600f), 10f, true),
        (106, 1, new Vector3(-900f, 100f, 600f), 30f, true),
        (107, 1, new Vector3(900f, 200f, 400f), -20f, true),
        (108, 1, new Vector3(0f, 120f, -500f), 10f, true),
        (109, 2, new Vector3(300f, 250f, 3800f), 190f, true),
        (110, 2, new Vector3(-250f, 200f, 3000f), 170f, false),
        (111, 2, new Vector3(100f, 180f, 2200f), 200f, true),
        (112, 2, new Vector3(-1500f, 300f, 2500f), 120f, true),
        (113, 2, new Vector3(-200f, 140f, 1250f), 180f, true),
        (114, 2, new Vector3(-170f, 145f, 1262f), 185f, true),
        (115, 2, new Vector3(2500f, 400f, -1000f), -60f, true),
    ];

    /// <summary>The enemy shot down three seconds before the fixture's clock starts.</summary>
    public const int shotDownVehicleId = 111;

    /// <summary>The heat seekers fired at the player besides the falcon's: missile id, who fired it, where it is.</summary>
    static readonly (int id, int firedBy, Vector3 location)[] seekers =
    [
        (201, 109, new Vector3(250f, 220f, 2900f)),
        (202, 113, new Vector3(-150f, 140f, 1100f)),
        (203, 115, new Vector3(1800f, 350f, -500f)),
    ];

    public static void buildTargeting(Scene scene) => addCrowd(CameraFixtureScenes.build(CameraFixtureScenes.Shot.Targeting));

    public static void buildMap(Scene scene) => addCrowd(CameraFixtureScenes.build(CameraFixtureScenes.Shot.Map));

    static void addCrowd(SkyrendNativeClientRealtimeSimulation client)
    {
        foreach (var (id, team, location, yaw, _) in crowd)
        {
            var rotation = Rotations.Euler(0f, yaw, 0f);
            var reliable = id == shotDownVehicleId ? new VehicleReliableState { explodedAtTime = -3f } : new VehicleReliableState();
            CameraFixtureScenes.addAircraft(client, new FixtureAircraft
            {
                id = id, owner = "p" + (id - CameraFixtureScenes.playerVehicleId), teamIndex = team, location = location, rotation = rotation,
                velocity = Rotations.Rotate(rotation, new Vector3(0f, 0f, 200f)), reliable = reliable,
            });
        }

        var own = client.vehicleControllerElementsById[CameraFixtureScenes.playerVehicleId].combinedVehicleState!;
        own.modifyAwarenessState(state =>
        {
            var awareness = new Dictionary<int, VehicleAwareness>(state.awarenessByTargetVehicleId);
            foreach (var (id, team, _, _, known) in crowd)
            {
                if (team == 2 && known) awareness[id] = new VehicleAwareness { hasAwareness = true };
            }

            state.awarenessByTargetVehicleId = awareness;
        });

        foreach (var (id, firedBy, location) in seekers)
        {
            client.createLocalClientSimulationState(new MissileConfigState
            {
                moduleConfigId = "missile-ir", targetVehicleId = CameraFixtureScenes.playerVehicleId,
                firingAttackerInfo = new AttackerInfo { accountId = "p" + (firedBy - CameraFixtureScenes.playerVehicleId), vehicleId = firedBy, teamIndex = 2 },
            }, id);
            Vector3 towardsPlayer = Vector3.Normalize(CameraFixtureScenes.playerLocation - location);
            client.createLocalClientSimulationState(new MissileState
            {
                location = location, velocity = towardsPlayer * 500f, rotation = Rotations.LookRotation(towardsPlayer), missileLockStatesByTargetId = new(),
            }, id);
        }

        // A teammate asks to attack the control point and the far enemy.
        client.createLocalClientSimulationState(new MatchTeamState
        {
            outboundWaypointPingsById = { ["control-point-a"] = new Ping { pingId = 1, simulationTime = 0f, pingType = PingType.Attack, pingedByVehicleId = 103 } },
            outboundVehiclePingsByTargetId = { [109] = new Ping { pingId = 2, simulationTime = 0f, pingType = PingType.Attack, pingedByVehicleId = 104 } },
        }, 1);
    }
}
