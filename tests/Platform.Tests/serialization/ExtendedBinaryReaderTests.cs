/*
 * Exercises ExtendedBinaryReader on literal bytes: primitives, vectors, strings held in a library
 * or inline, and length-prefixed blocks. One reader is often used for several values in a row, so
 * each read has to leave the position exactly at the start of the next. Further tests cover the
 * reuse of byte arrays through ByteBlockShelf and the limits on what that shelf keeps. The last
 * group sets out which exception each kind of damaged input raises, and which damage is tolerated
 * instead.
 */
using System.Numerics;

namespace Platform.Tests.Serialization;

public class ExtendedBinaryReaderTests
{
    /// <summary>
    /// All values come from one reader, so a read that consumed too many or too few bytes would
    /// spoil every later assertion, and the final check on remaining catches an error in the last
    /// one.
    /// </summary>
    [Fact]
    public void Primitives_read_back_what_was_written()
    {
        ExtendedBinaryReader reader = Hex.reader(
            "02 FE FF FF 78 56 34 12 FE FF FF FF FF FF FF FF 00 00 80 3F 00 00 00 00 00 00 08 40 41 C3 88 E2 82 AC 02 C3 A9 AA BB");
        // The byte is 02, not 01: a nonzero byte other than 1 still reads as true.
        Assert.True(reader.ReadBoolean());
        Assert.Equal(0xFE, reader.ReadByte());
        Assert.Equal(-1, reader.ReadInt16());
        Assert.Equal(0x12345678, reader.ReadInt32());
        Assert.Equal(-2L, reader.ReadInt64());
        Assert.Equal(1.0f, reader.ReadSingle());
        Assert.Equal(3.0, reader.ReadDouble());
        Assert.Equal('A', reader.ReadChar());
        Assert.Equal('\u00C8', reader.ReadChar());
        Assert.Equal('\u20AC', reader.ReadChar());
        // The prefix 02 counts UTF-8 bytes, not characters; the text is the single character
        // U+00E9, stored as C3 A9.
        Assert.Equal("\u00E9", reader.ReadString());
        Assert.Equal(new byte[] { 0xAA, 0xBB }, reader.ReadBytes(2));
        Assert.Equal(0, reader.remaining);
    }

    /// <summary>
    /// Components are stored as x, y, z, w. The identity rotation shows this for the quaternion,
    /// since its only nonzero float, w = 1, is the last one.
    /// </summary>
    [Fact]
    public void Vectors_and_rotations_read_their_floats_in_order()
    {
        ExtendedBinaryReader reader = Hex.reader(Hex.join(
            "00 00 80 3F 00 00 00 40",
            "00 00 80 3F 00 00 00 40 00 00 80 BF",
            "00 00 00 3F 00 00 00 00 00 00 00 00 00 00 80 3F",
            "00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F"));
        Assert.Equal(new Vector2(1, 2), SpecialStaticSerialization.Vector2_read(reader));
        Assert.Equal(new Vector3(1, 2, -1), SpecialStaticSerialization.Vector3_read(reader));
        Assert.Equal(new Vector4(0.5f, 0, 0, 1), SpecialStaticSerialization.Vector4_read(reader));
        Assert.Equal(Quaternion.Identity, SpecialStaticSerialization.Quaternion_read(reader));
    }

    /// <summary>
    /// The 16-bit index is signed and little-endian. FF FF is -1, FE FF is -2 and 00 80 is -32768,
    /// and all three announce inline text with a length prefix. The withoutLibrary argument is only
    /// a marker: when it is not null the read gets no library, which inline text does not need.
    /// </summary>
    [Theory]
    [InlineData("00 00", null, "zero")]
    [InlineData("01 00", null, "one")]
    [InlineData("FF FF 02 61 62", null, "ab")]
    [InlineData("FE FF 01 78", null, "x")]
    [InlineData("00 80 01 79", null, "y")]
    [InlineData("FE FF 01 78", "none", "x")]
    public void Library_strings_read_by_index_or_inline_for_any_negative_index(string hex, string? withoutLibrary, string expected)
    {
        // Indexes follow the order of adding, so "zero" gets 0 and "one" gets 1; the order of
        // these two calls matters to the first two cases.
        var library = new StringLibrary();
        library.addString("zero", known: false);
        library.addString("one", known: true);
        Assert.Equal(expected, Hex.reader(hex).readStringWithLibrary(withoutLibrary == null ? library : null));
    }

    [Fact]
    public void A_library_index_without_a_library_fails_with_its_index()
    {
        var error = Assert.Throws<StringReadWantLibraryButNoneProvided>(() => Hex.reader("05 00").readStringWithLibrary(null));
        Assert.Equal("String read wants library, but none provided: libraryIndex = 5", error.Message);
    }

    [Fact]
    public void A_library_index_the_library_lacks_fails_as_the_library_says()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => Hex.reader("02 00").readStringWithLibrary(new StringLibrary()));
        Assert.Equal("No string for index in library: 2, contents size = 0", error.Message);
    }

    /// <summary>
    /// The prefix announces 10 bytes and 4 remain. This read shortens the block without an error,
    /// unlike ReadBytes and ReadString, which throw when the data runs out, so a caller that needs
    /// the full length has to check it.
    /// </summary>
    [Fact]
    public void A_byte_block_longer_than_the_data_yields_the_bytes_that_remain()
    {
        ExtendedBinaryReader reader = Hex.reader("0A 01 02 03 04");
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, reader.readBytesWithShortLength());
        Assert.Equal(0, reader.remaining);
    }

    /// <summary>
    /// With the flag set, the array passed in is given up by its field and may serve a later block
    /// of the same length. The caller must therefore stop using the array it passes and keep the
    /// one returned.
    /// </summary>
    [Fact]
    public void Blocks_read_into_lent_fields_take_an_array_of_their_length_that_another_field_gave_up()
    {
        // Lengths 2, 3, 2, 3 into a field that starts with a 3-byte array: each block after the first two goes into
        // the array the field gave up the time before.
        var reader = Hex.reader("02 0A 0B 03 01 02 03 02 0C 0D 03 04 05 06 04 07");
        reader.reusesHeldByteArrays = true;
        byte[] first = new byte[3];
        // The held array has 3 bytes and the block has 2, so it cannot be filled in place; it is
        // set aside, and the next read, of length 3, gets it back.
        byte[] second = reader.readBytesWithShortLength(first);
        Assert.Equal("0A0B", Convert.ToHexString(second));
        Assert.Same(first, reader.readBytesWithShortLength(second));
        Assert.Equal("010203", Convert.ToHexString(first));
        // The first two reads have supplied an array of each length, so the next two must not
        // allocate at all. The counter covers the current thread only, which keeps tests running
        // in parallel from disturbing it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        byte[] third = reader.readBytesWithShortLength(first);
        byte[] fourth = reader.readBytesWithShortLength(third);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(second, third);
        Assert.Same(first, fourth);
        Assert.Equal(("0C0D", "040506"), (Convert.ToHexString(third), Convert.ToHexString(fourth)));
        // A length beyond the data yields the byte that remains, as any block read does.
        Assert.Equal("07", Convert.ToHexString(reader.readBytesWithShortLength(fourth)));

        // Without the flag every block is an array of its own, and what the field holds is left alone.
        var plain = Hex.reader("03 01 02 03");
        Assert.NotSame(first, plain.readBytesWithShortLength(first));
        // The array still shows the fourth block, 04 05 06, although the plain reader has just
        // read 01 02 03.
        Assert.Equal("040506", Convert.ToHexString(first));
    }

    /// <summary>
    /// Offers one block of each length up to one past longestBlock, then takes them all back and
    /// adds up what was kept.
    /// </summary>
    [Fact]
    public void The_blocks_kept_for_lent_fields_are_bounded_whatever_lengths_arrive()
    {
        var shelf = new ByteBlockShelf();
        var kept = new List<byte[]>();
        for (int length = 1; length <= ByteBlockShelf.longestBlock + 1; length++)
        {
            var block = new byte[length];
            kept.Add(block);
            shelf.give(block);
        }

        int bytes = 0;
        for (int length = 1; length <= ByteBlockShelf.longestBlock + 1; length++)
        {
            // Null means that no block of this length was kept. Otherwise it must be the very
            // array offered, which sits at length - 1 in the list because lengths start at 1.
            if (shelf.take(length) is { } block)
            {
                Assert.Same(kept[length - 1], block);
                bytes += length;
            }
        }

        // The upper bound is the memory limit. The lower bound shows that the limit is really
        // used: a block that no longer fits can leave at most its own length unused.
        Assert.InRange(bytes, ByteBlockShelf.mostBytes - ByteBlockShelf.longestBlock, ByteBlockShelf.mostBytes);
        // Taking a block removes it from the shelf, so one array is never handed to two fields.
        Assert.Null(shelf.take(1));
        // One block a length: a second of a kept length is not kept.
        var one = new byte[8];
        shelf.give(one);
        shelf.give(new byte[8]);
        Assert.Same(one, shelf.take(8));
        Assert.Null(shelf.take(8));
    }

    /// <summary>
    /// The region covers only 01 02. The next read must fail although BB follows in the same array,
    /// and a region of 2 bytes starting at 3 in an array of 4 is refused at construction.
    /// </summary>
    [Fact]
    public void Reading_stays_inside_its_region()
    {
        var reader = new ExtendedBinaryReader(Hex.bytes("AA 01 02 BB"), 1, 2);
        Assert.Equal(0x0201, reader.ReadInt16());
        Assert.Throws<EndOfStreamException>(() => reader.ReadByte());
        Assert.Throws<ArgumentOutOfRangeException>(() => new ExtendedBinaryReader(new byte[4], 3, 2));
    }

    /// <summary>
    /// Three kinds of damage are kept apart. Data that ends too early gives EndOfStreamException,
    /// even for an announced length of int.MaxValue (FF FF FF FF 07); a negative length (FF FF FF
    /// FF 0F, which is -1) gives InvalidDataException; a varint that still continues after five
    /// bytes gives FormatException.
    /// </summary>
    public static TheoryData<string, Func<ExtendedBinaryReader, object>, Type> malformed => new()
    {
        { "80 80 80 80 80 01", r => r.Read7BitEncodedIntPublic(), typeof(FormatException) },
        { "80 80", r => r.Read7BitEncodedIntPublic(), typeof(EndOfStreamException) },
        { "01 02 03", r => r.ReadInt32(), typeof(EndOfStreamException) },
        { "00 00 80", r => r.ReadSingle(), typeof(EndOfStreamException) },
        { "", r => r.ReadBoolean(), typeof(EndOfStreamException) },
        { "05 61 62", r => r.ReadString(), typeof(EndOfStreamException) },
        { "FF FF FF FF 07", r => r.ReadString(), typeof(EndOfStreamException) },
        { "FF FF FF FF 0F", r => r.ReadString(), typeof(InvalidDataException) },
        { "FF FF FF FF 0F", r => r.readBytesWithShortLength(), typeof(InvalidDataException) },
        { "FF FF 03 61", r => r.readStringWithLibrary(null), typeof(EndOfStreamException) },
        { "01 02", r => r.ReadBytes(3), typeof(EndOfStreamException) },
        { "E2 82", r => r.ReadChar(), typeof(EndOfStreamException) },
    };

    /// <summary>
    /// IsType demands the exact exception type, so a subclass fails the case, and so does a read
    /// that throws nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(malformed))]
    public void Malformed_data_fails_with_a_defined_error(string hex, Func<ExtendedBinaryReader, object> read, Type expected) =>
        Assert.IsType(expected, Record.Exception(() => read(Hex.reader(hex))));

    /// <summary>
    /// Invalid UTF-8 inside a complete string is not an error. In the second case C3 announces a
    /// two-byte character but 28 cannot continue it, so C3 is replaced and 28 still reads as an
    /// opening parenthesis.
    /// </summary>
    [Theory]
    [InlineData("03 61 FF 62", "a\uFFFDb")]
    [InlineData("02 C3 28", "\uFFFD(")]
    public void Undecodable_text_reads_as_replacement_characters(string hex, string expected) =>
        Assert.Equal(expected, Hex.reader(hex).ReadString());

    /// <summary>
    /// The cases are a byte that UTF-8 never uses, an overlong form of zero, an encoded surrogate
    /// (U+D800), and a lead byte without its continuation byte.
    /// </summary>
    [Theory]
    [InlineData("FF")]
    [InlineData("C0 80")]
    [InlineData("ED A0 80")]
    [InlineData("C3 41")]
    public void Undecodable_characters_read_as_the_replacement_character(string hex) =>
        Assert.Equal('\uFFFD', Hex.reader(hex).ReadChar());
}
