/*
 * Checks the native performance overlay and several utility calls of the runtime driver. The
 * overlay keeps its clock, averages and built rows in static members, so one test calls its start,
 * end and update steps directly, while another only flips a client setting, runs frames and lets
 * the driver build or destroy the overlay. The collection attribute stops xUnit from running this
 * class in parallel with others of the same collection, which matters because that state belongs
 * to the whole process.
 */
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class NativePerformanceOverlayTests : LuaHostTestBase
{
    /// <summary>
    /// Null while no overlay is built, which is how the lifecycle test sees that it has gone.
    /// </summary>
    static GameObject? overlayObject => NativePerformanceOverlay.collection?.canvasGameObject;

    /// <summary>One frame step from fixture times: 20 ms since the last start, 4 ms of work.</summary>
    static void timedStep()
    {
        // The start at 1.0 less 0.98 gives the 20 ms, and the clock reading of 1.004 less that
        // start gives the 4 ms.
        NativePerformanceOverlay.previousUpdateTime = 0.98;
        NativePerformanceOverlay.clock = () => 1.004;
        NativePerformanceOverlay.notifyUpdateStart(1.0);
        NativePerformanceOverlay.notifyUpdateEnd(1.0);
    }

    [Fact]
    public void Frame_timing_moves_each_average_a_fifth_of_the_way_and_the_rows_show_it()
    {
        timedStep();
        Assert.Equal(0.02, NativePerformanceOverlay.previousObservedDeltaTime, 9);
        // Both averages start from 0.01 s: 0.01 + (0.02 - 0.01) / 5 = 0.012 here, and 0.01 +
        // (0.004 - 0.01) / 5 = 0.0088 for the logic time.
        Assert.Equal(0.012, NativePerformanceOverlay.averageObservedDeltaTime, 9);
        Assert.Equal(0.004, NativePerformanceOverlay.previousUpdateLogicDuration, 9);
        Assert.Equal(0.0088, NativePerformanceOverlay.averageUpdateLogicDuration, 9);

        NativePerformanceOverlay.update(true);
        string dump = SceneDump.dumpAll();
        // The rate comes from the average and not from the last frame: 1 / 0.012 = 83.3, where 1 /
        // 0.02 would give 50.
        Assert.Contains("\"FPS: 83.3 (12.0 ms)\"", dump, StringComparison.Ordinal);
        Assert.Contains("\"Update Duration ms : 8.8\"", dump, StringComparison.Ordinal);
        // Without a client simulation the round-trip row stays empty; without a runtime, so does the memory row.
        Assert.Equal(("", ""), (NativePerformanceOverlay.collection!.rttText.text, NativePerformanceOverlay.collection.unityMonoMemoryText.text));

        ClientSettings.current.useCombinedClientServerSimulationState = true;
        // The report holds seconds and the row shows milliseconds, so 0.0456 becomes 45.6.
        NativePerformanceOverlay.nativeClientSimulationPerformanceReport = new NativeClientSimulationPerformanceReport { averageRoundTripTime = 0.0456f };
        while (Time.frameCount % 5 != 4) frames();
        // At remainder 4 the row stays empty although a report is present; one frame later the
        // count is a multiple of five and the row is filled.
        NativePerformanceOverlay.update(true);
        Assert.Equal("", NativePerformanceOverlay.collection.rttText.text);
        frames();
        NativePerformanceOverlay.update(true);
        Assert.Contains("\"RTT ms: 45.6 (combined server state)\"", SceneDump.dumpAll(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_driver_builds_the_overlay_when_the_setting_turns_on_and_destroys_it_when_it_turns_off_or_the_runtime_resets()
    {
        launch(testAppFolder);
        frames();
        Assert.Null(overlayObject);

        ClientSettings.current.showNativePerformanceOverlay = true;
        frames();
        GameObject built = overlayObject!;
        // With raycasts off, the canvas does not take clicks from the interface under it.
        Assert.Equal((SceneManager.dontDestroyOnLoadSceneName, 32766, false), (built.scene.name, built.GetComponent<Canvas>()!.sortingOrder, built.GetComponent<CanvasGroup>()!.blocksRaycasts));
        // The test app reports 0 ms of Lua collection time and its memory in kilobytes.
        Assert.Matches(@"^Heap MBs: \d+\.\d, Lua GCms: 0\.0, MBs: \d+\.\d$", NativePerformanceOverlay.collection!.unityMonoMemoryText.text);
        Assert.Matches(@"^FPS: \d+\.\d \(\d+\.\d ms\)$", NativePerformanceOverlay.collection.fpsText.text);

        ClientSettings.current.showNativePerformanceOverlay = false;
        frames();
        Assert.Null(overlayObject);
        Assert.True(built.isDestroyed || !built.activeInHierarchy);

        ClientSettings.current.showNativePerformanceOverlay = true;
        frames();
        GameObject second = overlayObject!;
        KotlinLuaRuntimeDriver.Reset();
        Assert.Null(NativePerformanceOverlay.collection);
        Assert.NotSame(built, second);
    }

    /// <summary>
    /// The score is passes / 50 rounded to the nearest whole number: 125 gives 2.5 and goes to 2,
    /// 175 gives 3.5 and goes to 4.
    /// </summary>
    [Theory]
    [InlineData(150, 3)]
    [InlineData(125, 2)]
    [InlineData(175, 4)]
    [InlineData(0, 0)]
    public void The_benchmark_scores_thousands_of_passes_per_second_halves_to_even(int passes, int score) =>
        Assert.Equal(score, KotlinLuaRuntimeDriver.performanceScoreForPasses(passes));

    [Fact]
    public void Utilities_measure_collect_and_list_resolutions()
    {
        Assert.True(KotlinLuaRuntimeDriver.calculateNativePerformanceScore() > 0);
        KotlinLuaRuntimeDriver.GcCollect();
        Assert.Matches(@"^GC\.Collect: \d+\.\dms$", messages(LogType.Log).Last());
        Screen.resolutions = [new Resolution(800, 600, 60), new Resolution(1920, 1080, 144)];
        Assert.Equal(2, KotlinLuaRuntimeDriver.getResolutionCount());
        Assert.Equal(new Resolution(1920, 1080, 144), KotlinLuaRuntimeDriver.getResolution(1));
        // An index past either end gives the default resolution instead of an exception.
        Assert.Equal(default, KotlinLuaRuntimeDriver.getResolution(2));
        Assert.Equal(default, KotlinLuaRuntimeDriver.getResolution(-1));
    }
}
