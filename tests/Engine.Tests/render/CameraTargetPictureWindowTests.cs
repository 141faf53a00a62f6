using static Engine.Tests.render.RenderTargetWindowTests;

namespace Engine.Tests.render;

/// <summary>A camera with an opaque-stage effect and no later one, drawn into its target or through a temporary picture.</summary>
public class CameraTargetPictureWindowTests : EngineTestBase
{
    /// <summary>Tints the opaque part and notes the picture it was handed.</summary>
    sealed class OpaqueTint : Behaviour
    {
        public RenderTexture? source;
        public Material? tint;

        protected override void OnRenderImageOpaque(RenderTexture picture, RenderTexture destination)
        {
            source = picture;
            Graphics.Blit(picture, destination, tint!);
        }
    }

    [WindowFact]
    public void ATargetOfThePicturesOwnDescriptionIsThePictureAndEveryTargetGetsTheSameView()
    {
        EngineLoop.start(SharedWindow.backend());
        var tint = new Material(Shader.Find("Hidden/Blit")) { color = new Color(1f, 0.5f, 1f, 1f) };
        // Each in the camera's own layout (half floats). The first is drawn into; the others differ from a temporary picture in their sampling or depth.
        (string name, RenderTexture target, bool drawnInto)[] cases =
        [
            ("same description", new RenderTexture(32, 32, 24, RenderTextureFormat.DefaultHDR) { name = "same" }, true),
            ("point sampling", new RenderTexture(32, 32, 24, RenderTextureFormat.DefaultHDR) { name = "point", filterMode = FilterMode.Point }, false),
            ("repeating", new RenderTexture(32, 32, 24, RenderTextureFormat.DefaultHDR) { name = "repeat", wrapMode = TextureWrapMode.Repeat }, false),
            ("deeper depth", new RenderTexture(32, 32, 32, RenderTextureFormat.DefaultHDR) { name = "deeper" }, false),
        ];
        var probes = new OpaqueTint[cases.Length];
        for (int i = 0; i < cases.Length; i++)
        {
            Camera view = camera(cases[i].name, cases[i].target, Color.black);
            view.depthTextureMode = DepthTextureMode.Depth;
            probes[i] = view.gameObject.AddComponent<OpaqueTint>();
            probes[i].tint = tint;
        }

        unlitBox(new Vector3(0f, 0f, 8f), Color.white, 2f);
        GameObject glass = unlitBox(new Vector3(0f, 0f, 12f), Color.blue, 6f);
        glass.GetComponent<MeshRenderer>()!.sharedMaterial!.renderQueue = 3000;

        for (int frame = 0; frame < 3; frame++)
        {
            frames(1);
            for (int i = 0; i < cases.Length; i++)
            {
                (string name, RenderTexture target, bool drawnInto) = cases[i];
                Assert.True(drawnInto == ReferenceEquals(target, probes[i].source), name);
                Texture2D picture = read(target);
                // The opaque box tinted by the stage, the glass drawn after it around the box and hidden behind it by
                // the depth the opaque part left, whichever picture the camera drew through.
                near(new Color(1f, 0.5f, 1f, 1f), picture.GetPixel(16, 16));
                near(Color.blue, picture.GetPixel(21, 16));
                near(Color.black, picture.GetPixel(1, 1));
            }
        }

        // Only the others borrowed a picture with depth of the target's size.
        Assert.Single(RenderTexture.createdTextures, t => t.name == "TempBuffer" && t.width == 32 && t.depth > 0);
    }
}
