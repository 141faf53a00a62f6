/*
 * Pins down the text, colour, image-path and sound rules that the HUD draws on through the static
 * HudGlobals, mostly by comparing return values with literals worked out beforehand. Several of
 * those rules read process-wide settings, so a test first writes the setting it needs and then
 * calls the formatter. xUnit builds a new instance for every test case, which makes the snapshot
 * field and Dispose a bracket around a single case. Colours that come out of a blend go through
 * the tolerant near helper, while texts and fixed palette colours are compared exactly.
 */
using Engine;
using Platform;
using Platform.Tests;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The HUD's texts of distances, speeds, numbers and names, its colour rules and its muted sounds.</summary>
public sealed class HudGlobalsTests : IDisposable
{
    /// <summary>
    /// Taken while the instance is built, so it holds the values from before the test body writes
    /// its unit, name length or mute switch.
    /// </summary>
    readonly SettingsSnapshot statics = new(SkyrendClientSettings.current, SkyrendGlobals.current);

    /// <summary>
    /// Without this a unit or mute switch set by one case would still be in force for whichever
    /// test runs next in the process.
    /// </summary>
    public void Dispose() => statics.Dispose();

    /// <summary>
    /// From one whole unit up the text has one decimal, below it two: 9260 m is 5.0 NM, 500 m is
    /// 0.31 mi. Short distances in miles fall back to feet, so 250 m reads 820 ft while 500 m is
    /// already in miles. The last row shows that unit names are case-sensitive: an unknown one is
    /// echoed with a question mark and has no unit text.
    /// </summary>
    [Theory]
    [InlineData("Kilometers", 850f, false, "0.85", " km")]
    [InlineData("Kilometers", 12345f, false, "12.3", " km")]
    [InlineData("Kilometers", 1000f, false, "1.0", " km")]
    [InlineData("Kilometers", 850.5f, true, "850", " m")]
    [InlineData("Miles", 250f, false, "820", " ft")]
    [InlineData("Miles", 5000f, false, "3.1", " mi")]
    [InlineData("Miles", 500f, false, "0.31", " mi")]
    [InlineData("NauticalMiles", 1000f, true, "0.54", " NM")]
    [InlineData("NauticalMiles", 9260f, false, "5.0", " NM")]
    [InlineData("kilometers", 850f, false, "kilometers?", "")]
    public void DistancesReadInTheChosenUnit(string unit, float meters, bool useMeters, string value, string unitText)
    {
        // Both formatters take the unit from this setting and not from a parameter, so it has to
        // be written before either call.
        SkyrendClientSettings.current.targetDistanceUnit = unit;

        Assert.Equal(new LocalizedUnit(value, unitText), HudGlobals.localizeDistance(meters, useMeters));
        // The beacons' label written into a buffer reads the same, for every unit they know.
        Span<char> buffer = stackalloc char[32];
        // The buffer version has no useMeters parameter, which is why its text is compared with
        // localizeDistance(meters, false) even in the rows that pass true.
        bool written = HudGlobals.tryFormatDistance(meters, buffer, out int length);
        // An empty unit text marks the row with the unknown unit, the one case where the buffer
        // version must report failure; its buffer is then not read.
        Assert.Equal(unitText != "", written);
        if (written) Assert.Equal(HudGlobals.localizeDistance(meters, false).fullString, buffer[..length].ToString());
    }

    [Fact]
    public void AnUnknownDistanceIsAQuestionMark()
    {
        // The unit is a known one here, so the question mark can come from nothing but the null
        // distance.
        SkyrendClientSettings.current.targetDistanceUnit = "Kilometers";

        Assert.Equal("?", HudGlobals.localizeDistance(null, false).fullString);
    }

    [Theory]
    [InlineData(12.5f, "12")]
    [InlineData(13.5f, "14")]
    [InlineData(100f, "100")]
    public void SpeedsRoundHalvesToEven(float kph, string text)
    {
        // The speed whose kph product is exactly the value asked for, so the test rounds a true half.
        float speed = kph / HudGlobals.metersPerSecondToKph;
        while (speed * HudGlobals.metersPerSecondToKph < kph) speed = MathF.BitIncrement(speed);
        while (speed * HudGlobals.metersPerSecondToKph > kph) speed = MathF.BitDecrement(speed);
        // Guards the premise of the test: if the product were a hair off 12.5, plain rounding
        // would give the expected text too and the tie would go untested. With a true half, 12.5
        // goes down to 12 and 13.5 up to 14, both even.
        Assert.Equal(kph, speed * HudGlobals.metersPerSecondToKph);

        Assert.Equal(text + " kph", HudGlobals.localizeSpeed(speed));
    }

    [Fact]
    public void NumbersAndMachReadTheSameInEveryCulture()
    {
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        // German writes 12.345,68 where the HUD wants 12,345.68, so a formatter that fell back on
        // the current culture would fail the comparisons below.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            // The number is rounded to two decimals, .678 to .68, whereas the percentage is cut:
            // 12.567 with one decimal reads 12.5 and not 12.6.
            Assert.Equal(("12,345", "12,345.68", "12.5%"), (HudGlobals.localizeNumber(12345), HudGlobals.localizeNumber(12345.678), HudGlobals.localizePercent(0.12567f, 1)));
            float mach = PhysicsGlobals.getMachAtAltitude(0f);
            // Derived from the same sea-level Mach speed the formatter uses, with 3.6 turning
            // metres per second into kph, so the test does not depend on the exact speed of sound.
            string halfMachKph = (mach * 0.5f * 3.6f).roundToInt().ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(("MACH 1.50", halfMachKph + " kph (M 0.50)"), (HudGlobals.localizeSpeedMach(mach * 1.5f, 0f), HudGlobals.localizeSpeed(mach * 0.5f, 0f)));
            Assert.Equal("1:05", HudGlobals.localizeDuration(65f, true));
        }
        finally
        {
            // Runs even when an assertion throws, so the German culture cannot leak into code that
            // runs afterwards.
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The rocket takes two UTF-16 chars. At length 3 the cut would fall between them, so the whole
    /// character goes and "ab" remains; at length 4 it just fits. Shorter names and null come back
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("Maverick", 5, "Maver")]
    [InlineData("Ace", 5, "Ace")]
    [InlineData("ab\U0001F680cd", 3, "ab")]
    [InlineData("ab\U0001F680cd", 4, "ab\U0001F680")]
    [InlineData(null, 3, null)]
    public void NamesAreCutWithoutSplittingACharacter(string? name, int maxLength, string? cut)
    {
        // The beacon variant reads its limit from this global while the emote feed gets it as an
        // argument; giving both the same number lets one expected text serve for the two.
        SkyrendClientGlobals.current.truncatePlayerNameLength_beacon = maxLength;

        Assert.Equal((cut, cut), (HudGlobals.truncatePlayerNameForEmoteFeed(name, maxLength), HudGlobals.truncatePlayerNameForBeacon(name)));
    }

    /// <summary>
    /// Adds up the absolute differences of the four channels, since a blend leaves float rounding
    /// that an exact comparison would trip over.
    /// </summary>
    static void near(Color expected, Color actual) =>
        Assert.True(MathF.Abs(expected.r - actual.r) + MathF.Abs(expected.g - actual.g) + MathF.Abs(expected.b - actual.b) + MathF.Abs(expected.a - actual.a) < 1e-5f,
            "expected " + expected + ", got " + actual);

    [Fact]
    public void RangeColoursBlendBetweenTheirEnds()
    {
        // The arguments after the value are low, ideal and high: danger colour at the low end,
        // content colour at the ideal, caution colour at the high end and held beyond it, as 25
        // against a high of 20 shows.
        near(HudGlobals.dangerColor, HudGlobals.getControlContentColorForRange(0f, 0f, 10f, 20f));
        near(HudGlobals.controlContentColor, HudGlobals.getControlContentColorForRange(10f, 0f, 10f, 20f));
        near(HudGlobals.cautionColor, HudGlobals.getControlContentColorForRange(25f, 0f, 10f, 20f));
        // 15 lies halfway between the ideal 10 and the high 20, hence the blend factor of 0.5.
        near(HudGlobals.controlContentColor.lerp(HudGlobals.cautionColor, 0.5f), HudGlobals.getControlContentColorForRange(15f, 0f, 10f, 20f));
        // The limit variant treats the same numbers differently: between 10 and 20 it goes from
        // caution to danger, so 15 is half of each.
        near(HudGlobals.cautionColor.lerp(HudGlobals.dangerColor, 0.5f), HudGlobals.getControlContentColorForLimit(15f, 0f, 10f, 20f));
        near(HudGlobals.controlContentColor.lerp(Color.black, 0.25f), HudGlobals.getControlContentColorForInversePercent(0.25f, 0f, 1f, Color.black));
    }

    [Fact]
    public void ARangeWhoseLowIsItsIdealDoesNotDivideByZero()
    {
        // With low and ideal both 5, the share of the way between them would be 0 / 0. The value
        // at the shared bound, and the one below it, must give the plain danger colour instead.
        near(HudGlobals.dangerColor, HudGlobals.getControlContentColorForRange(5f, 5f, 5f, 15f));
        near(HudGlobals.dangerColor, HudGlobals.getControlContentColorForRange(4f, 5f, 5f, 15f));
        // Above the shared bound the upper blend works as usual: 6 is 1 of the 10 units from 5 to
        // 15, so a tenth of the way to caution.
        near(HudGlobals.controlContentColor.lerp(HudGlobals.cautionColor, 0.1f), HudGlobals.getControlContentColorForRange(6f, 5f, 5f, 15f));
    }

    [Fact]
    public void TargetColoursFollowTheirPrecedence()
    {
        // The first three rows peel the precedence for a friendly target: all flags set gives the
        // self colour, clearing the second reveals the friendly objective, clearing the fourth as
        // well reveals the party colour.
        Assert.Equal(HudGlobals.miniMapSelfColor, HudGlobals.getTargetInfoColor(true, true, true, true, true));
        Assert.Equal(HudGlobals.friendlyObjectiveColor, HudGlobals.getTargetInfoColor(true, false, true, true, true));
        Assert.Equal(HudGlobals.partyColor, HudGlobals.getTargetInfoColor(true, false, true, false, true));
        // With the first flag false the target is an enemy, and the party colour no longer shows
        // although the third flag is still set.
        Assert.Equal(HudGlobals.enemyAutoCannonTargetColor, HudGlobals.getTargetInfoColor(false, false, true, true, true));
        Assert.Equal(HudGlobals.enemyObjectiveColor, HudGlobals.getTargetInfoColor(false, false, false, true, false));
        Assert.Equal(HudGlobals.warningColor.withAlpha(0.5f), HudGlobals.getTargetWarningColor(false, false, false, true, true, true, true, true));
        Assert.Equal(HudGlobals.cautionColor, HudGlobals.getTargetWarningColor(false, true, true, false, false, false, false, true));
    }

    [Fact]
    public void PaletteValuesAndPaths()
    {
        Assert.Equal(new Color(20 / 255f, 20 / 255f, 20 / 255f, 0.8f), HudGlobals.darkPanelBackgroundColor);
        // The channels are the bytes A8 E0 9D divided by 255, compared exactly, so the palette
        // must divide in the same way.
        Assert.Equal(new Color(0xA8 / 255f, 0xE0 / 255f, 0x9D / 255f, 1f), HudGlobals.defaultColor);
        Assert.Equal("ui/common/ui-common-box.png", HudGlobals.buildBoxImageProperties(Color.white, 4f).path);
        Assert.Equal(("ui/common/ui-common-arrow.jpg", "ui/hud/ui-hud-beacon-jet.png"), (ImagePaths.getCommonImagePath("arrow.jpg"), HudGlobals.getBeaconImagePath("jet")));
    }

    [Fact]
    public void HudSoundsNeedAPathAndStayQuietWhenMuted()
    {
        // Checks the parameter name as well, so a null reference failing deeper in the audio code
        // would not pass for the guard.
        Assert.Equal("clipPath", Assert.Throws<ArgumentNullException>(() => HudGlobals.play2dHudSound(null)).ParamName);

        SkyrendClientSettings.current.disableHudSounds = true;
        HudGlobals.play2dHudSound("sounds/hud-muted-probe.wav");

        // A played clip would leave an audio source cached under its path. The path is a name made
        // for this test, so finding none means the muted call returned before it created one.
        Assert.Null(GameObject.Find("cached-audio-source:sounds/hud-muted-probe.wav"));
    }
}
