/*
 * Gives derived test classes a started client in a running round and lets them step it by hand. A
 * test calls running(), adds vehicles with arrive() and then calls frame() once for each frame it
 * wants. The client settings are static, so Dispose puts the two that tests may change back to
 * their off values before the base class cleans up.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>A started client of a1 (team 1) in a running round, with vehicles arriving as the server's do, and its frames.</summary>
public abstract class ClientFrameTestBase : SharedSimulationTestBase
{
    /// <summary>A client that can be made to play a replay.</summary>
    public sealed class TestClient(SkyrendNativeClientLuaContext luaContext) : SkyrendNativeClientRealtimeSimulation(luaContext)
    {
        public void playsReplay() => isReplay = true;
    }

    /// <summary>A started client of a1 (team 1) in a running round.</summary>
    protected internal TestClient running()
    {
        var built = track(new TestClient(clientContext()));
        built.onStart();
        // Both start times are needed: with no round start the client chooses no perspective
        // vehicle.
        built.matchState = new GameModeMatchState { matchStartedAtSimulationTime = 0f, roundStartedAtSimulationTime = 0f };
        return built;
    }

    protected internal static void frame(SkyrendNativeClientRealtimeSimulation client, float deltaTime = 0.02f)
    {
        // The clock is kept on the client and again in its state context. Both move before update,
        // which is given only the deltas.
        client.simulationTime += deltaTime;
        client.unscaledSimulationTime += deltaTime;
        client.simulationStateContext.simulationTime = client.simulationTime;
        client.simulationStateContext.unscaledSimulationTime = client.unscaledSimulationTime;
        client.update(deltaTime, deltaTime, deltaTime);
    }

    protected internal void arrive(SkyrendNativeClientRealtimeSimulation client, int id, string? owner, bool dead = false, int teamIndex = 1, Vector3 location = default,
        int? parentVehicleId = null, Quaternion? rotation = null, string? loadoutVariant = null) =>
        ClientVehicles.arrives(bridge, client, id, owner, dead, location: location, teamIndex: teamIndex, parentVehicleId: parentVehicleId, rotation: rotation,
            loadoutVariant: loadoutVariant);

    /// <summary>
    /// The vehicle must have arrived first, as the lookup throws for an unknown id.
    /// </summary>
    protected internal VehicleSpectateTarget targetOf(SkyrendNativeClientRealtimeSimulation client, int id) => new(client.vehicleControllerElementsById[id].combinedVehicleState!);

    public override void Dispose()
    {
        SkyrendClientSettings.current.perspectiveTeamIndexOverride = 0;
        SkyrendClientSettings.current.developerUnlimitedSpectating = false;
        base.Dispose();
    }
}
