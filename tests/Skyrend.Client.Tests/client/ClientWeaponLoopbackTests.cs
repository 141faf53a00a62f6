/*
 * Runs a match server and one client together in a single process and checks what the client does
 * on its own when the player fires, drops flares or toggles an ability, and how that settles once
 * the server's state arrives. Each test begins with connected(), which builds both sides from Lua
 * tables and returns once a1's aircraft is the client's perspective vehicle. Time moves only
 * through frame(), usually by way of framesUntil(), so whatever a test checks straight after a
 * request is the client's state before the server has been stepped again. The server and its
 * socket are kept in fields so that Dispose can end them even when a test fails halfway.
 */
using System.Diagnostics;
using System.Numerics;
using Platform;

namespace Skyrend.Tests;

/// <summary>The player's weapon requests from the game's client to the game's match server, over a loopback connection.</summary>
// Its frames are paced by the wall clock (the client's time between frames, the connection's timers), so the load of
// the classes beside it changed what it measures: it runs while no other class does.
[Collection("Process-wide state")]
public sealed class ClientWeaponLoopbackTests : SharedSimulationTestBase
{
    /// <summary>
    /// The server's table takes this key and a1's member hash is built from it, so both sides must
    /// read it from this one constant. The match id and account id in the hash have to match the
    /// tables in the same way.
    /// </summary>
    const string privateKey = "k3y-of-match-1";
    static readonly TimeSpan loopbackTimeout = TimeSpan.FromSeconds(10);

    readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    SkyrendNativeServerRealtimeSimulation? hostServer;
    /// <summary>
    /// The server's process clock in seconds, read through the closure set in connected(). Only
    /// frame() advances it, so the server sees steps of 1/60 s however long a pass really takes.
    /// </summary>
    double now;

    public override void Dispose()
    {
        // The setting lives in a static object and would carry over into later tests, so it is put
        // back here even when the test that turned it on has failed. The server is destroyed
        // before the socket it was started on is closed; hostServer is still null if connected()
        // failed early.
        SkyrendClientSettings.current.allowLaunchWithoutLock = false;
        hostServer?.onDestroy();
        socketHolder.close();
        base.Dispose();
    }

    /// <summary>A started server with a1's falcon (of the loadout variant) flying, and a1's client connected and showing it.</summary>
    (SkyrendNativeServerRealtimeSimulation server, SkyrendNativeClientRealtimeSimulation client, ServerLocalVehicleState aircraft) connected(string? variant = null,
        string change = "", bool shippedLoadout = false)
    {
        // The change edits shared Lua content, so it has to run before either table is built;
        // server and client then both start from the altered content.
        lua(change);
        lua($$"""
            SERVER = require("apps.skyrend.server.SkyrendServerTable").build({
              sharedSimulation = SIMULATION, configContext = CONTEXT, members = MATCH_DATA.members, matchId = "match-1", privateKey = "{{privateKey}}",
            })
            """);
        var server = hostServer = new SkyrendNativeServerRealtimeSimulation(table("SERVER"));
        // Port 0 lets the system pick a free port. The client's table reads the chosen one from
        // boundPort, so the socket has to be started before that table is built.
        Assert.True(socketHolder.start(0));
        server.start(socketHolder);
        // The test's clock takes over from the server's last update time, so the first frame is a
        // step of 1/60 s and not a jump from another time base.
        now = server.lastUpdateProcessTime;
        server.processClock = () => now;

        string hash = MatchMember.buildMatchMemberHash(privateKey, "match-1", "a1");
        lua($$"""
            CLIENT = require("apps.skyrend.client.SkyrendClientTable").build({
              sharedSimulation = SIMULATION, configContext = CONTEXT, members = MATCH_DATA.members, accountId = "a1", matchId = "match-1",
              matchMemberHash = "{{hash}}", port = {{socketHolder.boundPort.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
            })
            """);
        var client = track(new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext(table("CLIENT"))));
        client.start();
        framesUntil(server, client, () => server.clients.Any(connected => connected.accountId == "a1"), "a1 connected");

        server.matchServerState!.setState(new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f });
        // The plain test equipment is used only when neither a variant nor the shipped loadout is
        // asked for. With shippedLoadout alone, the variant passed on is null.
        var equipment = variant == null && !shippedLoadout ? TestVehicles.equipment(bridge) : ClientVehicles.variant(bridge, variant);
        var aircraft = server.spawnVehicle(new SpawnRequest(equipment, new List<EquippedModInfo>(), new Vector3(0f, 3000f, 0f), Quaternion.Identity,
            "test", "a1", 1)
        {
            forcePreTakeOff = true,
        });
        // Once this holds, the client has frame data for this aircraft, which is why the tests can
        // read the perspective members without null checks.
        framesUntil(server, client, () => client.frameData.perspectiveVehicleFrameData?.vehicleId == aircraft.id, "a1's aircraft shown");
        // The app's client table took the server's record of the player's performance on the way.
        Assert.NotNull(luaValue("CLIENT.performanceDetailsByAccountId.a1"));
        return (server, client, aircraft);
    }

    /// <summary>Server then client frames of 1/60 s on the test's clock until the condition holds; bounded.</summary>
    void framesUntil(SkyrendNativeServerRealtimeSimulation server, SkyrendNativeClientRealtimeSimulation client, Func<bool> condition, string what)
    {
        // The limit counts real time, not simulated time. The condition is tested before the first
        // frame, so one that already holds runs no frame at all.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < loopbackTimeout, "timed out waiting for " + what + $" (client vehicles {client.combinedVehicleStates.Count}, "
                + $"match started {client.matchState.hasMatchStarted}/{client.matchState.hasRoundStarted}, record {client.perspectiveVehicleData?.vehicleId})\n"
                + string.Join("\n", logs.Where(entry => !entry.message.Contains("atch has already ended", StringComparison.Ordinal) && !entry.message.StartsWith("End match", StringComparison.Ordinal)).TakeLast(30).Select(entry => entry.message)));
            frame(server, client);
        }
    }

    void frame(SkyrendNativeServerRealtimeSimulation server, SkyrendNativeClientRealtimeSimulation client)
    {
        // The clock moves first because the server's update reads it. The client is then given the
        // same 1/60 s directly.
        now += 1.0 / 60.0;
        server.updateIfNeeded();
        client.dispatchUpdate(1f / 60f);
        // The connection works in real time while the simulated clock does not, so each frame
        // yields a moment for messages and timers to get through.
        Thread.Sleep(1);
    }

    /// <summary>The client's reliable, unsequenced messages of the type that the server has not acknowledged yet.</summary>
    static List<T> unacknowledged<T>(SkyrendNativeClientRealtimeSimulation client) where T : UdpMessage =>
        client.messenger.unsequencedPendingReliableMessagesState.unacknowledgedReliableMessages.Select(pending => pending.udpMessage).OfType<T>().ToList();

    /// <summary>
    /// The index counts within the aircraft's ordered module configurations. An id the aircraft
    /// does not carry gives -1 rather than an exception.
    /// </summary>
    static int moduleConfigIndexOf(SkyrendNativeClientRealtimeSimulation client, string configId) =>
        client.perspectiveVehicleData!.vehicleInfo.orderedModuleConfigs.FindIndex(config => config.configId == configId);

    [Fact]
    public void ALaunchShowsItsPlaceholderAtOnceAndTheServersMissileTakesOverItsElement()
    {
        var (server, client, aircraft) = connected("boresight");

        var result = client.launchModuleConfigIndexSingle(moduleConfigIndexOf(client, "missile-ir-boresight"), true, null, false, false, false);

        var success = Assert.IsType<LocallyActivateModuleResult.Success>(result);
        var placeholder = success.firstLocalMissileElement!;
        Assert.True(placeholder.isLocalPlaceholder);
        Assert.Same(placeholder, Assert.Single(client.missileElements));
        // No frame has run since the launch, so its message is still unacknowledged, and it must
        // hold the very request object that the launch returned.
        Assert.Same(success.request, Assert.Single(Assert.Single(unacknowledged<LaunchModuleUdpMessage>(client)).requests));
        int internalIndex = Assert.Single(success.request.internalMissileIndices);
        // The index reserved for the missile may still be pending or may already be tied to a
        // placeholder; either counts as reserved.
        Assert.Contains(internalIndex, client.pendingInternalMissileIndices.Concat(client.localMissilePlaceholderIdsByInternalIndex.Keys));

        framesUntil(server, client, () => client.combinedMissileStates.Count == 1, "the server's missile");
        float arrived = client.simulationTime;
        var serverMissile = client.combinedMissileStates[0];
        Assert.Equal(internalIndex, serverMissile.configState.internalMissileIndex);
        framesUntil(server, client, () => placeholder.wasReplaced, "the take-over");
        // The server's missile does not replace the placeholder on arrival but only after the
        // override delay. The 1e-4 absorbs float rounding in the difference of the two times.
        Assert.True(client.simulationTime - arrived >= SkyrendClientGlobals.current.clientMissileStateOverrideDelay - 1e-4f);
        Assert.Same(serverMissile, placeholder.combinedMissileState);
        // The take-over keeps the element object and changes the state behind it: there is still
        // one element, now also found under the server's missile id.
        Assert.Same(placeholder, Assert.Single(client.missileElements));
        Assert.Same(placeholder, client.missileElementsById[serverMissile.id]);
        _ = aircraft;
    }

    [Fact]
    public void ARefusedLaunchRemovesItsPlaceholder()
    {
        var (server, client, _) = connected();
        // The client lets the player fire unlocked; the server grants that only to developers and refuses the launch.
        SkyrendClientSettings.current.allowLaunchWithoutLock = true;

        var result = client.launchModuleConfigIndexSingle(moduleConfigIndexOf(client, "missile-ir"), true, null, false, false, false);

        var placeholder = Assert.IsType<LocallyActivateModuleResult.Success>(result).firstLocalMissileElement!;
        // The expression is null only if the request names no preferred target, which shows that
        // the launch really went out unlocked.
        Assert.Null(result is LocallyActivateModuleResult.Success { request.requestedPreferredTargetId: { } } ? "a target" : null);
        framesUntil(server, client, () => placeholder.isDestroyed, "the refusal");
        Assert.Empty(client.missileElements);
        Assert.Empty(client.localMissilePlaceholderIdsByInternalIndex);
        Assert.Empty(client.combinedMissileStates);
    }

    [Fact]
    public void ThePodMakesItsThreePlaceholdersAtItsSpawnIntervalFromOneRequest()
    {
        var (server, client, _) = connected("rocket-pod");
        // The pod's ability launches the pod by its module configuration index.
        Assert.Equal(moduleConfigIndexOf(client, "rocket-pod"), client.perspectiveVehicleData!.combinedVehicleState.equippedActiveAbility!.abilityConfig.specialModuleActivation!.moduleConfigIndex);
        float start = client.simulationTime;
        var seen = new Dictionary<int, float>();
        void notePlaceholders()
        {
            foreach (var element in client.missileElements)
            {
                // TryAdd keeps the first time an index is seen, so noting the same placeholder
                // again in later frames does not move its time.
                if (element.isLocalPlaceholder && element.combinedMissileState is { } missile) seen.TryAdd(missile.configState.internalMissileIndex, client.simulationTime - start);
            }
        }

        var result = client.launchModuleConfigIndexSingle(moduleConfigIndexOf(client, "rocket-pod"), true, null, false, false, false);
        notePlaceholders();

        var request = Assert.IsType<LocallyActivateModuleResult.Success>(result).request;
        Assert.Equal(3, request.internalMissileIndices.Count);
        // Noted before any frame has run: only the first of the three reserved indices has a
        // placeholder yet.
        Assert.Equal([request.internalMissileIndices[0]], seen.Keys);
        Assert.Same(request, Assert.Single(Assert.Single(unacknowledged<LaunchModuleUdpMessage>(client)).requests));
        var clock = Stopwatch.StartNew();
        while (seen.Count < 3)
        {
            Assert.True(clock.Elapsed < loopbackTimeout, "timed out waiting for the placeholders: " + seen.Count);
            frame(server, client);
            notePlaceholders();
        }

        var times = request.internalMissileIndices.Select(index => seen[index]).ToList();
        Assert.Equal(0f, times[0]);
        // Placeholders are noticed only once per frame, so one due at 0.2 s may be seen up to a
        // frame late. The margin is one and a half frames, 0.025 s, giving 0.2 to 0.225 here and
        // 0.4 to 0.425 below.
        Assert.InRange(times[1], 0.2f, 0.2f + 1.5f / 60f);
        Assert.InRange(times[2], 0.4f, 0.4f + 1.5f / 60f);
    }

    [Fact]
    public void AOneRoundWeaponFiredTwiceIsRefusedLocallyBeforeTheServerAnswers()
    {
        var (_, client, _) = connected("boresight");
        int index = moduleConfigIndexOf(client, "missile-ir-boresight");
        var first = Assert.IsType<LocallyActivateModuleResult.Success>(client.launchModuleConfigIndexSingle(index, true, null, false, false, false));

        var snapshot = client.frameData.perspectiveVehicleFrameData!;
        // This call goes by slot and returns the reason for the refusal;
        // launchModuleConfigIndexSingle below gives just null for the same case. The server has
        // not been stepped since the first launch, so the refusal is the client's own.
        var again = client.locallyActivateModuleConfigIndexSingle(first.request.slotIndex, snapshot, false, false, false);
        Assert.Equal(ActivateModuleResultStatus.OutOfAmmo, Assert.IsType<LocallyActivateModuleResult.Failed>(again).result);
        Assert.Null(client.launchModuleConfigIndexSingle(index, true, null, false, false, false));
        Assert.Single(unacknowledged<LaunchModuleUdpMessage>(client));
        Assert.Single(client.missileElements);
    }

    [Fact]
    public void TheFlareCountFollowsTheServerOnceItRecordsADeploymentAndAfterARearm()
    {
        var (server, client, aircraft) = connected();
        var perspective = client.perspectiveVehicleData!;
        // Read straight from the server's vehicle state, whereas clientSeesLast reads the client's
        // copy, which changes only when the server's record arrives.
        int serverCount() => aircraft.combinedVehicleState.getCurrentFlareAmmo();
        float? clientSeesLast() => perspective.combinedVehicleState.reliableState.lastFlareDeploymentSimulationTime;
        Assert.Equal(serverCount(), perspective.getCurrentFlareAmmo());

        // The first flare comes out of the recharging stock, as the server spends it; a second within the cooldown is refused.
        Assert.True(client.deployFlares());
        // The client has already taken off its predicted flare while the server still holds the
        // old count, hence one less.
        Assert.Equal(serverCount() - 1, perspective.getCurrentFlareAmmo());
        Assert.False(client.deployFlares());
        Assert.Single(unacknowledged<DeployFlaresUdpMessage>(client));
        framesUntil(server, client, () => clientSeesLast() != null, "the recorded deployment");
        // With the deployment recorded, the prediction is dropped. Were it kept, the same flare
        // would be subtracted twice.
        Assert.Null(perspective.getPredictedLastFlareDeploymentTime());
        Assert.Equal(serverCount(), perspective.getCurrentFlareAmmo());

        // The next, once the cooldown has passed: the recharging stock is below one flare now, so a non-recharging one goes.
        framesUntil(server, client, () => client.simulationTime - clientSeesLast()!.Value > 1.6f, "the cooldown");
        // Kept before the second deployment, because the wait below recognises the new record by
        // its differing from this time.
        float firstRecorded = clientSeesLast()!.Value;
        Assert.True(client.deployFlares());
        Assert.Equal(serverCount() - 1, perspective.getCurrentFlareAmmo());
        framesUntil(server, client, () => clientSeesLast() != firstRecorded, "the second recorded deployment");
        Assert.Equal(serverCount(), perspective.getCurrentFlareAmmo());

        server.rearmVehicle(aircraft.combinedVehicleState);
        // Rearming clears the last deployment time, so null on the client shows that the rearmed
        // state has arrived.
        framesUntil(server, client, () => clientSeesLast() == null, "the rearm");
        Assert.Equal(serverCount(), perspective.getCurrentFlareAmmo());
        Assert.Equal(aircraft.combinedVehicleState.reliableState.nonRechargingFlareAmmo, perspective.getNonRechargingFlareAmmo());
    }

    [Fact]
    public void WithNoFlaresLeftTheHintShowsAndNothingIsSent()
    {
        var (server, client, aircraft) = connected();
        // The last flare went 2 s ago: past the cooldown, with a quarter of a flare recharged since.
        float twoSecondsAgo = server.simulationTime - 2f;
        aircraft.combinedVehicleState.modifyReliableState(state => (state.nonRechargingFlareAmmo, state.partialFlareAmmoAtLastDeployment,
            state.lastFlareDeploymentSimulationTime) = (0, 0f, twoSecondsAgo));
        framesUntil(server, client, () => client.perspectiveVehicleData!.combinedVehicleState.reliableState.nonRechargingFlareAmmo == 0, "the empty stock");

        Assert.Equal(0, client.perspectiveVehicleData!.getCurrentFlareAmmo());
        Assert.False(client.deployFlares());

        Assert.Empty(unacknowledged<DeployFlaresUdpMessage>(client));
        var hint = client.hudElement!.vehicleHudElement!.hintNotificationHudElement.pendingItemsByKey["out-of-flares"];
        // No frame has run since the refused press, so the hint still has its full 2 s of display
        // time.
        Assert.Equal(("Out of flares", 2f, 1000, HUD.HudGlobals.dangerColor), (hint.message, hint.displayTimeRemaining, hint.priority, hint.color));
    }

    /// <summary>The pod without a rate limit of its own.</summary>
    const string podWithoutInterval = "require('apps.skyrend.shared.SkyrendStatsContent').modules['rocket-pod'].slotActivationInterval = 0";

    [Fact]
    public void AWeaponWithoutAnIntervalStillWaitsAThousandthOfASecondAndLaunchIndicesRunOnWithinSixSeconds()
    {
        var (server, client, _) = connected("rocket-pod", podWithoutInterval);
        var record = client.perspectiveVehicleData!;
        byte slot = record.vehicleInfo.equippedModuleInfos.First(module => module.moduleConfig.configId == "rocket-pod").slotIndex;
        LocallyActivateModuleResult launch() => client.locallyActivateModuleConfigIndexSingle(slot, client.frameData.perspectiveVehicleFrameData!, false, false, false);

        int first = Assert.IsType<LocallyActivateModuleResult.Success>(launch()).request.clientLaunchIndex;
        // Both launches fall at the same simulation time, so even the smallest wait refuses the
        // second. One frame, about 0.017 s, is well past a thousandth of a second and lets the
        // third through.
        Assert.Equal(ActivateModuleResultStatus.StationNotReady, Assert.IsType<LocallyActivateModuleResult.Failed>(launch()).result);
        frame(server, client);
        Assert.Equal(first + 1, Assert.IsType<LocallyActivateModuleResult.Success>(launch()).request.clientLaunchIndex);

        // After a pause of more than 6 s the index starts again from the server's.
        record.clientLaunchIndexUnscaledSimulationTime = client.unscaledSimulationTime - 6.01f;
        // A value chosen to tell the two rules apart: running on would give 41, starting again
        // gives the server's index plus one.
        record.clientLaunchIndex = 40;
        frame(server, client);
        int serverIndex = record.combinedVehicleState.reliableState.clientLaunchIndex;
        Assert.Equal(serverIndex + 1, Assert.IsType<LocallyActivateModuleResult.Success>(launch()).request.clientLaunchIndex);
    }

    [Fact]
    public void AToggleAbilityPressedTwiceBeforeTheServerAnswersSendsOneTrigger()
    {
        var (_, client, _) = connected(change: "require('apps.skyrend.shared.SkyrendModsContent').jammingBubbleAbility.abilityLimit.meterCost = nil",
            shippedLoadout: true);
        // The toggle must be usable at this point, which is why its meter cost was removed;
        // otherwise the presses below would prove nothing.
        Assert.Equal(AbilityUnavailableReason.None, client.frameData.perspectiveVehicleFrameData!.abilityUnavailableReason);

        client.useActiveAbility();
        client.useActiveAbility();

        var trigger = Assert.Single(unacknowledged<TriggerActiveAbilityUdpMessage>(client));
        Assert.False(trigger.forceDeactivation);
        // The first press leaves the wanted value pending until the server answers, and the second
        // press, with no frame between, adds no further message.
        Assert.True(client.perspectiveVehicleData!.pendingAbilityToggleValue);
        Assert.Throws<InvalidOperationException>(client.turnOffHeldActiveAbility);
    }
}
