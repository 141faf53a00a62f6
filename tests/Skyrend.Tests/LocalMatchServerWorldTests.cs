using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// The local match's server world: made from the loaded app; its server steps on a thread of its own in real time
/// (in the window's frames where the app keeps a clock of its own) until it stops.
/// </summary>
public sealed class LocalMatchServerWorldTests : SkyrendLuaTestBase
{
    [Fact]
    public void ItTakesTheAppsSettingsRuntimeAndClockAndItsMapGoesWhenClosed()
    {
        launchShippedApp();
        SkyrendGlobals.current.maxAirSpeed = 1234f;
        var serverWorld = new LocalMatchServerWorld();
        GameObject map;
        try
        {
            // Nothing steps it before its server runs.
            Assert.DoesNotContain(serverWorld.world, EngineLoop.worlds);
            Assert.Equal(1234f, serverWorld.world.part<SkyrendGlobals>().maxAirSpeed);
            using (serverWorld.world.enter()) Assert.Same(runtime, KotlinLuaRuntimeDriver.runtime);
            // The app's clock, with the source the app put in after the world was made, read in the app's world.
            Time.realtimeSource = () => Time.frameCount + 0.5;
            Assert.Equal(Time.frameCount + 0.5, serverWorld.world.clock.realtimeSinceStartupAsDouble);

            map = serverWorld.addMap("archipelago");
            Assert.Same(serverWorld.world, map.world);
            Assert.Equal("the local match's server world has its map already",
                Assert.Throws<InvalidOperationException>(() => serverWorld.addMap("archipelago")).Message);
        }
        finally
        {
            Time.realtimeSource = null;
            serverWorld.close();
        }

        Assert.DoesNotContain(serverWorld.world, EngineLoop.worlds);
        Assert.True(map.isDestroyed);
        lua("SERVER = require('apps.skyrend.server.SkyrendServerTable').build({})");
        Assert.Equal("the local match's server world is closed",
            Assert.Throws<InvalidOperationException>(() => serverWorld.buildServer((NLua.LuaTable)luaValue("SERVER")!)).Message);
        serverWorld.close();
    }

    /// <summary>Notes the threads its world's frames ran on.</summary>
    sealed class ThreadProbe : Behaviour
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<int, bool> threads = new();

        protected override void Update() => threads[Environment.CurrentManagedThreadId] = true;
    }

    /// <summary>A client frame that takes long: its update works 60 ms.</summary>
    sealed class SlowFrame : Behaviour
    {
        protected override void Update() => Thread.Sleep(60);
    }

    const string localMatch = "require('apps.skyrend.client.SkyrendLocalMatch')";

    [Fact]
    public void TheLocalMatchsServerStepsOnAThreadOfItsOwnAndKeepsRealTimeWhileTheClientsFramesAreSlow()
    {
        launchShippedApp();
        lua($"MATCH = {localMatch}.start()");
        var serverWorld = (LocalMatchServerWorld)luaValue("MATCH.serverWorld")!;
        var server = (SkyrendNativeServerRealtimeSimulation)luaValue("MATCH.server")!;
        try
        {
            Assert.True(serverWorld.runsOnThreadOfItsOwn);
            Assert.DoesNotContain(serverWorld.world, EngineLoop.worlds);
            ThreadProbe probe;
            using (serverWorld.world.enter()) probe = new GameObject("thread probe").AddComponent<ThreadProbe>();
            new GameObject("slow frame").AddComponent<SlowFrame>();

            // The measure starts once the player's client has joined (the server's clock stands still for a local
            // client that is not there yet) and the frame after has made up the time until then.
            var client = (SkyrendNativeClientRealtimeSimulation)luaValue("MATCH.client")!;
            var joining = System.Diagnostics.Stopwatch.StartNew();
            for (int settled = 0; settled < 2 && joining.Elapsed.TotalSeconds < 20; settled += client.hasMatchState ? 1 : 0)
            {
                lua($"{localMatch}.update(Engine.Time.deltaTime)");
                EngineLoop.runFrame();
            }

            Assert.True(client.hasMatchState, "the player's client never joined");
            float matchClockBefore = server.unscaledSimulationTime;
            var wall = System.Diagnostics.Stopwatch.StartNew();
            int clientFrames = 0;
            while (wall.Elapsed.TotalSeconds < 3)
            {
                lua($"{localMatch}.update(Engine.Time.deltaTime)");
                EngineLoop.runFrame();
                clientFrames++;
            }

            double matchSeconds = server.unscaledSimulationTime - matchClockBefore, wallSeconds = wall.Elapsed.TotalSeconds;
            // The client ran about 16 frames a second; the match's clock kept the wall's.
            Assert.InRange(clientFrames, 10, 3 / 0.06);
            Assert.InRange(matchSeconds, wallSeconds - 0.25, wallSeconds + 0.05);
            Assert.Equal([serverWorld.frameThread!.managedThreadId], probe.threads.Keys);
            Assert.NotEqual(Environment.CurrentManagedThreadId, serverWorld.frameThread.managedThreadId);
        }
        finally
        {
            lua($"{localMatch}.shutDown()");
        }

        // The app's shut-down stopped and joined the thread before the server was torn down.
        Assert.False(serverWorld.frameThread.isRunning);
        Assert.True(serverWorld.isClosed);
        Assert.Null(serverWorld.frameThread.failure);
    }

    // A fixture's frames keep a clock of their own: the server's frames are the window's, run by the app's frame.
    [Fact]
    public void WhereTheAppKeepsAClockOfItsOwnTheServerRunsInTheWindowsFrames()
    {
        launchShippedApp();
        double start = Time.realtimeSinceStartupAsDouble;
        Time.realtimeSource = () => start + Time.frameCount / 60.0;
        try
        {
            lua($"MATCH = {localMatch}.start()");
            var serverWorld = (LocalMatchServerWorld)luaValue("MATCH.serverWorld")!;
            var server = (SkyrendNativeServerRealtimeSimulation)luaValue("MATCH.server")!;
            Assert.False(serverWorld.runsOnThreadOfItsOwn);
            Assert.Contains(serverWorld.world, EngineLoop.worlds);
            float before = server.unscaledSimulationTime;
            for (int i = 0; i < 30; i++)
            {
                lua($"{localMatch}.update(Engine.Time.deltaTime)");
                frames();
            }

            Assert.InRange(server.unscaledSimulationTime - before, 29 / 60f, 31 / 60f);
            lua($"{localMatch}.shutDown()");
            Assert.DoesNotContain(serverWorld.world, EngineLoop.worlds);
        }
        finally
        {
            Time.realtimeSource = null;
        }
    }

    [Fact]
    public void WithoutALoadedAppThereIsNoServerWorld()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new LocalMatchServerWorld());
        Assert.Equal($"the local match's server world needs the loaded app of world '{GameWorld.current.name}'", error.Message);
    }
}
