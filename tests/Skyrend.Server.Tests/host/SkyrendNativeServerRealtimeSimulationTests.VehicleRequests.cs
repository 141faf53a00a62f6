using System.Numerics;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    [Fact]
    public void WeaponAndAbilityRequestsActOnTheSendersVehicleAtTheirTime()
    {
        var f = handlerFixture();
        var server = f.server;
        var vehicle = f.p1Vehicle;

        // The active weapon: any of the vehicle's module configurations.
        int last = vehicle.vehicleInfo.orderedModuleConfigs.Count - 1;
        Assert.True(last >= 1);
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = vehicle.id });
        Assert.Equal((byte?)last, vehicle.reliableState.activeModuleConfigIndex);
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = null, vehicleId = vehicle.id });
        Assert.Null(vehicle.reliableState.activeModuleConfigIndex);
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = vehicle.id });
        // Not on another player's vehicle.
        var otherReliable = f.p2Vehicle.reliableState;
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = f.p2Vehicle.id });
        Assert.Same(otherReliable, f.p2Vehicle.reliableState);

        // A launch the client marks as the server's own is queued as the client's; the queue is processed at once.
        byte slot = (byte)vehicle.vehicleInfo.equippedModuleInfosBySlotIndex.Keys.First();
        var request = new LaunchModuleRequest { slotIndex = slot, clientLaunchIndex = 3, isServerTriggered = true };
        server.unscaledSimulationTime = server.simulationStateContext.unscaledSimulationTime = 1f;
        f.send(f.p1, new LaunchModuleUdpMessage { requests = [request], vehicleId = vehicle.id, unscaledSimulationTime = 2f });
        Assert.Empty(vehicle.pendingLaunchModuleRequests);
        advanceUnscaled(server, 2f);
        Assert.False(request.isServerTriggered);

        // A vehicle without an ability ignores an ability trigger; nothing fails.
        var abilityBefore = vehicle.combinedVehicleState.activeAbilityState;
        f.send(f.p1, new TriggerActiveAbilityUdpMessage { vehicleId = vehicle.id, unscaledSimulationTime = 2f });
        f.send(f.p1, new TriggerActiveAbilityUdpMessage { vehicleId = vehicle.id, unscaledSimulationTime = 2f, forceDeactivation = true });
        Assert.Same(abilityBefore, vehicle.combinedVehicleState.activeAbilityState);
        // An ability launch from a vehicle without an ability is refused whole.
        f.send(f.p1, new LaunchModuleUdpMessage
        {
            requests = [new LaunchModuleRequest { slotIndex = slot, isActiveAbilityRequest = true }], vehicleId = vehicle.id, unscaledSimulationTime = 2f,
        });
        Assert.Contains("Tried to do special ability module activation without an active ability", Assert.Single(f.disconnects).full, StringComparison.Ordinal);
        Assert.Empty(vehicle.pendingLaunchModuleRequests);
    }

    /// <summary>Moves the server's unscaled clock on and runs what the shared simulation scheduled until then.</summary>
    static void advanceUnscaled(SkyrendNativeServerRealtimeSimulation server, float unscaledSimulationTime)
    {
        server.unscaledSimulationTime = server.simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;
        server.skyrendSharedSimulation.update(0f);
    }

    [Fact]
    public void ADevelopersEndMatchEndsTheRoundAndTheMissionSkipOnlyWhereTheModeAllowsIt()
    {
        var f = handlerFixture();
        f.send(f.p1, new DeveloperEndMatchUdpMessage());
        Assert.True(f.server.forceNotHaltedToReachMatchEnd);
        Assert.True(f.server.hasRoundEnded);
        Assert.Empty(f.disconnects);

        var skipping = handlerFixture("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()\n"
                                      + "OPTIONS.sharedSimulation.gameModeConfig.allowSkipMission = true");
        skipping.send(skipping.p1, new EndMatchForSkipMissionUdpMessage());
        Assert.True(skipping.server.hasRoundEnded);
        Assert.Equal(1, Assert.Single(skipping.server.completedRounds).winningTeamIndex);
        Assert.False(skipping.server.forceNotHaltedToReachMatchEnd);
        Assert.Contains("info: endRound: End match for skip mission", serverLogs());
    }

    [Fact]
    public void FlaresAbilitiesAndEmotesFromAcceptedSendersTakeEffectAndABadEmoteIndexConsumesNothing()
    {
        var f = handlerFixture("OPTIONS.members[#OPTIONS.members - 1].userSnapshot.equippedEmotes = { OPTIONS.configContext:getConfigOrNullUntyped('emote-thanks') }");
        var server = f.server;

        // Flares go out at the message's time on the sender's own vehicle.
        f.send(f.p1, new DeployFlaresUdpMessage { vehicleId = f.p1Vehicle.id });
        Assert.Equal(server.simulationTime, f.p1Vehicle.reliableState.lastFlareDeploymentSimulationTime);

        // The ability of a vehicle that has one is triggered; letting go of a tap ability changes nothing.
        var shielded = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge, ability: new EquippedActiveAbilityInfo { activeAbilityConfigId = "ability-shield", abilityLevel = 1 }),
            new List<EquippedModInfo>(), new Vector3(0f, 500f, 300f), Quaternion.Identity, "test", "p1", 1)
        {
            forcePreTakeOff = true,
            identifierIndex = 5,
        });
        Assert.Equal(AbilityUnavailableReason.None, shielded.combinedVehicleState.getAbilityUnavailableReason(server.simulationTime));
        f.send(f.p1, new TriggerActiveAbilityUdpMessage { vehicleId = shielded.id });
        var ability = shielded.combinedVehicleState.activeAbilityState;
        Assert.Equal((1, server.simulationTime), (ability.usesThisLife, ability.lastActivationTime));
        f.send(f.p1, new TriggerActiveAbilityUdpMessage { vehicleId = shielded.id, forceDeactivation = true });
        Assert.Same(ability, shielded.combinedVehicleState.activeAbilityState);

        // A developer's emote is spoken by the named account, a player's own emote by its index; both go to everybody.
        var thanks = server.configContext.getConfig<EmoteConfig>("emote-thanks");
        f.send(f.p1, new DeveloperRequestEmoteUdpMessage { speakerAccountId = "p2", emoteConfigId = "emote-thanks" });
        f.send(f.p1, new UseEmoteUdpMessage { emoteIndex = 0 });
        Assert.Equal(2, server.emoteUsageCountByEmoteConfig[thanks]);
        Assert.Empty(f.disconnects);

        // An index past the sender's emotes is refused before the cool-down is touched.
        var record = server.getLocalMemberState("p1");
        var before = (record.emoteUsageCount, record.lastEmoteTime, record.emoteBuildUp);
        f.send(f.p1, new UseEmoteUdpMessage { emoteIndex = 200 });
        Assert.Contains("Emote Index out of bounds: 200", Assert.Single(f.disconnects).full, StringComparison.Ordinal);
        Assert.Equal(before, (record.emoteUsageCount, record.lastEmoteTime, record.emoteBuildUp));
        Assert.Equal(2, server.emoteUsageCountByEmoteConfig[thanks]);
    }
}
