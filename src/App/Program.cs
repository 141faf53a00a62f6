using Engine;
using Platform;

namespace App;

public static class Program
{
    public const string launchSceneName = "launch-scene";

    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        Application.isBatchMode = options.batchMode;
        Skyrend.SkyrendLuaBindings.register();
        KotlinLuaRuntimeDriver.commandLineArguments = () => driverArguments(options.headless);
        SceneManager.RegisterScene(launchSceneName, buildLaunchScene);
        IEngineBackend backend = options.headless ? new HeadlessBackend(paced: true) : new RaylibBackend();
        string? screenshotPath = options.screenshotPath;
        if (screenshotPath != null && (options.headless || options.quitAfterFrames == 0))
        {
            Debug.LogWarning("--screenshot needs a window and --quit-after-frames; no screenshot is taken");
            screenshotPath = null;
        }

        try
        {
            EngineLoop.start(backend);
            SceneManager.LoadSceneImmediate(launchSceneName);
            if (options.uiTestCanvas) UiTestCanvas.Build();
            if (options.quitAfterFrames > 0)
            {
                var limit = new GameObject("launch-limits").AddComponent<FrameLimit>();
                limit.frames = options.quitAfterFrames;
                limit.screenshotPath = screenshotPath;
                EngineObject.DontDestroyOnLoad(limit.gameObject);
            }

            int exitCode = EngineLoop.run();
            if (screenshotPath != null && backend.lastScreenshotSaved != true)
            {
                Debug.LogError($"The screenshot {screenshotPath} was not saved");
                return 1;
            }

            return exitCode;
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

    /// <summary>
    /// The launch scene: the runtime driver, which loads the Lua app, and the demo contents that stay on screen
    /// until the app builds its own.
    /// </summary>
    static void buildLaunchScene(Scene scene)
    {
        var driverObject = new GameObject(KotlinLuaRuntimeDriver.driverObjectName);
        driverObject.SetActive(false);
        driverObject.AddComponent<KotlinLuaRuntimeDriver>().isForLaunchScene = true;
        driverObject.SetActive(true);
        DemoScene.build(scene);
    }

    /// <summary>The driver's launch arguments: the command line; a headless run is a match server host.</summary>
    static string[] driverArguments(bool headless)
    {
        string[] commandLine = Environment.GetCommandLineArgs();
        return headless && !commandLine.Contains("--server-host") ? [.. commandLine, "--server-host"] : commandLine;
    }

    /// <summary>Quits after a number of frames, asking for a screenshot of the last one.</summary>
    sealed class FrameLimit : Behaviour
    {
        public int frames;
        public string? screenshotPath;

        protected override void Update()
        {
            if (Time.frameCount < frames) return;
            if (screenshotPath != null) EngineLoop.backend?.requestScreenshot(screenshotPath);
            Application.Quit(0);
        }
    }
}
