/*
 * Pins how a float becomes one byte over a range and is read back, and the exact bits of two
 * change thresholds.
 */
namespace Platform.Tests.Serialization;

public class SerializerSupportTests
{
    /// <summary>
    /// A tie goes to the even byte: 5 over 30 scales to 42.5 and gives 42, while 0.5 over 1 scales
    /// to 127.5 and gives 128.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 128)]
    [InlineData(0.75f, 1f, 191)]
    [InlineData(0.1f, 1f, 26)]
    [InlineData(-0.2f, 1f, 0)]
    [InlineData(1f, 1f, 255)]
    [InlineData(1.3f, 1f, 255)]
    [InlineData(float.NaN, 1f, 0)]
    [InlineData(5f, 30f, 42)]
    [InlineData(8f, 30f, 68)]
    [InlineData(15f, 30f, 128)]
    [InlineData(30f, 30f, 255)]
    public void Quantized_bytes_round_half_to_even_and_clamp(float value, float range, int expected) =>
        Assert.Equal(expected, SerializerSupport.quantizeToByte(value, range));

    [Theory]
    [InlineData(128, 1f, 0.5019608f)]
    [InlineData(42, 30f, 4.9411764f)]
    [InlineData(255, 30f, 30f)]
    public void Quantized_bytes_read_back_over_their_range(byte value, float range, float expected) =>
        Assert.Equal(expected, SerializerSupport.dequantizeByte(value, range));

    /// <summary>
    /// Comparing bits catches a constant that is off by one unit in the last place.
    /// </summary>
    [Fact]
    public void Change_thresholds_have_their_single_precision_bits()
    {
        Assert.Equal(0x2EDBE6FE, BitConverter.SingleToInt32Bits(SerializerSupport.vectorChangeThreshold));
        Assert.Equal(0x3F7FFFEF, BitConverter.SingleToInt32Bits(SerializerSupport.quaternionChangeThreshold));
    }
}
