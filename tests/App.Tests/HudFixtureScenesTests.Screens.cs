using System.Globalization;
using System.Text.RegularExpressions;

namespace App.Tests;

// The app's screens over the match, read from their reference dumps: what shows where.
public sealed partial class HudFixtureScenesTests
{
    [GeneratedRegex(@"^\s*(?<name>\S+) #\d+ active .*? pos=\((?<x>-?[\d.]+), (?<y>-?[\d.]+), .*Text \{""(?<text>[^""]*)"" size=\d+ .*color=#(?<color>[0-9A-F]{8})")]
    private static partial Regex ActiveTextLine();

    /// <summary>Every shown text of the screen's parts: its position on the screen's reference grid, its text and colour.</summary>
    static List<(float x, float y, string text, string color)> screenTexts(string fixture, string screen) =>
        File.ReadAllLines(ReferenceImages.dumpPath(HudFixtureScenes.presentationPrefix + fixture))
            .Select(line => ActiveTextLine().Match(line))
            .Where(match => match.Success && match.Groups["name"].Value.StartsWith(screen + "-", StringComparison.Ordinal))
            .Select(match => (float.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture), float.Parse(match.Groups["y"].Value, CultureInfo.InvariantCulture),
                match.Groups["text"].Value, match.Groups["color"].Value))
            .ToList();

    [Fact]
    public void TheMatchStatusShowsTheModesGoalTheTimeLeftAndBothTeamsMembersWithKillsDeathsAndScoreOverTheFadedHud()
    {
        var texts = screenTexts("match-status", "SkyrendMatchStatusScreen");
        string[] lines = texts.Select(text => text.text).ToArray();
        Assert.Contains("DEATHMATCH", lines);
        Assert.Contains("Shoot down the other team: the first team to 20 points wins the round", lines);
        // The shipped 600 s round, 95 s in.
        Assert.Contains("TIME LEFT  8:25", lines);
        Assert.Contains("Tab: close", lines);

        // Each pilot's row: the name, then kills, deaths and score at its height, on its team's side (the player's on the left).
        foreach (var pilot in HudFixtureScenes.screenPilots)
        {
            var name = texts.Single(text => text.text == pilot.pilotName);
            Assert.Equal(pilot.team == 1, name.x < 0);
            var row = texts.Where(text => text.y == name.y && text.x > name.x && Math.Sign(text.x) == Math.Sign(name.x)).OrderBy(text => text.x)
                .Select(text => text.text).ToArray();
            Assert.Equal([pilot.kills.ToString(CultureInfo.InvariantCulture), pilot.deaths.ToString(CultureInfo.InvariantCulture),
                pilot.score.ToString(CultureInfo.InvariantCulture)], row);
        }

        // Best first within a team.
        var ownTeam = texts.Where(text => HudFixtureScenes.screenPilots.Any(pilot => pilot.team == 1 && pilot.pilotName == text.text))
            .OrderByDescending(text => text.y).Select(text => text.text).ToArray();
        Assert.Equal(["Ana Reyes", "Juno Park", "Ida Frost"], ownTeam);
        // The team scores beside their headers, in the teams' colours.
        var ownHeader = texts.Single(text => text.text == "YOUR TEAM  (TEAM 1)");
        var enemyHeader = texts.Single(text => text.text == "ENEMY TEAM  (TEAM 2)");
        Assert.Equal(("3FA9F5FF", "F5483FFF"), (ownHeader.color, enemyHeader.color));
        Assert.Equal("6", texts.Single(text => text.y == ownHeader.y && text.x > ownHeader.x && text.x < 0).text);
        Assert.Equal("5", texts.Single(text => text.y == enemyHeader.y && text.x > enemyHeader.x).text);

        // The HUD under it has faded out.
        Assert.Contains("CanvasGroup {alpha=0}", node(subtree("match-status", "normalCanvasElement"), "normalCanvasElement"), StringComparison.Ordinal);
    }

    [Fact]
    public void TheMenuOfALocalMatchOffersResumeTheKeysANewMatchAndQuitWithResumeChosen()
    {
        var buttons = File.ReadAllLines(ReferenceImages.dumpPath(HudFixtureScenes.presentationPrefix + "menu"))
            .Where(line => Regex.IsMatch(line, @"^\s*SkyrendMatchMenu-button-\d+ #\d+ active .*Button \{"))
            .Select(line => (y: float.Parse(Regex.Match(line, @"pos=\(-?[\d.]+, (-?[\d.]+),").Groups[1].Value, CultureInfo.InvariantCulture),
                color: Regex.Match(line, @"Image \{color=#([0-9A-F]{8})").Groups[1].Value))
            .OrderByDescending(button => button.y).ToList();
        var labels = screenTexts("menu", "SkyrendMatchMenu").Where(text => text.text is not ("MENU" or "The match goes on while the menu is open"))
            .OrderByDescending(text => text.y).Select(text => text.text).ToArray();

        Assert.Equal(["Resume", "Keys", "New match", "Quit"], labels);
        Assert.Equal(4, buttons.Count);
        // The keys' choice is marked: the first entry until the player moves it.
        Assert.Equal("3FA9F573", buttons[0].color);
        Assert.All(buttons.Skip(1), button => Assert.Equal("FFFFFF1F", button.color));
    }
}
