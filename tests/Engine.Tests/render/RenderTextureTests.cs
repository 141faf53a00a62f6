namespace Engine.Tests.render;

public class RenderTextureTests : EngineTestBase
{
    [Theory]
    [InlineData(0, 16, 24, 1)]
    [InlineData(-4, 16, 24, 1)]
    [InlineData(16385, 16, 24, 1)]
    [InlineData(16, 16385, 0, 1)]
    [InlineData(16, 16, 8, 1)]
    [InlineData(16, 16, 24, 3)]
    public void ASizeDepthOrSamplingThatCannotBeServedIsRefused(int width, int height, int depth, int samples)
    {
        EngineLoop.start(new HeadlessBackend());
        var texture = new RenderTexture(width, height, depth) { antiAliasing = samples };

        Assert.False(texture.Create());
        Assert.False(texture.IsCreated());
        Assert.Empty(RenderTexture.createdTextures);
        Assert.Throws<InvalidOperationException>(() => Graphics.Blit(texture, null));
    }

    [Fact]
    public void ACameraWithARefusedTargetDrawsNothingAndSaysWhyOnce()
    {
        failOnErrors = false;
        EngineLoop.start(new HeadlessBackend());
        Camera camera = new GameObject("mirror").AddComponent<Camera>();
        camera.targetTexture = new RenderTexture(20000, 10, 24) { name = "reflection" };
        var drawn = new List<Camera>();
        Camera.onPostRender += drawn.Add;

        frames(2);

        Assert.Equal([camera, camera], drawn);
        Assert.Contains("'reflection' (20000 x 10): it was refused", Assert.Single(errors), StringComparison.Ordinal);
    }

    [Fact]
    public void DefaultFormatsResolveAndADescriptionIsFixedWhileCreatedAndFreedOnReleaseOrDestroy()
    {
        EngineLoop.start(new HeadlessBackend());
        var hdr = new RenderTexture(8, 4, 24, RenderTextureFormat.DefaultHDR);
        var plain = new RenderTexture(8, 4, 0);
        Assert.Equal((RenderTextureFormat.ARGBHalf, RenderTextureFormat.ARGB32), (hdr.format, plain.format));

        Assert.True(hdr.Create() && plain.Create());
        Assert.Throws<InvalidOperationException>(() => hdr.width = 16);
        RenderTexture.active = hdr;
        hdr.Release();
        Assert.Null(RenderTexture.active);
        hdr.width = 16;
        EngineObject.DestroyImmediate(plain);

        Assert.Empty(RenderTexture.createdTextures);
        Assert.False(plain.Create());
    }

    [Fact]
    public void TemporariesOfTheSameDescriptionAreHandedOutAgainAndFreedWhenUnused()
    {
        EngineLoop.start(new HeadlessBackend());
        RenderTexture first = RenderTexture.GetTemporary(32, 32, 24);
        RenderTexture.ReleaseTemporary(first);

        Assert.Same(first, RenderTexture.GetTemporary(32, 32, 24));
        Assert.NotSame(first, RenderTexture.GetTemporary(32, 32, 0));
        RenderTexture.ReleaseTemporary(first);
        frames(61);
        Assert.False(first.IsCreated());
    }

    /// <summary>One frame of a camera's picture: asks the pool for it with or without depth and gives it back.</summary>
    static RenderTexture cameraFrame(bool needsDepth, HashSet<RenderTexture> made)
    {
        RenderTexture picture = RenderTexture.GetTemporary(64, 32, needsDepth ? 24 : 0, RenderTextureFormat.DefaultHDR);
        made.Add(picture);
        RenderTexture.ReleaseTemporary(picture);
        frames();
        return picture;
    }

    static int alive() => RenderTexture.createdTextures.Count(t => t.width == 64 && t.height == 32);

    [Fact]
    public void ANeedForDepthThatFlipsEveryFrameKeepsOnePictureWithDepth()
    {
        EngineLoop.start(new HeadlessBackend());
        var made = new HashSet<RenderTexture>();
        RenderTexture depthless = cameraFrame(false, made);
        RenderTexture deep = cameraFrame(true, made);

        // The depthless one goes as soon as its twin with depth is made, not 60 frames later.
        Assert.False(depthless.IsCreated());
        for (int i = 0; i < 300; i++) Assert.Same(deep, cameraFrame(i % 2 == 0, made));
        Assert.Equal(2, made.Count);
        Assert.Equal(1, alive());
        Assert.Equal(24, deep.depth);
    }

    [Fact]
    public void ADepthUnaskedForLongGivesWayToAPictureWithoutItAndComesBackOnce()
    {
        EngineLoop.start(new HeadlessBackend());
        var made = new HashSet<RenderTexture>();
        RenderTexture deep = cameraFrame(true, made);
        for (int i = 1; i < RenderTexture.unaskedDepthFrames; i++) Assert.Same(deep, cameraFrame(false, made));

        RenderTexture depthless = cameraFrame(false, made);
        Assert.Equal(0, depthless.depth);
        Assert.False(deep.IsCreated());
        Assert.Equal(1, alive());

        // The need back: one picture with depth again, kept while the need flips.
        RenderTexture again = cameraFrame(true, made);
        for (int i = 0; i < 100; i++) Assert.Same(again, cameraFrame(i % 3 == 0, made));
        Assert.Equal(3, made.Count);
        Assert.Equal(1, alive());
    }

    [Theory]
    [InlineData(24, 0)]
    [InlineData(0, 24)]
    public void PicturesInUseAtOnceAreNotSharedAndKeepTheirOwnDepth(int outerDepth, int innerDepth)
    {
        EngineLoop.start(new HeadlessBackend());
        for (int frame = 0; frame < 5; frame++)
        {
            RenderTexture outer = RenderTexture.GetTemporary(64, 32, outerDepth, RenderTextureFormat.DefaultHDR);
            RenderTexture inner = RenderTexture.GetTemporary(64, 32, innerDepth, RenderTextureFormat.DefaultHDR);
            Assert.Equal(outerDepth, outer.depth);
            Assert.Equal(innerDepth, inner.depth);
            Assert.NotSame(outer, inner);
            RenderTexture.ReleaseTemporary(inner);
            RenderTexture.ReleaseTemporary(outer);
            frames();
        }

        // One of each, made in the first frame and handed out again since.
        Assert.Equal(2, alive());
    }
}
