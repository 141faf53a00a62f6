namespace Engine;

/// <summary>
/// What the engine asks of a platform layer: each frame input, drawing and presenting; and the canvas renderer,
/// image decoding and screenshot results that other engine code needs. The scene, components,
/// physics and time never depend on which back-end runs.
/// </summary>
public interface IEngineBackend : IDisposable
{
    /// <summary>True when there is no window, sound or pixels.</summary>
    bool isHeadless { get; }

    /// <summary>The user (or the system) asked to close the window.</summary>
    bool windowCloseRequested { get; }

    /// <summary>Opens the window, if any. Called once before the first frame.</summary>
    void initialize();

    /// <summary>Reads the devices into <see cref="Input"/>'s live state.</summary>
    void pollInput();

    /// <summary>Starts drawing a frame.</summary>
    void beginFrame();

    /// <summary>Draws what one camera sees; called for each enabled camera in depth order.</summary>
    void renderCamera(Camera camera);

    /// <summary>Draws a line of text in screen pixels, top-left origin (for debug overlays in the GUI pass).</summary>
    void drawText(string text, Vector2 topLeft, int fontSize, Color color);

    /// <summary>Finishes drawing the frame; a requested screenshot is taken here.</summary>
    void endFrame();

    /// <summary>Shows the frame and waits as the target frame rate asks.</summary>
    void present();

    /// <summary>Saves the frame being drawn, once it is complete, as a PNG file. Returns false when this back-end has no pixels.</summary>
    bool requestScreenshot(string path);

    /// <summary>The last requested screenshot's outcome: null before any was taken, otherwise whether the file was written.</summary>
    bool? lastScreenshotSaved { get; }

    /// <summary>A renderer for the UI canvases of this back-end's window, or null when there is nothing to draw on.</summary>
    ICanvasRenderer? createCanvasRenderer();

    /// <summary>
    /// Decodes an encoded image (PNG; other formats where the back-end can) into a readable texture of that name.
    /// Throws <see cref="InvalidDataException"/> for data it cannot decode.
    /// </summary>
    Texture2D decodeImage(ReadOnlySpan<byte> encoded, string name);

    /// <summary>Opens the sound output, or gives null when this back-end or this machine has none.</summary>
    IAudioDevice? openAudioDevice();
}
