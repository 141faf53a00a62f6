/*
 * Pins how colours are built from hex text and from components up to 255, how alpha and channels
 * are changed, and how two colours blend. Valid hex texts go through both toColorFromHex and
 * colorFromHex, which must agree; the failure tests use the first.
 */
using Engine;

namespace Platform.Tests.util;

public class UnityExtensionsColorTests
{
    /// <summary>
    /// The alpha argument fills in for six-digit text. Eight digits carry their own alpha, so
    /// "#000000ff" stays opaque although 0.2 is passed.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 0.5f, 1f, 128 / 255f, 0f, 0.5f)]
    [InlineData("ff800080", 1f, 1f, 128 / 255f, 0f, 128 / 255f)]
    [InlineData("#0A0b0C", 1f, 10 / 255f, 11 / 255f, 12 / 255f, 1f)]
    [InlineData("#000000ff", 0.2f, 0f, 0f, 0f, 1f)]
    public void HexColours(string hex, float alpha, float r, float g, float b, float a)
    {
        var expected = new Color(r, g, b, a);
        Assert.Equal(expected, hex.toColorFromHex(alpha));
        Assert.Equal(expected, hex.colorFromHex(alpha));
    }

    [Theory]
    [InlineData("#FFF")]
    [InlineData("FF80000")]
    [InlineData("#")]
    [InlineData("##FF8000")]
    public void MalformedHexColoursNameTheText(string hex) =>
        Assert.Equal("Malformed hex color: " + hex, Assert.Throws<FormatException>(() => hex.toColorFromHex(1f)).Message);

    /// <summary>
    /// These have a valid length and fail later, on a pair of digits. The sign and the leading
    /// space matter because lenient number parsing would accept them.
    /// </summary>
    [Theory]
    [InlineData("#GG8000")]
    [InlineData("+f8000")]
    [InlineData(" f8000")]
    public void NonHexPairsFailAsNumbers(string hex) => Assert.Throws<FormatException>(() => hex.toColorFromHex(1f));

    [Fact]
    public void MissingTextFailsAsANullArgument() => Assert.Throws<ArgumentNullException>(() => ((string)null!).toColorFromHex(1f));

    [Fact]
    public void ComponentBuilders()
    {
        Assert.Equal(new Color(1f, 0f, 51 / 255f, 1f), UnityExtensions.colorFrom255(255, 0, 51));
        Assert.Equal(new Color(2f, 0f, 0f, 0.2f), UnityExtensions.colorFrom255(510, 0, 0, 51)); // not clamped
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), UnityExtensions.grayFrom255(51));
        Assert.Equal(UnityExtensions.grayFrom255(51), UnityExtensions.buildGray255(51));
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0.4f), UnityExtensions.buildGray(0.3f, 0.4f));
        Assert.Equal(new Color(1f, 0.5f, 0f, 1f), UnityExtensions.orangeColor);
    }

    [Fact]
    public void AlphaAndChannelChanges()
    {
        Assert.Equal(0.2f, Color.white.withAlpha255(51).a);
        Assert.Equal(new Color(1f, 0f, 0f, 0.3f), Color.red.withAlpha(0.3f));
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), Color.white.multiplyAlpha(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.white.multiplyRgb(0.5f));
    }

    [Fact]
    public void Interpolation()
    {
        Assert.Equal(Color.blue, Color.red.lerp(Color.blue, 1.7f));
        Assert.Equal(Color.red, Color.red.lerp(Color.blue, -1f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), Color.red.lerp(Color.blue, 0.5f));

        // The halfway mix (0.5, 0, 0.5) is rescaled to length 1, giving √0.5 in red and blue,
        // while alpha is interpolated on its own.
        Color normalized = Color.red.lerpNormalized(Color.blue, 0.5f);
        Assert.Equal(MathF.Sqrt(0.5f), normalized.r, 5);
        Assert.Equal(MathF.Sqrt(0.5f), normalized.b, 5);
        Assert.Equal(1f, normalized.a);
        // A black mix has no direction to rescale, so it stays black.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), Color.clear.lerpNormalized(new Color(0f, 0f, 0f, 1f), 0.5f));
    }

    [Fact]
    public void NormalizedRgb()
    {
        // Here black turns white, unlike in lerpNormalized. Other colours are divided by their
        // length, (3, 4, 0) / 5, and alpha is kept.
        Assert.Equal(new Color(1f, 1f, 1f, 0.3f), new Color(0f, 0f, 0f, 0.3f).normalizedRgb());
        Assert.Equal(new Color(0.6f, 0.8f, 0f, 0.5f), new Color(3f, 4f, 0f, 0.5f).normalizedRgb());
    }
}
