using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// The desktop back-end over raylib: a resizable window titled "Skyrend", keyboard and mouse into
/// <see cref="Input"/>, cameras drawing the mesh renderers (<see cref="RaylibSceneRenderer"/>), debug text and
/// screenshots. Our world is left-handed and raylib's right-handed: the back-end alone mirrors Z (in the view and
/// the model matrices) and reverses the triangles' winding when it uploads meshes.
/// </summary>
public sealed partial class RaylibBackend : IEngineBackend
{
    readonly int initialWidth;
    readonly int initialHeight;
    readonly RaylibMeshCache meshes = new();
    RaylibSceneRenderer? scene;

    /// <summary>The scene renderer while the window is open: what it prepared and bound, for the window tests.</summary>
    internal RaylibSceneRenderer? sceneRenderer => scene;
    RShader copyShader;
    bool opened;
    bool drawing;
    bool focused = true;
    bool minimized;
    int appliedFrameRate = int.MinValue;
    string? screenshotPath;

    public RaylibBackend(int width = 1280, int height = 720)
    {
        initialWidth = width;
        initialHeight = height;
        effectsAfterMeshes = drawEffects;
    }

    /// <summary>The effects' drawing as the delegate the scene renderer calls: made once, not at every camera.</summary>
    readonly Action<Camera> effectsAfterMeshes;

    /// <summary>
    /// The frames a second the window keeps to when the app asks for no rate of its own (0: as fast as it can draw).
    /// A frame ready early waits for its turn instead of drawing again: a display that ignores vertical sync (a
    /// virtual one) would otherwise keep the cores busy drawing frames nobody needs.
    /// </summary>
    public int defaultFrameRate { get; set; }

    /// <summary>
    /// The window's own budget for young collections, spent at the end of each frame before the swap, while the
    /// rasteriser threads finish the frame (none: the collector's alone).
    /// </summary>
    public YoungCollectionBudget? youngCollectionBudget { get; set; }

    /// <summary>The rate the window paces its frames at now (0: not paced).</summary>
    internal int pacedFrameRate => Time.targetFrameRate > 0 ? Time.targetFrameRate : Math.Max(defaultFrameRate, 0);

    /// <summary>
    /// The one line on standard error when raylib fails to open the window after the display probe found one; the
    /// process then ends with exit code 1 (raylib cannot be returned from once it failed there).
    /// </summary>
    public string windowUnavailableLine { get; init; } = "The game window could not be opened.";

    public bool isHeadless => false;

    public string graphicsDeviceName { get; private set; } = "";

    public bool windowCloseRequested => opened && RL.WindowShouldClose();

    public bool? lastScreenshotSaved { get; private set; }

    // raylib holds one window a process: a second back-end's window replaces the first's, and its close ends the
    // windowing library under the first, whose next frame then waits forever on a clock that no longer runs.
    [ProcessWide("raylib holds one window a process")]
    static RaylibBackend? openWindow;

    public unsafe void initialize()
    {
        if (openWindow is { } other && other != this)
            throw new InvalidOperationException("raylib holds one window a process, and another back-end has it open: close that one first");
        if (!X11DisplayProbe.canOpenDisplay()) throw new WindowUnavailableException("no display was found");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        SoftwareRasteriserThreads.askBeforeTheWindowOpens();
        RaylibWindowOpening.open(initialWidth, initialHeight, "Skyrend", windowUnavailableLine);
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened");
        opened = true;
        openWindow = this;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        graphicsDeviceName = RaylibGlInfo.rendererName();
        scene = new RaylibSceneRenderer(meshes, this);
        copyShader = new RShader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Screen.dpi = 96f * MathF.Max(1f, RL.GetWindowScaleDPI().X);
        updateScreenSize();
    }

    public void pollInput()
    {
        // raylib polled the devices when the previous frame was presented.
        readKeys();
        updateScreenSize();
        bool nowFocused = RL.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            Application.raiseFocusChanged(nowFocused);
        }

        bool nowMinimized = RL.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            Application.raisePauseChanged(nowMinimized);
        }
    }

    static void updateScreenSize() => Screen.setSize(RL.GetScreenWidth(), RL.GetScreenHeight());

    public void beginFrame()
    {
        int rate = pacedFrameRate;
        if (rate != appliedFrameRate)
        {
            RL.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }

        RL.BeginDrawing();
        drawing = true;
        // The screen is cleared when the first drawing that does not cover it comes (often none: the final picture does).
        screenClearPending = true;
        screenDepthStale = false;
    }


    public void renderCamera(Camera camera, RenderTexture? target, CameraDrawPart part)
    {
        if (!opened || scene == null || (target == null && !drawing)) return;
        Rlgl.DrawRenderBatchActive();
        // The shadow map binds a framebuffer of its own: it is drawn before the camera's target is bound.
        // A camera rendered from inside another's image hooks (a sky or reflection camera) prepares the scene for
        // itself; the outer camera's transparent part goes back to what its opaque part prepared.
        scene.prepare(camera, part);
        if (target == null) settleScreenForCamera();
        if (!beginTarget(target)) return;
        if (part == CameraDrawPart.Opaque) clear(camera);
        // Particles, lines and trails draw after every mesh, transparent ones included, in the camera's view.
        scene.draw(camera, part, Graphics.frameDrawMeshes, part == CameraDrawPart.Transparent ? effectsAfterMeshes : null);
        endTarget(target);
    }

    /// <summary>
    /// Both parts in one binding of the target: each binding of another target makes a software renderer hand the
    /// picture drawn so far to its rasterising threads and wake them all.
    /// </summary>
    public void renderCameraWhole(Camera camera, RenderTexture? target)
    {
        if (!opened || scene == null || (target == null && !drawing)) return;
        Rlgl.DrawRenderBatchActive();
        scene.prepare(camera, CameraDrawPart.Opaque);
        if (deferClear(camera, target)) return;
        if (target != null && drawWithinBounds(camera, target)) return;
        if (target == null) settleScreenForCamera();
        // The camera's own clear covers whatever the target owed outside an earlier drawing.
        if (target != null && camera.clearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            && targets.TryGetValue(target, out GpuTarget? owing)) owing.clearOwedOutside = null;
        if (!beginTarget(target)) return;
        clear(camera);
        scene.draw(camera, CameraDrawPart.Opaque, Graphics.frameDrawMeshes, null);
        // Nothing ran since the opaque part: the transparent part takes what it prepared, shadow map included.
        scene.prepare(camera, CameraDrawPart.Transparent);
        scene.draw(camera, CameraDrawPart.Transparent, Graphics.frameDrawMeshes, effectsAfterMeshes);
        endTarget(target);
    }

    void clear(Camera camera)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                RL.ClearBackground(toRaylib(camera.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                Rlgl.DrawRenderBatchActive();
                clearDepth();
                break;
        }
    }

    public void drawText(string text, Vector2 topLeft, int fontSize, Engine.Color color)
    {
        if (!drawing) return;
        settleScreen(coversColor: false);
        RL.DrawText(text, (int)topLeft.X, (int)topLeft.Y, fontSize, toRaylib(color));
    }

    public void endFrame()
    {
        if (!drawing) return;
        if (screenshotPath != null)
        {
            saveScreenshot(screenshotPath);
            screenshotPath = null;
        }

        meshes.sweep();
        scene?.nextFrame();
    }

    void saveScreenshot(string path)
    {
        settleScreen(coversColor: false);
        Rlgl.DrawRenderBatchActive();
        Raylib_cs.Image image = RL.LoadImageFromScreen();
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null) Directory.CreateDirectory(folder);
            lastScreenshotSaved = RL.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lastScreenshotSaved = false;
            Debug.LogError($"[RaylibBackend] cannot save the screenshot {path}: {e.Message}");
        }
        finally
        {
            RL.UnloadImage(image);
        }

        if (lastScreenshotSaved == false) Debug.LogError($"[RaylibBackend] the screenshot {path} was not written");
    }

    public void present()
    {
        if (!drawing) return;
        // A frame that drew nothing shows black, not what the buffer held before.
        settleScreen(coversColor: false);
        drawing = false;
        youngCollectionBudget?.collectIfSpent();
        // Swaps buffers, waits for the target frame rate and polls the devices for the next frame.
        RL.EndDrawing();
    }

    public bool requestScreenshot(string path)
    {
        screenshotPath = path;
        return true;
    }

    public ICanvasRenderer? createCanvasRenderer()
    {
        if (!opened) return null;
        // Its buffers belong to this window's context: they go when the window closes.
        canvasRenderer?.Dispose();
        canvasRenderer = new RaylibCanvasRenderer(() => settleScreen(coversColor: false));
        return canvasRenderer;
    }

    RaylibCanvasRenderer? canvasRenderer;

    static RColor toRaylib(Engine.Color c)
    {
        Color32 b = c;
        return new RColor(b.r, b.g, b.b, b.a);
    }

    public IAudioDevice? openAudioDevice() => RaylibAudioDevice.open();

    public void Dispose()
    {
        if (!opened) return;
        if (drawing) present();
        scene?.Dispose();
        scene = null;
        meshes.clear();
        releaseTargets();
        unloadPostProcessingShaders();
        particleTriangles.Dispose();
        particlesAsQuads = false;
        canvasRenderer?.Dispose();
        canvasRenderer = null;
        if (particleSprite.Id != 0) RL.UnloadTexture(particleSprite);
        particleSprite = default;
        RL.CloseWindow();
        opened = false;
        openWindow = null;
    }

    // Clearing only depth is not in raylib's API; it is one GL call on the current context.
    const uint depthBufferBit = 0x00000100;

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void glClearLinux(uint mask);

    [LibraryImport("opengl32.dll", EntryPoint = "glClear")]
    private static partial void glClearWindows(uint mask);

    static void clearDepth()
    {
        try
        {
            if (OperatingSystem.IsWindows()) glClearWindows(depthBufferBit);
            else if (OperatingSystem.IsLinux()) glClearLinux(depthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without it, the camera draws over the previous depth; still a picture.
        }
    }
}
