/*
 * Checks what AttackerInfo.getVehicleConfig and getName return while the attacker's vehicle is
 * alive and after it has vanished. Both combine the record's own fields with what the simulation
 * still holds for its ids, so the same record can answer differently later in a test. The asserts
 * before and after vanish() therefore cannot be reordered.
 */
namespace Skyrend.Tests;

/// <summary>How an attacker is named and which configuration it flew, from what the record holds and what the match still knows.</summary>
public sealed class AttackerInfoNameTests : SharedSimulationTestBase
{
    [Fact]
    public void TheConfigurationComesFromItsIdElseFromTheLivingVehicle()
    {
        var shared = simulation();
        var vehicle = spawn(shared, 3, "aircraft-kestrel");
        // Vehicle 3 is a kestrel, so getting the falcon back proves that the record's own id beats
        // the living vehicle.
        Assert.Equal("aircraft-falcon", new AttackerInfo { vehicleId = 3, vehicleConfigId = "aircraft-falcon" }.getVehicleConfig(shared)!.configId);
        Assert.Same(vehicle.combined.vehicleConfig, new AttackerInfo { vehicleId = 3 }.getVehicleConfig(shared));
        vehicle.vanish();
        Assert.Null(new AttackerInfo { vehicleId = 3 }.getVehicleConfig(shared));
        Assert.Null(new AttackerInfo().getVehicleConfig(shared));
    }

    [Fact]
    public void NamesPreferTheVehiclesOverridesThenThePilot()
    {
        var shared = simulation();
        var bot = spawn(shared, 3);
        var ace = spawn(shared, 4);
        // Only vehicle 4 carries overrides; vehicle 3 keeps its plain names for comparison.
        ace.combined.staticState.pilotNameOverride = "Red Baron";
        ace.combined.staticState.vehicleNameOverride = "TRIPLANE";

        Assert.Equal("FALCON", new AttackerInfo { vehicleId = 3 }.getName(shared, null, true));
        Assert.Equal("Pilot a1 (FALCON)", new AttackerInfo { accountId = "a1", vehicleId = 3 }.getName(shared, null, true));
        Assert.Equal("Pilot a1", new AttackerInfo { accountId = "a1", vehicleId = 3 }.getName(shared, null, false));
        Assert.Equal("Known (FALCON)", new AttackerInfo { accountId = "a1", vehicleId = 3 }.getName(shared, "Known", true));
        Assert.Equal("?", new AttackerInfo { accountId = "nobody" }.getName(shared, null, false));
        // Account a1 alone would read "Pilot a1", so "Red Baron" shows that the vehicle's override
        // outranks the account's name.
        Assert.Equal("Red Baron (TRIPLANE)", new AttackerInfo { accountId = "a1", vehicleId = 4 }.getName(shared, null, true));
        Assert.Equal("?", new AttackerInfo().getName(shared, null, true));

        // Once the vehicle is gone only a known configuration names it.
        bot.vanish();
        ace.vanish();
        Assert.Equal("FALCON", new AttackerInfo { vehicleId = 3, vehicleConfigId = "aircraft-falcon" }.getName(shared, null, true));
        Assert.Equal("Pilot a1 (FALCON)", new AttackerInfo { accountId = "a1", vehicleId = 4, vehicleConfigId = "aircraft-falcon" }.getName(shared, null, true));
    }
}
