using System.Text.Json;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Matches in worlds of their own within one process: each world loads the shipped Lua app into a Lua state of its
/// own and plays its match there, and the process's world is left alone.
/// </summary>
public sealed class MatchWorldsTests : SkyrendLuaTestBase
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-match-worlds-" + Guid.NewGuid().ToString("N"));

    public MatchWorldsTests()
    {
        Directory.CreateDirectory(folder);
        KotlinLuaRuntimeDriver.dataFolder = shippedAppFolder;
    }

    public override void Dispose()
    {
        ServerRandom.seed(null);
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static object?[] runIn(GameWorld world, string chunk)
    {
        using var inWorld = world.enter();
        return KotlinLuaRuntimeDriver.runtime.luaServer!.runChunk(System.Text.Encoding.UTF8.GetBytes(chunk), world.name);
    }

    static object? luaIn(GameWorld world, string expression) => runIn(world, "return " + expression)[0];

    static int runtimeIndexOf(GameWorld world)
    {
        using var inWorld = world.enter();
        return KotlinLuaRuntimeDriver.loadedRuntimeIndex;
    }

    [Fact]
    public void EachWorldRunsTheAppInALuaStateOfItsOwn()
    {
        var first = worldWithTheApp("first");
        var second = worldWithTheApp("second");

        runIn(first, "WHICH = 'first'");
        runIn(second, "WHICH = 'second'");

        Assert.Equal("first", luaIn(first, "WHICH"));
        Assert.Equal("second", luaIn(second, "WHICH"));
        Assert.NotEqual(runtimeIndexOf(first), runtimeIndexOf(second));
        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded, "the process's world loaded no app");

        using (second.enter()) KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        Assert.Equal(-1, runtimeIndexOf(second));
        Assert.Equal("first", luaIn(first, "WHICH"));
        Assert.Empty(messages(LogType.Error));
    }

    // The settings the app copies at its start, and the match server it builds, are its world's.
    [Fact]
    public void TheSettingsAndTheServerOfAWorldAreThatWorldsOnly()
    {
        SimulationGlobals.current.maxPacketsPerTick = 5;
        var world = worldWithTheApp("match");
        runIn(world, "BOT_MATCH = require('apps.skyrend.server.SkyrendBotMatch'); MATCH = BOT_MATCH.start({ mode = 'deathmatch', maxSpeed = true, port = 0, killLimit = 1 })");

        var server = (SkyrendNativeServerRealtimeSimulation)luaIn(world, "MATCH.server")!;
        Assert.Same(server, SkyrendNativeServerRealtimeSimulation.ofWorld(world));
        Assert.Null(SkyrendNativeServerRealtimeSimulation.ofWorld(GameWorld.current));
        Assert.Equal(32, world.part<SimulationGlobals>().maxPacketsPerTick);
        Assert.Equal(5, SimulationGlobals.current.maxPacketsPerTick);

        runIn(world, "BOT_MATCH.shutDown()");
        Assert.Null(SkyrendNativeServerRealtimeSimulation.ofWorld(world));
    }

    /// <summary>Plays the seeded match to its result in the world, at max speed, and hands back the result file's text.</summary>
    string playSeeded(GameWorld world, int seed)
    {
        string resultPath = Path.Combine(folder, world.name + ".json");
        runIn(world, "BOT_MATCH = require('apps.skyrend.server.SkyrendBotMatch'); MATCH = BOT_MATCH.start({ mode = 'deathmatch', maxSpeed = true, port = 0, killLimit = 1, seed = "
                     + seed + ", resultOut = " + JsonSerializer.Serialize(resultPath) + " })");
        var map = (GameObject)luaIn(world, "MATCH.mapRoot")!;
        for (int frame = 0; frame < 100000 && !(bool)luaIn(world, "MATCH.done == true")!; frame++) runIn(world, "BOT_MATCH.update()");
        using (world.enter()) EngineObject.DestroyImmediate(map);
        runIn(world, "BOT_MATCH.shutDown()");
        return File.ReadAllText(resultPath);
    }

    // A match played in a world of its own leaves nothing in the app of another world that changes that world's
    // match: the same seed in two worlds, one after the other, plays to the same result.
    [Fact]
    public void TheSameSeedPlaysToTheSameResultInTwoWorldsOneAfterTheOther()
    {
        var first = worldWithTheApp("first");
        var second = worldWithTheApp("second");

        string result = playSeeded(first, 3);

        Assert.Equal(result, playSeeded(second, 3));
        Assert.Contains("\"winningTeamIndex\"", result, StringComparison.Ordinal);
    }

    // The goal of giving each match its world: two matches stepped on two threads at once play as each plays alone.
    [Fact]
    public void TwoSeededMatchesOnTwoThreadsAtOnceEachPlayAsAlone()
    {
        var first = worldWithTheApp("first");
        var second = worldWithTheApp("second");
        string[] alone = [playSeeded(first, 3), playSeeded(second, 7)];

        var together = new string[2];
        var failures = new Exception?[2];
        var threads = new[] { (world: first, seed: 3), (world: second, seed: 7) }
            .Select((match, index) => new Thread(() =>
            {
                try
                {
                    together[index] = playSeeded(match.world, match.seed);
                }
                catch (Exception e)
                {
                    failures[index] = e;
                }
            }))
            .ToList();
        threads.ForEach(thread => thread.Start());
        Assert.All(threads, thread => Assert.True(thread.Join(TimeSpan.FromMinutes(3)), "a match did not end within three minutes"));

        Assert.Equal([null, null], failures);
        Assert.Equal(alone, together);
        Assert.NotEqual(alone[0], alone[1]);
    }
}
