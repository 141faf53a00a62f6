namespace Engine.Tests.math;

public class ColorTests
{
    [Fact]
    public void ArithmeticLerpAndConversions()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.black, Color.white, 0.5f));
        Assert.Equal(Color.white, Color.Lerp(Color.black, Color.white, 3f));
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.black, Color.white, 2f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.red * 0.5f);
        Assert.Equal(new Vector4(0, 1, 1, 1), Color.cyan.ToVector4());
        Assert.Equal(Color.magenta, Color.FromVector4(new Vector4(1, 0, 1, 1)));
        Color32 bytes = new Color(1f, 0.5f, 0f, 1f);
        Assert.Equal(new Color32(255, 128, 0, 255), bytes);
        Assert.Equal(Color.gray, Color.grey);
        Assert.NotEqual(Color.red, Color.green);
    }

    static float bits(uint pattern) => BitConverter.UInt32BitsToSingle(pattern);

    // Each channel clamped to 0..1, times 255, rounded to the nearest byte and a half to the even one; a channel
    // that is not a number is 0. The halves are the floats whose product with 255 is exactly k + 0.5.
    public static TheoryData<float, byte> ChannelBytes => new()
    {
        { 0f, 0 },
        { -0f, 0 },
        { 1f, 255 },
        { 0.5f, 128 },
        { -0.25f, 0 },
        { 1.5f, 255 },
        { float.PositiveInfinity, 255 },
        { float.NegativeInfinity, 0 },
        { float.NaN, 0 },
        { bits(0x3b008081), 0 },
        { bits(0x3bc0c0c1), 2 },
        { bits(0x3c20a0a1), 2 },
        { bits(0x3c60e0e1), 4 },
        { bits(0x3ec9c9ca), 100 },
        { bits(0x3ecbcbcc), 102 },
        { bits(0x3f7f7f7f), 254 },
        { 100.4f / 255f, 100 },
        { 100.6f / 255f, 101 },
    };

    [Theory]
    [MemberData(nameof(ChannelBytes))]
    public void A_colour_becomes_bytes_clamped_and_rounded_a_half_to_the_even_one_in_every_channel(float channel, byte expected)
    {
        // The channel in each place in turn, the others at fixed values, so that no channel takes another's byte.
        Assert.Equal(new Color32(expected, 64, 128, 255), (Color32)new Color(channel, 0.25f, 0.5f, 1f));
        Assert.Equal(new Color32(64, expected, 128, 255), (Color32)new Color(0.25f, channel, 0.5f, 1f));
        Assert.Equal(new Color32(64, 128, expected, 255), (Color32)new Color(0.25f, 0.5f, channel, 1f));
        Assert.Equal(new Color32(255, 64, 128, expected), (Color32)new Color(1f, 0.25f, 0.5f, channel));
    }
}
