using System.Diagnostics;

namespace Engine;

/// <summary>
/// Runs frames. One frame: poll input → Start of newly enabled behaviours → Update → animators pose their objects →
/// LateUpdate → particle systems step and trails take their points → cameras by
/// depth, each with its pre-cull, pre-render and post-render hooks → <see cref="renderCanvases"/> → GUI pass
/// (OnGUI) → end of frame (deferred destroys, scene loads) → present. Physics never steps here; the simulation
/// steps it.
/// </summary>
public static class EngineLoop
{
    static readonly Stopwatch frameClock = new();
    static readonly List<Camera> frameCameras = new();
    static double lastFrameAt;
    static bool clockStarted;

    public static IEngineBackend? backend { get; private set; }

    /// <summary>Draws the UI canvases after the cameras, in sort order (installed by the UI toolkit).</summary>
    public static event Action? renderCanvases;

    /// <summary>Raised after input was polled, before the update pass (the UI event system reads pointers here).</summary>
    public static event Action? inputPolled;

    /// <summary>True while the frame's GUI pass runs (debug text may be drawn).</summary>
    public static bool inGuiPass { get; private set; }

    /// <summary>Installs a back-end and opens its window. Call once before the first frame.</summary>
    public static void start(IEngineBackend newBackend)
    {
        if (backend != null) throw new InvalidOperationException("The engine loop is already started; shut it down first");
        backend = newBackend;
        Application.isHeadless = newBackend.isHeadless;
        newBackend.initialize();
        openAudio(newBackend);
        frameClock.Restart();
        lastFrameAt = 0;
        clockStarted = true;
    }

    /// <summary>Runs one frame with the real time since the previous frame.</summary>
    public static void runFrame()
    {
        if (!clockStarted)
        {
            frameClock.Restart();
            clockStarted = true;
        }

        double now = frameClock.Elapsed.TotalSeconds;
        double delta = now - lastFrameAt;
        lastFrameAt = now;
        runFrame((float)delta);
    }

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> seconds (tests drive time this way).</summary>
    public static void runFrame(float unscaledDeltaTime)
    {
        IEngineBackend b = backend ??= new HeadlessBackend();
        Time.beginFrame(unscaledDeltaTime);
        b.pollInput();
        Input.commitFrame();
        inputPolled?.Invoke();
        World.runStarts();
        World.runUpdates();
        Animator.poseRunning(Time.deltaTime);
        World.runLateUpdates();
        ParticleSystem.simulateRunning(Time.deltaTime);
        TrailRenderer.recordRunning();
        AudioMixer.update(Time.unscaledDeltaTime);
        b.beginFrame();
        FramePhase outer = FramePhases.enter(FramePhase.sceneDraw);
        renderCameras(b);
        FramePhases.enter(FramePhase.hud);
        renderCanvases?.Invoke();
        FramePhases.exit(outer);
        inGuiPass = true;
        try
        {
            World.runGui();
        }
        finally
        {
            inGuiPass = false;
        }

        b.endFrame();
        Graphics.endFrame();
        World.endOfFrame();
        outer = FramePhases.enter(FramePhase.present);
        b.present();
        FramePhases.exit(outer);
    }

    /// <summary>
    /// Every enabled camera by depth. The hooks may enable, disable or destroy cameras: the order is fixed when the
    /// pass starts, and a camera that stopped before its turn is skipped.
    /// </summary>
    static void renderCameras(IEngineBackend b)
    {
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
        clockStarted = false;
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

    /// <summary>The loop's own part of a reset: the back-end closed, the hooks dropped.</summary>
    internal static void resetLoop()
    {
        shutdown();
        lastFrameAt = 0;
        inGuiPass = false;
        frameCameras.Clear();
        renderCanvases = null;
        inputPolled = null;
    }
}
