/*
 * Pins the byte forms of the list, map, presence and field-diff encodings in both directions,
 * using short literal hex strings as the expected values. A table of named cases pairs each write
 * action with its bytes, and one theory runs the table through Hex.written; the reading tests feed
 * many of the same bytes back through Hex.reader. The remaining tests fix what counts as a change,
 * the exact error messages and the bound on reserved capacity. Table and reading tests repeat the
 * same literals, so a change of format has to be made in both.
 */
namespace Platform.Tests.Serialization;

/// <summary>
/// The list, map, presence and field-diff helpers that generated serializers call, driven directly with codec
/// structs and compared with hand-computed bytes.
/// </summary>
public class EncodingHelperTests
{
    private static readonly Int32Codec ints = default;
    private static readonly BoolCodec bools = default;
    private static readonly StringCodec strings = default;

    /// <summary>
    /// Worked bytes: 300 is 0x12C, so its low seven bits 2C with the continuation bit give AC and
    /// the rest gives 02, while -1 goes out as 32 unsigned bits in five bytes. In the diff from [1,
    /// 2, 3] to [1, 5, 3, 4], 04 is the new count, 01 05 and 03 04 are index and item, and FF ends
    /// it. Items 0 and 2 are not mentioned, so the reader has to take them from the previous list.
    /// </summary>
    private static readonly Dictionary<string, (Action<ExtendedBinaryWriter> write, string hex)> writes = new()
    {
        // Full lists and maps: a varint count, then the items (or key and value) in their own form.
        ["list of ints"] = (w => ListEncoding.write(w, [1, 300, -1], ints, null, "f"), "03 01 AC 02 FF FF FF FF 0F"),
        ["list of texts without a library"] = (w => ListEncoding.write(w, ["ab"], strings, null, "f"), "01 FF FF 02 61 62"),
        ["absent nullable list"] = (w => ListEncoding.writeNullable<int, Int32Codec>(w, null, ints, null, "f"), "00"),
        ["present nullable list"] = (w => ListEncoding.writeNullable(w, [5], ints, null, "f"), "01 01 05"),
        ["map of ints to bools"] = (w => MapEncoding.write(w, new Dictionary<int, bool> { [1] = true, [300] = false }, ints, bools, null, "f"), "02 01 01 AC 02 00"),
        ["map of texts to texts"] = (w => MapEncoding.write(w, new Dictionary<string, string> { ["ab"] = "c" }, strings, strings, null, "f"), "01 FF FF 02 61 62 FF FF 01 63"),
        ["map of maps"] = (w => MapEncoding.write(w, new Dictionary<int, Dictionary<int, bool>> { [2] = new() { [1] = true } }, ints,
            new MapCodec<int, bool, Int32Codec, BoolCodec>(ints, bools, "f"), null, "f"), "01 02 01 01 01"),

        // List diffs: the count byte, then index and payload of new or changed items, then 255 unless empty.
        ["list diff with a changed and an added item"] = (w => ListEncoding.writeDiff(w, [1, 2, 3], [1, 5, 3, 4], ints, null, "f"), "04 01 05 03 04 FF"),
        ["list diff from no list"] = (w => ListEncoding.writeDiff(w, null, [7], ints, null, "f"), "01 00 07 FF"),
        ["list diff to an empty list"] = (w => ListEncoding.writeDiff(w, [1, 2], [], ints, null, "f"), "00"),
        ["list diff of a new list with the same items"] = (w => ListEncoding.writeDiff(w, [1, 2, 3], [1, 2, 3], ints, null, "f"), "03 FF"),
        ["list diff of a shrunk list"] = (w => ListEncoding.writeDiff(w, [1, 2, 3], [1], ints, null, "f"), "01 FF"),

        // Map diffs: added, changed and removed counts, then those entries; 255 alone for no change.
        ["map diff adding, changing and removing"] = (w => MapEncoding.writeDiff(w, new Dictionary<int, bool> { [1] = true, [2] = false },
            new Dictionary<int, bool> { [1] = false, [3] = true }, ints, bools, null, "f"), "01 01 01 03 01 01 00 02"),
        ["map diff of an equal map"] = (w => MapEncoding.writeDiff(w, new Dictionary<int, bool> { [1] = true }, new Dictionary<int, bool> { [1] = true }, ints, bools, null, "f"), "FF"),
        ["map diff from no map"] = (w => MapEncoding.writeDiff(w, null, new Dictionary<int, bool> { [5] = true }, ints, bools, null, "f"), "01 00 00 05 01"),

        // Presence framing.
        ["present optional float"] = (w => PresenceEncoding.writeOptional(w, (float?)1f, default(FloatCodec), null), "01 00 00 80 3F"),
        ["absent optional float"] = (w => PresenceEncoding.writeOptional(w, (float?)null, default(FloatCodec), null), "00"),
        ["present nullable text"] = (w => PresenceEncoding.writeNullable(w, "x", strings, null), "01 FF FF 01 78"),
        ["absent nullable text"] = (w => PresenceEncoding.writeNullable<string, StringCodec>(w, null, strings, null), "00"),
        ["enumeration of a wider type"] = (w => default(EnumCodec<Wide>).write(w, Wide.Big, null), "2C"),

        // Fields of a diff body: the field code, then the payload.
        ["float field"] = (w => DiffEncoding.writeChanged(w, 3, 1f, 2f, default(FloatCodec), null), "03 00 00 00 40"),
        ["nullable text field that became null"] = (w => DiffEncoding.writeChanged(w, 5, "a", null, new NullableCodec<string, StringCodec>(strings), null), "05 00"),
        ["optional field that became present"] = (w => DiffEncoding.writeChanged(w, 1, null, (int?)2, new OptionalCodec<int, Int32Codec>(ints), null), "01 01 02"),
        ["list field replaced by a new list"] = (w => DiffEncoding.writeRequiredChanged(w, 0, [1], new List<int> { 1, 2 },
            new ListDiffCodec<int, Int32Codec>(ints, "f"), null, "f", "T"), "00 02 01 02 FF"),
        ["nullable list field that became null"] = (w => DiffEncoding.writeChanged(w, 2, new List<int> { 1 }, null,
            new NullableCodec<List<int>, ListDiffCodec<int, Int32Codec>>(new(ints, "f")), null), "02 00"),
    };

    /// <summary>
    /// Only the names go to the test runner; the theory looks up the action and the bytes again by
    /// name. The table is filled through its indexer, so a second case under an existing name would
    /// silently replace the first instead of failing.
    /// </summary>
    public static TheoryData<string> writeCases => new(writes.Keys);

    [Theory]
    [MemberData(nameof(writeCases))]
    public void Helpers_write_the_expected_bytes(string name) =>
        Assert.Equal(writes[name].hex, Hex.written(writes[name].write));

    /// <summary>
    /// Reads bytes taken from the write table, so together the two tests show that the full forms
    /// survive a round trip.
    /// </summary>
    [Fact]
    public void Full_forms_read_back()
    {
        // The type arguments are spelled out because the reader's arguments contain no item value
        // from which the compiler could infer int. In readDiff the previous list supplies it, so
        // the calls there go without.
        Assert.Equal([1, 300, -1], ListEncoding.read<int, Int32Codec>(Hex.reader("03 01 AC 02 FF FF FF FF 0F"), ints, null, "f"));
        Assert.Null(ListEncoding.readNullable<int, Int32Codec>(Hex.reader("00"), ints, null, "f"));
        Assert.Equal(new Dictionary<int, bool> { [1] = true, [300] = false },
            MapEncoding.read<int, bool, Int32Codec, BoolCodec>(Hex.reader("02 01 01 AC 02 00"), ints, bools, null, "f"));
        // A repeated key keeps the later value; a negative count reads as an empty map.
        Assert.Equal(new Dictionary<int, bool> { [1] = false }, MapEncoding.read<int, bool, Int32Codec, BoolCodec>(Hex.reader("02 01 01 01 00"), ints, bools, null, "f"));
        // FF FF FF FF 0F is the varint for -1, and no entries follow it.
        Assert.Empty(MapEncoding.read<int, bool, Int32Codec, BoolCodec>(Hex.reader("FF FF FF FF 0F"), ints, bools, null, "f"));
        Assert.Equal(1f, PresenceEncoding.readOptional<float, FloatCodec>(Hex.reader("01 00 00 80 3F"), default, null));
        Assert.Equal("x", PresenceEncoding.readNullable<string, StringCodec>(Hex.reader("01 FF FF 01 78"), strings, null));
        // The enumeration travels as one byte, so the result is compared with the value of that
        // byte and not with Wide.Big, the value that was written.
        Assert.Equal((Wide)0x2C, default(EnumCodec<Wide>).read(Hex.reader("2C"), null));
    }

    /// <summary>
    /// Applies diffs to a previous value and checks which parts of the result come from the bytes
    /// and which from that value.
    /// </summary>
    [Fact]
    public void Diffs_read_back_sharing_what_did_not_change()
    {
        List<int> previous = [1, 2, 3];
        // Count 4, then item 1 becomes 5 and item 3 becomes 4; items 0 and 2 are filled in from
        // the previous list.
        Assert.Equal([1, 5, 3, 4], ListEncoding.readDiff(Hex.reader("04 01 05 03 04 FF"), previous, ints, null, "f"));
        // The new count alone shortens the list: 01 keeps item 0, and the 255 straight after it
        // says that no item was sent.
        Assert.Equal([1], ListEncoding.readDiff(Hex.reader("01 FF"), previous, ints, null, "f"));

        var map = new Dictionary<int, bool> { [1] = true, [2] = false };
        // A lone 255 means no change, and the reader answers with the very instance it was given,
        // so callers can detect an unchanged map by reference.
        Assert.Same(map, MapEncoding.readDiff(Hex.reader("FF"), map, ints, bools, null, "f"));
        // One entry added, one changed, one removed, in that order: 3 becomes true, 1 becomes
        // false, and 2 is dropped by its key alone.
        Assert.Equal(new Dictionary<int, bool> { [1] = false, [3] = true }, MapEncoding.readDiff(Hex.reader("01 01 01 03 01 01 00 02"), map, ints, bools, null, "f"));
        Assert.Equal(2, map.Count);

        // A changed field's payload, then the next pending code.
        int code = 3;
        // The caller has already consumed the field code 3, so the bytes start at the payload, the
        // float 2. After the payload readChanged reads one more byte into code, which lets the
        // caller test it against the next field; here that byte is 255, the end of the body.
        Assert.Equal(2f, DiffEncoding.readChanged(Hex.reader("00 00 00 40 FF"), ref code, 1f, default(FloatCodec), null));
        Assert.Equal(255, code);
    }

    /// <summary>
    /// The expected results are those of the floating-point != operator. Zero and negative zero are
    /// equal, so a change of sign on zero is not sent, while NaN differs from itself and is
    /// therefore sent in every diff.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(0f, -0f, false)]
    [InlineData(float.NaN, float.NaN, true)]
    [InlineData(1f, 2f, true)]
    public void Float_fields_change_by_their_comparison(float previous, float value, bool expected) =>
        Assert.Equal(expected, DiffEncoding.changed(previous, value, default(FloatCodec)));

    /// <summary>
    /// Going from absent to present is a change even when the new value is the type's empty or zero
    /// value; otherwise a reader could not tell null from "" or from 0.
    /// </summary>
    [Fact]
    public void Nullable_and_optional_fields_change_with_their_presence()
    {
        var texts = new NullableCodec<string, StringCodec>(strings);
        Assert.False(texts.changed(null, null));
        Assert.True(texts.changed(null, ""));
        Assert.False(texts.changed("a", "a"));
        var numbers = new OptionalCodec<int, Int32Codec>(ints);
        Assert.True(numbers.changed(null, 0));
        Assert.False(numbers.changed(4, 4));
    }

    /// <summary>
    /// Each input breaks one rule, and the whole message is compared, including the path built from
    /// the field name passed in, such as value.slots.
    /// </summary>
    [Fact]
    public void Malformed_diffs_fail_with_their_messages()
    {
        // The count is 2 but only item 1 is sent, so item 0 would have to come from the previous
        // list, which is empty.
        var missing = Assert.Throws<InvalidDataException>(() => ListEncoding.readDiff(Hex.reader("02 01 05 FF"), new List<int>(), ints, null, "slots"));
        Assert.Equal("List diff keeps item 0 but the previous list has 0 items (value.slots)", missing.Message);
        // One item is announced and sent as 00 05; the next byte must then be 255, and it is 7.
        var terminator = Assert.Throws<InvalidDataException>(() => ListEncoding.readDiff(Hex.reader("01 00 05 07"), new List<int>(), ints, null, "slots"));
        Assert.Equal("Terminating item read code expected, got: 7 (value.slots)", terminator.Message);
        // The counts 00 01 00 announce a single changed entry, key 9, which an empty previous map
        // cannot contain.
        var key = Assert.Throws<InvalidDataException>(() => MapEncoding.readDiff(Hex.reader("00 01 00 09 01"), new Dictionary<int, bool>(), ints, bools, null, "flags"));
        Assert.Equal("Map diff changes an entry the previous map lacks (value.flags)", key.Message);
        int code = 0;
        // 02 is the mode byte of a null record. It is legal for a nullable field, but
        // readRequiredChanged has to refuse it.
        var absent = Assert.Throws<InvalidDataException>(() => DiffEncoding.readRequiredChanged(Hex.reader("02"), ref code, new Point(), default(Platform_Tests_Serialization_Point_StaticSerialization.Codec), null, "origin"));
        Assert.Equal("Serialized diff gives no value where one is required (value.origin)", absent.Message);
        // Null items are refused while writing, because the plain list form has no presence byte
        // in which to express them.
        var nullItem = Assert.Throws<InvalidOperationException>(() => Hex.written(w => ListEncoding.write(w, new List<string> { null! }, strings, null, "tags")));
        Assert.Equal("Null item or key in a serialized list or map (value.tags)", nullItem.Message);
        var nullValue = Assert.Throws<InvalidOperationException>(() => Hex.written(w => MapEncoding.write(w, new Dictionary<string, string> { ["k"] = null! }, strings, strings, null, "names")));
        Assert.Equal("Null item or key in a serialized list or map (value.names)", nullValue.Message);
    }

    /// <summary>
    /// The expected capacity is the smaller of the announced count and the bytes left divided by
    /// the item minimum: 100 / 12 gives 8, and a count of 3 stays 3. This keeps a forged or damaged
    /// count from reserving memory that the data could never fill.
    /// </summary>
    [Theory]
    [InlineData(1000, 100, 1, false, 100)] // never more items than the bytes left hold
    [InlineData(1000, 100, 12, false, 8)] // ... each taking its smallest encoding
    [InlineData(1000, 100, 0, false, 100)] // ... which counts as at least one byte
    [InlineData(3, 100, 12, false, 3)]
    [InlineData(1000, 100, 2, true, SerializerSupport.maxNestedReservation)] // items with collections of their own grow as read
    public void Reservations_are_bounded_by_the_bytes_left(int count, int remaining, int minItemBytes, bool nested, int expected) =>
        Assert.Equal(expected, SerializerSupport.capacityFor(new ExtendedBinaryReader(new byte[remaining]), count, minItemBytes, nested));
}
