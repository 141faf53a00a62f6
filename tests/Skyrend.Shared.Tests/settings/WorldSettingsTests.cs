using Engine;

namespace Skyrend.Tests;

/// <summary>Each world holds its own settings: code running in a world reads that world's values, even while another
/// thread runs the same code in another world.</summary>
public sealed class WorldSettingsTests
{
    [Fact]
    public void TwoWorldsHoldDifferentValuesAtOnceAndCodeInEachReadsItsOwn()
    {
        var worlds = new[] { new GameWorld("first"), new GameWorld("second") };
        worlds[0].part<GameColors>().friendlyColor = new Color(0.25f, 0f, 0f, 1f);
        worlds[1].part<GameColors>().friendlyColor = new Color(2f, 0f, 0f, 1f);
        worlds[0].part<SkyrendGlobals>().maxAirSpeed = 300f;
        worlds[1].part<SkyrendGlobals>().maxAirSpeed = 450f;
        using var bothEntered = new Barrier(worlds.Length);

        var read = new (float friendlyRed, float maxAirSpeed)[worlds.Length];
        var threads = worlds.Select((world, i) => new Thread(() =>
        {
            using var scope = world.enter();
            // Both threads are inside their worlds before either reads.
            bothEntered.SignalAndWait(TimeSpan.FromSeconds(10));
            read[i] = (GameColors.current.friendlyColor.r, SkyrendGlobals.current.maxAirSpeed);
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();

        Assert.Equal((0.25f, 300f), read[0]);
        Assert.Equal((2f, 450f), read[1]);
    }
}
