/*
 * Runs the client's realtime simulation inside the test process against a match server in a child
 * process, and follows one connection from joining to time-out. The server's port goes into the
 * Lua table the host is built from, and a local loop then pumps RunLoop and the host's update
 * until a condition holds. Order matters: the global settings are changed and the serializers
 * loaded before the host exists, and the server is killed only after the clock checks. Settings
 * and run loop are shared by the process, so both are restored at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using NLua;
using Platform;
using Tests.Shared;

namespace App.Tests;

/// <summary>The client host of this process joining the executable's headless match server over UDP.</summary>
public sealed class ClientHostProcessTests
{
    /// <summary>
    /// The server is started with this key and p1's member hash is built from it, so the key, match
    /// id and account id must agree in both places.
    /// </summary>
    const string privateKey = "client-process-key";

    [Fact]
    public void The_client_host_connects_to_a_server_process_runs_ahead_of_its_clock_and_times_out_when_it_dies()
    {
        using var server = new ServerHostProcess(privateKey, "m-8", "p1,p2", quitAfterFrames: 100000);
        int port = server.waitForPort();
        // Kept for the finally block: the settings object outlives this test, and a changed value
        // would leak into whichever test runs next.
        float savedInterval = ClientSimulationGlobals.current.maximumReceiveInterval;
        bool savedGsa = ClientSimulationGlobals.current.disableGsaPing;
        ClientSimulationGlobals.current.maximumReceiveInterval = 1f;
        ClientSimulationGlobals.current.disableGsaPing = true;
        using var lua = new LuaBridge();

        // The server runs the game, so its string library names the game's messages; a game client has loaded the
        // game's serializers by then, and this framework client must load them too for both libraries to agree.
        Skyrend.SkyrendComposition.loadSerializerModules();
        try
        {
            // The shipped app's configuration: both ends must know the same strings.
            string folder = Path.Combine(AppContext.BaseDirectory, "lua").Replace('\\', '/');
            // In this $$ string only doubled braces are filled in from C#; single braces stay as
            // Lua tables.
            var luaObject = (LuaTable)lua.runChunk(Encoding.UTF8.GetBytes($$"""
                package.path = "{{folder}}/?.lua"
                require("platform.shared.app.Bootstrap").boot("client")
                {{ClientLuaNotices.recorder}}
                return {
                  configContext = require("apps.skyrend.shared.SkyrendConfigs").createConfigContext(),
                  timeScale = RUNTIME.get_class_for_name("platform.shared.core.TimeScale").get_singleton(),
                  simulationContext = {
                    accountId = "p1", userId = "user-p1", matchId = "m-8",
                    matchMemberHash = "{{MatchMember.buildMatchMemberHash(privateKey, "m-8", "p1")}}",
                    socketTimeout = 30, simulationServerUdpPort = {{port.ToString(CultureInfo.InvariantCulture)}},
                    simulationServerHostNameIpv4 = "127.0.0.1",
                    matchData = { members = {
                      { userSnapshot = { accountId = "p1" }, teamIndex = 1 },
                      { userSnapshot = { accountId = "p2" }, teamIndex = 2 },
                    } },
                  },
                {{ClientLuaNotices.callbacks}}
                }
                """), "client-process-test").Single()!;
            var host = new NativeClientRealtimeSimulation(new NativeClientLuaContext(luaObject), context => new SharedRealtimeSimulation(context),
                (table, _) => new MatchmakingAccountSnapshot(table), new TimeScale(luaObject.getTable("timeScale")));
            List<string> notices() => luaObject.getTable("notices").luaArrayMap(LuaExtensions.toText);

            var frames = Stopwatch.StartNew();
            double last = 0;
            // The condition is tested before any step, so one that already holds runs no frame.
            // Each call has its own deadline, but frames and last live outside it: passes about 10
            // ms apart step the host by roughly 0.01 s, and the first step of a later call covers
            // the time since the previous one.
            void runUntil(Func<bool> condition, string what)
            {
                var clock = Stopwatch.StartNew();
                while (!condition())
                {
                    Assert.True(clock.Elapsed < ServerHostProcess.timeout, "timed out waiting for " + what + "; Lua was told: "
                        + string.Join(", ", notices()) + "\nthe server said:\n" + server.outputText());
                    RunLoop.run();
                    double now = frames.Elapsed.TotalSeconds;
                    host.dispatchUpdate((float)(now - last));
                    last = now;
                    Thread.Sleep(10);
                }
            }

            host.start();
            runUntil(() => host.hasConnected, "the connection");
            runUntil(() => host.totalHeartbeatsReceived >= 3, "three heartbeat answers");
            Assert.Equal(host.getTargetClientSimulationTimeOffset(), host.clientSimulationTimeOffset, 0.02f);
            Assert.True(host.simulationTime > host.receivedServerSimulationTime);

            server.kill();
            runUntil(() => host.hasDisconnected, "the time-out");
            // The whole list is compared, so a repeated, missing or reordered notice fails too.
            Assert.Equal(["connected", "lost | Client hasn't received message from server in too long", "disconnected"], notices());
            host.destroy();
        }
        finally
        {
            ClientSimulationGlobals.current.maximumReceiveInterval = savedInterval;
            ClientSimulationGlobals.current.disableGsaPing = savedGsa;
            RunLoop.reset();
        }
    }
}
