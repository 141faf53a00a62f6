/*
 * Pins down the static entry points that turn a value into bytes and back, using small points
 * whose encodings can be written by hand. Full writes come first, then diffs, typed and untyped
 * reads, failures and the editor-only verification. The calls run against static state: a buffer
 * kept per thread and the isDevelopmentEditor flag. Several tests therefore make a second call
 * after the first, to show what the earlier one left behind or that a failure did no lasting harm.
 */
using Entry = Platform.Serialization;

namespace Platform.Tests.Serialization;

/// <summary>The entry points share one buffer per thread.</summary>
public class SerializationTests
{
    /// <summary>
    /// Shared by the tests here, which expect it to keep encoding as 01 02, so no test may change
    /// its fields.
    /// </summary>
    private static readonly Point point = new(1, 2);

    [Fact]
    public void Serialize_returns_independent_copies_while_temp_results_share_the_buffer()
    {
        // Both arrays are compared only after the second call, so a result that aliased the shared
        // buffer would show 03 04 in first.
        byte[] first = Entry.serialize(point, false, null);
        byte[] second = Entry.serialize(new Point(3, 4), false, null);
        Assert.Equal("01 02", Hex.of(first));
        Assert.Equal("03 04", Hex.of(second));

        Entry.BufferAccess temp = Entry.serialize_temp(point, false, null);
        Assert.Same(Entry.staticBuffer, temp.buffer);
        Assert.Equal(32768, temp.buffer.Length);
        // The later write replaces the bytes that temp still points at, so temp now reads 07 08. A
        // temp result must be used or copied before the next call on the same thread.
        Entry.serialize_temp(new Point(7, 8), false, null);
        Assert.Equal("07 08", Hex.of(temp.asSpan()));
    }

    [Fact]
    public void Threads_serializing_at_once_each_get_their_own_bytes()
    {
        var failures = 0;
        // Values stay below 128 so that each int takes one byte: worker 3 expects 03 0D. A buffer
        // shared between threads would show up as mixed bytes.
        Parallel.For(0, 4, worker =>
        {
            var value = new Point(worker, worker + 10);
            string expected = $"{worker:X2} {worker + 10:X2}";
            for (int i = 0; i < 20000; i++)
            {
                // Workers update one counter, so the increment must be atomic; the total is
                // asserted once, after the loop has finished.
                if (Hex.of(Entry.serialize(value, false, null)) != expected) Interlocked.Increment(ref failures);
            }
        });

        Assert.Equal(0, failures);
    }

    [Fact]
    public void Serialize_buffer_writes_from_the_given_position()
    {
        var buffer = new byte[6];
        Entry.BufferAccess written = Entry.serialize_buffer(buffer, 3, point, false, null);
        // The length counts only the bytes written, not the end position: 3 and 2 mean indexes 3
        // and 4, and the bytes around them stay zero.
        Assert.Equal((3, 2), (written.position, written.length));
        Assert.Equal("00 00 00 01 02 00", Hex.of(buffer));

        // Position 5 is valid but leaves one byte for a two-byte point, so the write itself fails.
        // Position 7 lies beyond the six-byte buffer and is rejected as an argument.
        Assert.Throws<NotSupportedException>(() => Entry.serialize_buffer(buffer, 5, point, false, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => Entry.serialize_buffer(buffer, 7, point, false, null));
    }

    [Fact]
    public void An_encoding_longer_than_the_shared_buffer_fails()
    {
        // The blob alone is as long as the 32768-byte buffer, so its length and the other fields
        // cannot fit as well.
        var value = new Scalars { blob = new byte[32768] };
        Assert.Throws<NotSupportedException>(() => Entry.serialize(value, false, null));
        // Writing again from the start must work even though the previous write stopped with the
        // buffer full.
        Assert.Equal("01 02", Hex.of(Entry.serialize(point, false, null)));
    }

    [Fact]
    public void Diffs_go_through_the_shared_buffer_too()
    {
        // With no previous value the diff is a 00 marker followed by the full encoding.
        Assert.Equal("00 01 02", Hex.of(Entry.serialize_diff(null, point, false, null)));
        // Only y differs: 01 marks a field diff, 01 is the index of y, 05 its new value and FF
        // ends the list of fields.
        Assert.Equal("01 01 05 FF", Hex.of(Entry.serialize_diff_temp(point, new Point(1, 5), false, null).asSpan()));
        // Holder is not marked for diff serialization, and the result is an empty array instead of
        // an exception.
        Assert.Empty(Entry.serialize_diff(null, new Holder { shape = new Circle() }, false, null));
    }

    [Fact]
    public void Deserializing_uses_the_given_type_and_ignores_trailing_bytes()
    {
        Assert.Equal(2, Entry.deserialize<Point>(Hex.bytes("01 02 FF FF"), false, null).y);
        // This overload takes the length before the position, the reverse of BufferAccess below:
        // two bytes from index 1 are 03 04, so y is 4.
        Assert.Equal(4, Entry.deserialize<Point>(Hex.bytes("AA 03 04 BB"), 2, 1, false, null).y);
        Assert.Equal(4, Entry.deserialize<Point>(new Entry.BufferAccess(Hex.bytes("AA 03 04"), 1, 2), false, null).y);
        // The Type argument decides what is read, while the generic argument is only the cast
        // target; -1 would mean that something other than a Point came back.
        Assert.Equal(2, Entry.deserialize<object>(Hex.bytes("01 02"), typeof(Point), false, null) is Point p ? p.y : -1);
        // Two bytes starting at index 1 would end at 3, past the two-byte array.
        Assert.Throws<ArgumentOutOfRangeException>(() => Entry.deserialize_untyped(new byte[2], 2, 1, typeof(Point), false, null));
    }

    [Fact]
    public void Typed_results_of_the_wrong_type_or_absent_fail_to_cast()
    {
        // The diff 02 yields no value, so the message has no type name after the colon.
        var error = Assert.Throws<InvalidCastException>(() => Entry.deserialize_diff<Point>(point, Hex.bytes("02"), typeof(Point), false, null));
        Assert.Equal("Failed to cast deserialization result: ", error.Message);
        // The bytes are read as a Point first and the cast to Scalars fails afterwards, so the
        // message names the type that was read.
        error = Assert.Throws<InvalidCastException>(() => Entry.deserialize<Scalars>(Hex.bytes("01 02"), typeof(Point), false, null));
        Assert.Equal("Failed to cast deserialization result: Platform.Tests.Serialization.Point", error.Message);
        Assert.Equal(5, Entry.deserialize_diff(point, Hex.bytes("01 01 05 FF"), typeof(Point), false, null).y);
    }

    [Fact]
    public void An_absent_value_cannot_be_serialized()
    {
        // The null-forgiving operator only silences the compiler; the null still reaches the
        // runtime check.
        Assert.Throws<ArgumentNullException>(() => Entry.serialize(null!, false, null));
        Assert.Throws<ArgumentNullException>(() => Entry.serialize_diff(point, null!, false, null));
    }

    [Fact]
    public void A_failed_read_leaves_the_entry_points_usable()
    {
        // One byte covers x and the input ends before y. The complete read that follows must not
        // see anything left from this one.
        Assert.Throws<EndOfStreamException>(() => Entry.deserialize<Point>(Hex.bytes("01"), false, null));
        Assert.Equal(2, Entry.deserialize<Point>(Hex.bytes("01 02"), false, null).y);
    }

    [Fact]
    public void Verification_works_only_in_a_development_editor()
    {
        // The refusal has to be checked before the flag is switched on below.
        byte[] bytes = Entry.serialize(point, false, null);
        Assert.Equal("verifySerialization called outside of editor",
            Assert.Throws<InvalidOperationException>(() => Entry.verifySerialization(point, false, null, bytes)).Message);

        Entry.isDevelopmentEditor = true;
        try
        {
            Entry.verifySerialization(point, false, null, bytes);
            // The point encodes to two bytes and three are supplied, so the lengths differ. The
            // comparison error arrives as the inner exception of one that names the type.
            var error = Assert.Throws<InvalidOperationException>(() => Entry.verifySerialization(point, false, null, Hex.bytes("01 02 03")));
            Assert.Equal("Exception while verifying serialization: Platform.Tests.Serialization.Point", error.Message);
            Assert.Equal("Verify serialization failed: Re-serialized bytes do not match first pass bytes: (lengths) 2 vs. 3, Platform.Tests.Serialization.Point",
                error.InnerException!.Message);
        }
        finally
        {
            // The flag is static, so leaving it set after a failed assertion would leak into other
            // tests.
            Entry.isDevelopmentEditor = false;
        }
    }
}
