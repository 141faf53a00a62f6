/*
 * Pins the exact bytes of the replay header and of recorded UDP messages, in full and diff form,
 * and reads them back. The expected hex strings are the format itself: changing one means that
 * replays already written no longer read the same. Texts found in a StringLibrary shrink to an
 * index, which is why the header, whose list fills that library on reading, must be written
 * without one.
 */
using Platform.Tests.Serialization;

namespace Platform.Tests.Realtime;

public class ReplayRecordTests
{
    [Fact]
    public void The_header_is_written_without_a_library_even_when_the_texts_are_in_one()
    {
        var header = new ReplayHeader { allStringLibraryContents = ["RCon", "a"] };
        // 02 counts the texts; each follows inline as FF FF, a length byte and its characters, so
        // "RCon" is FF FF 04 52 43 6F 6E.
        const string expected = "02 FF FF 04 52 43 6F 6E FF FF 01 61";

        byte[] buffer = new byte[64];
        Platform.Serialization.BufferAccess written = ReplayHeader.writeTo(buffer, 4, header);
        Assert.Equal(expected, Hex.of(written.asSpan()));
        // The position stays at the 4 passed to `writeTo` and does not move to the end of the
        // twelve written bytes.
        Assert.Equal(4, written.position);

        ReplayHeader read = ReplayHeader.readFrom(Hex.reader(expected));
        Assert.Equal(["RCon", "a"], read.allStringLibraryContents);

        var library = new StringLibrary();
        library.addStrings(read.allStringLibraryContents);
        // With a library the same two texts become two-byte indexes, low byte first: 00 00 and 01
        // 00. A reader without the library could not resolve them.
        Assert.Equal("02 00 00 01 00", Wire.full(header, library));
    }

    [Fact]
    public void The_header_diffs_its_list_by_object()
    {
        var header = new ReplayHeader { allStringLibraryContents = ["a", "b"] };
        // An equal list in another object still counts as changed: field 00, count 02, no
        // differing items, then FF to end the items and FF to end the fields.
        Assert.Equal("01 00 02 FF FF", Wire.diff(header, new ReplayHeader { allStringLibraryContents = ["a", "b"] }));
        // Sharing the list object makes the field unchanged, so just the closing FF follows the
        // leading 01.
        Assert.Equal("01 FF", Wire.diff(header, new ReplayHeader { allStringLibraryContents = header.allStringLibraryContents }));
        Assert.Equal("00", Wire.full(new ReplayHeader { allStringLibraryContents = [] }));
    }

    [Fact]
    public void A_recorded_message_writes_its_recipients_name_times_and_bytes()
    {
        var library = new StringLibrary();
        library.addStrings(["HB", "su"]);
        var recorded = new RecordedUdpMessage
        {
            toAccountIds = ["x"],
            messageSerializationName = "su",
            simulationTime = 1f,
            unscaledSimulationTime = 2f,
            serializedMessage = [1, 2, 3],
        };
        // In order: 01 for a list that is present, 01 item, "x" inline, "su" as library index 01
        // 00, the floats 1 and 2 in little-endian form, then 03 and the three message bytes.
        const string expected = "01 01 FF FF 01 78 01 00 00 00 80 3F 00 00 00 40 03 01 02 03";
        Assert.Equal(expected, Wire.full(recorded, library));

        RecordedUdpMessage read = Wire.read<RecordedUdpMessage>(expected, library);
        Assert.Equal(["x"], read.toAccountIds);
        Assert.Equal("su", read.messageSerializationName);
        Assert.Equal([1, 2, 3], read.serializedMessage);

        recorded.toAccountIds = null;
        // A null list takes the single byte 00 and stays distinct from an empty one when read
        // back.
        Assert.Equal("00 01 00 00 00 80 3F 00 00 00 40 03 01 02 03", Wire.full(recorded, library));
        Assert.Null(Wire.read<RecordedUdpMessage>("00 01 00 00 00 80 3F 00 00 00 40 03 01 02 03", library).toAccountIds);
    }

    [Fact]
    public void A_recorded_message_diffs_its_nullable_list_against_an_empty_one()
    {
        byte[] body = [9];
        var previous = new RecordedUdpMessage { messageSerializationName = "su", serializedMessage = body };
        var value = new RecordedUdpMessage { toAccountIds = ["x", "y"], messageSerializationName = "su", serializedMessage = body };
        // Field 00, list present, count 02, then an index before each item: 00 "x" and 01 "y". The
        // first FF ends the items, the second the fields. Name, times and body are equal on both
        // sides and are left out.
        const string expected = "01 00 01 02 00 FF FF 01 78 01 FF FF 01 79 FF FF";
        Assert.Equal(expected, Wire.diff(previous, value));

        RecordedUdpMessage read = Wire.readDiff(previous, expected)!;
        Assert.Equal(["x", "y"], read.toAccountIds);
        // A field missing from the diff keeps the previous value's own array, so the two messages
        // share it.
        Assert.Same(body, read.serializedMessage);

        // 07 stands where a field index or the closing FF belongs; in the longer input below it
        // stands where the item list should end.
        var error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 07"));
        Assert.Equal("Terminating read code expected, got: 7 (Platform.RecordedUdpMessage)", error.Message);
        error = Assert.Throws<InvalidDataException>(() => Wire.readDiff(previous, "01 00 01 01 00 FF FF 01 78 07"));
        Assert.Equal("Terminating item read code expected, got: 7 (value.toAccountIds)", error.Message);
    }
}
