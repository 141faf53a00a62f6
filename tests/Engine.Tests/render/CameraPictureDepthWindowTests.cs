using static Engine.Tests.render.RenderTargetWindowTests;

namespace Engine.Tests.render;

/// <summary>The depth buffer of the picture a camera with image effects draws through.</summary>
public class CameraPictureDepthWindowTests : EngineTestBase
{
    static readonly Color blue = new(0f, 0f, 1f, 1f);

    /// <summary>Notes the depth buffer of the picture its camera drew and passes the picture on unchanged.</summary>
    sealed class PictureDepthProbe : Behaviour
    {
        public int depthSeen = -1;
        public readonly HashSet<RenderTexture> pictures = new();

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            depthSeen = source.depth;
            pictures.Add(source);
            Graphics.Blit(source, destination);
        }
    }

    [WindowFact]
    public void ACameraWhoseLayersHoldNoMeshDrawsThroughAPictureWithoutDepthAndGetsItBackWhenOneComes()
    {
        const int hudLayer = 5;
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(32, 32, 0) { name = "view" };
        Camera view = camera("view", target, blue);
        view.cullingMask = 1 << hudLayer;
        PictureDepthProbe probe = view.gameObject.AddComponent<PictureDepthProbe>();
        unlitBox(new Vector3(0f, 0f, 5f), Color.red); // on the default layer: not this camera's

        frames();
        Assert.Equal(0, probe.depthSeen);
        near(blue, read(target).GetPixel(16, 16));

        // A mesh on the camera's layer needs the depth again: the near box hides the larger one behind it.
        unlitBox(new Vector3(0f, 0f, 5f), Color.red).layer = hudLayer;
        unlitBox(new Vector3(0f, 0f, 9f), Color.green, 3f).layer = hudLayer;
        frames();
        Assert.Equal(24, probe.depthSeen);
        Texture2D picture = read(target);
        near(Color.red, picture.GetPixel(16, 16));
        near(Color.green, picture.GetPixel(16, 20));

        // A depth texture asked for keeps it whatever the layers hold.
        view.cullingMask = 1 << 6;
        view.depthTextureMode = DepthTextureMode.Depth;
        frames();
        Assert.Equal(24, probe.depthSeen);
    }

    [WindowFact]
    public void AMeshThatComesAndGoesOnTheCamerasLayerEveryFrameKeepsOnePictureAndDrawsRightEachFrame()
    {
        const int hudLayer = 5, otherLayer = 6;
        EngineLoop.start(SharedWindow.backend());
        var target = new RenderTexture(32, 32, 0) { name = "view" };
        Camera view = camera("view", target, blue);
        view.cullingMask = 1 << hudLayer;
        PictureDepthProbe probe = view.gameObject.AddComponent<PictureDepthProbe>();
        GameObject near = unlitBox(new Vector3(0f, 0f, 5f), Color.red);
        GameObject far = unlitBox(new Vector3(0f, 0f, 9f), Color.green, 3f);
        near.layer = far.layer = otherLayer;
        frames();

        for (int i = 0; i < 40; i++)
        {
            bool shown = i % 2 == 0;
            near.layer = far.layer = shown ? hudLayer : otherLayer;
            frames();
            Texture2D picture = read(target);
            // With the meshes the near box still hides the larger one behind it; without them only the clear is left.
            RenderTargetWindowTests.near(shown ? Color.red : blue, picture.GetPixel(16, 16));
            RenderTargetWindowTests.near(shown ? Color.green : blue, picture.GetPixel(16, 20));
        }

        // The depthless picture of the first frame, then one with depth kept for both needs.
        Assert.Equal(2, probe.pictures.Count);
        Assert.Single(RenderTexture.createdTextures, t => t.name == "TempBuffer" && t.width == 32 && t.height == 32);
    }
}
