using System.Diagnostics;
using System.Globalization;
using Engine;
using NLua;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// A local match over the loopback: the shipped app's local-match client of player "p1" joins this process's server,
/// which flies two bots on the shipped map. The server runs in a world of its own, with its own map, as the local
/// match's does; the client in the test's. Frames of both hosts run on the process clock until a condition holds.
/// </summary>
// A whole match over loopback steps its server and client by the wall clock until a bounded wait ends; beside the
// other classes of the assembly the matches fell behind those bounds: they run while no other class does.
[Collection("Process-wide state")]
public abstract class LoopbackMatchTestBase : SkyrendLuaTestBase
{
    const string privateKey = "local-match-key";
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(20);

    protected readonly NativeServerRealtimeSimulationSocketHolder socketHolder = new();
    protected readonly LocalMatchServerWorld serverWorld;
    protected readonly SkyrendNativeServerRealtimeSimulation server;
    protected readonly SkyrendNativeClientRealtimeSimulation client;
    protected readonly List<string> hookCalls = new();

    /// <param name="serverOptions">Extra fields of the server's options table, as Lua.</param>
    /// <param name="playerAircraft">The configuration id of the aircraft player "p1" flies.</param>
    protected LoopbackMatchTestBase(string serverOptions = "isLocalClientSimulation = true,", string playerAircraft = "aircraft-falcon")
    {
        launchShippedApp();
        Assert.True(socketHolder.start(0));
        MapScenes.addToActiveScene("archipelago", true);
        lua($$"""
            local CONTEXT = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext()
            local function member(accountId, teamIndex, isServerBot, aircraft)
              return {
                teamIndex = teamIndex, isServerBot = isServerBot,
                userSnapshot = {
                  accountId = accountId, pilotName = "Pilot " .. accountId, equippedVehicleLevelIndex = 0,
                  pilotIconConfig = CONTEXT:getConfigOrNullUntyped("pilot-icon-default"), equippedEmotes = {},
                  equippedVehicleConfig = CONTEXT:getConfigOrNullUntyped(aircraft), normalizedPilotSkillLevelsByNativeFieldName = {},
                },
              }
            end
            MEMBERS = { member("p1", 1, false, "{{playerAircraft}}"), member("bot-1", 1, true, "aircraft-kestrel"), member("bot-2", 2, true, "aircraft-falcon") }
            SERVER = require("apps.skyrend.server.SkyrendServerTable").build({
              matchId = "local-7", members = MEMBERS, privateKey = "{{privateKey}}", configContext = CONTEXT, isInScene = true,
              {{serverOptions}}
            })
            CLIENT, CLIENT_TABLE = require("apps.skyrend.client.SkyrendLocalMatch").buildClient({
              accountId = "p1", matchId = "local-7", matchMemberHash = "{{MatchMember.buildMatchMemberHash(privateKey, "local-7", "p1")}}",
              members = MEMBERS, configContext = CONTEXT, port = {{socketHolder.boundPort.ToString(CultureInfo.InvariantCulture)}},
            })
            """);
        serverWorld = new LocalMatchServerWorld();
        serverWorld.addMap("archipelago");
        server = serverWorld.buildServer((LuaTable)luaValue("SERVER")!);
        server.start(socketHolder);
        client = (SkyrendNativeClientRealtimeSimulation)luaValue("CLIENT")!;

        // Joined as the local match joins them, the server's calls counted on their way to the client.
        SkyrendComposition.joinLocalMatch(server, client);
        server.leaveCombinedClient(client);
        server.joinCombinedClient(new CountingCombinedClient(client, hookCalls));
    }

    /// <summary>The client as the server reaches it, each call written down before it is passed on.</summary>
    sealed class CountingCombinedClient(ICombinedClient client, List<string> calls) : ICombinedClient
    {
        public void stepPhysics(float deltaTimeSeconds)
        {
            calls.Add("step");
            client.stepPhysics(deltaTimeSeconds);
        }

        public bool mayShowServerStates => client.mayShowServerStates;

        public void leaveCombinedServer(ICombinedServer server) => client.leaveCombinedServer(server);
    }

    public override void Dispose()
    {
        client.destroy();
        using (server.world.enter()) server.onDestroy();
        serverWorld.close();
        socketHolder.close();
        base.Dispose();
    }

    /// <summary>
    /// Server frames, the client's frame after each, on the process clock both hosts keep their connection by, until
    /// the condition holds; bounded. Each server frame calls the hooks at most once.
    /// </summary>
    protected void framesUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        while (!condition())
        {
            Assert.True(clock.Elapsed < timeout, "timed out waiting for " + what + $" (match state {client.hasMatchState}, server vehicles "
                + $"{server.localVehicleStates.Count}, client vehicles {client.combinedVehicleStates.Count}, time {server.simulationTime}); the last lines:\n"
                + string.Join("\n", logs.Select(entry => entry.message).Where(line => !line.Contains("Measure", StringComparison.Ordinal)).TakeLast(40)));
            Thread.Sleep(2);
            double elapsed = clock.Elapsed.TotalSeconds;
            float frameTime = (float)(elapsed - last);
            last = elapsed;
            int calls = hookCalls.Count;
            server.updateIfNeeded();
            var step = hookCalls.Skip(calls).ToList();
            Assert.True(step.Count == 0 || step.SequenceEqual(["step"]), "one server step called " + string.Join(", ", step));
            client.dispatchUpdate(frameTime);
        }
    }

    protected List<CombinedVehicleState> bots() => server.localVehicleStates.Select(vehicle => vehicle.combinedVehicleState)
        .Where(vehicle => vehicle.staticState.ownerAccountId?.StartsWith("bot-", StringComparison.Ordinal) == true).ToList();
}
