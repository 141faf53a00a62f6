/*
 * Builds one scene with a camera that has a render target, a drawing behaviour, a post-process
 * volume, a light and several shader globals, runs it on the headless back end, and compares the
 * whole text dump with a literal. The Copier behaviour supplies the mesh draw and the blit that
 * the dump lists for the frame. The other expected lines follow from the values set in the scene's
 * builder.
 */
namespace Engine.Tests.scene;

public class SceneDumpRenderingTests : EngineTestBase
{
    sealed class Copier : Behaviour
    {
        public RenderTexture? into;
        public Material? material;

        protected override void Update()
        {
            // The colour travels in a property block, not in the material, and the draw's line
            // must still show it as (0, 1, 0, 1).
            var block = new MaterialPropertyBlock();
            block.SetColor("_Color", Color.green);
            Graphics.DrawMesh(Primitives.unitMesh(PrimitiveType.Sphere), Matrix4x4.CreateTranslation(1f, 2f, 3f), material!, 4, properties: block);
            // A null destination is the screen and the last argument is the pass, printed as
            // "mirror -> screen" and "pass=1".
            Graphics.Blit(into, null, material!, 1);
        }
    }

    [Fact]
    public void TheDumpListsTargetsTexturesTheFramesDrawsAndBlitsAndVolumesWithWhatTheyOverride()
    {
        EngineLoop.start(new HeadlessBackend());
        SceneManager.RegisterScene("targets", _ =>
        {
            var mirror = new RenderTexture(256, 128, 24, RenderTextureFormat.DefaultHDR) { name = "mirror" };
            Camera camera = new GameObject("camera").AddComponent<Camera>();
            camera.targetTexture = mirror;
            Copier copier = new GameObject("copier").AddComponent<Copier>();
            (copier.into, copier.material) = (mirror, new Material(Shader.Find("Hidden/Blur")) { name = "blur" });
            var profile = new PostProcessProfile();
            profile.AddSettings<Bloom>().intensity.Override(2.5f);
            // An inactive setting is left out of the volume's line, which shows bloom alone.
            profile.AddSettings<MotionBlur>().active = false;
            PostProcessVolume volume = new GameObject("volume").AddComponent<PostProcessVolume>();
            (volume.priority, volume.weight, volume.blendDistance, volume.profile) = (2f, 0.5f, 10f, profile);
            Shader.SetGlobalFloat("_Wind", 0.25f);
            Shader.SetGlobalVector("_Bounds", new Vector4(1f, 2f, 3f, 0f));
            Shader.SetGlobalMatrix("_View", Matrix4x4.CreateTranslation(5f, 6f, 7f));
            Shader.SetGlobalTexture("_Scene", mirror);
            // A global set to null stays listed, as _Gone=none.
            Shader.SetGlobalTexture("_Gone", null);
            // Enabled in reverse alphabetical order; the dump must print HANGAR_DOF first.
            Shader.EnableKeyword("SCENE_BLUR");
            Shader.EnableKeyword("HANGAR_DOF");
            // Created last and so numbered #3, yet listed before volume #2, because the objects
            // are sorted by name.
            Light spot = new GameObject("spot").AddComponent<Light>();
            (spot.type, spot.range, spot.spotAngle) = (LightType.Spot, 12f, 40f);
        });
        SceneManager.LoadSceneImmediate("targets");

        // Copier draws in Update, so frames must run before the dump or its frame sections would
        // have nothing to list.
        frames();

        string expected = """
            scene targets
              camera #0 active layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [Camera {fov=60 depth=0 clear=Skybox target=mirror 256x128}]
              copier #1 active layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [Copier]
              spot #3 active layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [Light {Spot color=(1, 1, 1, 1) intensity=1 range=12 angle=40}]
              volume #2 active layer=0 pos=(0, 0, 0) rot=(0, 0, 0) scale=(1, 1, 1) [PostProcessVolume {box priority=2 weight=0.5 blend=10 bloom(enabled=True, intensity=2.5)}]
            render textures
              mirror 256x128 ARGBHalf depth=24
            frame DrawMesh
              Sphere material=blur layer=4 camera=all subMesh=0 pos=(1, 2, 3) color=(0, 1, 0, 1)
            frame blits
              mirror -> screen material=blur pass=1
            shader globals
              _Bounds=(1, 2, 3, 0)
              _Gone=none
              _Scene=mirror
              _View=matrix(1 0 0 0 | 0 1 0 0 | 0 0 1 0 | 5 6 7 1)
              _Wind=0.25
              keywords=HANGAR_DOF,SCENE_BLUR

            """;
        // A raw literal takes its line ends from the source file, so they are brought to \n first.
        // The DontDestroyOnLoad heading is cut from the dump because the literal has none.
        Assert.Equal(expected.Replace("\r\n", "\n", StringComparison.Ordinal), SceneDump.dumpAll().Replace("scene DontDestroyOnLoad\n", "", StringComparison.Ordinal));
    }
}
