/*
 * Runs the serializers of the test records through the Wire helpers and compares full forms and
 * diffs with literal bytes. A full form is the fields in declaration order. A diff starts with a
 * mode byte, 00 for a full record, 01 for a body and 02 for null; a body lists field codes in
 * ascending order, each with its payload, and ends with 255. Diff cases usually copy a record,
 * alter it, compare the bytes and then apply them to the previous record. Later tests cover size
 * limits, null values, base types, polymorphic fields, nesting depth and damaged input.
 */
using System.Numerics;
using BufferAccess = Platform.Serialization.BufferAccess;

namespace Platform.Tests.Serialization;

public class GeneratedSerializerTests
{
    /// <summary>
    /// Field codes in the diffs below count these fields from 0 in declaration order: flag is 0,
    /// quantized 6, note 9, blob 0A and maybePosition 10 in hex. Inserting or reordering a field of
    /// the record would shift the codes and the full form.
    /// </summary>
    private static Scalars scalars() => new()
    {
        flag = true,
        small = 7,
        wide = Wide.Big,
        count = 300,
        big = -2,
        ratio = 1f,
        quantized = 5f,
        precise = 3.0,
        name = "ab",
        note = null,
        blob = [0xAA, 0xBB],
        v2 = new Vector2(1, 2),
        v3 = new Vector3(1, 2, -1),
        v4 = new Vector4(0.5f, 0, 0, 1),
        rotation = Quaternion.Identity,
        maybeCount = null,
        maybePosition = new Vector3(2, 0, 0),
    };

    /// <summary>
    /// The first line runs from flag through blob: 2A is the quantized field, FF FF 02 61 62 the
    /// inline name, 00 the absent note and 02 AA BB the blob. One line each follows for v2, v3, v4
    /// and rotation, then 00 for the absent count and 01 with three floats for the position.
    /// </summary>
    private const string scalarsFull =
        "01 07 2C AC 02 FE FF FF FF FF FF FF FF 00 00 80 3F 2A 00 00 00 00 00 00 08 40 FF FF 02 61 62 00 02 AA BB "
        + "00 00 80 3F 00 00 00 40 "
        + "00 00 80 3F 00 00 00 40 00 00 80 BF "
        + "00 00 00 3F 00 00 00 00 00 00 00 00 00 00 80 3F "
        + "00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 3F "
        + "00 01 00 00 00 40 00 00 00 00 00 00 00 00";

    [Fact]
    public void Every_plain_kind_writes_its_full_form_in_declaration_order()
    {
        Assert.Equal(scalarsFull, Wire.full(scalars()));

        Scalars read = Wire.read<Scalars>(scalarsFull);
        Assert.Equal((Wide)44, read.wide);
        Assert.Equal(300, read.count);
        // The quantized field loses precision: 5 on a scale of 30 to 255 steps is 42.5, sent as 42
        // (2A), which reads back as about 4.94.
        Assert.Equal(42f / 255f * 30f, read.quantized);
        Assert.Equal("ab", read.name);
        Assert.Null(read.note);
        Assert.Equal(new byte[] { 0xAA, 0xBB }, read.blob);
        Assert.Equal(new Vector3(1, 2, -1), read.v3);
        Assert.Null(read.maybeCount);
        Assert.Equal(new Vector3(2, 0, 0), read.maybePosition);
    }

    /// <summary>
    /// Each action gets the previous record and its copy, and may alter both. The rows show that
    /// the test for a change depends on the kind of field: strings compare by content, arrays by
    /// identity, and floats so that NaN always counts as changed. Vectors ignore a move of 0.000001
    /// but send one of 0.00002. The quantized field compares its unrounded values, so 5 to 4.999 is
    /// sent although both give 2A.
    /// </summary>
    public static TheoryData<string, Action<Scalars, Scalars>, string> scalarDiffs => new()
    {
        { "unchanged copy", (_, _) => { }, "01 FF" },
        { "same text, new string", (_, s) => s.name = new string("ab".ToCharArray()), "01 FF" },
        { "quantized to the same byte still counts", (_, s) => s.quantized = 4.999f, "01 06 2A FF" },
        { "tiny vector move", (p, s) => { p.v3 = Vector3.Zero; s.v3 = new Vector3(0.000001f, 0, 0); }, "01 FF" },
        { "small vector move", (p, s) => { p.v3 = Vector3.Zero; s.v3 = new Vector3(0.00002f, 0, 0); }, "01 0C AC C5 A7 37 00 00 00 00 00 00 00 00 FF" },
        { "negated rotation", (_, s) => s.rotation = new Quaternion(0, 0, 0, -1), "01 0E 00 00 00 00 00 00 00 00 00 00 00 00 00 00 80 BF FF" },
        { "NaN to NaN", (p, s) => { p.ratio = float.NaN; s.ratio = float.NaN; }, "01 05 00 00 C0 FF FF" },
        { "zero to negative zero", (p, s) => { p.ratio = 0f; s.ratio = -0f; }, "01 FF" },
        { "text from absent", (_, s) => s.note = "x", "01 09 01 FF FF 01 78 FF" },
        { "optional from absent to zero", (_, s) => s.maybeCount = 0, "01 0F 01 00 FF" },
        { "optional vector to absent", (_, s) => s.maybePosition = null, "01 10 00 FF" },
        { "new array, same bytes", (_, s) => s.blob = [0xAA, 0xBB], "01 0A 02 AA BB FF" },
        { "enum and varint", (_, s) => { s.wide = Wide.Small; s.count = -1; }, "01 02 01 03 FF FF FF FF 0F FF" },
    };

    [Theory]
    [MemberData(nameof(scalarDiffs))]
    public void Plain_fields_diff_by_their_change_tests(string why, Action<Scalars, Scalars> change, string expected)
    {
        Scalars previous = scalars();
        // The copy has to share the blob array with the original: arrays count as changed when
        // they are different objects, and the unchanged case expects an empty body.
        Scalars value = previous.copy();
        change(previous, value);
        // Assert.True is used so that the failure text can name the case along with the actual
        // bytes.
        Assert.True(expected == Wire.diff(previous, value), why + ": " + Wire.diff(previous, value));
        // What is not sent keeps the previous value.
        Assert.Equal(Wire.full(expected == "01 FF" ? previous : value), Wire.full(Wire.readDiff(previous, expected)!));
    }

    /// <summary>
    /// Covers the two modes that stand alone: 02 turns the value into null, and 00 carries a full
    /// form, which is why it can be read without a previous record.
    /// </summary>
    [Fact]
    public void Whole_record_diffs_have_a_mode_byte()
    {
        Scalars value = scalars();
        Assert.Equal("02", Hex.written(w => Platform_Tests_Serialization_Scalars_StaticSerialization.write_diff(w, value, null!, false, null, false)));
        Assert.Equal("00 " + scalarsFull, Wire.diff(null, value));
        Assert.Null(Wire.readDiff(value, "02"));
        Assert.Equal(scalarsFull, Wire.full(Wire.readDiff<Scalars>(null, "00 " + scalarsFull)!));
    }

    /// <summary>
    /// A colour is sent whole even if a single component changed. As with vectors, a difference of
    /// 0.000001 is ignored, while 0.001 is sent.
    /// </summary>
    [Fact]
    public void Colours_write_rgba_floats_and_diff_as_four_component_vectors()
    {
        var previous = new Tinted { tint = new Engine.Color(1f, 0f, 0.5f, 1f), maybeTint = null };
        Assert.Equal("00 00 80 3F 00 00 00 00 00 00 00 3F 00 00 80 3F 00", Wire.full(previous));
        Engine.Color read = Wire.read<Tinted>("00 00 80 3F 00 00 00 00 00 00 00 3F 00 00 80 3F 00").tint;
        Assert.Equal((1f, 0f, 0.5f, 1f), (read.r, read.g, read.b, read.a));

        Assert.Equal("01 FF", Wire.diff(previous, new Tinted { tint = new Engine.Color(1f, 0.000001f, 0.5f, 1f) }));
        Assert.Equal("01 00 00 00 80 3F 6F 12 83 3A 00 00 00 3F 00 00 80 3F FF", Wire.diff(previous, new Tinted { tint = new Engine.Color(1f, 0.001f, 0.5f, 1f) }));
        // Mode 01, field code 01, presence byte 01, then the four floats and the closing 255; the
        // unchanged tint is left out.
        Assert.Equal("01 01 01 00 00 80 3F 00 00 00 00 00 00 00 3F 00 00 80 3F FF", Wire.diff(previous, new Tinted { tint = previous.tint, maybeTint = previous.tint }));
    }

    /// <summary>
    /// In the diffs the field codes run from 0 for points to 7 for origin, in the order given here.
    /// </summary>
    private static Collections collections() => new()
    {
        points = [new Point(1, 2)],
        tags = ["a"],
        maybeNumbers = null,
        pointsBySlot = new() { [3] = new Point(0, 1) },
        flags = new() { [1] = true },
        nested = new() { ["k"] = new() { [2] = 1f } },
        maybePoint = null,
        origin = new Point(5, 6),
    };

    [Fact]
    public void Lists_maps_and_nested_records_write_counts_then_items()
    {
        // Reads as points (01, then 01 02), tags (01, then inline "a"), 00 for the absent numbers,
        // one slot 03 holding 00 01, one flag, the nested map under "k", 00 for the absent point,
        // and finally origin as 05 06.
        const string expected = "01 01 02 01 FF FF 01 61 00 01 03 00 01 01 01 01 01 FF FF 01 6B 01 02 00 00 80 3F 00 05 06";
        Assert.Equal(expected, Wire.full(collections()));

        Collections read = Wire.read<Collections>(expected);
        Assert.Equal(2, read.points[0].y);
        Assert.Equal(1f, read.nested["k"][2]);
        Assert.Null(read.maybeNumbers);
        Assert.Null(read.maybePoint);
        Assert.Equal(expected, Wire.full(read));
    }

    /// <summary>
    /// In the first case 03 is the new count, and item 1 follows as a record diff (01 01 05 FF),
    /// because the previous list had an item there. Item 2 is new and comes in full form without a
    /// mode byte (03 04). The final two 255s end the list and the record. An emptied list is only
    /// its count 00, and a map with changes has no terminator either, since its three counts
    /// already say how much follows.
    /// </summary>
    public static TheoryData<string, Action<Collections, Collections>, string> collectionDiffs => new()
    {
        {
            "list: item changed and item added",
            (p, c) => { p.points = [new Point(0, 0), new Point(1, 2)]; c.points = [p.points[0], new Point(1, 5), new Point(3, 4)]; },
            "01 00 03 01 01 01 05 FF 02 03 04 FF FF"
        },
        {
            "list: items removed and first changed",
            (p, c) => { p.points = [new Point(1, 2), new Point(3, 4), new Point(5, 6)]; c.points = [new Point(9, 2)]; },
            "01 00 01 00 01 00 09 FF FF FF"
        },
        { "list: emptied", (_, c) => c.points = [], "01 00 00 FF" },
        { "list: new object, same items", (p, c) => c.points = [.. p.points], "01 00 01 FF FF" },
        { "list of texts by value", (p, c) => { p.tags = ["a", "b"]; c.tags = ["a", "c"]; }, "01 01 02 01 00 00 FF FF" },
        { "nullable list from absent", (_, c) => c.maybeNumbers = [7], "01 02 01 01 00 07 FF FF" },
        { "nullable list to absent", (p, c) => { p.maybeNumbers = [7]; c.maybeNumbers = null; }, "01 02 00 FF" },
        {
            "map: added, changed and removed",
            (p, c) => { p.flags = new() { [1] = true, [2] = false }; c.flags = new() { [1] = false, [3] = true }; },
            "01 04 01 01 01 03 01 01 00 02 FF"
        },
        { "map: new object, same entries", (p, c) => c.flags = new(p.flags), "01 04 FF FF" },
        {
            "map of records: one added, one changed",
            (p, c) => { p.pointsBySlot = new() { [1] = new Point(1, 1) }; c.pointsBySlot = new() { [1] = new Point(1, 2), [2] = new Point(0, 0) }; },
            "01 03 01 01 00 02 00 00 01 01 01 02 FF FF"
        },
        {
            "map of maps: inner map replaced",
            (_, c) => c.nested = new() { ["k"] = new() { [2] = 2f } },
            "01 05 00 01 00 FF FF 01 6B 00 01 00 02 00 00 00 40 FF"
        },
        { "nullable record from absent", (_, c) => c.maybePoint = new Point(1, 2), "01 06 00 01 02 FF" },
        { "nullable record to absent", (p, c) => { p.maybePoint = new Point(1, 2); c.maybePoint = null; }, "01 06 02 FF" },
        { "record changed in place is not sent", (_, c) => c.origin.x = 99, "01 FF" },
        { "new record, equal contents", (p, c) => c.origin = new Point(p.origin.x, p.origin.y), "01 07 01 FF FF" },
    };

    /// <summary>
    /// Besides checking bytes, applies the diff and compares full forms, so the result must equal
    /// the new record in content.
    /// </summary>
    [Theory]
    [MemberData(nameof(collectionDiffs))]
    public void Collections_diff_by_identity_and_by_item(string why, Action<Collections, Collections> change, string expected)
    {
        var library = new StringLibrary();
        // The only library entry gets index 0, which is why the tag "c" appears as 00 00 in the
        // case of texts by value.
        library.addString("c", known: true);
        Collections previous = collections();
        Collections value = previous.copy();
        change(previous, value);
        // Taken after the change, because some cases alter the previous record too, and before the
        // diff is read. The last assertion compares against it to prove that reading did not
        // modify the previous record.
        string previousFull = Wire.full(previous);

        Assert.True(expected == Wire.diff(previous, value, library), why + ": " + Wire.diff(previous, value, library));
        Collections read = Wire.readDiff(previous, expected, library)!;
        Assert.Equal(Wire.full(value), Wire.full(read));
        Assert.Equal(previousFull, Wire.full(previous));
    }

    /// <summary>
    /// Records and collections that a diff leaves alone are shared between the previous and the new
    /// value, not cloned. Changing a record in place after reading would therefore alter both.
    /// </summary>
    [Fact]
    public void Diff_reading_shares_what_did_not_change()
    {
        Collections previous = collections();
        previous.points = [new Point(0, 0), new Point(1, 2)];
        Collections value = previous.copy();
        value.points = [previous.points[0], new Point(1, 5), new Point(3, 4)];
        // An equal map in a new object is sent as unchanged, so the reader keeps the previous
        // dictionary, as the later assertion on flags shows.
        value.flags = new(previous.flags);

        Collections read = Wire.readDiff(previous, Wire.diff(previous, value))!;
        Assert.NotSame(previous.points, read.points);
        Assert.Same(previous.points[0], read.points[0]);
        // Item 1 got a diff and must be a new object, since the previous list still refers to the
        // old one.
        Assert.NotSame(previous.points[1], read.points[1]);
        Assert.Same(previous.flags, read.flags);
        Assert.Same(previous.origin, read.origin);
        Assert.Equal(2, previous.points.Count);
    }

    /// <summary>
    /// The count is one byte, so 255 is the most a list diff can carry. The highest index is then
    /// 254 (FE), which keeps 255 free as the terminator.
    /// </summary>
    [Fact]
    public void A_list_of_255_items_still_diffs_and_longer_lists_are_refused()
    {
        Collections previous = collections();
        Collections value = previous.copy();
        value.tags = Enumerable.Range(0, 255).Select(i => "a").ToList();
        string diff = Wire.diff(previous, value);
        // Sent items begin at index 1, because item 0 is "a" in both lists.
        Assert.StartsWith("01 01 FF 01 FF FF 01 61 02 FF FF 01 61", diff, StringComparison.Ordinal);
        Assert.EndsWith("FE FF FF 01 61 FF FF", diff, StringComparison.Ordinal);
        Assert.Equal(255, Wire.readDiff(previous, diff)!.tags.Count);

        value.tags = Enumerable.Range(0, 256).Select(i => "a").ToList();
        Assert.Contains("at most 255 (value.tags)", Assert.Throws<InvalidOperationException>(() => Wire.diff(previous, value)).Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Full lists have a much higher limit than diffs: 32767, the largest signed 16-bit number. The
    /// writer refuses one item more.
    /// </summary>
    [Fact]
    public void A_full_list_beyond_its_16_bit_count_is_refused()
    {
        var value = new Collections { points = Enumerable.Range(0, 32768).Select(_ => new Point()).ToList() };
        var error = Assert.Throws<InvalidOperationException>(() => Hex.written(w => Platform_Tests_Serialization_Collections_StaticSerialization.write(w, value, false, null), 200_000));
        Assert.Equal("List too long to serialize: 32768 items, at most 32767 (value.points)", error.Message);
    }

    /// <summary>
    /// A map diff can add at most 254 entries, one fewer than a byte allows: a first byte of 255
    /// already means that the map is unchanged.
    /// </summary>
    [Fact]
    public void Map_diffs_refuse_counts_their_bytes_cannot_carry()
    {
        Collections previous = collections();
        Collections value = previous.copy();
        previous.flags = new();
        value.flags = Enumerable.Range(0, 254).ToDictionary(i => i, _ => true);
        Assert.StartsWith("01 04 FE 00 00", Wire.diff(previous, value), StringComparison.Ordinal);

        value.flags = Enumerable.Range(0, 255).ToDictionary(i => i, _ => true);
        Assert.Throws<InvalidOperationException>(() => Wire.diff(previous, value));
    }

    /// <summary>
    /// Nulls have to fail in full forms and in diffs alike, for fields, list items and map values.
    /// The first case also names the path and the record type in its message.
    /// </summary>
    [Fact]
    public void Fields_and_items_that_must_hold_a_value_fail_when_null()
    {
        var error = Assert.Throws<InvalidOperationException>(() => Wire.full(new Collections { origin = null! }));
        Assert.Equal("Field that must hold a value is null: value.origin (Platform.Tests.Serialization.Collections)", error.Message);
        Assert.Throws<InvalidOperationException>(() => Wire.full(new Collections { points = [null!] }));
        Assert.Throws<InvalidOperationException>(() => Wire.full(new Scalars { name = null! }));
        Assert.Throws<InvalidOperationException>(() => Wire.diff(collections(), new Collections { tags = ["a", null!] }));
        Assert.Throws<InvalidOperationException>(() => Wire.diff(collections(), new Collections { pointsBySlot = new() { [1] = null! } }));
    }

    /// <summary>
    /// Goes through the registered serializer, whose interface accepts any object. The second call
    /// passes the wrong type as the previous value, which shows that this argument is checked as
    /// well as the new one.
    /// </summary>
    [Fact]
    public void A_value_of_another_type_is_refused()
    {
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(typeof(Point)).serializer;
        Assert.Throws<InvalidCastException>(() => Hex.written(w => serializer.write(w, new Scalars(), false, null)));
        Assert.Throws<InvalidCastException>(() => Hex.written(w => serializer.write_diff(w, new Scalars(), new Point(), false, null)));
    }

    /// <summary>
    /// Field codes start again from 0 in each part, so id and health are both field 0, and the
    /// terminator between the parts is what tells them apart. It is written even when the base has
    /// no change, as in 01 FF 00 00 00 00 40 FF.
    /// </summary>
    [Fact]
    public void Base_fields_come_first_and_the_base_part_ends_with_its_own_terminator()
    {
        var previous = new DerivedState { id = 1, health = 1f };
        Assert.Equal("01 00 00 80 3F", Wire.full(previous));
        Assert.Equal("01 00 05 FF FF", Wire.diff(previous, new DerivedState { id = 5, health = 1f }));
        Assert.Equal("01 FF 00 00 00 00 40 FF", Wire.diff(previous, new DerivedState { id = 1, health = 2f }));

        DerivedState read = Wire.readDiff(previous, "01 00 05 FF FF")!;
        Assert.Equal(5, read.id);
        Assert.Equal(1f, read.health);

        // Code 7 turns up while the base part is being read, so the error names BaseState; the
        // stray 1 in the next case follows health and is reported for DerivedState.
        var error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 07"));
        Assert.Equal("Terminating read code expected, got: 7 (Platform.Tests.Serialization.BaseState)", error.Message);
        error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 FF 00 00 00 00 40 01"));
        Assert.Equal("Terminating read code expected, got: 1 (Platform.Tests.Serialization.DerivedState)", error.Message);
    }

    /// <summary>
    /// The name is a length-prefixed string placed before the record: 06 and the letters of Circle,
    /// then layer and radius. The reader uses it to find the serializer.
    /// </summary>
    [Fact]
    public void Polymorphic_fields_carry_the_concrete_records_serialization_name()
    {
        var value = new Holder
        {
            shape = new Circle { layer = 2, radius = 1f },
            slice = new BufferAccess([0xAA, 0xBB, 0xCC], 1, 1),
        };
        const string expected = "06 43 69 72 63 6C 65 02 00 00 80 3F 01 BB";
        Assert.Equal(expected, Wire.full(value));

        Holder read = Wire.read<Holder>(expected);
        Circle circle = Assert.IsType<Circle>(read.shape);
        Assert.Equal(2, circle.layer);
        Assert.Equal(1f, circle.radius);
        Assert.Equal(new byte[] { 0xBB }, read.slice.buffer);
        Assert.Equal(0, read.slice.position);
        Assert.Equal(1, read.slice.length);

        Assert.Equal("No registered static serializer found for serializationName: ABC",
            Assert.Throws<KeyNotFoundException>(() => Wire.read<Holder>("03 41 42 43 00")).Message);
        // The name is Point, which is registered but does not fit the field, so the cast fails
        // instead of the lookup.
        Assert.Throws<InvalidCastException>(() => Wire.read<Holder>("05 50 6F 69 6E 74 01 02 00"));
        Assert.Equal("", Wire.diff(value, value));
    }

    /// <summary>
    /// Each 01 says that another link follows. Ten links pass and a hundred are refused, with
    /// InvalidDataException when reading and InvalidOperationException when writing.
    /// </summary>
    [Fact]
    public void Nesting_is_limited_on_reading_and_writing()
    {
        string deep = string.Join(" ", Enumerable.Repeat("01", 100)) + " 00";
        Assert.Throws<InvalidDataException>(() => Wire.read<Chain>(deep));
        string shallow = string.Join(" ", Enumerable.Repeat("01", 10)) + " 00";
        Assert.Equal(shallow, Wire.full(Wire.read<Chain>(shallow)));

        var cycle = new Chain();
        // A cycle never ends by itself. Without the limit the writer would recurse until the stack
        // overflowed, which .NET cannot catch and which would end the whole test process.
        cycle.next = cycle;
        Assert.Throws<InvalidOperationException>(() => Wire.full(cycle));
    }

    /// <summary>
    /// Leading zeros are empty earlier fields, so each count reaches the intended one. FF FF 01 is
    /// 32767, the largest count a list may have, so those lists are accepted and fail only when the
    /// data ends; int.MaxValue is refused at once for a list but not for a map.
    /// </summary>
    public static TheoryData<string, string, Type> malformedCollections => new()
    {
        { "list count beyond any writer", "FF FF FF FF 07", typeof(InvalidDataException) },
        { "negative list count", "FF FF FF FF 0F", typeof(InvalidDataException) },
        { "text list longer than the data", "00 FF FF 01 FF FF", typeof(EndOfStreamException) },
        { "map count longer than the data", "00 00 00 FF FF FF FF 07 01 02", typeof(EndOfStreamException) },
        { "record list longer than the data", "FF FF 01 01", typeof(EndOfStreamException) },
        { "truncated nested map", "00 00 00 00 00 01 FF FF 01 6B 05 02", typeof(EndOfStreamException) },
    };

    /// <summary>
    /// A count must not lead to a large reservation before its items are seen: 32767 references of
    /// 8 bytes would take about 256 KB, well over the 64 KB allowed here. The measured amount
    /// includes the exception itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(malformedCollections))]
    public void Malformed_full_forms_fail_quickly_without_large_allocations(string why, string hex, Type expected)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? error = Record.Exception(() => Wire.read<Collections>(hex));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(error?.GetType() == expected, why + ": " + error);
        Assert.True(allocated < 64 * 1024, why + ": allocated " + allocated);
    }

    /// <summary>
    /// Maps differ from lists here, since a negative list count is an error. The count -1 consumes
    /// no entries, so the fields after it still line up and origin reads as 5, 6.
    /// </summary>
    [Fact]
    public void A_negative_map_count_reads_as_an_empty_map()
    {
        Collections read = Wire.read<Collections>("00 00 00 FF FF FF FF 0F 00 00 00 05 06");
        Assert.Empty(read.pointsBySlot);
        Assert.Equal(6, read.origin.y);
    }

    /// <summary>
    /// Tries every proper prefix of the full form. A cut inside the blob only shortens that block
    /// without an error, but the vector after it then finds no bytes, so the record still fails.
    /// </summary>
    [Fact]
    public void Truncated_data_fails_at_every_length()
    {
        byte[] bytes = Hex.bytes(scalarsFull);
        for (int length = 0; length < bytes.Length; length++)
        {
            var reader = new ExtendedBinaryReader(bytes, 0, length);
            Assert.Throws<EndOfStreamException>(() => Platform_Tests_Serialization_Scalars_StaticSerialization.read(reader, false, null));
        }
    }

    /// <summary>
    /// In the second case item 2 is sent and item 0 exists in the previous list, so item 1 is the
    /// first that cannot be kept. In the case of codes out of order, tags (1) comes before points
    /// (0); by then the reader has passed field 0, so the 0 is taken for a bad terminator.
    /// </summary>
    public static TheoryData<string, string, string> malformedDiffs => new()
    {
        { "item terminator", "01 00 01 00 01 00 09 FF 07", "Terminating item read code expected, got: 7 (value.points)" },
        { "kept item the previous list lacks", "01 00 03 02 03 04 FF FF", "List diff keeps item 1 but the previous list has 1 items (value.points)" },
        { "changed map entry the previous map lacks", "01 04 00 01 00 05 01 FF", "Map diff changes an entry the previous map lacks (value.flags)" },
        { "record terminator", "01 00 00 09", "Terminating read code expected, got: 9 (Platform.Tests.Serialization.Collections)" },
        { "codes out of order", "01 01 00 00 00 FF", "Terminating read code expected, got: 0 (Platform.Tests.Serialization.Collections)" },
        { "absent record where one is required", "01 07 02 FF", "Serialized diff gives no value where one is required (value.origin)" },
        { "absent list item", "01 00 01 00 02 FF FF", "Serialized diff gives no value where one is required (value.points)" },
    };

    [Theory]
    [MemberData(nameof(malformedDiffs))]
    public void Malformed_diffs_fail_with_their_messages(string why, string hex, string message)
    {
        var error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(collections(), hex));
        Assert.True(message == error.Message, why + ": " + error.Message);
    }

    /// <summary>
    /// Mode 01 carries only changes, so even an empty body needs a previous record to start from,
    /// unlike mode 00.
    /// </summary>
    [Fact]
    public void A_diff_body_without_a_previous_value_fails()
    {
        var error = Assert.Throws<InvalidDataException>(() => Wire.readDiff<Point>(null, "01 FF"));
        Assert.Equal("Serialized diff needs a previous value, but none was given (Platform.Tests.Serialization.Point)", error.Message);
    }
}
