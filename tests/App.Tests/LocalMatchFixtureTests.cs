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

    // HUD colours as the dump writes them: the player's team, the enemy team, the enemy's health-bar backing.
    const string friendColor = "#3FA9F5";
    const string enemyColor = "#F5483F";
    const string enemyBarBackingColor = "#621D19";

    // What a label shows when a text key has no English text: the key itself, such as "LOG.GAINED_THE_LEAD".
    [GeneratedRegex(@"^[A-Za-z]+(\.[A-Za-z_]+)+$")]
    private static partial Regex RawTextKey();

    sealed record Run(string output, string dumpPath);

    /// <summary>Runs a fixture headless for at most <paramref name="frames"/> frames and keeps its scene dumps.</summary>
    static Run run(int frames, string fixture)
    {
        string dump = Path.Combine(Path.GetTempPath(), $"skyrend-{fixture}-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        AppRunner.Result result = AppRunner.run(timeout, withDisplay: false, "--headless", "--presentation-test", fixture,
            "--quit-after-frames", frames.ToString(CultureInfo.InvariantCulture), "--scene-dump", dump);
        Assert.True(result.exitCode == 0, $"exit code {result.exitCode}. Output:\n{result.output}");
        Assert.DoesNotContain("[Error]", result.output, StringComparison.Ordinal);
        return new Run(result.output, dump);
    }

    static void deleteDumps(Run run)
    {
        foreach (string path in Directory.GetFiles(Path.GetDirectoryName(run.dumpPath)!, Path.GetFileName(run.dumpPath) + "*")) File.Delete(path);
    }

    /// <summary>The top-level objects of a dump, by name, with where they are.</summary>
    static List<(string name, Vector3 position)> topObjects(string path) =>
        File.ReadAllLines(path).Select(line => TopObjectLine().Match(line)).Where(match => match.Success)
            .Select(match => (match.Groups["name"].Value, vector(match.Groups["pos"].Value))).ToList();

    static List<(string name, Vector3 position)> clientAircraft(List<(string name, Vector3 position)> objects) =>
        objects.Where(entry => entry.name.StartsWith("client-vehicle:aircraft-falcon:", StringComparison.Ordinal)
                               || entry.name.StartsWith("client-vehicle:aircraft-kestrel:", StringComparison.Ordinal)).ToList();

    static void noRawTextKeys(SceneDumpTree hud)
    {
        var raw = hud.nodes.Where(node => node.shown && node.text != null && RawTextKey().IsMatch(node.text)).Select(node => node.text).ToList();
        Assert.True(raw.Count == 0, "labels showing a text key: " + string.Join(", ", raw));
    }

    static int teamScore(SceneDumpTree hud, int team) =>
        int.Parse(hud.textUnder(hud.single("TeamStatusHudElement:" + team.ToString(CultureInfo.InvariantCulture)), "valueLabel"), CultureInfo.InvariantCulture);

    // One run of the plain launch's match to 30 s of round time: the connection, the load wait and the five-second
    // team introduction first, then the round, with the player's cursor on the nearest enemy as a mouse would put it.
    [Fact]
    public void TheHudShowsTheMatchAtFiveAndThirtySecondsOfTheRound()
    {
        var result = run(6000, "local-match");
        try
        {
            Assert.Contains("[Lua] local match local-match-1: you and 15 bots on archipelago", result.output, StringComparison.Ordinal);
            Assert.Contains("local-match: wrote the round-30s dump", result.output, StringComparison.Ordinal);

            // Five seconds in.
            string early = result.dumpPath + ".round-5s.txt";
            var objects = topObjects(early);
            // Sixteen spawned at the round start; a respawn adds one, and a shot-down aircraft stays until its wreck goes.
            Assert.True(objects.Count(entry => entry.name.StartsWith("server-vehicle:", StringComparison.Ordinal)) >= 16, "the server's aircraft");
            var aircraft = clientAircraft(objects);
            Assert.True(aircraft.Count >= 16, $"{aircraft.Count} aircraft on the client");
            // Every aircraft wears the match's paint with its owner's decals baked into an atlas, as the aircraft fixture shows them.
            var skins = File.ReadAllLines(early).Where(line => line.Contains("shader=Skyrend/vehicle-skin", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(skins);
            Assert.All(skins, line => Assert.Contains("_PaintPalletMap=materials/aircraft/skins/pattern-splinter.png", line, StringComparison.Ordinal));
            Assert.All(skins, line => Assert.Contains("keywords=ATLAS_DECAL _AtlasDecalTexture=AtlasDecalTexture ", line, StringComparison.Ordinal));
            // The chase camera is behind the aircraft it follows, which pulls ahead of it in a turn at 200 m/s.
            Vector3 camera = objects.Single(entry => entry.name == "final-camera").position;
            Assert.InRange(aircraft.Min(entry => Vector3.Distance(entry.position, camera)), 5f, 150f);

            var hud = SceneDumpTree.read(early);
            // Team panels at 0 with the round timer (a ten-minute round), and the sixteen members under them.
            Assert.Equal(0, teamScore(hud, 1));
            Assert.Equal(0, teamScore(hud, 2));
            Assert.Matches(@"^9:5\d$", hud.textUnder(hud.single("timerPanel"), "timerLabelText"));
            Assert.Equal(16, hud.shown("TeamStatusVehicleHudElement:").Count());
            // The minimap, a disc, with the player and the wingmen on it.
            hud.single("MinimapElement");
            hud.masksToACircle("maskedAreaElement");
            Assert.True(hud.shown("MinimapVehicleBeaconElement-icon").Count(node => node.line.Contains(friendColor, StringComparison.Ordinal)) >= 7,
                "the wingmen on the minimap");
            // The bottom tray at the Falcon's full 1000 hit points, the weapon tray with a full rack of missiles.
            Assert.Equal("1000", hud.single("hpLabel").text);
            var rack = hud.shown("StandaloneWeaponTrayListItemElement - ").First();
            Assert.Matches(@"^(\d+) / \1$", hud.textUnder(rack, "BottomTrayWeaponListItemElement.label"));
            // The reticles and the flight instruments.
            hud.single("cursorReticle");
            hud.single("cannonReticle");
            Assert.EndsWith(" kn</size>", hud.single("BracketLabelElement:speedLabel").text, StringComparison.Ordinal);
            Assert.EndsWith(" ft</size>", hud.single("BracketLabelElement:altitudeLabel").text, StringComparison.Ordinal);
            Assert.Equal("FUEL 100%", hud.single("BracketLabelElement:fuelLabel").text);
            noRawTextKeys(hud);

            // Thirty seconds in: enemies ahead with their health bars and names over them, and on the minimap.
            var late = SceneDumpTree.read(result.dumpPath + ".round-30s.txt");
            var enemyBars = late.shown("hp-bar-background").Where(node => node.line.Contains(enemyBarBackingColor, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(enemyBars);
            // Over them their pilots' call-signs, never an aircraft's name.
            var pilots = late.shown("targetNameLabel").Select(node => node.text!).ToList();
            Assert.NotEmpty(pilots);
            Assert.DoesNotContain(pilots, name => name.Equals("Falcon", StringComparison.OrdinalIgnoreCase) || name.Equals("Kestrel", StringComparison.OrdinalIgnoreCase));
            // A beacon's name stands over its health bar, at the same screen x.
            var names = late.shown("vehicleNameLabel").Select(node => node.line[(node.line.IndexOf("pos=(", StringComparison.Ordinal) + 5)..].Split(',')[0]).ToHashSet();
            Assert.Contains(enemyBars, bar => names.Contains(bar.line[(bar.line.IndexOf("pos=(", StringComparison.Ordinal) + 5)..].Split(',')[0]));
            Assert.Contains(late.shown("MinimapVehicleBeaconElement-icon"), node => node.line.Contains(enemyColor, StringComparison.Ordinal));
            noRawTextKeys(late);
        }
        finally
        {
            deleteDumps(result);
        }
    }

    // The player's aircraft lives through the round's start (each host's aircraft pass through the other's copies of
    // them) and shoots down the enemy put 500 m ahead of it; half a second later the HUD shows the kill.
    [Fact]
    public void ThePlayersKillShowsInTheScoreTickerTheLogFeedAndTheTeamScore()
    {
        var result = run(4000, "local-match-kill");
        try
        {
            Assert.Contains("local-match-kill: vehicle ", result.output, StringComparison.Ordinal);
            var kill = Regex.Match(result.output, @"local-match-kill: the player shot down vehicle \d+, flown by (?<pilot>[^\r\n]+)");
            Assert.True(kill.Success, $"the player's kill. Output:\n{result.output}");
            string victim = kill.Groups["pilot"].Value;
            Assert.Contains(topObjects(result.dumpPath), entry => entry.name == "final-camera");

            var hud = SceneDumpTree.read(result.dumpPath);
            // The score ticker's kill row names the victim, under the running total.
            var ticker = hud.single("ScoreTickerHudElement");
            Assert.Contains(hud.textsUnder(ticker), text => text.StartsWith("Destroyed ", StringComparison.Ordinal) && text.Contains(victim, StringComparison.Ordinal));
            Assert.Contains(hud.textsUnder(ticker), text => Regex.IsMatch(text, @"^\+\d+$"));
            // The log feed's kill line: the player, then the victim.
            Assert.Contains(hud.shown("VehicleKilledLogMessage:"), line => hud.textsUnder(line).SequenceEqual(["You", victim]));
            // The player's team scored.
            Assert.True(teamScore(hud, 1) >= 1, "team 1's score");
            noRawTextKeys(hud);
        }
        finally
        {
            deleteDumps(result);
        }
    }
}
