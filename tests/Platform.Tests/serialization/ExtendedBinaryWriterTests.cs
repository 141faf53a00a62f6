/*
 * Checks the exact bytes ExtendedBinaryWriter produces for varints, primitives, vectors, byte
 * blocks and strings, and how it fails. Most cases run a small write action through Hex.written
 * and compare hex text; the varint cases also read their bytes back. The failure tests work on a
 * writer over a caller's buffer, because they look at the position and the buffer after a refused
 * write. What they establish is that a refused write leaves no partial output behind.
 */
using System.Numerics;
using System.Text;

namespace Platform.Tests.Serialization;

public class ExtendedBinaryWriterTests
{
    /// <summary>
    /// Each byte carries seven bits, with the high bit set while more follow: 128 becomes 80 01.
    /// Negative numbers are treated as unsigned, so they take all five bytes: -1 has 28 one bits in
    /// the first four and the last four bits in 0F.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(1, "01")]
    [InlineData(127, "7F")]
    [InlineData(128, "80 01")]
    [InlineData(300, "AC 02")]
    [InlineData(16384, "80 80 01")]
    [InlineData(int.MaxValue, "FF FF FF FF 07")]
    [InlineData(-1, "FF FF FF FF 0F")]
    [InlineData(int.MinValue, "80 80 80 80 08")]
    public void Varints_take_seven_bits_per_byte_lowest_first(int value, string expected)
    {
        Assert.Equal(expected, Hex.written(w => w.Write7BitEncodedIntPublic(value)));
        Assert.Equal(value, Hex.reader(expected).Read7BitEncodedIntPublic());
    }

    /// <summary>
    /// A raw byte array is written without a length, so its reader must know the size, whereas
    /// writeBytesWithShortLength puts a count in front. Its longer overload takes an offset and a
    /// count: 1 and 2 on { 1, 2, 3, 4 } give 02 02 03.
    /// </summary>
    public static TheoryData<string, Action<ExtendedBinaryWriter>> primitives => new()
    {
        { "01", w => w.Write(true) },
        { "00", w => w.Write(false) },
        { "FE", w => w.Write((byte)0xFE) },
        { "FF FF", w => w.Write((short)-1) },
        { "78 56 34 12", w => w.Write(0x12345678) },
        { "FE FF FF FF FF FF FF FF", w => w.Write(-2L) },
        { "00 00 80 3F", w => w.Write(1.0f) },
        { "00 00 00 00 00 00 08 40", w => w.Write(3.0) },
        { "41", w => w.Write('A') },
        { "C3 88", w => w.Write('\u00C8') },
        { "E2 82 AC", w => w.Write('\u20AC') },
        { "00", w => w.Write("") },
        { "02 C3 A9", w => w.Write("\u00E9") },
        { "AA BB", w => w.Write(new byte[] { 0xAA, 0xBB }) },
        { "03 01 02 03", w => w.writeBytesWithShortLength(new byte[] { 1, 2, 3 }) },
        { "02 02 03", w => w.writeBytesWithShortLength(new byte[] { 1, 2, 3, 4 }, 1, 2) },
        { "00 00 80 3F 00 00 00 40", w => SpecialStaticSerialization.Vector2_write(w, new Vector2(1, 2)) },
        { "00 00 80 3F 00 00 00 40 00 00 80 BF", w => SpecialStaticSerialization.Vector3_write(w, new Vector3(1, 2, -1)) },
        { "00 00 00 3F 00 00 00 00 00 00 00 00 00 00 80 3F", w => SpecialStaticSerialization.Vector4_write(w, new Vector4(0.5f, 0, 0, 1)) },
        { "00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F", w => SpecialStaticSerialization.Quaternion_write(w, Quaternion.Identity) },
    };

    [Theory]
    [MemberData(nameof(primitives))]
    public void Primitives_are_little_endian_in_their_fixed_forms(string expected, Action<ExtendedBinaryWriter> write) =>
        Assert.Equal(expected, Hex.written(write));

    /// <summary>
    /// A string found in the library costs two bytes, its index. One that is missing, or written
    /// without a library, gets the index -1 followed by its length and UTF-8 bytes.
    /// </summary>
    [Fact]
    public void Library_strings_travel_as_index_or_inline()
    {
        var library = new StringLibrary();
        library.addString("zero", known: false);
        library.addString("one", known: true);

        Assert.Equal("00 00", Hex.written(w => w.writeStringWithLibrary("zero", library)));
        Assert.Equal("01 00", Hex.written(w => w.writeStringWithLibrary("one", library)));
        Assert.Equal("FF FF 02 61 62", Hex.written(w => w.writeStringWithLibrary("ab", library)));
        Assert.Equal("FF FF 02 61 62", Hex.written(w => w.writeStringWithLibrary("ab", null)));
    }

    /// <summary>
    /// The index is a signed 16-bit number, so 32767 (FF 7F) is the last usable one. Index 32768
    /// would turn negative, which readers take as the sign of inline text, so that entry is written
    /// out in full.
    /// </summary>
    [Fact]
    public void Library_entries_beyond_the_16_bit_index_travel_inline()
    {
        var library = new StringLibrary();
        // Runs through 32768 inclusive, adding one entry more than the index can address.
        for (int i = 0; i <= short.MaxValue + 1; i++)
        {
            library.addString("s" + i, known: true);
        }

        Assert.Equal("FF 7F", Hex.written(w => w.writeStringWithLibrary("s32767", library)));
        Assert.Equal("FF FF 06 73 33 32 37 36 38", Hex.written(w => w.writeStringWithLibrary("s32768", library)));
    }

    /// <summary>
    /// Starting at 3 in a buffer of 8 leaves 5 bytes. The integer takes 4, so each of the next
    /// three writes is too long for the single byte left.
    /// </summary>
    [Fact]
    public void Writing_past_the_region_fails_and_keeps_what_was_written()
    {
        var buffer = new byte[8];
        var writer = new ExtendedBinaryWriter(buffer, 3);
        writer.Write(0x11223344);

        Assert.Throws<NotSupportedException>(() => writer.Write(2.0f));
        // The length prefix would fit by itself, so this shows that the whole string has to fit
        // before anything is kept.
        Assert.Throws<NotSupportedException>(() => writer.Write("abc"));
        Assert.Throws<NotSupportedException>(() => writer.writeBytesWithShortLength(new byte[1]));
        writer.Write((byte)0x55);

        // bytesWritten counts from the start position, not from the beginning of the buffer; the
        // three bytes before the start stay zero.
        Assert.Equal(5, writer.bytesWritten);
        Assert.Equal("00 00 00 44 33 22 11 55", Hex.of(buffer));
        Assert.Throws<NotSupportedException>(() => writer.Write((byte)0));
    }

    /// <summary>
    /// The writer is stricter than the reader, which replaces undecodable text: a lone surrogate
    /// has no UTF-8 form and is refused. The closing check shows that no length prefix or library
    /// index was left behind by the failures.
    /// </summary>
    [Fact]
    public void Absent_texts_and_unpaired_surrogates_fail()
    {
        var writer = new ExtendedBinaryWriter(new byte[64]);
        Assert.Throws<ArgumentNullException>(() => writer.Write((string)null!));
        Assert.Throws<ArgumentNullException>(() => writer.writeStringWithLibrary(null!, null));
        Assert.Throws<EncoderFallbackException>(() => writer.Write("a\uD800b"));
        Assert.Throws<EncoderFallbackException>(() => writer.writeStringWithLibrary("\uDC00", null));
        Assert.Throws<EncoderFallbackException>(() => writer.Write('\uD800'));
        Assert.Equal(0, writer.bytesWritten);
    }

    [Fact]
    public void A_start_outside_the_buffer_fails() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ExtendedBinaryWriter(new byte[4], 5));
}
