namespace App.Tests;

/// <summary>
/// What the inspection overlay and the tutorial HUD fixtures show, read from their reference scene dumps (which the
/// headless fixture runs must reproduce exactly).
/// </summary>
public sealed class HudGuidanceFixtureTests
{
    static readonly string[] standardColumns = ["Stats", "State", "Mass", "Lift", "Drag", "Thrust", "Black Out", "Input"];

    /// <summary>The dump's objects: name, whether active, and the whole line.</summary>
    static List<(string name, bool active, string line)> objects(string fixture) =>
        SceneDumpTree.read(ReferenceImages.dumpPath(fixture)).nodes.Select(node => (node.name, node.shown, node.line)).ToList();

    /// <summary>The left edge of a laid-out object's rectangle on the screen.</summary>
    static float leftEdge(string line) =>
        float.Parse(line.Split("rect=(")[1].Split(',')[0], System.Globalization.CultureInfo.InvariantCulture);

    static bool isActive(List<(string name, bool active, string line)> dump, string name) => dump.Single(entry => entry.name == name).active;

    [Theory]
    [InlineData("hud-inspection", false)]
    [InlineData("hud-inspection-ai", true)]
    public void TheOverlayShowsItsStandardColumnsOrInItsAiModeTheRecordsCategoriesInstead(string fixture, bool aiMode)
    {
        var dump = objects(fixture);
        foreach (string column in standardColumns) Assert.True(isActive(dump, "column:" + column) != aiMode, column);
        var aiColumns = dump.Where(entry => entry.name.StartsWith("column:AI: ", StringComparison.Ordinal)).ToList();
        // Columns from the left in the order their category first appears in the record.
        Assert.Equal(aiMode ? ["column:AI: Targeting", "column:AI: Flight"] : [], aiColumns.OrderBy(entry => leftEdge(entry.line)).Select(entry => entry.name));
        Assert.All(aiColumns, entry => Assert.True(entry.active));
        // One arrow per AI value with a place, in its value's colour.
        const string aiArrowPrefix = "DebugArrow:aircraft-falcon:";
        var arrows = dump.Where(entry => entry.name.StartsWith("DebugArrow:", StringComparison.Ordinal) && !entry.name.StartsWith(aiArrowPrefix, StringComparison.Ordinal)).ToList();
        Assert.Equal(aiMode ? ["DebugArrow:climb-point", "DebugArrow:target-offset"] : [], arrows.Select(entry => string.Join(':', entry.name.Split(':')[..2])).Order());
        Assert.All(arrows, entry => Assert.True(entry.active));
        // And the AI pilot's own directions at the aircraft: those the record gives show; the vehicle's direction is always
        // hidden, and a record without a cannon lead or a player offset hides those arrows.
        var shown = dump.Where(entry => entry.name.StartsWith(aiArrowPrefix, StringComparison.Ordinal) && entry.active)
            .Select(entry => entry.name.Split(": ")[1].Split(':')[0]).Order();
        Assert.Equal(aiMode ? ["aiDesiredDirectionArrow", "extraDesiredDirectionArrow", "rawDesiredDirectionArrow"] : [], shown);
        Assert.Equal(aiMode ? 8 : 0, dump.Count(entry => entry.name.StartsWith(aiArrowPrefix, StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStandardRowsReadTheServersInspectionValue()
    {
        string[] texts = objects("hud-inspection").Where(entry => entry.active && entry.name.StartsWith("inspection-label: ", StringComparison.Ordinal))
            .Select(entry => entry.line.Split("Text {\"")[1].Split('"')[0]).ToArray();
        // 119.68 m/s is 430.9 kph, Mach 0.35; the limit 0.9 makes that 39 % of it; 12000 kg is 104.9 % of the standard mass.
        Assert.Contains("Pitch AoA: 4.5", texts);
        Assert.Contains("Speed: 431 kph (M 0.35)", texts);
        Assert.Contains("Speed / Mach Limit: 39%", texts);
        Assert.Contains("Total Mass: 12000 kg", texts);
        Assert.Contains("Drag Force: 18.0 kN", texts);
    }

    [Fact]
    public void TheTutorialStepShowsTheAfterburnersTooltipAndARingAroundTheEnemy()
    {
        var dump = objects("hud-tutorial");
        var tooltips = dump.Where(entry => entry.name == "TooltipElement").ToList();
        Assert.Equal(2, tooltips.Count);
        // The afterburner's tooltip shows its caption in a box; the enemy's configuration asks for the ring alone, with its shadow.
        var labels = dump.Where(entry => entry.name == "TooltipElement-label").ToList();
        Assert.Contains(labels, entry => entry.active && entry.line.Contains("\"Hold the afterburner to speed up\"", StringComparison.Ordinal));
        Assert.Contains(labels, entry => !entry.active && entry.line.Contains("\"Enemy aircraft\"", StringComparison.Ordinal));
        Assert.Equal([false, true], dump.Where(entry => entry.name == "focusRing").Select(entry => entry.active));
        Assert.Equal([false, true], dump.Where(entry => entry.name == "focusRingShadow").Select(entry => entry.active));
    }
}
