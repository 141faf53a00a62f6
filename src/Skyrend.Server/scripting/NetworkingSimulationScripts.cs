/*
 * Sets up two fixed scenes for network tests, each built in one go when the simulation calls
 * start. Both take the server from the script context, look up vehicle configurations and spawn
 * through a private helper that fills in the spawn request. The crowd scene gives its vehicles AI
 * and no owner, and leaves a connection callback behind on the server. The two-aircraft scene sets
 * fixed controls instead and keeps both spawned vehicles in its fields.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// A crowd for the network: fifty gun and missile turrets in a line 10 km long with five aircraft above them, and
/// every client that connects watches from a free camera.
/// </summary>
internal sealed class NetworkingDistanceReductionSimulationScript : SimulationScript
{
    /// <summary>
    /// Public because the two-aircraft script below flies the same configuration.
    /// </summary>
    public const string aircraftConfigId = "aircraft:f16";
    public const string gunTurretConfigId = "turret:gun-25mm-mk38";
    public const string missileTurretConfigId = "turret:sam-ram";
    const int turretCount = 50;
    const float lineLength = 10000f;

    /// <summary>Slots the script keeps for the vehicles it watches; it fills neither.</summary>
    public ServerLocalVehicleState? playerVehicle;
    public ServerLocalVehicleState? otherVehicle;

    public NetworkingDistanceReductionSimulationScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }

    public override void start(SimulationScriptContext context)
    {
        Debug.Log("NetworkingDistanceReductionSimulationScript start");
        var server = ExplosionDemoStep.serverOf(context);
        var aircraft = server.configContext.getConfig<VehicleConfig>(aircraftConfigId);
        var gunTurret = server.configContext.getConfig<VehicleConfig>(gunTurretConfigId);
        var missileTurret = server.configContext.getConfig<VehicleConfig>(missileTurretConfigId);

        for (int i = 0; i < turretCount; i++)
        {
            // The cast keeps the division from being done in integers, which would give 0 for
            // every turret. Each turret turns about 60 degrees further than the last, wrapped at
            // 360: turret 7 gets 420 - 360 = 60.
            float yaw = (float)i / turretCount * 3000f % 360f;
            // Turrets stand 200 m apart, from z = 0 to z = 9800, guns at even places and missiles
            // at odd ones.
            spawn(server, i % 2 == 0 ? gunTurret : missileTurret, new Vector3(0f, 0f, lineLength * i / turretCount),
                Rotations.AngleAxis(yaw, Vectors.up), 1, "Network diagnostics x");
        }

        for (int i = 0; i < turretCount; i += 10)
        {
            // Every tenth index gives five aircraft 2000 m apart, shifted back by 2000 m: i = 0
            // lands at z = -2000 and i = 40 at z = 6000. They are on team 2, against the turrets'
            // team 1.
            spawn(server, aircraft, new Vector3(100f, 300f, lineLength * i / turretCount - 2000f), Quaternion.Identity, 2, "Network diagnostics z");
        }

        server.onClientConnectedCallback = client => server.sendMessageToClient(client, new SpectateDetachedUdpMessage(), includeInRecording: false);
    }

    static void spawn(SkyrendNativeServerRealtimeSimulation server, VehicleConfig config, Vector3 location, Quaternion rotation, int teamIndex, string reason) =>
        server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f), new List<EquippedModInfo>(),
            location, rotation, reason, null, teamIndex)
        {
            forcePreTakeOff = true,
            aiOverrides = server.resolveAiOverrides(new AiOverrides(AiProfiles.npc)),
        });
}

/// <summary>Two aircraft side by side at 5000 m, flying straight with engines on: the first belongs to the first member.</summary>
internal sealed class NetworkingModelSimulationScript : SimulationScript
{
    public ServerLocalVehicleState? playerVehicle;
    public ServerLocalVehicleState? otherVehicle;

    public NetworkingModelSimulationScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }

    public override void start(SimulationScriptContext context)
    {
        Debug.Log("NetworkingModelSimulationScript start");
        var server = ExplosionDemoStep.serverOf(context);
        var aircraft = server.configContext.getConfig<VehicleConfig>(NetworkingDistanceReductionSimulationScript.aircraftConfigId);
        // The match needs at least one member, or the index throws before anything is spawned.
        string accountId = server.matchData.members[0].accountId;
        playerVehicle = spawnFlyingStraight(server, aircraft, new Vector3(15f, 5000f, 0f), accountId, 1);
        otherVehicle = spawnFlyingStraight(server, aircraft, new Vector3(-15f, 5000f, 0f), null, 2);
    }

    static ServerLocalVehicleState spawnFlyingStraight(SkyrendNativeServerRealtimeSimulation server, VehicleConfig config, Vector3 location,
        string? ownerAccountId, int teamIndex)
    {
        var vehicle = server.spawnVehicle(new SpawnRequest(SkyrendNativeServerRealtimeSimulation.buildDefaultEquipmentSet(config, 0f),
            new List<EquippedModInfo>(), location, Quaternion.Identity, "Network model test", ownerAccountId, teamIndex)
        {
            forcePreTakeOff = true,
        });
        // The controls can only be set once the vehicle exists, so they follow the spawn. The zero
        // axis asks for no turn.
        vehicle.combinedVehicleState.modifyState(state => state.controls = new VehicleControls
        {
            aircraftControls = new AircraftControls { wantsEnginesOn = true, wantsAfterburner = false, desiredBrakesPercent = 0f, axis = Vector3.Zero },
        });
        return vehicle;
    }
}
