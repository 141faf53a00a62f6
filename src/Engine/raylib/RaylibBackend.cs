using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// The desktop back-end over raylib: a resizable window titled "Skyrend", keyboard and mouse into
/// <see cref="Input"/>, cameras drawing the mesh renderers lit by the sun, debug text and screenshots.
/// Our world is left-handed and raylib's right-handed: this class alone mirrors Z (in the view and the model
/// matrices) and reverses the triangles' winding when it uploads meshes.
/// </summary>
public sealed partial class RaylibBackend : IEngineBackend
{
    /// <summary>Mirrors Z: left-handed world to raylib's right-handed one (its own inverse).</summary>
    static readonly Matrix4x4 mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    readonly int initialWidth;
    readonly int initialHeight;
    readonly RaylibMeshCache meshes = new();
    RShader litShader;
    int lightDirectionLoc;
    int lightColorLoc;
    int ambientLoc;
    RMaterial drawMaterial;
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
    }

    public bool isHeadless => false;

    public bool windowCloseRequested => opened && RL.WindowShouldClose();

    public bool? lastScreenshotSaved { get; private set; }

    public void initialize()
    {
        if (!X11DisplayProbe.canOpenDisplay()) throw new WindowUnavailableException("no display was found");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(initialWidth, initialHeight, "Skyrend");
        if (!RL.IsWindowReady()) throw new WindowUnavailableException("the window could not be opened");
        opened = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetWindowMinSize(320, 240);
        litShader = RL.LoadShaderFromMemory(RaylibShaders.litVertex, RaylibShaders.litFragment);
        lightDirectionLoc = RL.GetShaderLocation(litShader, "lightDirection");
        lightColorLoc = RL.GetShaderLocation(litShader, "lightColor");
        ambientLoc = RL.GetShaderLocation(litShader, "ambientColor");
        drawMaterial = RL.LoadMaterialDefault();
        drawMaterial.Shader = litShader;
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
        int rate = Time.targetFrameRate > 0 ? Time.targetFrameRate : 0;
        if (rate != appliedFrameRate)
        {
            RL.SetTargetFPS(rate);
            appliedFrameRate = rate;
        }

        RL.BeginDrawing();
        drawing = true;
        RL.ClearBackground(new RColor(0, 0, 0, 255));
    }

    public void renderCamera(Camera camera)
    {
        if (!drawing) return;
        clear(camera);
        Transform t = camera.transform;
        Vector3 eye = mirror(t.position);
        var view = new Camera3D
        {
            Position = eye,
            Target = eye + mirror(t.forward),
            Up = mirror(t.up),
            FovY = camera.orthographic ? camera.orthographicSize * 2f : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        RL.BeginMode3D(view);
        setLighting();
        foreach (Renderer renderer in Renderer.runningRenderers)
        {
            if (renderer is not MeshRenderer meshRenderer) continue;
            if ((camera.cullingMask & (1 << renderer.gameObject.layer)) == 0) continue;
            drawMesh(meshRenderer);
        }

        drawEffects(camera);
        RL.EndMode3D();
    }

    static Vector3 mirror(Vector3 v) => new(v.X, v.Y, -v.Z);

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

    void setLighting()
    {
        Light? sun = Light.sun;
        Vector3 direction = sun != null ? mirror(sun.transform.forward) : Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
        Engine.Color light = sun != null ? sun.color * sun.intensity : Engine.Color.white * 0.8f;
        RL.SetShaderValue(litShader, lightDirectionLoc, direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(litShader, lightColorLoc, new Vector3(light.r, light.g, light.b), ShaderUniformDataType.Vec3);
        RL.SetShaderValue(litShader, ambientLoc, new Vector3(0.35f, 0.37f, 0.42f), ShaderUniformDataType.Vec3);
    }

    unsafe void drawMesh(MeshRenderer renderer)
    {
        Engine.Mesh? mesh = renderer.GetComponent<MeshFilter>()?.sharedMesh;
        if (mesh == null || mesh.isDestroyed || mesh.triangles.Length == 0) return;
        if (!meshes.tryGet(mesh, out Raylib_cs.Mesh gpuMesh)) return;
        Engine.Material? material = renderer.sharedMaterial;
        Engine.Color color = material?.color ?? Engine.Color.white;
        bool unlit = material?.shader.isUnlit ?? false;
        drawMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = toRaylib(color);
        if (unlit) RL.SetShaderValue(litShader, ambientLoc, new Vector3(1f, 1f, 1f), ShaderUniformDataType.Vec3);
        // raylib multiplies column vectors: hand it the transpose of our row-vector matrix.
        Matrix4x4 model = renderer.transform.localToWorldMatrix * mirrorZ;
        RL.DrawMesh(gpuMesh, drawMaterial, Matrix4x4.Transpose(model));
        if (unlit) setLighting();
    }

    public void drawText(string text, Vector2 topLeft, int fontSize, Engine.Color color)
    {
        if (drawing) RL.DrawText(text, (int)topLeft.X, (int)topLeft.Y, fontSize, toRaylib(color));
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
    }

    void saveScreenshot(string path)
    {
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
        drawing = false;
        // Swaps buffers, waits for the target frame rate and polls the devices for the next frame.
        RL.EndDrawing();
    }

    public bool requestScreenshot(string path)
    {
        screenshotPath = path;
        return true;
    }

    public ICanvasRenderer? createCanvasRenderer() => opened ? new RaylibCanvasRenderer() : null;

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
        meshes.clear();
        RL.UnloadShader(litShader);
        RL.CloseWindow();
        opened = false;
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
