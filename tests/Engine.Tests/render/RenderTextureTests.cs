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
}
