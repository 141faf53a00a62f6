using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The local match as the shipped app plays it, headless at the fixtures' fixed frame time: what its scene dump shows
/// at a moment of the round.
/// </summary>
public sealed partial class LocalMatchFixtureTests
{
    static readonly TimeSpan timeout = TimeSpan.FromSeconds(120);

    [GeneratedRegex(@"^  (?<name>[A-Za-z0-9:-]+) #\d+ active layer=\d+ pos=\((?<pos>[^)]*)\)")]
    private static partial Regex TopObjectLine();

    static Vector3 vector(string text)
    {
        float[] parts = text.Split(',').Select(part => float.Parse(part, CultureInfo.InvariantCulture)).ToArray();
        return new Vector3(parts[0], parts[1], parts[2]);
    }

    /// <summary>The top-level objects of the dump after <paramref name="frames"/> frames, by name, with where they are.</summary>
    static List<(string name, Vector3 position)> run(int frames, out string output, string fixture = "local-match")
    {
        string dump = Path.Combine(Path.GetTempPath(), $"skyrend-local-match-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        try
        {
            AppRunner.Result result = AppRunner.run(timeout, withDisplay: false, "--headless", "--presentation-test", fixture,
                "--quit-after-frames", frames.ToString(CultureInfo.InvariantCulture), "--scene-dump", dump);
            Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
            output = result.output;
            return File.ReadAllLines(dump).Select(line => TopObjectLine().Match(line)).Where(match => match.Success)
                .Select(match => (match.Groups["name"].Value, vector(match.Groups["pos"].Value))).ToList();
        }
        finally
        {
            File.Delete(dump);
        }
    }

    // Eleven seconds in: the connection, the load wait and the five-second team introduction are over, and the round
    // is about five seconds old.
    [Fact]
    public void FiveSecondsIntoTheRoundEveryAircraftFliesAndTheChaseCameraFollowsOne()
    {
        var objects = run(660, out string output);
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        Assert.Contains("[Lua] local match local-match-1: you and 15 bots on archipelago", output, StringComparison.Ordinal);
        // Sixteen spawned at the round start; a respawn adds one, and a shot-down aircraft stays until its wreck goes.
        Assert.True(objects.Count(entry => entry.name.StartsWith("server-vehicle:", StringComparison.Ordinal)) >= 16, "the server's aircraft");
        // The client shows each aircraft in a scene container named after it.
        var aircraft = objects.Where(entry => entry.name.StartsWith("client-vehicle:aircraft-falcon:", StringComparison.Ordinal)
                                              || entry.name.StartsWith("client-vehicle:aircraft-kestrel:", StringComparison.Ordinal)).ToList();
        Assert.True(aircraft.Count >= 16, $"{aircraft.Count} aircraft on the client");

        // The final camera is behind the aircraft it follows, which pulls ahead of it in a turn at 200 m/s.
        Vector3 camera = objects.Single(entry => entry.name == "final-camera").position;
        float nearest = aircraft.Min(entry => Vector3.Distance(entry.position, camera));
        Assert.InRange(nearest, 5f, 150f);
    }

    // The player's aircraft lives through the round's start (each host's aircraft pass through the other's copies of
    // them) and shoots down the enemy put 500 m ahead of it.
    [Fact]
    public void ThePlayerShootsDownAnEnemyPutAheadOfItWithTheGunsHeld()
    {
        var objects = run(4000, out string output, "local-match-kill");
        Assert.Contains("local-match-kill: vehicle ", output, StringComparison.Ordinal);
        Assert.Contains("local-match-kill: the player shot down vehicle ", output, StringComparison.Ordinal);
        Assert.DoesNotContain("[Error]", output, StringComparison.Ordinal);
        Assert.Contains(objects, entry => entry.name == "final-camera");
    }
}
