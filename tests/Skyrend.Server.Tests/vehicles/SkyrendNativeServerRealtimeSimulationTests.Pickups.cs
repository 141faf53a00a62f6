/*
 * Checks how the server turns named scene markers into ammo and repair pickups, and how those
 * pickups serve an aircraft. Both tests start a server, place marker objects and then call
 * spawnPickupWaypoints, which takes no arguments and finds the markers by name, so they must be in
 * place first. One test then calls updateMissionWaypoints by hand and moves the clock itself to
 * follow service, rest and reset; the other looks only at which markers are accepted. The markers
 * are destroyed in a finally block so that a failed assertion does not leave them in the scene.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

public sealed partial class SkyrendNativeServerRealtimeSimulationTests
{
    /// <summary>
    /// The steps share one aircraft and one set of pickups, so their order matters: the ammo pickup
    /// is still resting when the repair is checked.
    /// </summary>
    [Fact]
    public void PickupsServeAMembersAircraftThenRestFiveSecondsUnlessASimulationResetComesBetween()
    {
        var server = started(everyMemberFliesTheFalcon);
        startMatch(server, roundToo: true);
        var sent = new List<(string account, GenericClientLogMessage message)>();
        server.accountMessageObserver = (account, message) =>
        {
            if (message is LogMessageUdpMessage { logMessage: GenericClientLogMessage generic }) sent.Add((account, generic));
        };
        var aircraft = server.spawnVehicle(new SpawnRequest(TestVehicles.equipment(bridge), new List<EquippedModInfo>(), new Vector3(0f, 500f, 0f),
            Quaternion.Identity, "test", "bot-1", 1)
        {
            velocityOverride = Vector3.Zero,
        });
        var combined = aircraft.combinedVehicleState;
        Vector3 at = combined.resolveLocation();
        var markers = new[] { new GameObject("ammo-pickup-north"), new GameObject("repair-pickup-north"), new GameObject("far-ammo-pickup") };
        // The markers are placed relative to the aircraft's resolved location, and its velocity is
        // zero, so the distances hold: 0 m for ammo and 30 m for repair, which is still within
        // reach, while the second ammo marker is 5000 m off.
        markers[0].transform.position = at;
        markers[1].transform.position = at + new Vector3(30f, 0f, 0f);
        markers[2].transform.position = at + new Vector3(0f, 0f, 5000f);
        try
        {
            server.spawnPickupWaypoints();
            Assert.Equal(["ammo-waypoint-0", "ammo-waypoint-1"], server.ammoPickupWaypoints.Select(waypoint => waypoint.waypointId).Order());
            Assert.Equal(["repair-waypoint-0"], server.repairPickupWaypoints.Select(waypoint => waypoint.waypointId));
            // The test does not rely on which index the near marker receives; it finds the id by
            // position.
            string near = server.ammoPickupWaypoints.Single(waypoint => Vector3.Distance(waypoint.scriptedPosition.locationOverride!.Value, at) < 1f).waypointId;
            bool onCooldown(string id) => server.missionServerState!.state.missionWaypoints.Single(waypoint => waypoint.waypointId == id).onCooldown;
            // Serving clears this dictionary instead of writing counts into it, so an empty one
            // means rearmed. The explicit zero for slot 1 is what makes a service visible.
            void emptyMagazines() => combined.modifyReliableState(state => state.ammoBySlotIndex = new Dictionary<byte, int> { [1] = 0 });
            void advance(float seconds)
            {
                // The server and the simulation context each hold the time, so both are moved
                // together. The update with a zero step then lets a rest that is due come to its
                // end.
                server.simulationTime = server.simulationStateContext.simulationTime = server.simulationTime + seconds;
                server.skyrendSharedSimulation.update(0f);
            }

            // An undamaged aircraft is not the repair pickup's business: it never rests for it.
            emptyMagazines();
            server.updateMissionWaypoints();
            Assert.Empty(combined.reliableState.ammoBySlotIndex);
            Assert.True(onCooldown(near));
            Assert.False(onCooldown("repair-waypoint-0"));
            var rearm = Assert.Single(sent);
            Assert.Equal(("bot-1", GenericLogMessageDisplayArea.VehicleStatus, "hud_aircraft_rearm", new Color(1f, 229f / 255f, 0f)),
                (rearm.account, rearm.message.displayArea, rearm.message.locKey, rearm.message.color));

            // Resting: a second pass within 5 s reloads nothing; after 5 s it serves again.
            emptyMagazines();
            advance(4.9f);
            server.updateMissionWaypoints();
            Assert.NotEmpty(combined.reliableState.ammoBySlotIndex);
            // 4.9 s and 0.2 s make 5.1 s since the service, just past the five seconds of rest.
            advance(0.2f);
            Assert.False(onCooldown(near));
            server.updateMissionWaypoints();
            Assert.Empty(combined.reliableState.ammoBySlotIndex);

            // A reset in between leaves it resting.
            server.resetCounter++;
            advance(6f);
            Assert.True(onCooldown(near));

            // A damaged aircraft is repaired, and told so in the repair colour.
            combined.adjustCoreHp(-20);
            server.updateMissionWaypoints();
            Assert.Equal(combined.getMaxHp(), combined.getCoreHp());
            Assert.True(onCooldown("repair-waypoint-0"));
            Assert.Equal(("hud_aircraft_repair", new Color(0f, 1f, 50f / 255f)), (sent[^1].message.locKey, sent[^1].message.color));

            // Spawning again replaces the pickups.
            server.spawnPickupWaypoints();
            // Two ammo pickups and one repair pickup: had the old ones been kept, there would be
            // six.
            Assert.Equal(3, server.missionServerState!.state.missionWaypoints.Count);
            Assert.Equal(2, server.ammoPickupWaypoints.Count);
        }
        finally
        {
            foreach (var marker in markers) EngineObject.Destroy(marker);
        }
    }

    [Fact]
    public void OnlyMarkersNamingTheModesFilterBecomePickupsAndANameWithBothKindsGivesBoth()
    {
        // The filter goes into the options script because the server takes its game mode config
        // from there when it starts.
        var server = started("OPTIONS.sharedSimulation = require('apps.skyrend.shared.SkyrendMatchContent').createSharedSimulationTable()\n"
                             + "OPTIONS.sharedSimulation.gameModeConfig.pickupLocatorFilter = 'zone-b'");
        var markers = new[] { new GameObject("zone-a-ammo-pickup"), new GameObject("zone-b-ammo-pickup"), new GameObject("zone-b-ammo-pickup+repair-pickup") };
        // X is 1000 times the index, so the X of a waypoint tells which marker it came from: 1000
        // is the plain zone-b marker and 2000 the one naming both kinds.
        for (int index = 0; index < markers.Length; index++) markers[index].transform.position = new Vector3(index * 1000f, 300f, 0f);
        try
        {
            server.spawnPickupWaypoints();
            Assert.Equal([1000f, 2000f], server.ammoPickupWaypoints.Select(waypoint => waypoint.scriptedPosition.locationOverride!.Value.X).Order());
            Assert.Equal(2000f, Assert.Single(server.repairPickupWaypoints).scriptedPosition.locationOverride!.Value.X);
            Assert.Contains(serverLogs(), line => line.StartsWith("info: spawnPickupWaypoints: ", StringComparison.Ordinal));
        }
        finally
        {
            foreach (var marker in markers) EngineObject.Destroy(marker);
        }
    }
}
