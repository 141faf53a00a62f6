using System.Numerics;
using Engine;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace App;

// "widgets": the per-vehicle HUD's aiming and warning widgets over the player's falcon in the chase camera: the
// cursor off the nose with its notches, the cannon reticle with the gauge half hot and a hit marker running, the
// lock rings half way to a lock on the falcon ahead, the missile warning with two pairs of arrows (a missile flying
// at the player and the other falcon's lock), the speed and fuel brackets, and the missile's threat cone.
public static partial class HudFixtureScenes
{
    /// <summary>The other team's falcon, 600 m ahead of the player and a little to the right: the player locks it, it locks the player.</summary>
    static readonly Vector3 lockedEnemyOffset = new(40f, 10f, 600f);

    /// <summary>Where the missile at the player starts, from the player, in the player's axes: ahead, to the right, a little above.</summary>
    static readonly Vector3 missileOffset = new(500f, 60f, 1200f);

    /// <summary>Where the cursor points: 12° right of the nose and 4° above it.</summary>
    static readonly Quaternion cursorTurn = Rotations.Euler(-4f, 12f, 0f);

    const float cannonHeat = 0.5f;
    const float ownLockProgress = 0.5f;
    const float enemyLockProgress = 0.7f;

    public static void buildWidgets(Scene scene)
    {
        SceneParts.sun(1f, Rotations.Euler(40f, -20f, 0f));
        CameraFixtureScenes.startLuaRuntime();
        var client = CameraFixtureScenes.buildClient();
        client.start();
        client.disconnect();

        Vector3 location = CameraFixtureScenes.playerLocation;
        Quaternion rotation = CameraFixtureScenes.playerRotation;
        Vector3 enemyLocation = location + Rotations.Rotate(rotation, lockedEnemyOffset);
        CameraFixtureScenes.addFalcon(client, CameraFixtureScenes.playerVehicleId, CameraFixtureScenes.playerAccountId, 1, location, rotation,
            CameraFixtureScenes.playerVelocity);
        CameraFixtureScenes.addFalcon(client, CameraFixtureScenes.wingmanVehicleId, CameraFixtureScenes.wingmanAccountId, 2, enemyLocation, rotation,
            CameraFixtureScenes.playerVelocity);
        lockWithHeatSeeker(client, CameraFixtureScenes.playerVehicleId, CameraFixtureScenes.wingmanVehicleId, ownLockProgress);
        lockWithHeatSeeker(client, CameraFixtureScenes.wingmanVehicleId, CameraFixtureScenes.playerVehicleId, enemyLockProgress);

        Vector3 missileLocation = location + Rotations.Rotate(rotation, missileOffset);
        client.createLocalClientSimulationState(new MissileConfigState
        {
            moduleConfigId = "missile-ir", targetVehicleId = CameraFixtureScenes.playerVehicleId,
            firingAttackerInfo = new AttackerInfo { accountId = CameraFixtureScenes.wingmanAccountId, vehicleId = CameraFixtureScenes.wingmanVehicleId, teamIndex = 2 },
        }, 200);
        client.createLocalClientSimulationState(new MissileState
        {
            location = missileLocation, velocity = Vector3.Normalize(location - missileLocation) * 500f,
            rotation = Rotations.LookRotation(location - missileLocation, Vector3.UnitY), missileLockStatesByTargetId = new(),
        }, 200);

        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        var driver = new GameObject("hud-fixture-client").AddComponent<WidgetFrames>();
        driver.client = client;
    }

    /// <summary>The vehicle's heat seeker made active and part way to a lock on the target, still closing in, as the server's states would say.</summary>
    static void lockWithHeatSeeker(SkyrendNativeClientRealtimeSimulation client, int vehicleId, int targetId, float progress)
    {
        var vehicle = client.vehicleControllerElementsById[vehicleId].combinedVehicleState!;
        var seeker = vehicle.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "missile-ir");
        arrive(vehicle.reliableStateAccess, state => state.copy(), state => (state.activeModuleConfigIndex, state.activeSlotIndex) = (seeker.moduleConfigIndex, seeker.slotIndex));
        arrive(vehicle.uncontrolledStateAccess, state => state.copy(), state =>
        {
            state.missileLockStateSlotIndex = seeker.slotIndex;
            state.missileLockStatesByTargetId = new Dictionary<int, MissileLockState> { [targetId] = new() { lockProgress = progress, changeRate = 0.05f } };
        });
    }

    /// <summary>
    /// Changes a state as a state from the server would: the client shows each frame what it advanced from the last
    /// received state, so a change of the shown state alone lasts one frame.
    /// </summary>
    static void arrive<STATE>(SimulationStateAccess<STATE> access, Func<STATE, STATE> copy, Action<STATE> change) where STATE : SimulationState
    {
        var record = ((ClientSimulationStateAccess<STATE>)access).clientSimulationState;
        STATE changed = copy(access.state);
        change(changed);
        record.state = record.currentUpdatedState = record.fastForwardedLastReceivedServerState = changed;
    }

    /// <summary>Runs the client's frame on the engine's clock and holds the cursor, the gun heat and a hit marker around it.</summary>
    sealed class WidgetFrames : Behaviour
    {
        public SkyrendNativeClientRealtimeSimulation client = null!;

        protected override void Update()
        {
            // The app applies the player's settings after the start; the fixture shows the brackets whatever they say.
            SkyrendClientSettings.current.fighterHud_enabled = true;
            // A desktop player steering with the mouse: the cursor and its notches, not the virtual joystick's axis feedback.
            SkyrendClientSettings.current.mobileAxisInput = "None";
            if (client.vehicleControllerElementsById.TryGetValue(CameraFixtureScenes.playerVehicleId, out var player)
                && player.combinedVehicleState is { } own)
            {
                client.userInputGenerator.cursorDirection = Rotations.Rotate(own.state.rotation * cursorTurn, Vector3.UnitZ);
                arrive(own.stateAccess, state => state.copy(), state => state.builtinCannonHeat = cannonHeat);
            }

            client.dispatchUpdate(Time.deltaTime);
            // One hit marker always running: a new one as soon as the last has run its course.
            if (client.hudElement?.vehicleHudElement?.reticlesElement?.reticleHitMarkerElement is { activeInstances.Count: 0 } hitMarkers)
            {
                hitMarkers.spawnInstance(SkyrendGlobals.current.hitMarker_cannonLengthPercent, wasForKill: false);
            }
        }

        protected override void OnDestroy() => client.destroy();
    }
}
