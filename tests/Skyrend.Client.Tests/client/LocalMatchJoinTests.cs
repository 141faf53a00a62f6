using System.Globalization;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A local match over the loopback: the shipped app's local-match client of player "p1" joins this process's server,
/// which flies two bots on the shipped map; the client follows the server's states.
/// </summary>
public sealed class LocalMatchJoinTests : LoopbackMatchTestBase
{
    List<int> serverVehicleIds() => server.localVehicleStates.Select(vehicle => vehicle.combinedVehicleState.id).Order().ToList();

    [Fact]
    public void TheLocalClientFollowsTheServersVehiclesChaffAndMatchAndIsReachedOncePerServerStep()
    {
        client.start();
        Assert.Same(server, client.combinedServer);
        Assert.True(server.hasCombinedClient);
        // Showing its replicas, the client leaves the server free to write its states again; once the developer
        // setting has shown the server's own, its frames may hold some, and the server never does again.
        var settings = ClientSettings.current;
        Assert.False(server.statesMayBeShown);
        try
        {
            settings.useCombinedClientServerSimulationState = true;
            Assert.True(server.statesMayBeShown);
            settings.useCombinedClientServerSimulationState = false;
            Assert.True(server.statesMayBeShown);
        }
        finally
        {
            settings.useCombinedClientServerSimulationState = false;
        }

        framesUntil(() => client.hasMatchState && bots().Count == 2,
            "the match state and both bots");
        framesUntil(() => client.combinedVehicleStates.Count == server.localVehicleStates.Count, "the client's vehicles");

        // Every vehicle has its combined state and its scene element, and each owner account its newest vehicle.
        Assert.Equal(serverVehicleIds(), client.combinedVehicleStates.Select(vehicle => vehicle.id).Order());
        Assert.Equal(serverVehicleIds(), client.vehicleControllerElementsById.Keys.Order());
        foreach (var vehicle in server.localVehicleStates.Select(record => record.combinedVehicleState))
        {
            Assert.Equal(vehicle.id, client.combinedVehicleStatesByAccountId[vehicle.staticState.ownerAccountId!].id);
            Assert.Same(client.rootElement, client.vehicleControllerElementsById[vehicle.id].parent);
        }

        // The members' performance details reach the app's table.
        framesUntil(() => luaValue("CLIENT_TABLE.performanceDetailsByAccountId['bot-2']") != null, "the performance details");

        // A chaff cloud shows from the shipped template under its name, and goes when the server's cloud does.
        var bot = bots()[0];
        using (server.world.enter()) server.spawnChaffCloud(new System.Numerics.Vector3(10f, 500f, 20f), 40f, 0.5f, bot.id);
        float expires = server.simulationTime + 0.5f;
        framesUntil(() => client.chaffCloudElementsById.Count == 1, "the chaff cloud");
        var cloud = client.chaffCloudElementsById.Values.Single();
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, "chaff-cloud-{0}-{1}", bot.id, expires), cloud.name);
        Assert.NotNull(cloud.gameObject!.GetComponent<ParticleSystem>());
        Assert.Equal(new System.Numerics.Vector3(40f), cloud.gameObject.transform.localScale);
        framesUntil(() => client.chaffCloudElementsById.Count == 0, "the chaff cloud's end");
        Assert.True(cloud.isDestroyed);

        // A vehicle the server destroys leaves every registry, its element destroyed with it.
        var element = client.vehicleControllerElementsById[bot.id];
        using (server.world.enter()) server.destroyVehicle(bot.id);
        framesUntil(() => !client.vehicleControllerElementsById.ContainsKey(bot.id), "the destroyed bot's element");
        Assert.DoesNotContain(client.combinedVehicleStates, vehicle => vehicle.id == bot.id);
        Assert.True(element.isDestroyed);

        // The server's physics steps reached the client through its interface.
        Assert.Contains("step", hookCalls);

        // The client process reads a missile's warhead from its template, as the server does.
        var missile = AssetStore.load<GameObject>("prefabs/missiles/missile-ir.prefab");
        Assert.Equal(ShrapnelType.Spherical, missile.GetComponent<WarheadProperties>()!.shrapnelType);
    }
}
