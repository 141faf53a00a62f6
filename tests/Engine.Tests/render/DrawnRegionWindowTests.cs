using static Engine.Tests.render.RenderTargetWindowTests;

namespace Engine.Tests.render;

/// <summary>
/// A camera whose meshes cover a small part of its target clears and draws only that part and leaves the rest owing
/// its clear; a composite cut to that part gives the picture the whole composite gave.
/// </summary>
public class DrawnRegionWindowTests : EngineTestBase
{
    static readonly Color background = new(0.2f, 0.4f, 0.6f, 1f);

    /// <summary>A camera on the empty layer drawing into a 64 x 64 target that held red, and one box on its layer.</summary>
    static (Camera camera, RenderTexture target, GameObject box) smallDrawing()
    {
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(64, 64, 24) { name = "glow" };
        Graphics.Blit(filled(Color.red), target);
        Camera camera = RenderTargetWindowTests.camera("glow camera", target, background);
        camera.cullingMask = 1 << emptyLayer;
        GameObject box = unlitBox(new Vector3(1f, 0.8f, 5f), Color.green, 0.5f);
        box.layer = emptyLayer;
        return (camera, target, box);
    }

    [WindowFact]
    public void OnlyTheRectangleOfWhatIsDrawnIsClearedAndAnyOtherReaderGetsTheClearMadeFirst()
    {
        (Camera camera, RenderTexture target, GameObject box) = smallDrawing();
        int bounded = SharedWindow.raylib.boundedDraws;

        frames();

        Assert.Equal(bounded + 1, SharedWindow.raylib.boundedDraws);
        Assert.True(target.holdsClearOutside(out Rect drawn, out Color owed));
        near(background, owed);
        // The box lies up and to the right of the view's centre; the rectangle holds it and not the centre.
        Vector3 centre = camera.WorldToViewportPoint(box.transform.position);
        Assert.True(drawn.Contains(new Vector2(centre.X, centre.Y)), $"{drawn} does not hold the box at {centre}");
        Assert.False(drawn.Contains(new Vector2(0.5f, 0.5f)), $"{drawn} holds the view's centre");
        Assert.True(drawn.width < 0.3f && drawn.height < 0.3f, $"{drawn} is larger than the box");

        // Read back, the picture is the box over the clear everywhere: nothing of the red it held survives.
        Texture2D picture = read(target);
        Assert.False(target.holdsClearOutside(out _, out _));
        near(Color.green, picture.GetPixel((int)(centre.X * 64), (int)(centre.Y * 64)));
        foreach ((int x, int y) in new[] { (1, 1), (62, 62), (32, 32), (1, 62), (62, 1) }) near(background, picture.GetPixel(x, y));
        Assert.DoesNotContain(picture.GetPixels32(), p => p.r > 200 && p.g < 50);

        // Drawn again while it owes the clear outside, and then sampled by another camera's box: the clear first.
        frames();
        var view = new RenderTexture(32, 32, 24) { name = "view" };
        Camera viewer = RenderTargetWindowTests.camera("viewer", view, Color.black);
        viewer.depth = 1f;
        GameObject shown = unlitBox(new Vector3(0f, 0f, 3f), Color.white, 2f);
        shown.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Texture")) { mainTexture = target };
        frames();
        near(background, read(view).GetPixel(16, 16));
    }

    [WindowFact]
    public void ADrawingThatCoversHalfTheTargetOrReachesBehindTheEyeIsDrawnWhole()
    {
        (Camera camera, RenderTexture target, GameObject box) = smallDrawing();
        (Vector3 position, float size, string what)[] cases =
        [
            (new Vector3(0f, 0f, 2f), 2f, "a box over most of the view"),
            (new Vector3(0f, 0f, 0.5f), 3f, "a box around the eye"),
        ];
        foreach ((Vector3 position, float size, string what) in cases)
        {
            box.transform.position = position;
            box.transform.localScale = new Vector3(size);
            int bounded = SharedWindow.raylib.boundedDraws;
            frames();
            Assert.True(bounded == SharedWindow.raylib.boundedDraws, what);
            Assert.False(target.holdsClearOutside(out _, out _), what);
        }

        // Small again after a whole drawing: cut again.
        box.transform.position = new Vector3(1f, 0.8f, 5f);
        box.transform.localScale = new Vector3(0.5f);
        frames();
        Assert.True(target.holdsClearOutside(out _, out _));
        _ = camera;
    }

    [WindowFact]
    public void ASmallMeshIsBoundedByItsTrianglesNotByABoxThatReachesAroundTheEye()
    {
        (Camera camera, RenderTexture target, GameObject box) = smallDrawing();
        box.SetActive(false);
        // A pyramid with its apex 3 m before the eye and its base 13 m out, 8 m wide: its box reaches past the eye's
        // sides at the apex's depth and covers the whole view, its triangles about half of each side.
        var pyramid = new Mesh { name = "pyramid" };
        pyramid.vertices = [new(0f, 0f, 0f), new(-1f, -1f, 1f), new(1f, -1f, 1f), new(1f, 1f, 1f), new(-1f, 1f, 1f)];
        pyramid.triangles = [0, 2, 1, 0, 3, 2, 0, 4, 3, 0, 1, 4, 1, 2, 3, 1, 3, 4];
        pyramid.RecalculateBounds();
        var cone = new GameObject("cone") { layer = emptyLayer };
        cone.AddComponent<MeshFilter>().sharedMesh = pyramid;
        cone.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.Find("Unlit/Color")) { color = Color.green };
        cone.transform.position = new Vector3(0f, 0f, 3f);
        cone.transform.localScale = new Vector3(4f, 4f, 10f);
        int bounded = SharedWindow.raylib.boundedDraws;

        frames();

        Assert.Equal(bounded + 1, SharedWindow.raylib.boundedDraws);
        Assert.True(target.holdsClearOutside(out Rect drawn, out _));
        float side = 4f / 13f / MathF.Tan(camera.fieldOfView * MathF.PI / 360f); // the base's half width in the view's halves
        Assert.InRange(drawn.width, side - 0.05f, side + 0.1f);
        Assert.InRange(drawn.center.X, 0.48f, 0.52f);
        near(background, read(target).GetPixel(2, 2));
    }

    /// <summary>
    /// The final camera's image hook: the glow picture laid over the scene texture by a composite that gives the scene
    /// itself over transparent black, either over the whole screen or cut to the drawn part with the scene copied under it.
    /// </summary>
    sealed class GlowComposite : Behaviour
    {
        public RenderTexture? scene;
        public Material? composite;
        public Material? copy;
        public bool cut;
        public bool tookCut;

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            tookCut = false;
            if (cut && source.holdsClearOutside(out Rect drawn, out Color around) && around.a <= 0f)
            {
                tookCut = true;
                Graphics.Blit(scene, destination, copy!);
                Graphics.BlitWithin(source, destination, composite, drawn);
                return;
            }

            Graphics.Blit(source, destination, composite!);
        }
    }

    [WindowFact]
    public void TheCompositeCutToTheDrawnPartGivesThePictureOfTheWholeComposite()
    {
        EngineLoop.start(SharedWindow.backend());
        var scene = new RenderTexture(Screen.width / 2, Screen.height / 2, 24, RenderTextureFormat.DefaultHDR) { name = "scene" };
        Camera view = RenderTargetWindowTests.camera("view", scene, new Color(0.1f, 0.2f, 0.3f, 1f));
        view.depth = -1f;
        unlitBox(new Vector3(-0.6f, 0f, 3f), Color.red, 0.8f);
        unlitBox(new Vector3(0.5f, 0.3f, 4f), new Color(0.2f, 0.9f, 0.4f, 1f), 1.1f);
        Shader.SetGlobalTexture("_SceneTexture", scene);
        Camera final = RenderTargetWindowTests.camera("final", null, new Color(0f, 0f, 0f, 0f));
        final.cullingMask = 1 << emptyLayer;
        // A half-transparent cone-like box on the glow layer, over the edge of the green box.
        GameObject glow = unlitBox(new Vector3(0.3f, 0.2f, 4f), new Color(1f, 0.6f, 0.1f, 0.5f), 0.6f);
        glow.layer = emptyLayer;
        glow.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent")) { color = new Color(1f, 0.6f, 0.1f, 0.5f) };
        GlowComposite hook = final.gameObject.AddComponent<GlowComposite>();
        hook.scene = scene;
        hook.composite = ownShader("Tests/GlowComposite", new ShaderPass
        {
            fragmentSource = """
                in vec2 fragTexCoord;
                uniform sampler2D _MainTex;
                uniform sampler2D _SceneTexture;
                out vec4 finalColor;
                void main()
                {
                    vec4 glow = texture(_MainTex, fragTexCoord);
                    vec3 under = texture(_SceneTexture, fragTexCoord).rgb * (1.0 - 0.6 * glow.a);
                    finalColor = vec4(mix(under, glow.rgb, 0.7 * glow.a) + glow.rgb * glow.a * 0.3, 1.0);
                }
                """,
        });
        hook.copy = ownShader("Tests/SceneCopy", new ShaderPass
        {
            fragmentSource = "in vec2 fragTexCoord;\nuniform sampler2D _MainTex;\nout vec4 finalColor;\nvoid main() { finalColor = vec4(texture(_MainTex, fragTexCoord).rgb, 1.0); }\n",
        });

        glow.SetActive(false);
        frames();
        Color32[] plain = read(null).GetPixels32();
        glow.SetActive(true);
        frames();
        Assert.False(hook.tookCut);
        Color32[] whole = read(null).GetPixels32();
        hook.cut = true;
        frames();
        Assert.True(hook.tookCut);
        Color32[] cut = read(null).GetPixels32();

        int worst = 0, glowing = 0;
        for (int i = 0; i < whole.Length; i++)
        {
            worst = Math.Max(worst, Math.Max(Math.Abs(whole[i].r - cut[i].r), Math.Max(Math.Abs(whole[i].g - cut[i].g), Math.Abs(whole[i].b - cut[i].b))));
            if (Math.Abs(whole[i].r - plain[i].r) + Math.Abs(whole[i].g - plain[i].g) + Math.Abs(whole[i].b - plain[i].b) > 30) glowing++;
        }

        Assert.True(glowing > 200, $"the glow shows on {glowing} pixels");
        Assert.True(worst <= 1, $"a pixel differs by {worst} of 255 between the whole and the cut composite");
    }
}
