namespace App.Tests;

/// <summary>What the "water" fixture shows, read from its reference scene dump (which the headless run must reproduce).</summary>
public sealed class WaterFixtureSceneTests
{
    static readonly string[] lines = File.ReadAllLines(ReferenceImages.dumpPath("water"));

    static string line(string start) =>
        Array.Find(lines, candidate => candidate.TrimStart().StartsWith(start, StringComparison.Ordinal))?.TrimStart() ?? throw new Xunit.Sdk.XunitException(start + " is not in the dump");

    [Fact]
    public void TheOceanReflectsThroughItsWaterMaterialAndTheGlobalReflectionTexture()
    {
        string ocean = line("ocean_plane ");
        foreach (string part in new[] { "layer=4 ", "shader=Skyrend/Water keywords=PLANAR_REFLECTION", "PlanarReflectionComponent" })
        {
            Assert.Contains(part, ocean, StringComparison.Ordinal);
        }

        // The match's reflection size from the shipped settings, and the blur's half of it.
        Assert.Contains("target=Reflect Texture 512x512", line("Reflect Cam "), StringComparison.Ordinal);
        Assert.Equal("Reflect Texture Down Sample 256x256 ARGB32 depth=0", line("Reflect Texture Down Sample "));
        Assert.Equal("_HydroReflectTex=Reflect Texture", line("_HydroReflectTex="));
        Assert.Equal("Reflect Texture Down Sample -> Reflect Texture material=planar reflection down sample pass=1", line("Reflect Texture Down Sample -> "));
        // The scene camera carries the hook that renders the reflection before it draws.
        Assert.Contains("WaterCameraComponent", line("scene-camera "), StringComparison.Ordinal);
    }

    [Fact]
    public void TheMapsVolumeBringsBloomAndColourGradingAndBothPreviewsShow()
    {
        string volume = line("post-processing-volume ");
        Assert.Contains("global", volume, StringComparison.Ordinal);
        Assert.Contains("bloom(enabled=True, intensity=0.8", volume, StringComparison.Ordinal);
        Assert.Contains("colorGrading(enabled=True", volume, StringComparison.Ordinal);

        Assert.Contains("pos=(0, 12, 0)", line("client-vehicle:aircraft-falcon:0 "), StringComparison.Ordinal);
        Assert.StartsWith("missile-ir:0 ", line("missile-ir:0 "), StringComparison.Ordinal);
        // The missile's trail has smoke out by the frame dumped.
        string smoke = line("smoke:effects/rocket-smoke-hq.prefab ");
        Assert.Contains("playing=True", smoke, StringComparison.Ordinal);
        Assert.DoesNotContain("count=0 ", smoke, StringComparison.Ordinal);
    }
}
