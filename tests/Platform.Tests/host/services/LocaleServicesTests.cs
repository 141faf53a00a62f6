/*
 * Checks that date texts, environment variable lookups and the mapping of IPv4 addresses into IPv6
 * give fixed results on whatever machine runs them. The date tests work through static settings of
 * LocaleFriendlyTimeHelper: the constructor pins the time zone to UTC, a test then picks a culture
 * or another zone, and Dispose puts back the local zone and en-US. xUnit builds a new instance for
 * each test case, so a case never starts with the settings of the one before.
 */
using System.Globalization;

namespace Platform.Tests.host.services;

/// <summary>The culture and the time zone of the date texts are those of the world the thread runs in.</summary>
public sealed class LocaleFriendlyTimeHelperTests : IDisposable
{
    public LocaleFriendlyTimeHelperTests() => LocaleFriendlyTimeHelper.timeZone = TimeZoneInfo.Utc;

    public void Dispose()
    {
        LocaleFriendlyTimeHelper.timeZone = TimeZoneInfo.Local;
        LocaleFriendlyTimeHelper.cultureInfo = CultureInfo.GetCultureInfo("en-US");
    }

    // 1 700 000 000 is Tuesday 2023-11-14 22:13:20 UTC.
    [Theory]
    [InlineData("en-US", 0L, "Thursday", "12:00 AM", "Jan 1", "Jan 1, 1970")]
    [InlineData("en-US", 1_700_000_000L, "Tuesday", "10:13 PM", "Nov 14", "Nov 14, 2023")]
    [InlineData("de-DE", 0L, "Donnerstag", "12:00 AM", "Jan. 1", "Jan. 1, 1970")]
    [InlineData("de-DE", 1_700_000_000L, "Dienstag", "10:13 PM", "Nov. 14", "Nov. 14, 2023")]
    public void DateTextsInTheChosenCulture(string culture, long unixTime, string day, string time, string monthDay, string full)
    {
        // Only the names follow the culture. The layout stays month before day with a 12-hour
        // clock, which is why de-DE still expects "10:13 PM" and "Nov. 14".
        LocaleFriendlyTimeHelper.setCultureInfo(culture);
        var expected = (day, time, monthDay, full);
        Assert.Equal(expected, (LocaleFriendlyTimeHelper.getDayOfWeek(unixTime), LocaleFriendlyTimeHelper.getTimeString(unixTime),
            LocaleFriendlyTimeHelper.getShortMonthAndDay(unixTime), LocaleFriendlyTimeHelper.getShortMonthDayAndYear(unixTime)));
    }

    [Fact]
    public void DatesAreShownInTheDeviceTimeZone()
    {
        // Unix time 0 is Thursday 00:00 UTC. Five hours earlier is Wednesday 19:00, so both the
        // day and the hour have to move.
        LocaleFriendlyTimeHelper.timeZone = TimeZoneInfo.CreateCustomTimeZone("minus five", TimeSpan.FromHours(-5), "minus five", "minus five");
        Assert.Equal("Wednesday", LocaleFriendlyTimeHelper.getDayOfWeek(0));
        Assert.Equal("7:00 PM", LocaleFriendlyTimeHelper.getTimeString(0));
    }

    [Fact]
    public void EachWorldsAppFormatsInTheCultureItChose()
    {
        LocaleFriendlyTimeHelper.setCultureInfo("de-DE");
        var other = new Engine.GameWorld("other");
        using (other.enter())
        {
            // The UTC set by the constructor belongs to the outer world. Without this line the
            // weekday of time 0 would depend on the new world's own zone.
            LocaleFriendlyTimeHelper.timeZone = TimeZoneInfo.Utc;
            Assert.Equal("Thursday", LocaleFriendlyTimeHelper.getDayOfWeek(0));
            LocaleFriendlyTimeHelper.setCultureInfo("fr-FR");
            Assert.Equal("jeudi", LocaleFriendlyTimeHelper.getDayOfWeek(0));
        }

        // Leaving the using block returns to the outer world, whose German must have survived the
        // French chosen inside.
        Assert.Equal("Donnerstag", LocaleFriendlyTimeHelper.getDayOfWeek(0));
    }

    [Fact]
    public void AnUnknownCultureRaisesAndKeepsThePreviousOne()
    {
        // German differs from the en-US default, so a failed call that fell back to the default
        // would be noticed.
        LocaleFriendlyTimeHelper.setCultureInfo("de-DE");
        Assert.ThrowsAny<CultureNotFoundException>(() => LocaleFriendlyTimeHelper.setCultureInfo("xx-not-a-culture"));
        Assert.Equal("de-DE", LocaleFriendlyTimeHelper.cultureInfo.Name);
    }
}

public class EnvironmentAndAddressTests
{
    [Fact]
    public void EnvironmentVariablesAreReadByName()
    {
        // A random name makes sure that the first lookup finds nothing and that parallel runs do
        // not meet.
        var name = "SKYREND_TEST_" + Guid.NewGuid().ToString("N");
        Assert.Null(EnvironmentLuaHelper.getEnvironmentVariable(name));
        Environment.SetEnvironmentVariable(name, "value");
        try
        {
            Assert.Equal("value", EnvironmentLuaHelper.getEnvironmentVariable(name));
            Assert.Equal("value", EnvironmentLuaHelper.getEnvironmentVariablesDictionary()[name]);
        }
        finally
        {
            // Setting null removes the variable, which would otherwise stay in the process after
            // the test.
            Environment.SetEnvironmentVariable(name, null);
        }
    }

    /// <summary>
    /// A plain IPv4 address gains the ::ffff: prefix, while an IPv6 address, even one that is
    /// already mapped, comes back as it was.
    /// </summary>
    [Theory]
    [InlineData("192.168.0.1", "::ffff:192.168.0.1")]
    [InlineData("0.0.0.0", "::ffff:0.0.0.0")]
    [InlineData("2001:db8::1", "2001:db8::1")]
    [InlineData("::ffff:10.0.0.1", "::ffff:10.0.0.1")]
    public void IPv4AddressesMapIntoIPv6(string address, string expected) =>
        Assert.Equal(expected, IPAddressLuaHelper.mapIPv4AddressToIPv6Address(address));

    [Fact]
    public void ATextThatIsNoAddressRaises() =>
        Assert.Throws<FormatException>(() => IPAddressLuaHelper.mapIPv4AddressToIPv6Address("not.an.address"));
}
