namespace Engine.Tests.render;

/// <summary>A test that needs the window back-end: skipped where there is no display (test.sh gives it a virtual one).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display to open a window on";
    }
}

/// <summary>
/// One window for every window test of the process: opening and closing a window per test is slow, and a second
/// window opened straight after a closed one is sometimes refused on virtual displays. An engine reset closes
/// only the GPU resources of the test before.
/// </summary>
internal static class SharedWindow
{
    static RaylibBackend? window;

    /// <summary>The window's scene renderer, once a test opened the window: what it prepared and bound.</summary>
    public static RaylibSceneRenderer scene => raylib.sceneRenderer ?? throw new InvalidOperationException("no window open");

    /// <summary>The window's back-end itself, once a test opened it.</summary>
    public static RaylibBackend raylib => window ?? throw new InvalidOperationException("no window open");

    /// <summary>Why the window could not be opened; later tests fail at once with it instead of touching raylib again.</summary>
    static WindowUnavailableException? failure;

    public static IEngineBackend backend()
    {
        if (failure != null) throw failure;
        if (window == null)
        {
            for (int attempt = 1; ; attempt++)
            {
                waitForSteadyDisplay();
                var opening = new RaylibBackend(320, 240);
                try
                {
                    opening.initialize();
                    window = opening;
                    break;
                }
                catch (WindowUnavailableException e) when (attempt < 3)
                {
                    _ = e;
                    Thread.Sleep(500 * attempt);
                }
                catch (WindowUnavailableException e)
                {
                    failure = e;
                    throw;
                }
            }
        }

        return new Kept(window);
    }

    /// <summary>
    /// A virtual display under load refuses a connection now and then, and the window library's own connection,
    /// made an instant after the back-end's probe, ends the process when it is refused. The window opens once the
    /// display has answered several times in a row.
    /// </summary>
    static void waitForSteadyDisplay()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int answered = 0;
        while (answered < 5 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            answered = X11DisplayProbe.canOpenDisplay() ? answered + 1 : 0;
            Thread.Sleep(20);
        }
    }

    sealed class Kept(RaylibBackend window) : IEngineBackend
    {
        public bool isHeadless => false;
        public bool windowCloseRequested => false;
        public void initialize() { }
        public void pollInput() => window.pollInput();
        public void beginFrame() => window.beginFrame();
        public void renderCamera(Camera camera, RenderTexture? target, CameraDrawPart part) => window.renderCamera(camera, target, part);
        public void renderCameraWhole(Camera camera, RenderTexture? target) => window.renderCameraWhole(camera, target);
        public bool drawsPostProcessing => window.drawsPostProcessing;
        public bool createRenderTexture(RenderTexture texture) => window.createRenderTexture(texture);
        public void releaseRenderTexture(RenderTexture texture) => window.releaseRenderTexture(texture);
        public void discardRenderTexture(RenderTexture texture) => window.discardRenderTexture(texture);
        public void blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass) => window.blit(source, destination, material, pass);
        public void blit(Texture2D source, RenderTexture? destination, Material? material, int pass) => window.blit(source, destination, material, pass);
        public bool swapColor(RenderTexture a, RenderTexture b) => window.swapColor(a, b);
        public void drawPostProcessing(PostProcessLayer layer, RenderTexture source, RenderTexture? destination) => window.drawPostProcessing(layer, source, destination);
        public bool readPixels(RenderTexture? source, int x, int y, int width, int height, Span<Color32> into) => window.readPixels(source, x, y, width, height, into);
        public bool holdsOnlyClear(RenderTexture texture, out Color color) => window.holdsOnlyClear(texture, out color);
        public bool holdsClearOutside(RenderTexture texture, out Rect drawn, out Color color) => window.holdsClearOutside(texture, out drawn, out color);
        public void blitWithin(RenderTexture? source, RenderTexture? destination, Material? material, Rect region) => window.blitWithin(source, destination, material, region);
        public void drawText(string text, Vector2 topLeft, int fontSize, Color color) => window.drawText(text, topLeft, fontSize, color);
        public void endFrame() => window.endFrame();
        public void present() => window.present();
        public bool requestScreenshot(string path) => window.requestScreenshot(path);
        public bool? lastScreenshotSaved => window.lastScreenshotSaved;
        public ICanvasRenderer? createCanvasRenderer() => window.createCanvasRenderer();
        public Texture2D decodeImage(ReadOnlySpan<byte> encoded, string name) => window.decodeImage(encoded, name);
        public IAudioDevice? openAudioDevice() => null;
        public void Dispose() => window.releaseTargets();
    }
}

/// <summary>Render targets, blits, image hooks and bloom drawn by the window back-end and read back.</summary>
public class RenderTargetWindowTests : EngineTestBase
{
    static readonly Color blue = new(0f, 0f, 1f, 1f);

    // raylib holds one window a process: a second back-end's close would end the library under the open window, whose
    // next frame then waited forever.
    [WindowFact]
    public void ASecondWindowIsRefusedWhileOneIsOpen()
    {
        EngineLoop.start(SharedWindow.backend());
        var second = new RaylibBackend(320, 240);
        Assert.Equal("raylib holds one window a process, and another back-end has it open: close that one first",
            Assert.Throws<InvalidOperationException>(second.initialize).Message);
        frames(1);
    }

    internal static Camera camera(string name, RenderTexture? target, Color background)
    {
        Camera c = new GameObject(name).AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.backgroundColor = background;
        c.targetTexture = target;
        return c;
    }

    internal static GameObject unlitBox(Vector3 position, Color color, float size = 1f)
    {
        GameObject box = Primitives.createObject(PrimitiveType.Box, "box", color);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = color };
        box.transform.position = position;
        box.transform.localScale = new Vector3(size);
        return box;
    }

    internal static Texture2D read(RenderTexture? source)
    {
        int width = source?.width ?? Screen.width, height = source?.height ?? Screen.height;
        RenderTexture.active = source;
        var texture = new Texture2D(width, height);
        texture.ReadPixels(new Rect(0, 0, width, height), 0, 0);
        RenderTexture.active = null;
        return texture;
    }

    internal static void near(Color expected, Color actual, float tolerance = 0.02f)
    {
        float d = MathF.Max(MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Abs(expected.g - actual.g)),
            MathF.Max(MathF.Abs(expected.b - actual.b), MathF.Abs(expected.a - actual.a)));
        if (d > tolerance) Assert.Fail($"Expected {expected}, got {actual}");
    }

    internal static RenderTexture filled(Color color, int width = 16, int height = 16)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                texture.SetPixel(x, y, color);
        texture.Apply();
        var target = new RenderTexture(width, height, 0) { name = "filled" };
        Graphics.Blit(texture, target);
        return target;
    }

    [WindowFact]
    public void ACameraDrawsIntoItsTextureTheRightWayUpAndRendersOnDemandWhileDisabled()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(64, 32, 24) { name = "view" };
        Camera view = camera("view", target, blue);
        unlitBox(new Vector3(0f, 0f, 5f), Color.red);
        unlitBox(new Vector3(0f, 2f, 5f), Color.green, 0.6f);
        var current = new List<Camera?>();
        Camera.onPreRender += _ => current.Add(Camera.current);

        frames();

        Texture2D picture = read(target);
        near(Color.red, picture.GetPixel(32, 16));
        near(Color.green, picture.GetPixel(32, 27)); // up in the world is up in the texture: row 0 is the bottom
        near(blue, picture.GetPixel(2, 2));
        Assert.Equal([view], current);
        Assert.Null(Camera.current);

        view.enabled = false;
        view.backgroundColor = Color.white;
        frames();
        near(blue, read(target).GetPixel(2, 2)); // a disabled camera is not drawn by the frame...
        view.Render();
        near(Color.white, read(target).GetPixel(2, 2)); // ...but on demand
        target.Release();
        Assert.False(target.IsCreated());
        Assert.DoesNotContain(target, RenderTexture.createdTextures);
    }

    [WindowFact]
    public void AMultiSampledTargetSoftensEdgesThatASingleSampledOneLeavesHard()
    {
        EngineLoop.start(SharedWindow.backend());
        var hard = new RenderTexture(64, 64, 24) { name = "hard" };
        var soft = new RenderTexture(64, 64, 24) { name = "soft", antiAliasing = 4 };
        Camera view = camera("view", hard, Color.black);
        GameObject box = unlitBox(new Vector3(0f, 0f, 5f), Color.white, 2f);
        box.transform.rotation = Rotations.Euler(0f, 0f, 30f);

        frames();
        view.targetTexture = soft;
        frames();

        static int edgePixels(Texture2D picture) => picture.GetPixels32().Count(p => p.r is > 8 and < 247);
        Assert.Equal(0, edgePixels(read(hard)));
        Assert.True(edgePixels(read(soft)) > 20, $"only {edgePixels(read(soft))} blended edge pixels");
    }

    [WindowFact]
    public void AMipmappedTextureFromItsMinimumLevelOnDrawsItsAverageAndFromLevelZeroItsPixelsAgain()
    {
        EngineLoop.start(SharedWindow.backend());
        // An 8 x 8 checker of single pixels, magnified on a box face that nearly fills the view: level 0 shows black and white
        // squares, level 3 (one pixel) their mean.
        var checker = new Texture2D(8, 8) { name = "checker", hasMipMaps = true, filterMode = FilterMode.Trilinear };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : Color.black);
        checker.Apply();
        var target = new RenderTexture(64, 64, 24) { name = "view" };
        camera("view", target, blue);
        GameObject box = unlitBox(new Vector3(0f, 0f, 3f), Color.white, 2f);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = checker };

        Color32[] face()
        {
            frames();
            Texture2D picture = read(target);
            return [.. Enumerable.Range(20, 24).SelectMany(y => Enumerable.Range(20, 24).Select(x => (Color32)picture.GetPixel(x, y)))];
        }

        static bool greyish(Color32 p) => Math.Abs(p.r - 128) <= 26 && Math.Abs(p.g - 128) <= 26 && Math.Abs(p.b - 128) <= 26;
        // Magnified about seven times, the squares blend into each other between their centres.
        static bool showsSquares(Color32[] pixels) => pixels.Count(p => p.r < 80) > 50 && pixels.Count(p => p.r > 175) > 50;
        Assert.True(showsSquares(face()), "level 0 shows the checker's squares");

        checker.minimumMipmapLevel = 3;
        Assert.All(face(), p => Assert.True(greyish(p), p.ToString()));
        // Past the smallest level the smallest is drawn; back at 0 the squares return without an upload.
        checker.minimumMipmapLevel = 12;
        Assert.All(face(), p => Assert.True(greyish(p), p.ToString()));
        int version = checker.version;
        checker.minimumMipmapLevel = 0;
        Assert.True(showsSquares(face()));
        Assert.Equal(version, checker.version);
    }

    [WindowFact]
    public void ATwoPassBlitThroughMaterialsChainsTheirColoursAndCopiesAlpha()
    {
        EngineLoop.start(SharedWindow.backend());
        RenderTexture source = filled(new Color(1f, 1f, 1f, 0.5f));
        var half = new RenderTexture(8, 8, 0) { name = "half" };
        var destination = new RenderTexture(16, 16, 0) { name = "destination" };
        var tint = new Material(Shader.Find("Hidden/Blit")) { color = new Color(1f, 0.5f, 0.25f, 1f) };

        Graphics.Blit(source, half, tint, 0);
        Graphics.Blit(half, destination, tint, 1);

        Texture2D result = read(destination);
        near(new Color(1f, 0.25f, 0.0625f, 0.5f), result.GetPixel(3, 12), 0.01f);
        near(result.GetPixel(3, 12), result.GetPixel(12, 3), 0.01f);
        Graphics.Blit(destination, destination, tint, 0); // into itself: through a copy
        near(new Color(1f, 0.125f, 0.015625f, 0.5f), read(destination).GetPixel(8, 8), 0.01f);
    }

    /// <summary>Marks the picture with a colour and records its turn.</summary>
    sealed class Effect : Behaviour
    {
        public readonly List<string> log = new();
        public string label = "";
        public bool fail;
        public Color mark;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination) => apply("opaque", source, destination);

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => apply("image", source, destination);

        void apply(string stage, RenderTexture source, RenderTexture? destination)
        {
            log.Add($"{stage} {label}");
            if (fail) throw new InvalidOperationException(label + " failed");
            Graphics.Blit(source, destination, new Material(Shader.Find("Hidden/Blit")) { color = mark });
        }
    }

    [WindowFact]
    public void ImageHooksRunAtTheirStagesInComponentOrderAndAThrowingOneLetsThePictureThrough()
    {
        failOnErrors = false;
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        Camera view = camera("view", target, Color.white);
        var log = new List<string>();
        Effect first = view.gameObject.AddComponent<Effect>();
        Effect broken = view.gameObject.AddComponent<Effect>();
        Effect last = view.gameObject.AddComponent<Effect>();
        (first.label, first.mark) = ("first", new Color(1f, 0.5f, 1f, 1f));
        (broken.label, broken.fail) = ("broken", true);
        (last.label, last.mark) = ("last", new Color(0.5f, 1f, 1f, 1f));
        Camera.onPreRender += _ => log.Add("preRender");
        Camera.onPostRender += _ => log.Add("postRender");
        Camera.onPostRender += _ => throw new InvalidOperationException("listener failed");
        Camera.onPostRender += _ => log.Add("postRender after the failure");

        frames();

        List<string> effects = [.. first.log, .. broken.log, .. last.log];
        Assert.Equal(["opaque first", "image first"], first.log);
        Assert.Equal(["opaque broken", "image broken"], broken.log);
        Assert.Equal(["opaque last", "image last"], last.log);
        Assert.Equal(["preRender", "postRender", "postRender after the failure"], log);
        Assert.Equal(3, errors.Count); // the broken effect twice, the listener once
        // Each stage's marks multiply: (1, 0.5, 1) x (0.5, 1, 1), once opaque and once at the end.
        near(new Color(0.25f, 0.25f, 1f, 1f), read(target).GetPixel(16, 16));
    }

    [WindowFact]
    public void BloomSpreadsABrightShapeOnlyWhileItIsOnAndItsProgramsAreCompiledAtItsFirstDraw()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(64, 64, 24) { name = "view" };
        Camera view = camera("view", target, Color.black);
        view.gameObject.AddComponent<PostProcessLayer>();
        unlitBox(new Vector3(0f, 0f, 5f), Color.white, 0.5f);
        var profile = new PostProcessProfile();
        Bloom bloom = profile.AddSettings<Bloom>();
        bloom.intensity.Override(3f);
        bloom.threshold.Override(0.5f);
        bloom.enabled.value = false;
        PostProcessVolume volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.profile) = (true, profile);
        // The window is shared: an earlier test may have drawn bloom already; this one's frames without it compile nothing of it.
        bool bloomBefore = SharedWindow.raylib.bloomProgramsCompiled, bloomCombineBefore = SharedWindow.raylib.combineProgramCompiled(2);

        frames();
        Texture2D off = read(target);
        Assert.Equal((bloomBefore, bloomCombineBefore), (SharedWindow.raylib.bloomProgramsCompiled, SharedWindow.raylib.combineProgramCompiled(2)));
        bloom.enabled.value = true;
        frames();
        Texture2D on = read(target);
        Assert.True(SharedWindow.raylib.bloomProgramsCompiled && SharedWindow.raylib.combineProgramCompiled(2));

        // The shape's middle stays white; beside it, off the shape, bloom lights the black background.
        near(Color.white, on.GetPixel(32, 32), 0.05f);
        near(Color.white, off.GetPixel(32, 32), 0.05f);
        near(Color.black, off.GetPixel(32, 38));
        Assert.True(on.GetPixel(32, 38).r > 0.08f, $"no glow beside the shape: {on.GetPixel(32, 38)}");
        near(Color.black, on.GetPixel(2, 2), 0.05f);
    }

    [WindowFact]
    public void ColourGradingShiftsThePictureAndDepthOfFieldBlursWhatLiesFarFromTheFocus()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(64, 64, 24) { name = "view" };
        Camera view = camera("view", target, Color.black);
        view.gameObject.AddComponent<PostProcessLayer>();
        unlitBox(new Vector3(-0.6f, 0f, 3f), Color.red, 0.8f);
        unlitBox(new Vector3(8f, 0f, 40f), Color.white, 8f);
        var profile = new PostProcessProfile();
        ColorGrading grading = profile.AddSettings<ColorGrading>();
        grading.saturation.Override(-100f);
        grading.postExposure.Override(1f);
        DepthOfField dof = profile.AddSettings<DepthOfField>();
        dof.focusDistance.Override(2.6f);
        dof.aperture.Override(1.4f);
        dof.enabled.Override(false);
        PostProcessVolume volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.profile) = (true, profile);
        static int edgePixels(Texture2D picture) => picture.GetPixels32().Count(p => p.g is > 8 and < 247);

        frames();
        Texture2D sharp = read(target);
        dof.enabled.value = true;
        frames();
        Texture2D blurred = read(target);

        // Red without colour is its luminance, 0.2126, doubled by one stop of exposure.
        near(new Color(0.425f, 0.425f, 0.425f, 1f), sharp.GetPixel(20, 32));
        near(new Color(0.425f, 0.425f, 0.425f, 1f), blurred.GetPixel(20, 32), 0.05f); // in focus
        Assert.True(edgePixels(blurred) > edgePixels(sharp) + 20, $"{edgePixels(blurred)} soft pixels with depth of field, {edgePixels(sharp)} without");
    }

    [WindowFact]
    public void AOneFrameMeshDrawsInTheCamerasItNamesWithItsBlocksColourAndInvertedCullingHidesFrontFaces()
    {
        EngineLoop.start(SharedWindow.backend());
        Camera named = camera("named", new RenderTexture(32, 32, 24) { name = "named" }, Color.black);
        Camera other = camera("other", new RenderTexture(32, 32, 24) { name = "other" }, Color.black);
        Camera masked = camera("masked", new RenderTexture(32, 32, 24) { name = "masked" }, Color.black);
        masked.cullingMask = ~(1 << 6);
        foreach (Camera c in new[] { named, other, masked })
        {
            c.transform.position = new Vector3(0f, 5f, 0f);
            c.transform.rotation = Rotations.Euler(90f, 0f, 0f); // looking down on the plane's front
        }

        var material = new Material(Shader.Find("Unlit/Color")) { color = Color.red };
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.green);
        Mesh plane = Primitives.unitMesh(PrimitiveType.Plane);
        void draw(Camera? only) => Graphics.DrawMesh(plane, Matrix4x4.CreateScale(4f), material, 6, only, 0, block);

        draw(named);
        frames();
        near(Color.green, read(named.targetTexture).GetPixel(16, 16));
        near(Color.black, read(other.targetTexture).GetPixel(16, 16));

        draw(null);
        frames();
        near(Color.green, read(other.targetTexture).GetPixel(16, 16));
        near(Color.black, read(masked.targetTexture).GetPixel(16, 16)); // its layer is not in the mask

        frames();
        near(Color.black, read(named.targetTexture).GetPixel(16, 16)); // nothing is kept past its frame

        draw(null);
        GL.invertCulling = true;
        frames();
        near(Color.black, read(other.targetTexture).GetPixel(16, 16));
    }

    /// <summary>Keeps the picture of the opaque stage and passes it on unchanged.</summary>
    sealed class OpaqueProbe : Behaviour
    {
        public Texture2D? seen;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
        {
            seen = read(source);
            Graphics.Blit(source, destination);
        }
    }

    [WindowFact]
    public void TheOpaqueStageSeesOpaqueGeometryOnlyAndTransparentQueuesAreDrawnAfterIt()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        Camera view = camera("view", target, Color.black);
        OpaqueProbe probe = view.gameObject.AddComponent<OpaqueProbe>();
        unlitBox(new Vector3(0f, 0f, 8f), Color.red, 2f);
        GameObject glass = unlitBox(new Vector3(0f, 0f, 12f), Color.blue, 6f);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;

        frames();

        near(Color.red, probe.seen!.GetPixel(16, 16));
        near(Color.black, probe.seen.GetPixel(21, 16)); // the opaque stage saw the box, not the glass around it
        Texture2D picture = read(target);
        near(Color.blue, picture.GetPixel(21, 16)); // the glass around the box, drawn after the stage...
        near(Color.red, picture.GetPixel(16, 16)); // ...and hidden behind it by the depth the opaque part left
    }

    /// <summary>A quad facing the camera (front towards -Z), texture coordinate (0, 0) at its bottom left.</summary>
    static MeshRenderer quad(string name, Vector3 position, float size, Material material)
    {
        float h = size / 2f;
        var mesh = new Mesh { name = name };
        mesh.vertices = [new(-h, -h, 0f), new(-h, h, 0f), new(h, h, 0f), new(h, -h, 0f)];
        mesh.normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        mesh.uv = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        mesh.triangles = [0, 1, 2, 0, 2, 3];
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = material;
        return renderer;
    }

    [WindowFact]
    public void AMaterialSamplesARenderTextureAsItsCameraDrewIt()
    {
        EngineLoop.start(SharedWindow.backend());
        const int feedLayer = 9, screenLayer = 8;
        var feed = new RenderTexture(32, 32, 24) { name = "feed", filterMode = FilterMode.Point };
        Camera feedCamera = camera("feed camera", feed, blue);
        (feedCamera.depth, feedCamera.cullingMask) = (-1f, 1 << feedLayer);
        unlitBox(new Vector3(0f, 0f, 5f), Color.red).layer = feedLayer;
        unlitBox(new Vector3(0f, 2f, 5f), Color.green, 0.6f).layer = feedLayer;

        // A square screen that fills the second view exactly, showing the feed.
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        Camera view = camera("view", target, Color.black);
        (view.orthographic, view.orthographicSize, view.cullingMask) = (true, 1f, 1 << screenLayer);
        var screen = new Material(Shader.Find("Unlit/Color")) { mainTexture = feed };
        quad("screen", new Vector3(0f, 0f, 5f), 2f, screen).gameObject.layer = screenLayer;

        frames();

        Texture2D picture = read(target);
        near(Color.red, picture.GetPixel(16, 16));
        near(Color.green, picture.GetPixel(16, 27)); // the feed's top is the screen's top
        near(blue, picture.GetPixel(2, 2));
    }

    [WindowFact]
    public void PointAndSpotLightsLightWhatLiesInTheirRangeAndCone()
    {
        EngineLoop.start(SharedWindow.backend());
        // No sun, no ambient light, no reflection: only the two lights brighten the white wall.
        Light dark = new GameObject("sun").AddComponent<Light>();
        dark.intensity = 0f;
        RenderSettings.ambientLight = RenderSettings.ambientEquatorColor = RenderSettings.ambientGroundColor = Color.black;
        RenderSettings.reflectionIntensity = 0f;
        var target = new RenderTexture(64, 64, 24) { name = "view" };
        Camera view = camera("view", target, blue);
        (view.orthographic, view.orthographicSize) = (true, 2.5f);
        quad("wall", new Vector3(0f, 0f, 5f), 5f, new Material(Color.white));

        Light point = new GameObject("point").AddComponent<Light>();
        (point.type, point.range, point.intensity) = (LightType.Point, 2f, 1f);
        point.transform.position = new Vector3(-1.5f, 0f, 4f);
        Light spot = new GameObject("spot").AddComponent<Light>();
        (spot.type, spot.range, spot.spotAngle, spot.intensity) = (LightType.Spot, 4f, 30f, 1f);
        spot.transform.position = new Vector3(1.5f, 0f, 3f);

        frames();

        // Pixels across a 5 m wall: metre x lies at pixel 32 + x * 64 / 5.
        static int px(float metres) => (int)MathF.Round(32f + metres * 64f / 5f);
        Texture2D picture = read(target);
        float at(float x, float y) => picture.GetPixel(px(x), px(y)).r;
        // The point light 1 m in front of the wall, its range 2 m: at its foot (1 - (d / range)^2)^2 = 0.75^2 = 0.56.
        Assert.InRange(at(-1.5f, 0f), 0.5f, 0.62f);
        Assert.True(at(-1.5f, 1.8f) < 0.01f, $"beyond the point light's range: {at(-1.5f, 1.8f)}");
        // The spot 2 m in front, its cone 15 degrees to each side: lit on its axis, dark at 31 degrees off it.
        Assert.InRange(at(1.5f, 0f), 0.5f, 0.62f); // d = 2 of 4: 0.56 again
        Assert.True(at(1.5f, 1.2f) < 0.02f, $"outside the spot's cone: {at(1.5f, 1.2f)}");
        Assert.True(at(0f, -2f) < 0.02f, $"lit by neither: {at(0f, -2f)}");
    }

    [WindowFact]
    public void APassThatTakesTheEnginesLightLightsItsSurfaceAsTheStandardShaderDoes()
    {
        EngineLoop.start(SharedWindow.backend());
        Light sun = new GameObject("sun").AddComponent<Light>();
        (sun.type, sun.intensity) = (LightType.Directional, 0.7f);
        sun.transform.rotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0f);
        RenderSettings.ambientLight = RenderSettings.ambientEquatorColor = RenderSettings.ambientGroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        var target = new RenderTexture(64, 32, 24) { name = "view" };
        Camera view = camera("view", target, blue);
        (view.orthographic, view.orthographicSize) = (true, 1f);
        var grey = new Color(0.6f, 0.6f, 0.6f, 1f);
        quad("standard", new Vector3(-1f, 0f, 5f), 1.6f, new Material(grey));
        var own = new Material(Shader.fromAsset("Tests/OwnLit", 2000, [new ShaderPass
        {
            lighting = true,
            fragmentSource = """
                in vec3 fragNormal;
                uniform vec4 _Tint;
                out vec4 finalColor;
                void main() { finalColor = vec4(fogged(lit(_Tint.rgb, normalize(fragNormal))), 1.0); }
                """,
        }], [], "tests/own-lit.shader"));
        own.SetColor("_Tint", grey);
        quad("own", new Vector3(1f, 0f, 5f), 1.6f, own);

        frames();

        Texture2D picture = read(target);
        Color standard = picture.GetPixel(16, 16);
        Assert.InRange(standard.r, 0.2f, 0.55f); // lit by the sun and the ambient light, below the surface's own grey
        near(standard, picture.GetPixel(48, 16), 0.01f);
    }

    internal static Material ownShader(string name, params ShaderPass[] passes) =>
        new(Shader.fromAsset(name, 2000, passes, ["RED_ONLY"], "tests/" + name + ".shader"));

    [WindowFact]
    public void ABlitThroughAShaderOfItsOwnDrawsTheAskedPassOrEachInTurnWithItsBlending()
    {
        EngineLoop.start(SharedWindow.backend());
        RenderTexture source = filled(Color.white);
        var destination = new RenderTexture(16, 16, 0) { name = "destination" };
        Material channels = ownShader("Tests/Channels",
            new ShaderPass
            {
                fragmentSource = """
                    in vec2 fragTexCoord;
                    uniform sampler2D _MainTex;
                    uniform float _Scale;
                    out vec4 finalColor;
                    void main()
                    {
                        vec3 c = texture(_MainTex, fragTexCoord).rgb * _Scale;
                    #ifdef RED_ONLY
                        c.gb = vec2(0.0);
                    #endif
                        finalColor = vec4(c, 1.0);
                    }
                    """,
            },
            new ShaderPass { blend = ShaderBlend.Additive, fragmentSource = "out vec4 finalColor; void main() { finalColor = vec4(0.0, 0.0, 0.25, 1.0); }" });
        channels.SetFloat("_Scale", 0.5f);
        Color pixel(int pass)
        {
            Graphics.Blit(source, destination, channels, pass);
            return read(destination).GetPixel(8, 8);
        }

        near(new Color(0.5f, 0.5f, 0.5f, 1f), pixel(0));
        near(new Color(0.5f, 0.5f, 0.75f, 1f), pixel(1)); // added over what was there
        Graphics.Blit(filled(Color.black), destination);
        near(new Color(0.5f, 0.5f, 0.75f, 1f), pixel(-1)); // the first pass replaces, the second adds
        channels.EnableKeyword("RED_ONLY");
        near(new Color(0.5f, 0f, 0f, 1f), pixel(0));

        // A pass it does not have draws nothing and says so once.
        pixel(2);
        pixel(2);
        near(new Color(0.5f, 0f, 0f, 1f), read(destination).GetPixel(8, 8));
        Assert.Equal(["[RaylibBackend] the shader 'Tests/Channels' has no pass 2 to blit with; it has 2"], errors);
        errors.Clear();
    }

    /// <summary>Shows the camera's depth texture at the opaque stage, and notes what it was given.</summary>
    sealed class DepthProbe : Behaviour
    {
        public Material? show;
        public Texture? seen;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
        {
            seen = Shader.GetGlobalTexture(Camera.depthTextureProperty);
            Graphics.Blit(source, destination, show!);
        }
    }

    [WindowFact]
    public void ACameraThatAsksForADepthTextureGivesItsEffectsTheDepthOfItsOpaquePart()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        Camera view = camera("view", target, blue);
        (view.orthographic, view.orthographicSize, view.depthTextureMode) = (true, 1f, DepthTextureMode.Depth);
        DepthProbe probe = view.gameObject.AddComponent<DepthProbe>();
        probe.show = ownShader("Tests/ShowDepth", new ShaderPass
        {
            fragmentSource = """
                in vec2 fragTexCoord;
                uniform sampler2D _CameraDepthTexture;
                out vec4 finalColor;
                void main() { finalColor = vec4(vec3(texture(_CameraDepthTexture, fragTexCoord).r), 1.0); }
                """,
        });
        unlitBox(new Vector3(0f, 0f, 5f), Color.red);

        frames();

        // Orthographic depth runs linearly from the near plane (0) to the far one (1): the box at 4.5 m of 999.7 is
        // nearly 0, the cleared background 1.
        Texture2D picture = read(target);
        near(Color.black, picture.GetPixel(16, 16));
        near(Color.white, picture.GetPixel(2, 2));
        Assert.NotNull(probe.seen);
        Assert.Null(Shader.GetGlobalTexture(Camera.depthTextureProperty)); // only while the camera draws
    }

    [WindowFact]
    public void AMeshSamplesItsGlobalRenderTextureWhateverRenderTexturesTheOtherGlobalsHold()
    {
        EngineLoop.start(SharedWindow.backend());
        RenderTexture mirrored = filled(Color.red);
        // Globals the shader does not read, set after the one it does: looking them up must not unbind it.
        Shader.SetGlobalTexture("_Mirrored", mirrored);
        Shader.SetGlobalTexture("_Unread", filled(Color.green));
        Shader.SetGlobalTexture("_AlsoUnread", filled(Color.white));
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        camera("view", target, blue);
        GameObject box = unlitBox(new Vector3(0f, 0f, 5f), Color.white);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = ownShader("tests/global-sampler", new ShaderPass
        {
            fragmentSource = "#version 330\nuniform sampler2D _Mirrored;\nout vec4 finalColor;\nvoid main() { finalColor = texture(_Mirrored, vec2(0.5)); }\n",
        });

        frames();

        near(Color.red, read(target).GetPixel(16, 16));
    }

    [WindowFact]
    public void ATextureThatLetsItsPixelsGoDrawsFromItsOnlyCopyEvenAfterLongUnused()
    {
        EngineLoop.start(SharedWindow.backend());
        var red = new Texture2D(8, 8) { name = "red" };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                red.SetPixel(x, y, Color.red);
        red.Apply();
        red.MakeNoLongerReadable();
        red.releasePixelsAfterUpload = true;
        var target = new RenderTexture(32, 32, 24) { name = "view" };
        camera("view", target, blue);
        GameObject box = unlitBox(new Vector3(0f, 0f, 3f), Color.white, 2f);
        box.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = red };

        frames();
        near(Color.red, read(target).GetPixel(16, 16));
        Assert.False(red.hasPixels);

        // Textures unused for 600 frames are unloaded and uploaded again when they come back: this one could not be.
        box.SetActive(false);
        frames(601);
        box.SetActive(true);
        frames();
        near(Color.red, read(target).GetPixel(16, 16));

        // Another path that would upload it has nothing to upload, and leaves its destination as it was.
        RenderTexture untouched = filled(Color.green);
        Graphics.Blit(red, untouched);
        near(Color.green, read(untouched).GetPixel(8, 8));
    }

    [WindowFact]
    public void ReadPixelsPutsABlockAndWholeRowsWhereTheyAreAsked()
    {
        EngineLoop.start(SharedWindow.backend());
        RenderTexture source = filled(Color.red);
        var texture = new Texture2D(16, 16);
        RenderTexture.active = source;
        texture.ReadPixels(new Rect(0, 0, 4, 2), 3, 5);
        texture.ReadPixels(new Rect(0, 0, 16, 2), 0, 12);
        RenderTexture.active = null;

        var reds = new List<(int x, int y)>();
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                if (texture.GetPixel32(x, y).r > 200) reds.Add((x, y));
        var expected = new List<(int x, int y)>();
        for (int y = 5; y < 7; y++)
            for (int x = 3; x < 7; x++)
                expected.Add((x, y));
        for (int y = 12; y < 14; y++)
            for (int x = 0; x < 16; x++)
                expected.Add((x, y));
        Assert.Equal(expected, reds);
    }

    internal const int emptyLayer = 19;

    /// <summary>
    /// A camera with nothing on its layers leaves its target owing the clear instead of drawing it: whoever samples,
    /// reads or draws into the target afterwards finds the clear made (not what the target held before), and once
    /// something is on its layers it draws as always.
    /// </summary>
    [WindowFact]
    public void ACameraThatDrawsNothingLeavesItsClearForWhoeverReadsSamplesOrDrawsIntoItsTarget()
    {
        EngineLoop.start(SharedWindow.backend());
        var glow = new RenderTexture(32, 32, 24) { name = "glow" };
        Graphics.Blit(filled(Color.red), glow);
        var background = new Color(0.2f, 0.4f, 0.6f, 1f);
        Camera empty = camera("empty", glow, background);
        empty.cullingMask = 1 << emptyLayer;
        // A second camera samples the glow picture on a box of the default layer.
        var view = new RenderTexture(32, 32, 24) { name = "view" };
        Camera viewer = camera("viewer", view, Color.black);
        viewer.depth = 1f;
        GameObject shown = unlitBox(new Vector3(0f, 0f, 3f), Color.white, 2f);
        shown.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = glow };
        int deferred = SharedWindow.raylib.deferredClears;

        frames();

        Assert.Equal(deferred + 1, SharedWindow.raylib.deferredClears);
        near(background, read(view).GetPixel(16, 16)); // sampled: the clear, not the red it held
        Assert.False(glow.holdsOnlyClear(out _));

        viewer.enabled = false;
        frames();
        Assert.True(glow.holdsOnlyClear(out Color owed));
        near(background, owed);
        near(background, read(glow).GetPixel(3, 3)); // read back: the clear

        // A camera that keeps what is there draws over the clear, tested against a cleared depth.
        Graphics.Blit(filled(Color.red), glow);
        frames();
        Assert.True(glow.holdsOnlyClear(out _));
        Camera over = camera("over", glow, Color.black);
        over.clearFlags = CameraClearFlags.Nothing;
        over.cullingMask = 1 << emptyLayer;
        over.enabled = false;
        unlitBox(new Vector3(0f, 0f, 5f), Color.green).layer = emptyLayer;
        empty.enabled = false;
        over.Render();
        Texture2D picture = read(glow);
        near(Color.green, picture.GetPixel(16, 16));
        near(background, picture.GetPixel(1, 1));

        // With something on its layer the camera draws it over its clear, as it always did.
        empty.enabled = true;
        frames();
        Assert.False(glow.holdsOnlyClear(out _));
        near(Color.green, read(glow).GetPixel(16, 16));
        Assert.Equal(deferred + 3, SharedWindow.raylib.deferredClears); // the three frames with nothing on its layer
    }

    /// <summary>Copies a texture over the screen in the camera's last image hook, as a final camera showing a smaller scene picture does; or leaves the screen be.</summary>
    sealed class CopyOver : Behaviour
    {
        public RenderTexture? source;
        public bool leaveScreen;

        protected override void OnRenderImage(RenderTexture picture, RenderTexture? destination)
        {
            if (!leaveScreen) Graphics.Blit(source, destination);
        }
    }

    /// <summary>
    /// A camera's colour grading drawn straight on the screen at the window's size gives the picture that grading its
    /// half-size target and copying that over the screen gave, and leaves the target as it was; with depth of field
    /// (which reads the depth under each pixel) the layer is not asked and draws into its target.
    /// </summary>
    [WindowFact]
    public void PostProcessingDrawnStraightOnTheScreenShowsWhatACopyOfItsSmallerTargetShowed()
    {
        EngineLoop.start(SharedWindow.backend());
        // A half-float target, as a scene's: the graded green box is brighter than 1, clipped only on the screen.
        var half = new RenderTexture(Screen.width / 2, Screen.height / 2, 24, RenderTextureFormat.DefaultHDR) { name = "half" };
        Camera view = camera("view", half, new Color(0.1f, 0.2f, 0.3f, 1f));
        view.depth = -1f;
        PostProcessLayer layer = view.gameObject.AddComponent<PostProcessLayer>();
        unlitBox(new Vector3(-0.6f, 0f, 3f), Color.red, 0.8f);
        unlitBox(new Vector3(0.9f, 0.4f, 4f), new Color(0.2f, 0.9f, 0.4f, 1f), 1.1f);
        var profile = new PostProcessProfile();
        ColorGrading grading = profile.AddSettings<ColorGrading>();
        grading.saturation.Override(-40f);
        grading.postExposure.Override(0.5f);
        DepthOfField dof = profile.AddSettings<DepthOfField>();
        dof.enabled.Override(false);
        PostProcessVolume volume = new GameObject("volume").AddComponent<PostProcessVolume>();
        (volume.isGlobal, volume.profile) = (true, profile);
        Camera final = camera("final", null, new Color(0f, 0f, 0f, 0f));
        final.cullingMask = 1 << emptyLayer;
        CopyOver copy = final.gameObject.AddComponent<CopyOver>();
        copy.source = half;

        frames();
        Color32[] copied = read(null).GetPixels32();
        int asked = 0;
        layer.drawsOnScreenInstead = () => ++asked > 0;
        copy.leaveScreen = true;
        Graphics.Blit(filled(Color.magenta), half);
        frames();
        Color32[] straight = read(null).GetPixels32();

        Assert.True(asked > 0);
        near(Color.magenta, read(half).GetPixel(half.width / 2, half.height / 2)); // the target kept what it held
        int boxPixels = copied.Count(p => p.r > 90 && p.g < 90), worst = 0;
        for (int i = 0; i < copied.Length; i++)
        {
            worst = Math.Max(worst, Math.Max(Math.Abs(copied[i].r - straight[i].r), Math.Max(Math.Abs(copied[i].g - straight[i].g), Math.Abs(copied[i].b - straight[i].b))));
        }

        Assert.True(boxPixels > 500, $"the red box shows on {boxPixels} pixels");
        Assert.True(worst <= 2, $"a pixel differs by {worst} of 255 between the copied and the straight picture");

        dof.enabled.value = true;
        int askedBefore = asked;
        frames();
        Assert.Equal(askedBefore, asked);
        Assert.True(read(half).GetPixel(half.width / 2, half.height / 2).g > 0.1f, "the target holds the scene again");
    }

    /// <summary>Covers the screen with a colour through an opaque copy, in the camera's last image hook.</summary>
    sealed class CoverScreen : Behaviour
    {
        public Color color;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(filled(color), destination);
    }

    /// <summary>
    /// The screen's clear waits for the first drawing that does not cover it: a frame whose only picture is an opaque
    /// copy over the whole screen clears nothing, and a frame that draws nothing shows black, not the frame before.
    /// </summary>
    [WindowFact]
    public void TheScreenIsClearedOnlyWhereAFrameDoesNotCoverItWhole()
    {
        EngineLoop.start(SharedWindow.backend());
        Camera final = camera("final", null, Color.black);
        final.cullingMask = 1 << emptyLayer;
        final.gameObject.AddComponent<CoverScreen>().color = blue;
        frames();
        int clears = SharedWindow.raylib.screenClears;

        frames();
        Assert.Equal(clears, SharedWindow.raylib.screenClears);
        near(blue, read(null).GetPixel(Screen.width / 2, Screen.height / 2));

        final.enabled = false;
        frames();
        Assert.Equal(clears + 1, SharedWindow.raylib.screenClears);
        near(Color.black, read(null).GetPixel(Screen.width / 2, Screen.height / 2));
    }
}
