namespace Engine.Tests.render;

/// <summary>What the window does for a frame: how often it prepares a camera, what a draw samples for shadows, how it paces frames.</summary>
public class SceneRendererWindowTests : EngineTestBase
{
    static Camera camera(string name, int size = 32)
    {
        Camera c = new GameObject(name).AddComponent<Camera>();
        c.clearFlags = CameraClearFlags.SolidColor;
        c.targetTexture = new RenderTexture(size, size, 24) { name = name };
        c.transform.position = new Vector3(0f, 2f, -6f);
        return c;
    }

    /// <summary>A lit box over a lit floor, both casting, under a sun with hard shadows.</summary>
    static Light litScene()
    {
        Light sun = new GameObject("sun").AddComponent<Light>();
        (sun.type, sun.shadows, sun.shadowStrength) = (LightType.Directional, LightShadows.Hard, 1f);
        sun.transform.rotation = Rotations.Euler(50f, 30f, 0f);
        Primitives.createObject(PrimitiveType.Box, "box", Color.white).transform.position = new Vector3(0f, 1f, 0f);
        GameObject floor = Primitives.createObject(PrimitiveType.Box, "floor", Color.white);
        floor.transform.localScale = new Vector3(10f, 0.1f, 10f);
        return sun;
    }

    /// <summary>Draws another camera from inside its camera's opaque stage, as the sky and the reflection are drawn.</summary>
    sealed class DrawsInside : Behaviour
    {
        public Camera? inner;

        protected override void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
        {
            inner!.Render();
            Graphics.Blit(source, destination);
        }
    }

    [WindowFact]
    public void ADrawWithoutShadowsSamplesTheWhiteTextureAndNoShadowMapIsDrawn()
    {
        EngineLoop.start(SharedWindow.backend());
        Light sun = litScene();
        camera("view");
        RaylibSceneRenderer scene = SharedWindow.scene;

        frames();
        int shadowMaps = scene.shadowMapRenders;
        Assert.NotEqual(0u, scene.shadowMapTexture);
        Assert.Equal(scene.shadowMapTexture, scene.lastShadowSamplerTexture);

        // Without shadows the sampler is not left on whatever another draw bound to its unit.
        sun.shadows = LightShadows.None;
        frames();
        Assert.Equal(shadowMaps, scene.shadowMapRenders);
        Assert.Equal(Raylib_cs.Rlgl.GetTextureIdDefault(), scene.lastShadowSamplerTexture);
    }

    // The map is as large as the sun asks (within what the renderer draws), made anew when that changes and sampled
    // by the draws, and a smaller one still casts the box's shadow.
    [WindowFact]
    public void TheShadowMapTakesTheSunsSizeAndStillCastsTheShadow()
    {
        EngineLoop.start(SharedWindow.backend());
        Light sun = litScene();
        Camera view = camera("view");
        RaylibSceneRenderer scene = SharedWindow.scene;
        long brightness()
        {
            frames();
            var pixels = new Color32[32 * 32];
            Assert.True(SharedWindow.raylib.readPixels(view.targetTexture, 0, 0, 32, 32, pixels));
            return pixels.Sum(p => (long)p.r + p.g + p.b);
        }

        long full = brightness();
        Assert.Equal(Light.defaultShadowResolution, scene.shadowMapResolution);
        sun.shadowCustomResolution = 512;
        long smaller = brightness();
        var seen = new List<(int asked, int made, bool sampled)> { (512, scene.shadowMapResolution, scene.lastShadowSamplerTexture == scene.shadowMapTexture) };
        foreach (int asked in new[] { 100, 100_000, 0 })
        {
            sun.shadowCustomResolution = asked;
            frames();
            seen.Add((asked, scene.shadowMapResolution, scene.lastShadowSamplerTexture == scene.shadowMapTexture));
        }

        Assert.Equal([(512, 512, true), (100, Light.minimumShadowResolution, true), (100_000, Light.maximumShadowResolution, true), (0, Light.defaultShadowResolution, true)], seen);
        sun.shadows = LightShadows.None;
        long unshadowed = brightness();
        Assert.True(full < unshadowed && unshadowed - smaller >= (unshadowed - full) / 2, $"the shadow darkens {unshadowed - full} with the full map, {unshadowed - smaller} with 512");
    }

    // Every draw that samples a render target looks its texture up; its filter and wrap are set only when they change
    // (setting them rebinds a texture unit, which a software renderer pays for at the next draw).
    [WindowFact]
    public void ARenderTargetsSamplingIsSetOnlyWhenItChanges()
    {
        EngineLoop.start(SharedWindow.backend());
        var sampled = new RenderTexture(16, 16, 0) { name = "sampled", filterMode = FilterMode.Bilinear };
        Assert.True(sampled.Create());
        for (int i = 0; i < 4; i++)
        {
            GameObject box = Primitives.createObject(PrimitiveType.Box, "box" + i, Color.white);
            box.transform.position = new Vector3(i - 1.5f, 1f, 0f);
            box.GetComponent<Renderer>()!.sharedMaterial!.mainTexture = sampled;
        }

        camera("view");
        RaylibBackend window = SharedWindow.raylib;
        frames(2);
        int changes = window.targetSamplingChanges;
        frames(3);
        Assert.Equal(changes, window.targetSamplingChanges);

        sampled.filterMode = FilterMode.Point;
        frames();
        Assert.Equal(changes + 1, window.targetSamplingChanges);
        frames(2);
        Assert.Equal(changes + 1, window.targetSamplingChanges);
    }

    [WindowFact]
    public void ACameraIsPreparedOnceAFrameEvenWhenAnotherIsDrawnInsideItsPicture()
    {
        EngineLoop.start(SharedWindow.backend());
        litScene();
        Camera view = camera("view");
        Camera inner = camera("inner", 16);
        inner.enabled = false;
        inner.cullingMask = 0; // as the sky camera: nothing of the scene, no shadow of its own
        view.gameObject.AddComponent<DrawsInside>().inner = inner;
        RaylibSceneRenderer scene = SharedWindow.scene;
        frames();

        (int lists, int shadowMaps) = (scene.drawListBuilds, scene.shadowMapRenders);
        frames();
        Assert.Equal((lists + 2, shadowMaps + 1), (scene.drawListBuilds, scene.shadowMapRenders));

        // An inner camera that draws the sun's shadow map of its own: the outer one gets its own back for its
        // transparent part, and still builds its draw list once.
        inner.cullingMask = ~0;
        (lists, shadowMaps) = (scene.drawListBuilds, scene.shadowMapRenders);
        frames();
        Assert.Equal((lists + 2, shadowMaps + 3), (scene.drawListBuilds, scene.shadowMapRenders));
    }

    // A camera with nothing to run between its opaque and transparent parts draws both in one binding of its picture
    // (each binding of another target makes a software renderer hand over what it drew and wake its threads); one with
    // an opaque-stage effect binds its picture again for the transparent part.
    [WindowFact]
    public void ACameraWithNothingBetweenItsPartsBindsItsPictureOnce()
    {
        EngineLoop.start(SharedWindow.backend());
        litScene();
        Camera view = camera("view");
        RaylibBackend window = SharedWindow.raylib;
        frames();
        int bindings = window.targetBindings;
        frames();
        Assert.Equal(bindings + 1, window.targetBindings);

        // The opaque stage's effect draws into a picture of its own, then the transparent part binds the camera's again.
        view.gameObject.AddComponent<DrawsInside>().inner = camera("inner");
        frames();
        bindings = window.targetBindings;
        frames();
        // The view's picture twice, the effect's result, the copy to the view's target, and the inner camera's target
        // once from inside the effect and once as a camera of its own.
        Assert.Equal(bindings + 6, window.targetBindings);
    }

    [WindowFact]
    public void OnlyTheCastersInsideTheShadowBoxAreDrawnIntoTheShadowMap()
    {
        EngineLoop.start(SharedWindow.backend());
        litScene();
        camera("view");
        RaylibSceneRenderer scene = SharedWindow.scene;
        frames();
        Assert.Equal(2, scene.lastShadowCasterDraws);

        // Far behind the camera and far to the side: outside the box the map covers, whatever the sun's angle.
        Primitives.createObject(PrimitiveType.Box, "behind", Color.white).transform.position = new Vector3(0f, 1f, -400f);
        Primitives.createObject(PrimitiveType.Box, "aside", Color.white).transform.position = new Vector3(400f, 1f, 0f);
        // Out of the camera's view, yet inside the box: its shadow can fall into the view.
        Primitives.createObject(PrimitiveType.Box, "beside", Color.white).transform.position = new Vector3(12f, 1f, 0f);
        frames();
        Assert.Equal(3, scene.lastShadowCasterDraws);
    }

    // The depth pass reads nothing of a caster but its vertices: the small casters of every material go into one batch
    // drawn at once, and the shadows they cast are the ones they cast drawn one by one.
    [WindowFact]
    public void SmallCastersOfEveryMaterialCastTheirShadowsFromOneBatch()
    {
        EngineLoop.start(SharedWindow.backend());
        Light sun = litScene();
        for (int i = 0; i < 6; i++)
        {
            GameObject caster = Primitives.createObject(i % 2 == 0 ? PrimitiveType.Cylinder : PrimitiveType.Sphere, "caster" + i, Color.white);
            caster.transform.position = new Vector3(i - 2.5f, 0.8f + 0.2f * i, 1.5f);
            caster.transform.rotation = Rotations.Euler(20f * i, 35f * i, 0f);
            caster.transform.localScale = new Vector3(0.5f, 0.3f + 0.1f * i, 0.5f);
            caster.GetComponent<Renderer>()!.sharedMaterial = new Material(Shader.standard) { color = new Color(0.2f * i, 0.5f, 1f - 0.1f * i, 1f) };
        }

        Camera view = camera("view", 96);
        RaylibSceneRenderer scene = SharedWindow.scene;
        Color32[] picture()
        {
            frames();
            var pixels = new Color32[96 * 96];
            Assert.True(SharedWindow.raylib.readPixels(view.targetTexture, 0, 0, 96, 96, pixels));
            return pixels;
        }

        try
        {
            Color32[] batched = picture();
            Assert.Equal((8, 1), (scene.lastShadowCasterDraws, scene.lastShadowDrawCalls));
            scene.shadowCastersOneByOne = true;
            Color32[] oneByOne = picture();
            Assert.Equal((8, 8), (scene.lastShadowCasterDraws, scene.lastShadowDrawCalls));
            sun.shadows = LightShadows.None;
            Color32[] unshadowed = picture();

            static long sum(Color32[] pixels) => pixels.Sum(p => (long)p.r + p.g + p.b);
            Assert.True(sum(oneByOne) < sum(unshadowed), "the casters shade the floor");
            int worst = batched.Zip(oneByOne, (a, b) => Math.Max(Math.Abs(a.r - b.r), Math.Max(Math.Abs(a.g - b.g), Math.Abs(a.b - b.b)))).Max();
            Assert.True(worst <= 1, $"a pixel differs by {worst}");
        }
        finally
        {
            scene.shadowCastersOneByOne = false;
        }
    }

    // Draws of one material follow each other in the draw list, those with a property block after the plain ones; the
    // later ones keep what the first uploaded and bound. A property block overrides the material for its own draw only
    // (a draw whose block sets other properties uploads the material again), and a change to the material shows.
    [WindowFact]
    public void DrawsOfOneMaterialShareItsUploadYetEachShowsItsOwnColours()
    {
        blackView(new Vector3(0f, 0f, -10f));
        var yellow = new Texture2D(2, 2);
        for (int i = 0; i < 4; i++) yellow.SetPixel(i % 2, i / 2, new Color(1f, 1f, 0f, 1f));
        yellow.Apply();
        var shared = new Material(Shader.standard) { mainTexture = yellow };
        var boxes = new Renderer[6];
        for (int i = 0; i < boxes.Length; i++)
        {
            GameObject box = Primitives.createObject(PrimitiveType.Box, "box" + i, Color.white);
            box.transform.position = new Vector3(i * 2f - 5f, 0f, 0f);
            boxes[i] = box.GetComponent<Renderer>()!;
            boxes[i].sharedMaterial = shared;
        }

        var red = new MaterialPropertyBlock();
        red.SetColor(Material.colorProperty, Color.red);
        boxes[1].SetPropertyBlock(red);
        var green = new MaterialPropertyBlock();
        green.SetColor(Material.colorProperty, Color.green);
        boxes[4].SetPropertyBlock(green);
        var glossy = new MaterialPropertyBlock();
        glossy.SetFloat("_Glossiness", 0.5f);
        boxes[5].SetPropertyBlock(glossy);
        RaylibSceneRenderer scene = SharedWindow.scene;
        frames(2);
        int skipped = scene.materialUploadsSkipped;
        frames();
        // The three plain boxes are one batch; the red box takes its upload and the green one the red one's (the same
        // property over it); the glossy box's block sets another, so it uploads the material's colour again.
        Assert.Equal(2, scene.materialUploadsSkipped - skipped);
        Assert.Equal(2, scene.lastBatchedDraws);

        // 20.8 pixels a metre at 10 m under a 60 degree view 240 pixels high: the boxes' centres 41.6 pixels apart.
        int[] centres = [56, 98, 139, 181, 222, 264];
        Assert.Equal("yellow red yellow yellow green yellow", hues(screenshot(centres)));

        shared.color = new Color(0f, 1f, 0f, 1f);
        Assert.Equal("green red green green green green", hues(screenshot(centres)));
    }

    // Boxes and squashed spheres of one material are drawn as one batch, their vertices and normals placed on the
    // processor; the picture is the one the
    // draws make one by one (a property block keeps a draw on its own: here one that sets the material's own colour).
    [WindowFact]
    public void ABatchOfMeshesDrawsThePictureTheirOwnDrawsMake()
    {
        EngineLoop.start(SharedWindow.backend());
        Light sun = new GameObject("sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = Rotations.Euler(40f, 60f, 0f);
        Camera view = new GameObject("view").AddComponent<Camera>();
        view.transform.position = new Vector3(0f, 1f, -10f);
        (view.clearFlags, view.backgroundColor) = (CameraClearFlags.SolidColor, Color.black);
        var shared = new Material(Shader.standard) { color = new Color(0.9f, 0.6f, 0.3f, 1f) };
        var boxes = new Renderer[6];
        for (int i = 0; i < boxes.Length; i++)
        {
            GameObject box = Primitives.createObject(i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Sphere, "mesh" + i, Color.white);
            box.transform.position = new Vector3(i * 1.6f - 4f, (i % 2) * 1.5f, i * 0.5f);
            box.transform.rotation = Rotations.Euler(i * 25f, i * 40f, i * 10f);
            box.transform.localScale = new Vector3(0.4f + i * 0.5f, 0.3f, 1.5f);
            boxes[i] = box.GetComponent<Renderer>()!;
            boxes[i].sharedMaterial = shared;
        }

        RaylibSceneRenderer scene = SharedWindow.scene;
        frames(2);
        Texture2D batched = screenshotWhole();
        Assert.Equal(5, scene.lastBatchedDraws);

        var same = new MaterialPropertyBlock();
        same.SetColor(Material.colorProperty, shared.color);
        foreach (Renderer box in boxes) box.SetPropertyBlock(same);
        frames();
        Texture2D alone = screenshotWhole();
        Assert.Equal(0, scene.lastBatchedDraws);

        assertTheSamePicture(alone, batched);
    }

    // A shader of its own that paints by the mesh's own frame (its scaled position and its normal, as a skin's
    // pattern does): in a batch the vertex stage reads that frame from the batch's vertices, and the picture is the
    // one the draws make one by one.
    const string partFrameVertex = """
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        #if defined(ENGINE_BATCHED)
        in vec4 vertexTangent;
        in vec2 vertexTexCoord2;
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 partPosition;
        out vec3 partNormal;
        void main()
        {
        #if defined(ENGINE_BATCHED)
            partPosition = vertexTangent.xyz;
            partNormal = vec3(vertexTangent.w, vertexTexCoord2);
        #else
            partPosition = vertexPosition * vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
            partNormal = vertexNormal;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string partFrameFragment = """
        in vec3 partPosition;
        in vec3 partNormal;
        out vec4 finalColor;
        void main() { finalColor = vec4(fract(partPosition.x * 0.7 + partPosition.z * 0.3), fract(partPosition.y * 0.9), 0.5 + 0.5 * partNormal.z, 1.0); }
        """;

    [WindowFact]
    public void ABatchOfAShadersOwnKeepsEachMeshsOwnFrame()
    {
        blackView(new Vector3(0f, 1f, -10f));
        Shader partFrame = Shader.fromAsset("Tests/PartFrame", 2000, [new ShaderPass { vertexSource = partFrameVertex, fragmentSource = partFrameFragment }], [], "tests/part-frame.shader");
        var shared = new Material(partFrame);
        for (int i = 0; i < 5; i++)
        {
            GameObject box = Primitives.createObject(i % 2 == 0 ? PrimitiveType.Box : PrimitiveType.Cylinder, "part" + i, Color.white);
            box.transform.position = new Vector3(i * 1.8f - 3.6f, (i % 2) * 1.2f, i * 0.4f);
            box.transform.rotation = Rotations.Euler(i * 30f, i * 50f, i * 15f);
            box.transform.localScale = new Vector3(0.5f + i * 0.4f, 1.6f - i * 0.2f, 1f + i * 0.7f);
            box.GetComponent<Renderer>()!.sharedMaterial = shared;
        }

        RaylibSceneRenderer scene = SharedWindow.scene;
        try
        {
            frames(2);
            Texture2D batched = screenshotWhole();
            Assert.Equal(4, scene.lastBatchedDraws);
            scene.meshBatchesOff = true;
            frames();
            Texture2D alone = screenshotWhole();
            Assert.Equal(0, scene.lastBatchedDraws);

            assertTheSamePicture(alone, batched);
        }
        finally
        {
            scene.meshBatchesOff = false;
        }
    }

    /// <summary>The engine started in the shared window with a camera at <paramref name="position"/>, looking along Z over black.</summary>
    static Camera blackView(Vector3 position)
    {
        EngineLoop.start(SharedWindow.backend());
        Camera view = new GameObject("view").AddComponent<Camera>();
        view.transform.position = position;
        (view.clearFlags, view.backgroundColor) = (CameraClearFlags.SolidColor, Color.black);
        return view;
    }

    /// <summary>The meshes cover a good part of both pictures, and only the odd edge pixel rounds the other way.</summary>
    static void assertTheSamePicture(Texture2D alone, Texture2D batched)
    {
        int lit = 0, differing = 0;
        for (int y = 0; y < alone.height; y++)
        {
            for (int x = 0; x < alone.width; x++)
            {
                Color32 a = alone.GetPixel32(x, y), b = batched.GetPixel32(x, y);
                if (a.r + a.g + a.b > 30) lit++;
                if (Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) > 6) differing++;
            }
        }

        Assert.InRange(lit, 1500, 60000);
        Assert.InRange(differing, 0, 20);
    }

    static Texture2D screenshotWhole()
    {
        string path = Path.Combine(Path.GetTempPath(), $"batch-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        try
        {
            Assert.True(EngineLoop.backend!.requestScreenshot(path));
            frames();
            return Texture2D.LoadFromBytes(File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Lit pixels by the channels that carry light: the lighting shades them, the hue stays.</summary>
    static string hues(Color32[] pixels) => string.Join(' ', pixels.Select(p => (p.r > 60, p.g > 60, p.b > 60) switch
    {
        (true, true, false) => "yellow",
        (true, false, false) => "red",
        (false, true, false) => "green",
        _ => p.ToString(),
    }));

    /// <summary>The window's picture after another frame, at the middle row of each given column.</summary>
    static Color32[] screenshot(int[] columns)
    {
        Texture2D shot = screenshotWhole();
        return [.. columns.Select(x => shot.GetPixel32(x, shot.height / 2))];
    }

    [WindowFact]
    public void AFrameOfLitMeshesParticlesAndLinesAllocatesNothingOnceWarm()
    {
        EngineLoop.start(SharedWindow.backend());
        litScene();
        camera("view");
        var system = new GameObject("smoke").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        system.colorOverLifetime.enabled = true;
        system.sizeOverLifetime.enabled = true;
        for (int i = 0; i < 50; i++)
            system.Emit(new ParticleSystem.EmitParams { position = new Vector3(i * 0.1f, 1f, 0f), velocity = Vector3.Zero, startSize = 0.5f, startColor = Color.white }, 1);
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f)]);
        frames(5);
        // Another window on the same screen can take the focus and give it back in the middle of the frames.
        Application.raiseFocusChanged(false);
        Application.raiseFocusChanged(true);

        long before = GC.GetAllocatedBytesForCurrentThread();
        frames(5);
        Application.raiseFocusChanged(false);
        Application.raiseFocusChanged(true);
        frames(5);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A particle that changes no pixel is not handed to the renderer: one outside the view (behind the camera, far to
    // the side, one whose quad only just reaches into the view is kept) or a fully transparent one.
    [WindowFact]
    public void OnlyTheParticlesThatCanShowAreDrawn()
    {
        EngineLoop.start(SharedWindow.backend());
        Camera view = camera("view");
        view.transform.position = Vector3.Zero;
        var system = new GameObject("smoke").AddComponent<ParticleSystem>();
        system.main.startLifetime = new MinMaxCurve(100f);
        system.emission.rateOverTime = new MinMaxCurve(0f);
        void emit(Vector3 at, float size, Color color) =>
            system.Emit(new ParticleSystem.EmitParams { position = at, velocity = Vector3.Zero, startSize = size, startColor = color }, 1);
        emit(new Vector3(0f, 0f, 5f), 0.5f, Color.white);
        emit(new Vector3(1f, 0.5f, 20f), 0.5f, new Color(1f, 1f, 1f, 0.1f));
        emit(new Vector3(0f, 0f, -5f), 0.5f, Color.white);
        emit(new Vector3(100f, 0f, 5f), 0.5f, Color.white);
        emit(new Vector3(0f, 0f, 5f), 0.5f, new Color(1f, 1f, 1f, 0f));
        // Its centre is out of view to the right, its large quad reaches in.
        float edge = 5f * MathF.Tan(view.fieldOfView * 0.5f * MathF.PI / 180f) * view.aspect;
        emit(new Vector3(edge + 1f, 0f, 5f), 4f, Color.white);
        frames();
        Assert.Equal(3, SharedWindow.raylib.lastParticleQuads);
    }

    [WindowFact]
    public void AFrameReadyEarlyWaitsForTheWindowsPaceAndTheAppsOwnRateWins()
    {
        EngineLoop.start(SharedWindow.backend());
        RaylibBackend window = SharedWindow.raylib;
        camera("view");
        try
        {
            window.defaultFrameRate = 20;
            Assert.Equal(20, window.pacedFrameRate);
            frames();
            var clock = System.Diagnostics.Stopwatch.StartNew();
            frames(6);
            // Six frames at 20 a second take at least 0.3 s however fast the machine draws them (a little less for
            // the frame the clock started in).
            Assert.True(clock.Elapsed.TotalSeconds >= 0.24, $"six frames took {clock.Elapsed.TotalSeconds:F3} s");

            Application.targetFrameRate = 90;
            Assert.Equal(90, window.pacedFrameRate);
        }
        finally
        {
            window.defaultFrameRate = 0;
        }
    }
}
