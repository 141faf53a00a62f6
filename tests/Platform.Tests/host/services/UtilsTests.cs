/*
 * Checks static helpers for duration text, random identifiers, character lists and Unix time. The
 * tests call them directly and share no state.
 */
namespace Platform.Tests.host.services;

public class UtilsTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: 59.9 gives 0:59. 90061 is 86400 + 3600 + 60 + 1, so the
    /// condensed form shows 1:1:1:01, padding only the seconds, while the long form keeps the two
    /// largest units, 1d 1h.
    /// </summary>
    [Theory]
    [InlineData(59.9f, true, "0:59")]
    [InlineData(60f, true, "1:00")]
    [InlineData(42f, true, "0:42")]
    [InlineData(303f, true, "5:03")]
    [InlineData(3903f, true, "1:5:03")]
    [InlineData(90061f, true, "1:1:1:01")]
    [InlineData(3600f, false, "1h 0m")]
    [InlineData(90061f, false, "1d 1h")]
    [InlineData(190800f, false, "2d 5h")]
    [InlineData(303f, false, "5m 3s")]
    [InlineData(42f, false, "42s")]
    [InlineData(0.5f, false, "0s")]
    public void LocalizeDuration(float duration, bool condensed, string expected) =>
        Assert.Equal(expected, Utils.localizeDuration(duration, condensed));

    [Fact]
    public void Int64GuidsLieInTheVersionFourRange()
    {
        // These bounds hold the positive values whose leading hex digit is 4: from 2^62 up to, but
        // not including, 2^62 + 2^60.
        const long low = 1L << 62, high = (1L << 62) + (1L << 60);
        var seen = new HashSet<long>();
        for (int i = 0; i < 1000; i++)
        {
            long id = Utils.generateInt64Guid();
            Assert.InRange(id, low, high - 1);
            seen.Add(id);
        }
        Assert.Equal(1000, seen.Count);
    }

    [Fact]
    public void RandomStringsAreSixteenHexDigitsWithTheVersionDigit()
    {
        string text = Utils.randomString();
        // The version digit 4 stands thirteenth, after twelve free digits.
        Assert.Matches("^[0-9a-f]{12}4[0-9a-f]{3}$", text);
        Assert.NotEqual(text, Utils.randomString());
    }

    [Fact]
    public void CharacterLists()
    {
        Assert.Equal(62, Utils.alphaNumericCharacters.Count);
        Assert.Equal("0123456789abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ", new string([.. Utils.alphaNumericCharacters]));
        Assert.Equal(66, Utils.defaultRandomCharacters.Count);
        Assert.Equal("_-.,", new string([.. Utils.defaultRandomCharacters.Skip(62)]));
        Assert.Equal(66, Utils.defaultRandomCharacters.Distinct().Count());
    }

    [Fact]
    public void UnixTime()
    {
        Assert.Equal(new DateTime(2001, 9, 9, 1, 46, 40), Platform.UnixTime.toDateTime(1000000000));
        // DateTime equality ignores Kind, so it needs a check of its own.
        Assert.Equal(DateTimeKind.Unspecified, Platform.UnixTime.toDateTime(0).Kind);
        double expected = (DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds;
        Assert.InRange(Platform.UnixTime.currentTimeDuration, expected - 5, expected + 5);
    }
}
