using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The world of a local match's server, beside the window's world that holds the player's client: its own map scene
/// and colliders, physics, clock and copy of the loaded settings, so nothing of the server's can touch anything of the
/// client's. Its Lua logic runs in the window's app (the server's callbacks, missions and logs are the app's), and the
/// engine loop steps it each frame after the window's. The local match builds one per match and closes it with the
/// match's server.
/// </summary>
public sealed class LocalMatchServerWorld
{
    /// <summary>The server's world.</summary>
    public GameWorld world { get; }

    /// <summary>Whether the world was closed (its map gone, no longer stepped).</summary>
    public bool isClosed { get; private set; }

    GameObject? mapRoot;

    /// <summary>Makes the server's world from the thread's world, whose app must be loaded.</summary>
    public LocalMatchServerWorld()
    {
        GameWorld app = GameWorld.current;
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded) throw new InvalidOperationException("the local match's server world needs the loaded app of " + app);
        world = new GameWorld("local match server");
        // Both hosts keep time by the app's real clock (and by whatever source the app installs for it, read in the
        // app's world): the client reckons the server's clock from the datagrams' times.
        world.clock.realtimeSource = () =>
        {
            using var inApp = app.enter();
            return app.clock.realtimeSinceStartupAsDouble;
        };
        SkyrendWorldSettings.copy(app, world);
        KotlinLuaRuntimeDriver.shareAppWith(world);
        EngineLoop.addWorld(world);
    }

    /// <summary>Puts the server's variant of the map into the world (once) and hands back its root.</summary>
    public GameObject addMap(string templateName)
    {
        requireOpen();
        if (mapRoot != null) throw new InvalidOperationException("the local match's server world has its map already");
        using var inWorld = world.enter();
        mapRoot = MapScenes.addToActiveScene(templateName, isServer: true);
        return mapRoot;
    }

    /// <summary>Builds the match server from the app's table in this world.</summary>
    public SkyrendNativeServerRealtimeSimulation buildServer(LuaTable serverTable)
    {
        ArgumentNullException.ThrowIfNull(serverTable);
        requireOpen();
        using var inWorld = world.enter();
        return new SkyrendNativeServerRealtimeSimulation(serverTable);
    }

    /// <summary>Ends the world once its server is torn down: the map goes and the loop no longer steps it. Closing twice does nothing.</summary>
    public void close()
    {
        if (isClosed) return;
        isClosed = true;
        EngineLoop.removeWorld(world);
        if (mapRoot is { } map)
        {
            mapRoot = null;
            using var inWorld = world.enter();
            EngineObject.DestroyImmediate(map);
        }
    }

    void requireOpen()
    {
        if (isClosed) throw new InvalidOperationException("the local match's server world is closed");
    }
}
