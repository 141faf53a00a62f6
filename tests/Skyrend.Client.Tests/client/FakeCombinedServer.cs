namespace Skyrend.Tests;

/// <summary>A match server beside a client: it answers with the states a test gives it and notes the client's leaving.</summary>
sealed class FakeCombinedServer : ICombinedServer
{
    public CombinedVehicleState? vehicleState;
    public readonly List<ICombinedClient> left = new();

    public CombinedVehicleState? combinedVehicleStateOrNull(int vehicleId) => vehicleState;
    public CombinedMissileState? combinedMissileStateOrNull(int missileId) => null;
    public bool hasCombinedClient => false;
    public bool statesMayBeShown => false;
    public void leaveCombinedClient(ICombinedClient client) => left.Add(client);
}
