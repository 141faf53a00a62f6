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

        protected override void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            depthSeen = source.depth;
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
}
