using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>The "explosions" fixture's effects, read from its headless scene dump: which effect shows where, in which layer, at which size.</summary>
public sealed partial class ExplosionsFixtureSceneTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(90);

    [GeneratedRegex(@"^\s*(?<name>[a-z0-9-]+) #\d+ active layer=(?<layer>\d+) pos=\((?<pos>[^)]*)\) rot=\([^)]*\) scale=\((?<scale>[^)]*)\) \[EffectProperties")]
    private static partial Regex EffectLine();

    [Fact]
    public void EachExplosionShowsTheEffectsOfItsSurfaceInTheEffectsLayerSizedToItsRadius()
    {
        string dump = Path.Combine(Path.GetTempPath(), $"skyrend-explosions-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, withDisplay: false, "--headless", "--presentation-test", "explosions", "--quit-after-frames", "30",
                "--scene-dump", dump);
            Assert.True(result.exitCode == 0, result.output);
            var effects = File.ReadAllLines(dump).Select(line => EffectLine().Match(line)).Where(match => match.Success)
                .Select(match => (match.Groups["name"].Value, int.Parse(match.Groups["layer"].Value, System.Globalization.CultureInfo.InvariantCulture),
                    match.Groups["pos"].Value, match.Groups["scale"].Value))
                .Order()
                .ToList();

            // A 20 m missile explosion picks the 12 m effects (scale 20 / 12) and a surface impact of 1.5 times its
            // radius the 15 m one (scale 2); on the sea only the splash shows. Effects draw in "default-and-reflection".
            Assert.Equal(
            [
                ("explosion-air-12m", 12, "-35, 115, 1150", "1.667, 1.667, 1.667"),
                ("explosion-ground-12m", 12, "50, 82.68, 1250", "1.667, 1.667, 1.667"),
                ("impact-dirt-15m", 12, "50, 82.68, 1250", "2, 2, 2"),
                ("impact-water-15m", 12, "-60, 0, 1030", "2, 2, 2"),
            ], effects);
        }
        finally
        {
            File.Delete(dump);
        }
    }
}
