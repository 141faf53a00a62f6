using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs frames. One frame: poll input → Start of newly enabled behaviours → Update → animators pose their objects →
/// LateUpdate → particle systems step and trails take their points → cameras by
/// depth, each with its pre-cull, pre-render and post-render hooks → <see cref="renderCanvases"/> → GUI pass
/// (OnGUI) → end of frame (deferred destroys, scene loads) → present, during which the worlds stepped on threads of
/// their own take their turns (<see cref="FrameTurns"/>). Physics never steps here; the simulation
/// steps it. The loop steps a list of worlds (<see cref="worlds"/>, the process's own world alone unless others are
/// added): each world's clock, starts, updates, late updates, GUI and end of frame run with the thread in that world,
/// in the list's order; input, drawing and presenting are the process's, once a frame.
/// </summary>
public static class EngineLoop
{
    /// <summary>The worlds a frame steps (the world of the code that runs it, then those added to it) and the frame's own passes.</summary>
    sealed class SteppedWorlds
    {
        public readonly List<GameWorld> list = new();
        public readonly List<Camera> cameras = new();
        public bool inGuiPass;
    }

    static SteppedWorlds frameOfWorld => GameWorld.outermost.part<SteppedWorlds>();

    // Each world that runs frames (the process's, or a test's own) keeps the worlds its frames step with it, so that
    // a thread running frames of its own world never steps another thread's worlds.
    static List<GameWorld> steppedWorlds
    {
        get
        {
            GameWorld owner = GameWorld.outermost;
            List<GameWorld> list = owner.part<SteppedWorlds>().list;
            if (list.Count == 0) list.Add(owner);
            return list;
        }
    }
    static readonly object frameGate = new();
    static readonly object inputGate = new();
    const string why = "the loop and its back-end run the process's frames, whichever worlds they step";

    /// <summary>The frames of the process's main thread: their clock, who listens in each, whether the GUI pass runs.</summary>
    sealed class Frames
    {
        internal readonly Stopwatch clock = new();
        internal double lastFrameAt;
        internal bool clockStarted;
        internal Action? renderCanvases;
        internal Action? inputPolled;
    }

    [ProcessWide(why)]
    static readonly Frames frames = new();

    /// <summary>The window's (or the headless) back-end the frames are drawn and presented by.</summary>
    [ProcessWide(why)]
    public static IEngineBackend? backend { get; private set; }

    /// <summary>Draws the UI canvases after the cameras, in sort order (installed by the UI toolkit).</summary>
    public static event Action? renderCanvases
    {
        add => frames.renderCanvases += value;
        remove => frames.renderCanvases -= value;
    }

    /// <summary>Raised after input was polled, before the update pass (the UI event system reads pointers here).</summary>
    public static event Action? inputPolled
    {
        add => frames.inputPolled += value;
        remove => frames.inputPolled -= value;
    }

    /// <summary>True while the frame's GUI pass runs (debug text may be drawn).</summary>
    public static bool inGuiPass => frameOfWorld.inGuiPass;

    /// <summary>The worlds each frame steps, in order; the world of the code running the frames first (the process's outside tests), and by default alone.</summary>
    public static IReadOnlyList<GameWorld> worlds => steppedWorlds;

    /// <summary>Steps <paramref name="world"/> in every frame from the next on, after the worlds stepped already.</summary>
    public static void addWorld(GameWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (steppedWorlds.Contains(world)) throw new InvalidOperationException($"The engine loop steps {world} already");
        steppedWorlds.Add(world);
    }

    /// <summary>Stops stepping <paramref name="world"/>; the world running the frames cannot be removed. False when it was not stepped.</summary>
    public static bool removeWorld(GameWorld world)
    {
        List<GameWorld> stepped = steppedWorlds;
        if (ReferenceEquals(world, stepped[0])) throw new InvalidOperationException(ReferenceEquals(world, GameWorld.process) ? "The engine loop always steps the process's world" : $"The engine loop always steps {world}, whose code runs the frames");
        return stepped.Remove(world);
    }

    /// <summary>Installs a back-end and opens its window. Call once before the first frame.</summary>
    public static void start(IEngineBackend newBackend)
    {
        if (backend != null) throw new InvalidOperationException("The engine loop is already started; shut it down first");
        backend = newBackend;
        Application.isHeadless = newBackend.isHeadless;
        newBackend.initialize();
        openAudio(newBackend);
        frames.clock.Restart();
        frames.lastFrameAt = 0;
        frames.clockStarted = true;
    }

    /// <summary>
    /// Asks the back-end's young-collection budget for a young collection at this frame's end (see
    /// <see cref="YoungCollectionBudget.requestCollection"/>); nothing where the collector's own budget governs.
    /// </summary>
    public static void requestYoungCollection() => backend?.youngCollectionBudget?.requestCollection();

    /// <summary>Runs one frame with the real time since the previous frame.</summary>
    public static void runFrame()
    {
        if (!frames.clockStarted)
        {
            frames.clock.Restart();
            frames.clockStarted = true;
        }

        double now = frames.clock.Elapsed.TotalSeconds;
        double delta = now - frames.lastFrameAt;
        frames.lastFrameAt = now;
        runFrame((float)delta);
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> seconds (tests drive time this way).</summary>
    public static void runFrame(float unscaledDeltaTime)
    {
        IEngineBackend b = backend ?? headlessWhenNone();
        if (b.isHeadless)
        {
            // Threads that each run frames of a world of their own (tests side by side) run them at once: what a frame
            // collects belongs to that world, and a headless back-end draws nothing.
            runFrameOn(b, unscaledDeltaTime);
            return;
        }

        // A window has one GL context and one set of devices: its frames run one at a time.
        lock (frameGate)
        {
            runFrameOn(b, unscaledDeltaTime);
        }
    }

    static IEngineBackend headlessWhenNone()
    {
        lock (frameGate) return backend ??= new HeadlessBackend();
    }

    static void runFrameOn(IEngineBackend b, float unscaledDeltaTime)
    {
        // The first world is that of the code running the loop: the process's, or a test's own world.
        List<GameWorld> stepped = steppedWorlds;
        // By index throughout: a world's behaviours may add or remove worlds, which take effect from the next pass.
        for (int i = 0; i < stepped.Count; i++) stepped[i].clock.beginFrame(unscaledDeltaTime);
        // The devices are the process's: one frame at a time takes their state for the frame.
        lock (inputGate)
        {
            b.pollInput();
            Input.commitFrame();
        }

        frames.inputPolled?.Invoke();
        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            world.objects.runStarts();
            world.objects.runUpdates();
        }

        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            Animator.poseRunning(world.clock.deltaTime);
        }

        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            world.objects.runLateUpdates();
        }

        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            ParticleSystem.simulateRunning(world.clock.deltaTime);
        }

        TrailRenderer.recordRunning();
        AudioMixer.update(Time.unscaledDeltaTime);
        b.beginFrame();
        FramePhase outer = FramePhases.enter(FramePhase.sceneDraw);
        renderCameras(b);
        FramePhases.enter(FramePhase.hud);
        frames.renderCanvases?.Invoke();
        FramePhases.exit(outer);
        SteppedWorlds frame = frameOfWorld;
        frame.inGuiPass = true;
        try
        {
            for (int i = 0; i < stepped.Count; i++)
            {
                GameWorld world = stepped[i];
                using GameWorld.Scope scope = world.enter();
                world.objects.runGui();
            }
        }
        finally
        {
            frame.inGuiPass = false;
        }

        b.endFrame();
        Graphics.endFrame();
        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            world.objects.endOfFrame();
        }

        outer = FramePhases.enter(FramePhase.present);
        // Worlds that step on threads of their own take their turns while the frame is presented (FrameTurns).
        FrameTurns turns = FrameTurns.of(GameWorld.outermost);
        turns.open();
        try
        {
            b.present();
        }
        finally
        {
            turns.close();
            FramePhases.exit(outer);
        }
    }

    /// <summary>
    /// Every enabled camera by depth. The hooks may enable, disable or destroy cameras: the order is fixed when the
    /// pass starts, and a camera that stopped before its turn is skipped.
    /// </summary>
    static void renderCameras(IEngineBackend b)
    {
        List<Camera> frameCameras = frameOfWorld.cameras;
        frameCameras.AddRange(Camera.sortedCameras());
        try
        {
            foreach (Camera camera in frameCameras)
            {
                if (camera.running) camera.render(b);
            }
        }
        finally
        {
            frameCameras.Clear();
        }
    }

    /// <summary>
    /// Runs frames until <see cref="Application.Quit"/> or a closed window, then sends OnApplicationQuit and
    /// <see cref="Application.quitting"/>. Returns the exit code.
    /// </summary>
    public static int run()
    {
        IEngineBackend b = backend ?? throw new InvalidOperationException("Start the engine loop with a back-end first");
        while (!Application.isQuitting && !b.windowCloseRequested) runFrame();
        Application.raiseQuitting();
        return Application.exitCode;
    }

    /// <summary>Closes the back-end; the loop can then be started again.</summary>
    public static void shutdown()
    {
        IEngineBackend? b = backend;
        backend = null;
        frames.clockStarted = false;
        AudioMixer.reset();
        IAudioDevice? audio = AudioMixer.device;
        AudioMixer.device = null;
        audio?.Dispose();
        b?.Dispose();
    }

    // A machine without sound hardware runs silent: every source keeps its play state and nothing is heard.
    static void openAudio(IEngineBackend b)
    {
        try
        {
            AudioMixer.device = b.openAudioDevice();
        }
        catch (Exception e)
        {
            AudioMixer.device = null;
            Debug.LogWarning("No audio device: " + e.Message);
        }
    }

    /// <summary>
    /// Back to a fresh engine for tests: every subsystem of <see cref="EngineResets"/> is put back, so every object
    /// and scene is destroyed, pending work is dropped, and time, input, layers, physics, screen and application
    /// state and the loop's hooks start over. Scene registrations, the random generator and the log's listeners stay.
    /// </summary>
    public static void reset() => EngineResets.resetAll();

    /// <summary>Sends a window's focus, pause or quit to the running behaviours of every stepped world.</summary>
    internal static void broadcast(BehaviourHooks hook, bool value)
    {
        List<GameWorld> stepped = steppedWorlds;
        for (int i = 0; i < stepped.Count; i++)
        {
            GameWorld world = stepped[i];
            using GameWorld.Scope scope = world.enter();
            world.objects.broadcast(hook, value);
        }
    }

    /// <summary>The loop's own part of a reset: the back-end closed, the hooks dropped, the process's world stepped alone.</summary>
    internal static void resetLoop()
    {
        shutdown();
        List<GameWorld> stepped = steppedWorlds;
        stepped.RemoveRange(1, stepped.Count - 1);
        frames.lastFrameAt = 0;
        frameOfWorld.inGuiPass = false;
        frameOfWorld.cameras.Clear();
        frames.renderCanvases = null;
        frames.inputPolled = null;
    }
}
