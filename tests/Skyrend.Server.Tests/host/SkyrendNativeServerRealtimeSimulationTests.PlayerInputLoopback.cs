using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>The game's client sending the player's held keys to the match server over a loopback connection.</summary>
[Collection("Process-wide state")]
public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>The game's own client of the account, built from the app's client table and pointed at the server's port.</summary>
    SkyrendNativeClientRealtimeSimulation gameClient(SkyrendNativeServerRealtimeSimulation server, string accountId)
    {
        lua($$"""
            GAME_CLIENT_{{accountId}} = require("apps.skyrend.client.SkyrendClientTable").build({
              configContext = OPTIONS.configContext, members = OPTIONS.members, accountId = "{{accountId}}", matchId = "match-7",
              matchMemberHash = "{{MatchMember.buildMatchMemberHash(privateKey, server.matchId, accountId)}}",
              port = {{socketHolder.boundPort.ToString(System.Globalization.CultureInfo.InvariantCulture)}},
            })
            -- The app's client table does not answer every state notice yet; the test ignores those it lacks.
            setmetatable(GAME_CLIENT_{{accountId}}, { __index = function(_, key)
              if type(key) == "string" and key:match("FromNative$") then return function() end end
            end })
            """);
        var client = new SkyrendNativeClientRealtimeSimulation(new SkyrendNativeClientLuaContext((LuaTable)luaValue("GAME_CLIENT_" + accountId)!));
        clientHosts.Add(client);
        return client;
    }

    [Fact]
    public void HeldKeysTurnTheServersAircraftAsTheFlightModelSaysAndTheClientsPredictionAgrees()
    {
        var server = started(withPlayers);
        startMatch(server, roundToo: true);
        var client = gameClient(server, "p1");
        client.start();
        framesUntil(server, () => server.clients.Any(connected => connected.accountId == "p1"), "p1 connected", client);
        var aircraft = flyingAt(server, new Vector3(0f, 3000f, 0f), owner: "p1");
        // The same aircraft far away, given each record's controls at once: the flight model's answer without the network.
        var reference = flyingAt(server, new Vector3(3000f, 3000f, 0f));
        framesUntil(server, () => client.vehicleControllerElementsById.ContainsKey(aircraft.id), "the aircraft on the client", client);

        SkyrendClientSettings.current.controlSystem = ControlSystem.Manual;
        Input.setKeyState(KeyCode.S, true);
        var generator = client.userInputGenerator;
        var combined = client.vehicleControllerElementsById[aircraft.id].combinedVehicleState!;
        var startForward = aircraft.combinedVehicleState.state.rotation.forward();
        float until = server.skyrendSharedSimulation.unscaledSimulationTime + 2f;
        framesUntil(server, () =>
        {
            // The engine's frame reads the held key; the record is built and sent as the client's frame would.
            frames();
            var snapshot = new PerspectiveVehicleFrameData { combinedVehicleState = combined, vehicleId = aircraft.id, state = combined.state };
            var record = generator.generateUserInput(snapshot, new FrameData(), 1f / 60f, 1f / 60f, false);
            generator.sendUserInput(record, aircraft.id);
            reference.combinedVehicleState.modifyState(state => state.controls = record.vehicleControls);
            return server.skyrendSharedSimulation.unscaledSimulationTime >= until;
        }, "two seconds of held keys", client);

        float turned = Vectors.Angle(startForward, aircraft.combinedVehicleState.state.rotation.forward());
        float referenceTurned = Vectors.Angle(startForward, reference.combinedVehicleState.state.rotation.forward());
        Assert.True(referenceTurned > 10f, "the reference turned " + referenceTurned + " degrees");
        // The player's records reach the server a round trip late: a few frames of the turn at most.
        Assert.True(MathF.Abs(turned - referenceTurned) < referenceTurned * 0.15f, "turned " + turned + " degrees, the flight model " + referenceTurned);

        var predicted = (VehicleState)client.vehicleControllerElementsById[aircraft.id].clientSimulationState!.currentUpdatedState;
        float apart = Vectors.Angle(aircraft.combinedVehicleState.state.rotation.forward(), predicted.rotation.forward());
        Assert.True(apart < turned * 0.15f, "the prediction is " + apart + " degrees from the server after a turn of " + turned);
    }
}
