namespace App.Tests;

/// <summary>What the "aircraft" fixture shows, read from its reference scene dump (which the headless run must reproduce).</summary>
public sealed class AircraftFixtureSceneTests
{
    static readonly string[] lines = File.ReadAllLines(ReferenceImages.dumpPath("aircraft"));

    /// <summary>The lines of the top-level object whose name starts with <paramref name="prefix"/>: the object and everything under it.</summary>
    static List<string> subtree(string prefix)
    {
        int start = Array.FindIndex(lines, line => line.StartsWith("  " + prefix, StringComparison.Ordinal));
        Assert.True(start >= 0, prefix + " is in the dump");
        var result = new List<string> { lines[start] };
        for (int i = start + 1; i < lines.Length && lines[i].StartsWith("    ", StringComparison.Ordinal); i++) result.Add(lines[i]);
        return result;
    }

    [Fact]
    public void TheDamagedKestrelSmokesAndBurnsAndItsLeftWingTipFallsAwayAsABodyOfItsOwn()
    {
        var kestrel = subtree("client-vehicle:aircraft-kestrel:101");
        foreach (string effect in new[] { "damage-effect:damage-smoke", "damage-effect:damage-embers", "damage-effect:damage-fuel-fire" })
        {
            Assert.Contains(kestrel, line => line.Contains(effect, StringComparison.Ordinal) && line.Contains("count=", StringComparison.Ordinal)
                                             && !line.Contains("count=0 ", StringComparison.Ordinal));
        }

        Assert.DoesNotContain(kestrel, line => line.TrimStart().StartsWith("p_wingtip_l ", StringComparison.Ordinal));
        var tip = subtree("p_wingtip_l ");
        Assert.Contains("Rigidbody", tip[0], StringComparison.Ordinal);
        Assert.Contains(tip, line => line.Contains("damage-effect:damage-fire", StringComparison.Ordinal));
    }

    [Fact]
    public void ThePlayersFalconOnAfterburnerMakesNoEngineSmokeAndShowsItsNearestLevelOfDetail()
    {
        var falcon = subtree("client-vehicle:aircraft-falcon:100");
        Assert.Contains(falcon, line => line.Contains("engine-smoke:", StringComparison.Ordinal) && line.Contains("count=0 ", StringComparison.Ordinal));
        Assert.Contains(falcon, line => line.TrimStart().StartsWith("fuselage_lod0 #0 active", StringComparison.Ordinal));
        Assert.Contains(falcon, line => line.TrimStart().StartsWith("fuselage_lod1 #1 inactive", StringComparison.Ordinal));

        // The flame burns behind the falcon's engine at full throttle's width; the kestrel, off its afterburner, shows none.
        static bool flame(string line) => line.TrimStart().StartsWith("afterburner-volume:", StringComparison.Ordinal);
        Assert.Contains(" active ", Assert.Single(falcon, flame), StringComparison.Ordinal);
        Assert.Contains(" inactive ", Assert.Single(subtree("client-vehicle:aircraft-kestrel:101"), flame), StringComparison.Ordinal);
    }

    [Fact]
    public void TheKestrelsCanopyAndThenItsSeatWithThePilotHaveLeftItEachFlownByItsController()
    {
        var kestrel = subtree("client-vehicle:aircraft-kestrel:101");
        Assert.DoesNotContain(kestrel, line => line.TrimStart().StartsWith("p_canopy ", StringComparison.Ordinal)
                                               || line.TrimStart().StartsWith("p_ejectionseat ", StringComparison.Ordinal));
        Assert.Contains(subtree("client-vehicle:aircraft-falcon:100"), line => line.TrimStart().StartsWith("p_ejectionseat ", StringComparison.Ordinal));

        // Blown a quarter of a second before the shot, the canopy's rocket (0.3 s) has burnt out by its 30th frame; the seat's
        // (0.66 s), fired as the shot began, still burns, its parachute packed until 1.16 s.
        var canopy = subtree("p_canopy ");
        Assert.Contains("Rigidbody", canopy[0], StringComparison.Ordinal);
        Assert.Contains(canopy, line => line.Contains("ejection-canopy-rocket.prefab", StringComparison.Ordinal) && line.Contains("count=0 ", StringComparison.Ordinal));
        Assert.Contains(canopy, line => line.Contains("sound-missile-launch-light.wav", StringComparison.Ordinal));

        var seat = subtree("p_ejectionseat ");
        Assert.Contains("Rigidbody", seat[0], StringComparison.Ordinal);
        Assert.Contains(seat, line => line.Contains("ejection-seat-rocket.prefab", StringComparison.Ordinal) && line.Contains("playing=True", StringComparison.Ordinal)
                                      && !line.Contains("count=0 ", StringComparison.Ordinal));
        Assert.Contains(seat, line => line.Contains("ejection-seat-parachute.prefab", StringComparison.Ordinal) && line.Contains("scale=(0, 0, 0)", StringComparison.Ordinal));
        Assert.Contains(seat, line => line.TrimStart().StartsWith("pilot-figure ", StringComparison.Ordinal));
    }

    [Fact]
    public void BothAircraftWearTheSplinterPaintWithTheirOwnersBakedDecals()
    {
        // Each owner's decals are baked into an atlas of its own, which the shown wing of each aircraft samples.
        static void wearsAtlas(List<string> aircraft, string atlas) => Assert.Contains(aircraft, line =>
            line.TrimStart().StartsWith("wing_l_lod", StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal)
            && line.Contains("shader=Skyrend/vehicle-skin keywords=ATLAS_DECAL _AtlasDecalTexture=" + atlas + " ", StringComparison.Ordinal)
            && line.Contains("_PaintPalletMap=materials/aircraft/skins/pattern-splinter.png", StringComparison.Ordinal));

        wearsAtlas(subtree("client-vehicle:aircraft-falcon:100"), "AtlasDecalTexture skin-splinter1024");
        wearsAtlas(subtree("client-vehicle:aircraft-kestrel:101"), "AtlasDecalTexture skin-splinter-kestrel1024");
    }
}
