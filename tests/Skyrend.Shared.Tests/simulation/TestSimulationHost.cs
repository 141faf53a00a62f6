namespace Skyrend.Tests;

/// <summary>
/// A host of a shared simulation that answers as the test says; what the test leaves alone is answered by the host it
/// stood in for (a server's own), or with no vehicle, missile or rig when there was none.
/// </summary>
public sealed class TestSimulationHost : ISharedSimulationHost
{
    public Func<int, CombinedVehicleState?> vehicle;
    public Func<int, CombinedMissileState?> missile;
    public Func<IReadOnlyList<CombinedVehicleState>> all;
    public Func<int, VehicleLocators> locators;
    readonly ISharedSimulationHost? previous;

    TestSimulationHost(ISharedSimulationHost? previous)
    {
        this.previous = previous;
        vehicle = id => previous?.combinedVehicleStateOrNull(id);
        missile = id => previous?.combinedMissileStateOrNull(id);
        all = () => previous?.allCombinedVehicleStates() ?? [];
        locators = id => previous?.vehicleLocators(id) ?? throw new InvalidOperationException("no rig for " + id);
    }

    /// <summary>The test host of the simulation, put in place of its own on first use.</summary>
    public static TestSimulationHost of(SkyrendSharedRealtimeSimulation shared)
    {
        if (shared.host is TestSimulationHost attached) return attached;
        var host = new TestSimulationHost(shared.host);
        shared.attachHost(host);
        return host;
    }

    public CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId) => vehicle(vehicleId);
    public CombinedMissileState? combinedMissileStateOrNull(int missileId) => missile(missileId);

    public IReadOnlyList<CombinedVehicleState> combinedVehicleStatesWithTag(string tag) =>
        previous?.combinedVehicleStatesWithTag(tag) ?? all().Where(state => state.tags.Contains(tag)).ToList();

    public IReadOnlyList<CombinedVehicleState> allCombinedVehicleStates() => all();
    public VehicleLocators vehicleLocators(int vehicleId) => locators(vehicleId);
}
