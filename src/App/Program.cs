using Engine;
using Platform;

namespace App;

public static class Program
{
    /// <summary>What a user without a display reads instead of a window.</summary>
    public const string noDisplayLine =
        "No display was found, so the game window cannot open; --headless (or --server-host) runs without a window.";

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.parse(args);
            if (options.help)
            {
                foreach (string line in LaunchOptions.helpLines()) Console.Out.WriteLine(line);
                return 0;
            }

            options.checkAgainstFileSystem();
            // A match server host runs with runtime settings of its own, which the runtime reads only while it
            // starts: the host starts itself again with them here, before the match is loaded (the new start checks
            // its options again). The window client and the fixtures keep the runtime's defaults.
            if (options.headless && options.presentationTest == null) HostProcessStart.startAgainWithHostSettings(paced: !options.maxSpeed);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return KotlinLuaRuntimeDriver.launchOptionErrorExitCode;
        }

        try
        {
            return run(options);
        }
        finally
        {
            options.discardPendingResult();
        }
    }

    static int run(LaunchOptions options)
    {
        using var stopSignals = StopSignals.install();
        Application.isBatchMode = options.batchMode;
        Skyrend.SkyrendComposition.install();
        if (options.bakeLightmapMap is { } bakedMap)
        {
            Console.WriteLine("wrote " + Skyrend.TopDownLightmapBake.bake(bakedMap, Application.dataPath));
            return 0;
        }

        KotlinLuaRuntimeDriver.launchedAsServerHost = options.headless;
        // The plain launch plays a local match; the fixtures and test canvases bring their own scenes.
        Skyrend.SkyrendNativeApp.joinFile = options.joinFile;
        Skyrend.SkyrendNativeApp.idleTimeoutSecondsOverride = options.idleTimeoutSeconds;
        Skyrend.SkyrendNativeApp.replayData = options.replayData;
        Skyrend.SkyrendNativeApp.localMatchRequested = !options.headless && options.presentationTest == null && !options.uiTestCanvas
            && options.uiShapesCanvasWithShapes == null && options.joinFile == null && options.replayData == null;
        Skyrend.SkyrendNativeApp.tutorialRequested = options.tutorial;
        SceneManager.RegisterScene(KotlinLuaRuntimeDriver.launchSceneName, buildLaunchScene);
        if (options.presentationTest != null)
        {
            PresentationTests.sceneDumpPath = options.sceneDumpPath;
            PresentationTests.prepare(options.presentationTest);
        }
        // A fixture runs at its fixed frame time, so its frames need no pacing to be the same moments.
        // A match server host and the window client collect their youngest generation on a budget of their own
        // between frames; the fixtures keep the collector's.
        IEngineBackend backend = options.headless
            ? new HeadlessBackend(paced: options.presentationTest == null)
            {
                youngCollectionBudget = options.presentationTest == null ? new YoungCollectionBudget(YoungCollectionBudget.serverHostBytes) : null,
            }
            : new RaylibBackend
            {
                defaultFrameRate = options.maxFramesPerSecond, windowUnavailableLine = noDisplayLine,
                youngCollectionBudget = options.presentationTest == null
                    ? new YoungCollectionBudget(YoungCollectionBudget.windowClientBytes) { largeObjectGapBytes = YoungCollectionBudget.windowClientLargeObjectGapBytes }
                    : null,
            };
        string? screenshotPath = options.screenshotPath;
        if (screenshotPath != null && (options.headless || options.quitAfterFrames == 0))
        {
            Debug.LogWarning("--screenshot needs a window and --quit-after-frames; no screenshot is taken");
            screenshotPath = null;
        }

        try
        {
            EngineLoop.start(backend);
            if (options.quitAfterFrames > 0) limitFrames(options.quitAfterFrames, screenshotPath);
            SceneManager.LoadSceneImmediate(options.presentationTest != null ? PresentationTests.sceneName : KotlinLuaRuntimeDriver.launchSceneName);
            if (options.uiTestCanvas) UiTestCanvas.Build();
            if (options.uiShapesCanvasWithShapes is bool withShapes) UiShapesCanvas.Build(withShapes);
            PlayerTrace.path = options.playerTracePath;
            PlayerTrace.addIfAsked();

            int exitCode = EngineLoop.run();
            if (options.sceneDumpPath != null) File.WriteAllText(options.sceneDumpPath, SceneDump.dumpAll());
            if (screenshotPath != null && backend.lastScreenshotSaved != true)
            {
                Debug.LogError($"The screenshot {screenshotPath} was not saved");
                return 1;
            }

            return exitCode;
        }
        catch (WindowUnavailableException)
        {
            Console.Error.WriteLine(noDisplayLine);
            return 1;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return 1;
        }
        finally
        {
            EngineLoop.shutdown();
        }
    }

    /// <summary>The launch scene: the runtime driver, which loads the Lua app; the app builds the rest.</summary>
    static void buildLaunchScene(Scene scene)
    {
        var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
        driverObject.SetActive(false);
        driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
        driverObject.SetActive(true);
        addEventSystem();
    }

    /// <summary>
    /// The engine's UI event system, which the launch scene carries: the client's input element reads no pointer
    /// (no mouse drag, no touch on a HUD button) while there is none.
    /// </summary>
    internal static void addEventSystem() => new GameObject("EventSystem").AddComponent<EventSystem>();

    /// <summary>
    /// Quits after a number of frames, asking for a screenshot of the last one. The count hangs on the engine
    /// loop, not on a scene object: a reset of the Lua app destroys every object kept across scene loads, and a
    /// scripted run must end all the same.
    /// </summary>
    static void limitFrames(int frames, string? screenshotPath)
    {
        EngineLoop.inputPolled += () =>
        {
            // A quit already asked for (a failed launch, say) keeps its exit code.
            if (Time.frameCount < frames || Application.isQuitting) return;
            if (screenshotPath != null) EngineLoop.backend?.requestScreenshot(screenshotPath);
            Application.Quit(0);
        };
    }
}
