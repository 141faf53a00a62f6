namespace App.Tests;

/// <summary>
/// What the "hud-widgets" fixture shows, read from its reference scene dump (which the headless run must reproduce), so
/// that a rewritten reference that lost one of the widgets fails here.
/// </summary>
public sealed class HudWidgetsFixtureTests
{
    static readonly string[] lines = File.ReadAllLines(ReferenceImages.dumpPath("hud-widgets"));

    static string[] active(string name) =>
        lines.Where(line => line.TrimStart().StartsWith(name, StringComparison.Ordinal) && line.Contains(" active ", StringComparison.Ordinal)).ToArray();

    [Theory]
    // The cursor off the nose and all three notches towards it.
    [InlineData("cursorReticle ", 1)]
    [InlineData("cursorNotch-", 3)]
    // The cannon reticle, its gauge with a heat fill, and one hit marker's four ticks.
    [InlineData("cannonReticle ", 1)]
    [InlineData("CannonStatusElement.overheatFill ", 1)]
    [InlineData("ReticleHitMarkerInstanceElement.tick-", 4)]
    // The lock cone and the progress ring inside it.
    [InlineData("MissileLockProgressHudElement.outerRing ", 1)]
    [InlineData("innerRing ", 1)]
    // Two pairs of arrows on the missile warning's track: the missile and the enemy's lock.
    [InlineData("arrow-", 4)]
    [InlineData("SpeedBracketHudElement ", 1)]
    [InlineData("BracketArrowElement:fuelArrow ", 1)]
    // One cone, for the one missile.
    [InlineData("ThreatConeElement.incomingMissileCone:", 1)]
    public void EachWidgetShows(string name, int count) => Assert.Equal(count, active(name).Length);

    [Fact]
    public void TheGaugeIsPartWayAndTheLockArrowsAreTheGreyOfALockNotAMissile()
    {
        string track = active("CannonStatusElement.track ").Single();
        string fill = active("CannonStatusElement.overheatFill ").Single();
        float width(string line)
        {
            string rect = line[(line.IndexOf("rect=(", StringComparison.Ordinal) + 6)..];
            return float.Parse(rect.Split(')')[0].Split(',')[2], System.Globalization.CultureInfo.InvariantCulture);
        }

        Assert.InRange(width(fill) / width(track), 0.2f, 0.8f);
        Assert.Equal(2, active("arrow-").Count(line => line.Contains("color=#80808066", StringComparison.Ordinal)));
    }
}
