namespace Engine;

/// <summary>The two halves of a camera's drawing: the opaque-stage image hooks run between them.</summary>
public enum CameraDrawPart
{
    /// <summary>Clearing by the clear flags, then the opaque geometry (render queues up to 2500).</summary>
    Opaque,

    /// <summary>The geometry drawn over the opaque picture (render queues above 2500).</summary>
    Transparent,
}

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

    /// <summary>
    /// Draws one part of what a camera sees into <paramref name="target"/> (null: the screen), with the frame's
    /// <see cref="Graphics.DrawMesh(Mesh, Matrix4x4, Material, int, Camera?, int, MaterialPropertyBlock?)"/> requests.
    /// </summary>
    void renderCamera(Camera camera, RenderTexture? target, CameraDrawPart part);

    /// <summary>
    /// Both parts of what a camera sees into <paramref name="target"/>, the opaque then the transparent, for a camera
    /// with nothing to run between them; a back-end may draw them in one binding of the target.
    /// </summary>
    void renderCameraWhole(Camera camera, RenderTexture? target)
    {
        renderCamera(camera, target, CameraDrawPart.Opaque);
        renderCamera(camera, target, CameraDrawPart.Transparent);
    }

    /// <summary>The host's own budget for young collections, spent at each frame's end (none: the collector's alone).</summary>
    YoungCollectionBudget? youngCollectionBudget => null;

    /// <summary>The name the graphics driver gives its renderer (OpenGL's renderer string); empty without one.</summary>
    string graphicsDeviceName => "";

    /// <summary>Whether this back-end draws the effects of cameras' post-processing layers.</summary>
    bool drawsPostProcessing { get; }

    /// <summary>Makes the GPU resource of a render texture; false when it cannot. Headless back-ends keep no resource and say true.</summary>
    bool createRenderTexture(RenderTexture texture);

    /// <summary>Frees what <see cref="createRenderTexture"/> made.</summary>
    void releaseRenderTexture(RenderTexture texture);

    /// <summary>The texture's contents are no longer needed.</summary>
    void discardRenderTexture(RenderTexture texture);

    /// <summary>
    /// Draws a texture over the whole of <paramref name="destination"/> (null: the screen): a plain copy without a
    /// material, else through the material's pass (-1: every pass), the source bound as "_MainTex".
    /// </summary>
    void blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>As <see cref="blit(RenderTexture?, RenderTexture?, Material?, int)"/>, from a texture in memory.</summary>
    void blit(Texture2D source, RenderTexture? destination, Material? material, int pass);

    /// <summary>
    /// Trades the colour pictures of two created render textures of one size and format, each keeping its own depth:
    /// what a full-screen copy from one into the other would give the first, without drawing. False when this
    /// back-end cannot (then nothing changed).
    /// </summary>
    bool swapColor(RenderTexture a, RenderTexture b) => false;

    /// <summary>
    /// Whether a created render texture holds nothing but the clear a camera that drew nothing left in it, and its
    /// colour: an effect reading it can then take the colour instead of sampling the picture. False where unknown.
    /// </summary>
    bool holdsOnlyClear(RenderTexture texture, out Color color)
    {
        color = default;
        return false;
    }

    /// <summary>
    /// Whether a created render texture holds the clear a camera left owing everywhere outside the part it drew in
    /// (<paramref name="drawn"/>, 0..1 from the bottom left, what a reader may sample), and that clear's colour.
    /// False where unknown.
    /// </summary>
    bool holdsClearOutside(RenderTexture texture, out Rect drawn, out Color color)
    {
        drawn = default;
        color = default;
        return false;
    }

    /// <summary>
    /// As <see cref="blit(RenderTexture?, RenderTexture?, Material?, int)"/> through every pass, with only the part
    /// <paramref name="region"/> of the destination (0..1 from the bottom left) drawn; a back-end that cannot cut a
    /// blit draws all of it.
    /// </summary>
    void blitWithin(RenderTexture? source, RenderTexture? destination, Material? material, Rect region) => blit(source, destination, material, -1);

    /// <summary>Draws a camera's post-processing effects (as its layer blended them) from source into destination (null: the screen).</summary>
    void drawPostProcessing(PostProcessLayer layer, RenderTexture source, RenderTexture? destination);

    /// <summary>
    /// Reads a block of pixels of a render texture (null: the screen), bottom row first, into <paramref name="into"/>;
    /// false when this back-end has no pixels.
    /// </summary>
    bool readPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into);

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
