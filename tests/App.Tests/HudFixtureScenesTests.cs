using System.Text.RegularExpressions;

namespace App.Tests;

/// <summary>
/// The scripted HUD states ("--hud-test NAME"), read from their reference scene dumps (which the headless run must
/// reproduce): what each element of the moment shows, as the dump's text of its subtree.
/// </summary>
public sealed partial class HudFixtureScenesTests
{
    [GeneratedRegex(@"^(?<indent>\s*)(?<name>.+?) #\d+ (?<state>active|inactive) ")]
    private static partial Regex NodeLine();

    /// <summary>The first node named <paramref name="name"/> (after <paramref name="after"/>, when given) and every line under it.</summary>
    static List<string> subtree(string fixture, string name, string? after = null)
    {
        var tree = SceneDumpTree.read(ReferenceImages.dumpPath(HudFixtureScenes.presentationPrefix + fixture));
        int from = after == null ? 0 : Math.Max(tree.nodes.FindIndex(node => node.name == after), 0);
        int start = tree.nodes.FindIndex(from, node => node.name == name);
        Assert.True(start >= 0, $"{name} is in the {fixture} dump");
        return [tree.nodes[start].line, .. tree.under(tree.nodes[start]).Select(node => node.line)];
    }

    /// <summary>The line of the node named <paramref name="name"/> within the subtree.</summary>
    static string node(List<string> tree, string name) =>
        tree.Find(line => NodeLine().Match(line).Groups["name"].Value == name) ?? throw new Xunit.Sdk.XunitException($"no node {name} in:\n{string.Join("\n", tree)}");

    static void shows(string line, string text)
    {
        Assert.Contains(" active ", line, StringComparison.Ordinal);
        Assert.Contains("{\"" + text + "\"", line, StringComparison.Ordinal);
    }

    // The player's shells did 180 to the falcon ahead and it hit back for 35; the kill then came in through the log receiver.
    [Fact]
    public void AKillByThePlayerListsTheVictimOnTheScoreTickerWithBothDamageExchanges()
    {
        var ticker = subtree("kill", "ScoreTickerHudElement");
        Assert.Contains(" active ", ticker[0], StringComparison.Ordinal);
        // The victim's name is wrapped so that markup in it shows as text; the total counts up towards the kill's score.
        Assert.Contains(ticker, line => line.Contains("{\"Destroyed <color=#E25142><noparse>" + HudFixtureScenes.killerPilotName + "</noparse></color>\"",
            StringComparison.Ordinal));
        Assert.Contains(ticker, line => line.Contains("majorIconElement:aircraft-falcon ", StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal));
        Assert.Contains(ticker, line => Regex.IsMatch(line, @"RichTextLabel \{""\+\d+"""));

        var labels = File.ReadAllLines(ReferenceImages.dumpPath("hud-kill")).Where(line => line.TrimStart().StartsWith("DamageTickerElement-label ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, labels.Count);
        shows(labels[0], HudFixtureScenes.killDamageDealt + " damage");
        shows(labels[1], "-" + HudFixtureScenes.killDamageTaken);
    }

    [Fact]
    public void ThePlayersDeathShowsTheKillerWithBannerSquadronAircraftWeaponHealthAndTheBestAssist()
    {
        var banner = subtree("killed-by", "KilledByInfoHudElement");
        Assert.Contains(" active ", banner[0], StringComparison.Ordinal);
        shows(node(banner, "attackerName"), HudFixtureScenes.killerPilotName);
        shows(node(banner, "attackerSquadron"), HudFixtureScenes.killerSquadronName);
        Assert.Contains("sprite=\"icons/pilots/pilot-icon-default.png\"", node(banner, "attackerIcon"), StringComparison.Ordinal);
        Assert.Contains("sprite=\"icons/pilots/pilot-banner-default.png\"", node(banner, "attackerBanner"), StringComparison.Ordinal);
        shows(node(banner, "aircraftLabel"), "F-2 Falcon");
        Assert.Contains("sprite=\"icons/weapons/" + HudFixtureScenes.killingModuleConfigId + ".png\"", node(banner, "weaponIcon"), StringComparison.Ordinal);
        Assert.Contains(" active ", node(banner, "guidanceTypeIcon"), StringComparison.Ordinal);
        // Full health: white numbers.
        Assert.Contains("{\"1000\"", node(banner, "hpLabel"), StringComparison.Ordinal);
        Assert.Contains("{\"/ 1000\"", node(banner, "maxHpLabel"), StringComparison.Ordinal);
        Assert.Contains("color=#FFFFFFFF", node(banner, "hpLabel"), StringComparison.Ordinal);
        // The killer's own larger share is not an assist; the other pilot's quarter is.
        shows(node(banner, "assistNameLabel"), HudFixtureScenes.assistPilotName);
        shows(node(banner, "assistPercentLabel"), "25%");
        // The falcon's family unlocks one mod slot by level index 2: the role frame moves over for it, and the slot is empty.
        Assert.Contains("sprite=\"hud/emptyModSlotIcon.png\"", node(banner, "mod-slot1"), StringComparison.Ordinal);
        Assert.Contains(" inactive ", node(banner, "mod-slot2"), StringComparison.Ordinal);
        // The header columns and the gradient lines between them.
        shows(node(banner, "killedByLabel"), "KILLED BY");
        Assert.Contains("UIGradientEffect", node(banner, "titleRowHighlight"), StringComparison.Ordinal);
        Assert.Contains("UIGradientEffect", node(banner, "killedBySeparator"), StringComparison.Ordinal);
    }

    // The small map is a disc: its mask clips the map picture and the icons to the circle the dark background and
    // the ring draw, not to the square around them.
    [Fact]
    public void TheSmallMapClipsToItsCircle() =>
        SceneDumpTree.read(ReferenceImages.dumpPath(HudFixtureScenes.presentationPrefix + "core")).masksToACircle("maskedAreaElement");

    [Fact]
    public void SpectatingATeamMateNamesThePilotAndAircraftInTheTeamsColourWithTheSwitchKeys()
    {
        var banner = subtree("spectate", "spectateContainer");
        Assert.Contains(" active ", banner[0], StringComparison.Ordinal);
        string label = node(banner, "spectateLabel");
        shows(label, "SPECTATING\\n" + HudFixtureScenes.teamMatePilotName + "\\nF-2 Falcon");
        // The shipped friendly colour, as the team-mate's name in the emote feed shows it.
        Assert.Contains("color=#3FA9F5FF", label, StringComparison.Ordinal);
        Assert.Contains(" active ", node(banner, "spectatePlayerIcon"), StringComparison.Ordinal);
        shows(node(banner, "groupLabel"), "Switch Player:");
        Assert.Contains(banner, line => line.Contains("keyBindingContainer:Previous player ", StringComparison.Ordinal));
        Assert.Contains(banner, line => line.Contains("keyBindingContainer:Next player ", StringComparison.Ordinal));
        // The shipped keys, by their signs (the dump sorts its nodes, so in either order).
        var keys = banner.Where(line => NodeLine().Match(line).Groups["name"].Value == "KeyBinding-keyLabel").ToList();
        Assert.Equal(2, keys.Count);
        Assert.Equal(["[", "]"], keys.Select(line => Regex.Match(line, @"Text \{""(?<text>[^""]*)""").Groups["text"].Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheOpenEmoteMenuOffersTheCalloutsAndTheEquippedEmotesWhileTheFeedShowsWhoSentWhat()
    {
        var popup = subtree("emotes", "EmoteSelectionPopup");
        Assert.Contains(" active ", popup[0], StringComparison.Ordinal);
        Assert.Contains("CanvasGroup {alpha=1}", popup[0], StringComparison.Ordinal);
        foreach (string callout in new[] { "move", "help", "defend", "attack" })
        {
            Assert.Contains(popup, line => line.Contains("builtin-emote:emote:" + callout + " ", StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal));
        }

        // The equipped emotes by their English names, in the order the snapshot lists them.
        var names = popup.Select(line => Regex.Match(line, @"^\s*label #\d+ active .*RichTextLabel \{""(?<text>[^""]*)""")).Where(match => match.Success)
            .Select(match => match.Groups["text"].Value).ToList();
        Assert.Equal(["GOOD GAME", "THANKS!", "ATTACK!", "NICE SHOT!", "ON MY WAY"], names);

        var feed = subtree("emotes", "EmoteFeedElement");
        var speakers = feed.Where(line => line.TrimStart().StartsWith("speaker-label ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, speakers.Count);
        shows(speakers[0], HudFixtureScenes.killerPilotName);
        shows(speakers[1], HudFixtureScenes.teamMatePilotName);
        // The enemy's name in the enemy colour, the team-mate's in the friendly one.
        Assert.Contains("color=#F5483FFF", speakers[0], StringComparison.Ordinal);
        Assert.Contains("color=#3FA9F5FF", speakers[1], StringComparison.Ordinal);
        Assert.Contains(feed, line => line.TrimStart().StartsWith("emote-label ", StringComparison.Ordinal) && line.Contains("{\"On my way\"", StringComparison.Ordinal));

        // Over the sender's aircraft the emote with an icon shows the icon alone, on its capsule.
        var bubbles = subtree("emotes", "beaconEmoteContainer");
        int icon = bubbles.FindIndex(line => line.TrimStart().StartsWith("emote-icon ", StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal));
        Assert.True(icon > 0, "a bubble shows its icon");
        Assert.Contains("sprite=\"hud/emotes/" + HudFixtureScenes.iconEmoteConfigId + ".png\"", bubbles[icon], StringComparison.Ordinal);
        Assert.Contains(" inactive ", bubbles[icon + 1], StringComparison.Ordinal);
    }

    [GeneratedRegex(@"rect=\((?<x>[-\d.]+), (?<y>[-\d.]+), (?<w>[\d.]+), (?<h>[\d.]+)\)")]
    private static partial Regex ScreenRect();

    [GeneratedRegex(@"CanvasGroup \{alpha=(?<alpha>[\d.]+)")]
    private static partial Regex GroupAlpha();

    /// <summary>The centre and the width of a node's rectangle on the screen, in pixels.</summary>
    static (System.Numerics.Vector2 centre, float width) screenRect(string line)
    {
        var match = ScreenRect().Match(line);
        float value(string group) => float.Parse(match.Groups[group].Value, System.Globalization.CultureInfo.InvariantCulture);
        return (new(value("x") + value("w") / 2f, value("y") + value("h") / 2f), value("w"));
    }

    static float groupAlpha(string line) => float.Parse(GroupAlpha().Match(line).Groups["alpha"].Value, System.Globalization.CultureInfo.InvariantCulture);

    // The touch layout after its script of touches: the warning tapped away, the match status opened and closed by ☰,
    // and a finger holding the stick up and right of where it went down.
    [Fact]
    public void TouchesDismissTheIdleWarningOpenAndCloseTheMatchStatusAndHoldTheStickUnderTheFinger()
    {
        var canvas = subtree("touch", "normalCanvasElement");
        // The HUD is back, fading in again after the match status closed; the menu button fades on its own.
        Assert.True(groupAlpha(canvas[0]) > 0.8f, canvas[0]);
        string menu = node(canvas, "CustomizableHudButtonElement:MenuCustomizableHudButtonElement");
        Assert.Contains(" active ", menu, StringComparison.Ordinal);
        Assert.Contains("ignoreParents", menu, StringComparison.Ordinal);
        Assert.Contains(" inactive ", node(canvas, "IdleWarningHudElement-background"), StringComparison.Ordinal);

        // The disc where the finger went down (three quarters across the 1280 x 720 screen, 30 % up), the knob half the
        // stick's radius right of its centre and 0.6 of it up, under the finger.
        string disc = canvas.Find(line => NodeLine().Match(line).Groups["name"].Value == "VirtualJoystickHudElement" && line.Contains("UICircle", StringComparison.Ordinal))!;
        string knob = node(canvas, "knobElement");
        Assert.Contains(" active ", knob, StringComparison.Ordinal);
        var (centre, diameter) = screenRect(disc);
        float radius = diameter / 2f;
        Assert.Equal(new System.Numerics.Vector2(960f, 216f), centre);
        var offset = screenRect(knob).centre - centre;
        Assert.Equal(HudFixtureScenes.stickDrag.X * radius, offset.X, 0.5f);
        Assert.Equal(HudFixtureScenes.stickDrag.Y * radius, offset.Y, 0.5f);
    }
}
