using System.Diagnostics;

namespace Engine;

/// <summary>
/// The back-end without window, sound or pixels: for the match server host and the tests. Paced frames wait
/// for the target frame rate (60 when none is set); unpaced ones run as fast as they are asked for.
/// </summary>
public sealed class HeadlessBackend : IEngineBackend
{
    readonly Stopwatch clock = new();
    double nextFrameAt;

    public HeadlessBackend(bool paced = false)
    {
        this.paced = paced;
    }

    public bool paced { get; set; }

    /// <summary>The frame rate of paced frames when no target frame rate is set.</summary>
    public const int defaultFramesPerSecond = 60;

    /// <summary>A host's own budget for young collections, spent at the end of each frame before its wait (none: the collector's alone).</summary>
    public YoungCollectionBudget? youngCollectionBudget { get; set; }

    /// <summary>Seconds the last paced frame slept for the frame rate (0 when unpaced or late): what a host idles.</summary>
    public double lastWaitSeconds { get; private set; }

    public bool isHeadless => true;

    public bool windowCloseRequested => false;

    public void initialize() => clock.Restart();

    public void pollInput()
    {
    }

    public void beginFrame()
    {
    }

    public void renderCamera(Camera camera, RenderTexture? target, CameraDrawPart part)
    {
    }

    /// <summary>The effects are blended and their settings kept; nothing is drawn.</summary>
    public bool drawsPostProcessing => false;

    public bool createRenderTexture(RenderTexture texture) => true;

    public void releaseRenderTexture(RenderTexture texture)
    {
    }

    public void discardRenderTexture(RenderTexture texture)
    {
    }

    public void blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass)
    {
    }

    public void blit(Texture2D source, RenderTexture? destination, Material? material, int pass)
    {
    }

    public void drawPostProcessing(PostProcessLayer layer, RenderTexture source, RenderTexture? destination)
    {
    }

    public bool readPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into) => false;

    public void drawText(string text, Vector2 topLeft, int fontSize, Color color)
    {
    }

    public void endFrame()
    {
    }

    public void present()
    {
        lastWaitSeconds = 0;
        youngCollectionBudget?.collectIfSpent();
        if (!paced) return;
        int rate = Time.targetFrameRate > 0 ? Time.targetFrameRate : defaultFramesPerSecond;
        double period = 1.0 / rate;
        double now = clock.Elapsed.TotalSeconds;
        nextFrameAt = Math.Max(nextFrameAt + period, now - period);
        double wait = nextFrameAt - now;
        if (wait <= 0) return;
        Thread.Sleep(TimeSpan.FromSeconds(wait));
        lastWaitSeconds = clock.Elapsed.TotalSeconds - now;
    }

    public bool requestScreenshot(string path) => false;

    public bool? lastScreenshotSaved => null;

    public ICanvasRenderer? createCanvasRenderer() => null;

    public Texture2D decodeImage(ReadOnlySpan<byte> encoded, string name) => PngDecoder.decode(encoded, name);

    public IAudioDevice? openAudioDevice() => null;

    public void Dispose()
    {
    }
}
