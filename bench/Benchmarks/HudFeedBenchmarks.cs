/*
 * Times the log feed, the bottom tray and the weapon tray over one client whose vehicle is
 * assembled by hand. setUp registers five states under one vehicle id, builds perspective and
 * frame data from the combined state, and runs a HUD update to reach the vehicle HUD and its
 * trays. It then adds ten messages to the client's log and warms up with the same methods that are
 * measured. The order matters: states come before perspective, and perspective before the HUD
 * update.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using NLua;
using Platform;
using Skyrend;
using Skyrend.HUD;

namespace Benchmarks;

/// <summary>
/// Per-frame HUD feeds and trays of a client flying its own falcon: the log feed with ten live lines, the bottom tray
/// and the desktop weapon tray, while no count changes. Goal: under 0.1 ms each and nothing allocated once warm.
/// </summary>
[MemoryDiagnoser]
public class HudFeedBenchmarks
{
    const float step = 1f / 60f;
    /// <summary>
    /// The id under which each state is registered and by which the vehicle's controller is looked
    /// up afterwards.
    /// </summary>
    const int ownId = 5;

    SkyrendNativeClientRealtimeSimulation client = null!;
    HudLogElement feed = null!;
    VehicleHudElement vehicleHud = null!;
    BottomTrayHudElement bottomTray = null!;
    StandaloneWeaponTrayHudElement weaponTray = null!;
    PerspectiveVehicleFrameData perspective = null!;
    FrameData frameData = null!;

    [GlobalSetup]
    public void setUp()
    {
        client = ShippedLuaApp.launchTwoMemberClient();
        var bridge = KotlinLuaRuntimeDriver.runtime.luaServer!;
        // The chunk's first result is the loadout table; a chunk returning nothing fails on the
        // index, and another type fails on the cast. The using declaration keeps the table open
        // until setUp returns, so it is still usable throughout the warm-up.
        using var loadout = (LuaTable)bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(
            "return require('apps.skyrend.shared.SkyrendLoadouts').equipmentSet('aircraft-falcon')"), "bench")[0]!;
        var equipment = new VehicleEquipmentSet(loadout) { equippedModInfos = [] };
        client.createLocalClientSimulationState(new VehicleReliableState(), ownId);
        client.createLocalClientSimulationState(new VehicleStaticState
        {
            teamIndex = 1, equipmentSet = equipment, equippedModInfos = [], ownerAccountId = "a1", runtimeTags = [],
        }, ownId);
        client.createLocalClientSimulationState(new VehicleUncontrolledState(), ownId);
        client.createLocalClientSimulationState(new VehicleAwarenessState(), ownId);
        client.createLocalClientSimulationState(new VehicleState
        {
            controls = new VehicleControls(), aircraftState = new AircraftState(), fuelPercent = 1f, location = new Vector3(0f, 300f, 0f), rotation = Quaternion.Identity,
        }, ownId);
        var combined = client.vehicleControllerElementsById[ownId].combinedVehicleState!;
        client.perspectiveVehicleData = new PerspectiveVehicleData(combined, new(), client.vehicleControllerElementsById[ownId]);
        // Takes the state references out of the combined state as they are now, which is why all
        // five states have to be registered above.
        perspective = new PerspectiveVehicleFrameData
        {
            combinedVehicleState = combined, vehicleId = ownId, state = combined.state, reliableState = combined.reliableState, staticState = combined.staticState,
            vehicleInfo = combined.vehicleInfo, abilityUnavailableReason = AbilityUnavailableReason.None, perspectiveVehicleData = client.perspectiveVehicleData,
        };
        frameData = new FrameData { perspectiveVehicleFrameData = perspective };
        var hud = client.hudElement!;
        // Both time steps and frame time are zero: the call is made for its effect, since
        // vehicleHudElement and its trays are read from the HUD directly afterwards.
        hud.update(0f, 0f, 0f, false, false, frameData);
        vehicleHud = hud.vehicleHudElement!;
        bottomTray = vehicleHud.bottomTrayHudElement;
        weaponTray = vehicleHud.standaloneWeaponTrayHud!;

        feed = hud.logElement;
        var log = client.logMessageReceiver.allReceivedLogMessages;
        // Alternates the message kinds: even indices give five kill lines, odd ones five chat
        // lines, so the feed's figure covers both.
        for (int i = 0; i < 10; i++)
        {
            LogMessage message = i % 2 == 0
                ? new VehicleKilledLogMessage
                {
                    attackerInfo = new AttackerInfo { accountId = "a1", teamIndex = 1, vehicleConfigId = "aircraft-falcon" },
                    defenderInfo = new AttackerInfo { accountId = "b1", teamIndex = 2, vehicleConfigId = "aircraft-falcon" }, awardedScoreByAccountId = new(),
                }
                : new CommunicationLogMessage
                {
                    fromAttackerInfo = new AttackerInfo { accountId = "b1", teamIndex = 2 }, communicationMessageTypeIdentifier = "Chat", text = "gg",
                };
            log.Add(new ReceivedLogMessage { logMessage = message });
        }

        // Lets the feed take in the messages and the trays reach their steady state before
        // measuring; the count check below depends on these rounds having run.
        for (int i = 0; i < 20; i++)
        {
            logFeedFrame();
            bottomTrayFrame();
            weaponTrayFrame();
        }

        // Another number of lines would make the figure stand for a different amount of work, so
        // the run stops instead.
        if (feed.entries.Count != 10) throw new InvalidOperationException($"the feed shows {feed.entries.Count} lines");
    }

    [GlobalCleanup]
    public void tearDown() => client.destroy();

    /// <summary>A frame of the feed; its lines are kept in their held middle so all ten stay live over the run.</summary>
    [Benchmark]
    public void logFeedFrame()
    {
        // Each call advances the feed by 1/60 s, so 600 calls already amount to ten seconds.
        // Resetting the life time before the update keeps a long run from measuring a feed whose
        // lines have expired.
        foreach (HudLogMessageElement entry in feed.entries) entry.lifeTime = 1f;
        feed.update(step);
    }

    /// <summary>
    /// Passes the same perspective and frame objects on each call, so the tray sees an unchanged
    /// vehicle.
    /// </summary>
    [Benchmark]
    public void bottomTrayFrame() => bottomTray.update(step, perspective, frameData);

    [Benchmark]
    public void weaponTrayFrame() => weaponTray.update(step, perspective, frameData);
}
