using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The world of a local match's server, beside the window's world that holds the player's client: its own map scene
/// and colliders, physics, clock and copy of the loaded settings, so nothing of the server's can touch anything of the
/// client's. Its Lua logic runs in the window's app (the server's callbacks, missions and logs are the app's). Once its
/// server runs (<see cref="runServer"/>), it steps on a thread of its own, paced as a match server host paces its
/// frames, whatever the window's frame rate; it takes its turns while the window presents (<see cref="FrameTurns"/>),
/// because its logic shares the app's Lua state and its physics advance moves the player's client's bodies. Where the
/// app keeps time by a clock of its own (a fixture's frame clock), the server's frames are the window's: the engine
/// loop steps its world after the window's and the app's frame runs the server's. The local match builds one per
/// match and closes it with the match's server.
/// </summary>
public sealed class LocalMatchServerWorld
{
    /// <summary>The server's world.</summary>
    public GameWorld world { get; }

    /// <summary>Whether the world was closed (its map gone, no longer stepped).</summary>
    public bool isClosed { get; private set; }

    /// <summary>The name of the thread a local match's server steps on.</summary>
    public const string threadName = "match server";

    GameObject? mapRoot;
    readonly GameWorld app;
    SkyrendNativeServerRealtimeSimulation? runningServer;
    bool isSteppedByTheLoop;

    /// <summary>The thread the server steps on, or null while it runs in the window's frames (or not at all).</summary>
    public WorldFrameThread? frameThread { get; private set; }

    /// <summary>Whether the server steps on a thread of its own.</summary>
    public bool runsOnThreadOfItsOwn => frameThread != null;

    /// <summary>The local match's server world that <paramref name="world"/> is, or null.</summary>
    public static LocalMatchServerWorld? ofWorld(GameWorld world) => world.partOrNull<LocalMatchServerWorld>();

    /// <summary>Makes the server's world from the thread's world, whose app must be loaded.</summary>
    public LocalMatchServerWorld()
    {
        GameWorld app = GameWorld.current;
        this.app = app;
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded) throw new InvalidOperationException("the local match's server world needs the loaded app of " + app);
        world = new GameWorld("local match server");
        world.setPart(this);
        // Both hosts keep time by the app's real clock (and by whatever source the app installs for it, read in the
        // app's world): the client reckons the server's clock from the datagrams' times.
        world.clock.realtimeSource = () =>
        {
            using var inApp = app.enter();
            return app.clock.realtimeSinceStartupAsDouble;
        };
        SkyrendWorldSettings.copy(app, world);
        KotlinLuaRuntimeDriver.shareAppWith(world);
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

    /// <summary>
    /// Runs the started server built in this world from now on: on a thread of its own, or, where the app keeps time by
    /// a clock of its own, in the window's frames (<see cref="update"/> runs its frame and the loop steps the world).
    /// </summary>
    public void runServer(SkyrendNativeServerRealtimeSimulation server)
    {
        ArgumentNullException.ThrowIfNull(server);
        requireOpen();
        if (!ReferenceEquals(server.world, world)) throw new ArgumentException("the server was not built in the local match's server world", nameof(server));
        if (runningServer != null) throw new InvalidOperationException("the local match's server world runs its server already");
        runningServer = server;
        if (app.clock.realtimeSource != null)
        {
            // The app's frames are the moments of its clock: the server's frames must be those frames too.
            EngineLoop.addWorld(world);
            isSteppedByTheLoop = true;
            return;
        }

        frameThread = new WorldFrameThread(threadName, FrameTurns.of(GameWorld.outermost), HeadlessBackend.defaultFramesPerSecond, runFrame);
        frameThread.start();
    }

    // One frame of the server on its thread: the server's frame, then its world's objects.
    void runFrame(float deltaTime)
    {
        runningServer!.updateIfNeeded();
        world.runFrame(deltaTime);
    }

    /// <summary>
    /// The app's frame: runs the server's frame where the server runs in the window's frames; where it has a thread,
    /// throws here what ended its frames.
    /// </summary>
    public void update()
    {
        if (frameThread is { } thread) thread.rethrowFailure();
        else if (!isClosed) runningServer?.updateIfNeeded();
    }

    /// <summary>
    /// The server stops running: its thread ends (a frame in its turn finishes first) and is joined, or the loop no
    /// longer steps its world. What the server kept (its match's result) stays. Again does nothing.
    /// </summary>
    public void stopRunning()
    {
        frameThread?.stop();
        runningServer = null;
        if (isSteppedByTheLoop)
        {
            isSteppedByTheLoop = false;
            EngineLoop.removeWorld(world);
        }
    }

    /// <summary>Ends the world once its server is torn down: the map goes and the loop no longer steps it. Closing twice does nothing.</summary>
    public void close()
    {
        if (isClosed) return;
        stopRunning();
        isClosed = true;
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
