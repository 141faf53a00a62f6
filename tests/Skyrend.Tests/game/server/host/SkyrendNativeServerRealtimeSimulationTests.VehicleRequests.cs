/*
 * Sends client messages through the handler fixture and checks what they do to the sender's
 * vehicle or to the round. Requests without a time act during the send, while timed ones wait
 * until advanceUnscaled moves the server's clock to their stamp. A refused request shows up in the
 * fixture's list of disconnects, so the tests check that list as well as the vehicle. Unchanged
 * state is recognised by object identity, because a change puts a new state object in place of the
 * old one.
 */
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
        // Makes sure that the last index differs from 0; otherwise the test could not tell a
        // chosen module from the first one.
        Assert.True(last >= 1);
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = vehicle.id });
        Assert.Equal((byte?)last, vehicle.reliableState.activeModuleConfigIndex);
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = null, vehicleId = vehicle.id });
        Assert.Null(vehicle.reliableState.activeModuleConfigIndex);
        // Chooses the module again, so that the sender's own vehicle accepts this index just
        // before the same index is tried on the other vehicle.
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = vehicle.id });
        // Not on another player's vehicle.
        var otherReliable = f.p2Vehicle.reliableState;
        f.send(f.p1, new SetActiveModuleConfigIndexUdpMessage { activeModuleConfigIndex = last, vehicleId = f.p2Vehicle.id });
        Assert.Same(otherReliable, f.p2Vehicle.reliableState);

        // A launch the client marks as the server's own is queued as the client's; the queue is processed at once.
        byte slot = (byte)vehicle.vehicleInfo.equippedModuleInfosBySlotIndex.Keys.First();
        var request = new LaunchModuleRequest { slotIndex = slot, clientLaunchIndex = 3, isServerTriggered = true };
        // Puts the clock at 1 while the launch below is stamped 2, so the request lies in the
        // future when it arrives and has to wait.
        server.unscaledSimulationTime = server.simulationStateContext.unscaledSimulationTime = 1f;
        f.send(f.p1, new LaunchModuleUdpMessage { requests = [request], vehicleId = vehicle.id, unscaledSimulationTime = 2f });
        Assert.Empty(vehicle.pendingLaunchModuleRequests);
        advanceUnscaled(server, 2f);
        // The fixture hands over this very request object, so the flag the server cleared can be
        // read here. A client therefore cannot pass its launch off as the server's own.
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
        // Single also covers what came before: neither the foreign vehicle id nor the ability
        // triggers disconnected the sender.
        Assert.Contains("Tried to do special ability module activation without an active ability", Assert.Single(f.disconnects).full, StringComparison.Ordinal);
        Assert.Empty(vehicle.pendingLaunchModuleRequests);
    }

    /// <summary>Moves the server's unscaled clock on and runs what the shared simulation scheduled until then.</summary>
    static void advanceUnscaled(SkyrendNativeServerRealtimeSimulation server, float unscaledSimulationTime)
    {
        // The simulation and its context each hold the unscaled time, and both must move together.
        // The update below passes zero elapsed time, so scheduled work runs because of the new
        // clock value.
        server.unscaledSimulationTime = server.simulationStateContext.unscaledSimulationTime = unscaledSimulationTime;
        server.skyrendSharedSimulation.update(0f);
    }

    [Fact]
    public void ADevelopersEndMatchEndsTheRoundAndTheMissionSkipOnlyWhereTheModeAllowsIt()
    {
        var f = handlerFixture();
        f.send(f.p1, new DeveloperEndMatchUdpMessage());
        // The flag separates the two messages: the developer's request sets it, while the mission
        // skip further down ends the round without it.
        Assert.True(f.server.forceNotHaltedToReachMatchEnd);
        Assert.True(f.server.hasRoundEnded);
        Assert.Empty(f.disconnects);

        // The shared simulation's table has to be created here so that its game mode can be
        // changed before the server starts from it.
        var skipping = handlerFixture("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()\n"
                                      + "OPTIONS.sharedSimulation.gameModeConfig.allowSkipMission = true");
        skipping.send(skipping.p1, new EndMatchForSkipMissionUdpMessage());
        Assert.True(skipping.server.hasRoundEnded);
        Assert.Equal(1, Assert.Single(skipping.server.completedRounds).winningTeamIndex);
        Assert.False(skipping.server.forceNotHaltedToReachMatchEnd);
        Assert.Contains("info: endRound: End match for skip mission", serverLogs());
    }
}
