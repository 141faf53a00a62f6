using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The local match's server world: made from the loaded app, stepped by the loop until it is closed.</summary>
public sealed class LocalMatchServerWorldTests : SkyrendLuaTestBase
{
    [Fact]
    public void ItTakesTheAppsSettingsRuntimeAndClockAndIsSteppedUntilClosed()
    {
        launchShippedApp();
        SkyrendGlobals.current.maxAirSpeed = 1234f;
        var serverWorld = new LocalMatchServerWorld();
        GameObject map;
        try
        {
            Assert.Contains(serverWorld.world, EngineLoop.worlds);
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

    [Fact]
    public void WithoutALoadedAppThereIsNoServerWorld()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new LocalMatchServerWorld());
        Assert.Equal($"the local match's server world needs the loaded app of world '{GameWorld.current.name}'", error.Message);
    }
}
