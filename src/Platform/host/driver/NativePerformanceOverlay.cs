/*
 * Measures the frame steps of the current world and shows smoothed figures as four rows of text
 * over the screen. A frame step passes its start time to notifyUpdateStart and then to
 * notifyUpdateEnd, which together maintain two running averages whether or not the overlay is
 * visible. Separately, update(bool) builds, refreshes or tears down the scene objects and reads
 * those averages through fill. The state lives in an Overlay part of GameWorld.current, so the
 * static members act on whichever world is current when they are called.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;

namespace Platform;

/// <summary>The overlay's scene objects while it is shown: its root and its four text rows.</summary>
public sealed class PerformanceOverlayCollection
{
    /// <summary>
    /// These references start as null! and are set together by build(), so an instance made
    /// elsewhere must set them before fill() uses it.
    /// </summary>
    public GameObject canvasGameObject = null!;
    public Text fpsText = null!;
    public Text rttText = null!;
    public Text updateDurationText = null!;
    public Text unityMonoMemoryText = null!;
}

/// <summary>
/// Frame rate, frame-step duration, round-trip time and memory in the top-left corner of the screen. The driver
/// times each frame step; the texts are refreshed every fifth frame so that formatting and the Lua memory query
/// do not run every frame.
/// </summary>
public static class NativePerformanceOverlay
{
    /// <summary>The overlay of the world the thread runs in (its scene objects, its client's report) and that world's frame timings.</summary>
    static Overlay shown => GameWorld.current.part<Overlay>();

    sealed class Overlay
    {
        internal PerformanceOverlayCollection? collection;
        internal NativeClientSimulationPerformanceReport? nativeClientSimulationPerformanceReport;
        /// <summary>
        /// Starting from the present time keeps the first measured interval from spanning the whole
        /// life of the process.
        /// </summary>
        internal double previousUpdateTime = ProcessTime.seconds;
        internal double previousObservedDeltaTime = 0.01;
        /// <summary>
        /// A non-zero start matters because fill() divides by this value; 0.01 reads as 100 FPS
        /// until real frames pull the average away.
        /// </summary>
        internal double averageObservedDeltaTime = 0.01;
        internal double previousUpdateLogicDuration;
        internal double averageUpdateLogicDuration = 0.01;
        internal Func<double> clock = () => ProcessTime.seconds;
    }

    /// <summary>
    /// Canvases with a higher sorting order draw on top, so the large value keeps the overlay above
    /// those with lower ones.
    /// </summary>
    public const int sortingOrder = 32766;
    const float rowHeight = 30;

    public static PerformanceOverlayCollection? collection
    {
        get => shown.collection;
        set => shown.collection = value;
    }
    public static NativeClientSimulationPerformanceReport? nativeClientSimulationPerformanceReport
    {
        get => shown.nativeClientSimulationPerformanceReport;
        set => shown.nativeClientSimulationPerformanceReport = value;
    }
    public static double previousUpdateTime
    {
        get => shown.previousUpdateTime;
        set => shown.previousUpdateTime = value;
    }
    public static double previousObservedDeltaTime
    {
        get => shown.previousObservedDeltaTime;
        set => shown.previousObservedDeltaTime = value;
    }
    public static double averageObservedDeltaTime
    {
        get => shown.averageObservedDeltaTime;
        set => shown.averageObservedDeltaTime = value;
    }
    public static double previousUpdateLogicDuration
    {
        get => shown.previousUpdateLogicDuration;
        set => shown.previousUpdateLogicDuration = value;
    }
    public static double averageUpdateLogicDuration
    {
        get => shown.averageUpdateLogicDuration;
        set => shown.averageUpdateLogicDuration = value;
    }

    /// <summary>The process clock the timings read; tests replace it.</summary>
    public static Func<double> clock
    {
        get => shown.clock;
        set => shown.clock = value;
    }

    /// <summary>
    /// Stores the time between the starts of two consecutive frame steps. The delta must be taken
    /// before previousUpdateTime is overwritten, otherwise it would come out as zero.
    /// </summary>
    public static void notifyUpdateStart(double startTime)
    {
        previousObservedDeltaTime = startTime - previousUpdateTime;
        previousUpdateTime = startTime;
    }

    /// <summary>
    /// Expects the startTime already given to notifyUpdateStart for the same step, because it folds
    /// in the interval stored there.
    /// </summary>
    public static void notifyUpdateEnd(double startTime)
    {
        // Each step moves the average a fifth of the way to the new sample: from 0.010 s, a 0.060
        // s frame gives 0.020 s. A single slow frame therefore shows up but fades over the
        // following steps.
        averageObservedDeltaTime = UtilExtensions.lerp(averageObservedDeltaTime, previousObservedDeltaTime, 0.2);
        // startTime must come from the same time base as clock(), or the difference is
        // meaningless.
        double duration = clock() - startTime;
        previousUpdateLogicDuration = duration;
        averageUpdateLogicDuration = UtilExtensions.lerp(averageUpdateLogicDuration, duration, 0.2);
    }

    public static void update(bool shouldShow)
    {
        if (!shouldShow)
        {
            if (collection != null) reset();
            return;
        }
        // The scene object can be destroyed while the collection still refers to it, so a stale
        // collection is rebuilt rather than written to.
        if (collection == null || collection.canvasGameObject.isDestroyed)
        {
            collection = build();
            // Filling at once avoids blank rows until the next frame whose count is a multiple of
            // five.
            fill(collection);
        }
        else if (Time.frameCount % 5 == 0)
        {
            fill(collection);
        }
    }

    /// <summary>Destroys the overlay; it is built again when next shown.</summary>
    public static void reset()
    {
        // The pattern skips a missing or already destroyed root; inside this statement, shown is
        // the matched collection and not the property of that name.
        if (collection is { canvasGameObject.isDestroyed: false } shown) EngineObject.Destroy(shown.canvasGameObject);
        collection = null;
    }

    /// <summary>
    /// The invariant culture keeps a point as decimal separator whatever the user's locale.
    /// </summary>
    static string oneDecimal(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>
    /// Averages are in seconds and shown in milliseconds: 0.016 gives "FPS: 62.5 (16.0 ms)". The
    /// round-trip and memory rows keep their previous text while there is no report or no loaded
    /// runtime.
    /// </summary>
    static void fill(PerformanceOverlayCollection rows)
    {
        rows.fpsText.text = string.Format(CultureInfo.InvariantCulture, "FPS: {0:0.0} ({1:0.0} ms)", 1 / averageObservedDeltaTime, averageObservedDeltaTime * 1000);
        rows.updateDurationText.text = "Update Duration ms : " + oneDecimal(averageUpdateLogicDuration * 1000);
        if (nativeClientSimulationPerformanceReport is { } report)
        {
            rows.rttText.text = "RTT ms: " + oneDecimal(report.averageRoundTripTime * 1000.0)
                                + (ClientSettings.current.useCombinedClientServerSimulationState ? " (combined server state)" : "");
        }
        if (KotlinLuaRuntimeDriver.isRuntimeLoaded) rows.unityMonoMemoryText.text = memoryRow();
    }

    /// <summary>The native heap, then Lua's collection time and memory as the app reports them; a malformed answer shows question marks.</summary>
    static string memoryRow()
    {
        // Passing false reads the managed memory total without forcing a collection, which would
        // itself disturb the frame times.
        string heap = "Heap MBs: " + oneDecimal(GC.GetTotalMemory(false) / 1_000_000.0);
        // The runtime is read here without a check, so callers must first see isRuntimeLoaded, as
        // fill() does.
        LuaFunction? function = KotlinLuaRuntimeDriver.runtime.PerformanceOverlayView_getLuaMemoryInfoForNativeFunction;
        using LuaTable? info = function?.invokeForTableOrNull();
        object? gcMs = info?[1], kilobytes = info?[2];
        // A missing function or table leaves both values null, which also fails this test. Both
        // number types are accepted because a Lua number can arrive as an integer or a float.
        if (gcMs is not (double or long) || kilobytes is not (double or long)) return heap + ", Lua GCms: ?, MBs: ?";
        return heap + ", Lua GCms: " + oneDecimal(Convert.ToDouble(gcMs, CultureInfo.InvariantCulture))
               + ", MBs: " + oneDecimal(Convert.ToDouble(kilobytes, CultureInfo.InvariantCulture) / 1000);
    }

    static PerformanceOverlayCollection build()
    {
        var root = new GameObject("NativePerformanceOverlay", typeof(RectTransform));
        // Keeps the overlay alive when another scene is loaded.
        EngineObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        canvas.scaleFactor = UnityIntegration.getCanvasScaleForReferenceSize(1000, 500);
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        group.alpha = 1;
        // With these two switches off, pointer input passes through to the UI beneath.
        group.interactable = false;
        group.blocksRaycasts = false;

        RectTransform container = rectangle("container", root.transform);
        // Pivot and anchors all sit at the top-left corner, so the position below is an offset
        // from that corner and the panel grows right and down.
        container.pivot = container.anchorMin = container.anchorMax = new Vector2(0, 1);
        // Shifts the panel right by the left inset of the safe area.
        container.anchoredPosition = new Vector2(UnityIntegration.getSafeArea(1).left, 0);
        container.gameObject.AddComponent<Image>().color = new Color(0, 0, 0, 0.75f);

        var rows = new PerformanceOverlayCollection
        {
            canvasGameObject = root,
            fpsText = row(container, 0),
            updateDurationText = row(container, 1),
            rttText = row(container, 2),
            unityMonoMemoryText = row(container, 3),
        };
        // The height must match the number of rows created above: 4 rows of 30 make 120.
        container.sizeDelta = new Vector2(400, 4 * rowHeight);
        return rows;
    }

    static RectTransform rectangle(string name, Transform parent)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rect = (RectTransform)go.transform;
        // Passing false keeps the local placement instead of preserving the world position, so the
        // parent's scale applies to the new rectangle.
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// The index picks both the object name and the vertical slot, so it must stay within 0 to 3; a
    /// further row needs another name and a taller container.
    /// </summary>
    static Text row(RectTransform container, int index)
    {
        string[] names = ["fps", "update-duration", "rtt", "memory"];
        RectTransform rect = rectangle(names[index], container);
        rect.pivot = new Vector2(0, 1);
        // Y runs upwards, hence the minus sign: row 2 starts 60 units below the container's top.
        rect.SetPlacement(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -index * rowHeight), new Vector2(0, rowHeight));
        Text text = rect.gameObject.AddComponent<Text>();
        text.color = Color.white;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleLeft;
        text.font = Font.builtinFont;
        text.fontSize = 18;
        // Best fit shrinks long text, such as the memory row, from size 18 down to as little as 1.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 1;
        text.resizeTextMaxSize = 18;
        return text;
    }

    /// <summary>Back to the first-use state (tests).</summary>
    internal static void resetStaticsForTests()
    {
        // Runs first so that the scene object is destroyed along with the state. The values
        // assigned below repeat the field initializers of Overlay and must be changed together
        // with them.
        reset();
        nativeClientSimulationPerformanceReport = null;
        previousUpdateTime = ProcessTime.seconds;
        previousObservedDeltaTime = 0.01;
        averageObservedDeltaTime = 0.01;
        previousUpdateLogicDuration = 0;
        averageUpdateLogicDuration = 0.01;
        clock = () => ProcessTime.seconds;
    }
}
