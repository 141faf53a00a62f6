using System.Globalization;

namespace Platform.Tests.Serialization;

/// <summary>
/// Counts read from hostile data drive allocations. Crafted inputs whose every count claims the bytes left, at
/// every level of nesting, must cost no more managed memory per input byte than a fixed bound.
/// </summary>
public class ReadReservationTests
{
    /// <summary>
    /// The bound, in bytes allocated per input byte, for these inputs: their counts promise items that never come,
    /// so all they may cost is what the few items read and a bounded reservation take. (Reserving by the bytes left
    /// at every level cost 250 to 600 bytes per input byte here.)
    /// </summary>
    private const double maxAllocatedPerInputByte = 16;

    private const int filler = 8192;

    private static byte[] varint(int value)
    {
        var bytes = new List<byte>();
        uint v = (uint)value;
        for (; v >= 0x80; v >>= 7)
        {
            bytes.Add((byte)(v | 0x80));
        }
        bytes.Add((byte)v);
        return bytes.ToArray();
    }

    /// <summary><paramref name="level"/> repeated as deep as records may nest, then zeros whose count every level sees as bytes left.</summary>
    private static byte[] chain(Func<byte[]> level) =>
        Enumerable.Range(0, SerializerSupport.maxNestingDepth + 1).SelectMany(_ => level()).Concat(new byte[filler]).ToArray();

    public static TheoryData<string> inputs => new(["nested lists", "nested maps", "list diff of new nested items"]);

    private static (byte[] input, Action<byte[]> read) crafted(string name)
    {
        StaticSerializer trees = StaticSerialization.getRegisteredSerializerForType(typeof(Tree)).serializer;
        Action<byte[]> readFull = bytes => trees.read(new ExtendedBinaryReader(bytes), false, null);
        switch (name)
        {
            case "nested lists":
                // children: as many trees as the bytes left could hold (a tree takes at least 2), then the first
                // child, which does the same.
                return (chain(() => varint(filler / 2)), readFull);
            case "nested maps":
                // children: none; byId: as many entries as the bytes left could hold (an entry takes at least 3),
                // then key 0 and a tree that does the same.
                return (chain(() => [0x00, .. varint(filler / 3), 0x00]), readFull);
            default:
                // Mode 1, field children with 255 items, all new: item 0 is a full tree of nested lists.
                byte[] diff = [0x01, 0x00, 0xFF, 0x00, .. chain(() => varint(filler / 2))];
                return (diff, bytes => trees.read_diff(new ExtendedBinaryReader(bytes), new Tree(), false, null));
        }
    }

    [Theory]
    [MemberData(nameof(inputs))]
    public void Crafted_counts_allocate_a_bounded_amount_per_input_byte(string input)
    {
        (byte[] bytes, Action<byte[]> read) = crafted(input);
        measure(bytes, read);
        double perByte = measure(bytes, read);
        Assert.True(perByte <= maxAllocatedPerInputByte, input + ": " + perByte.ToString("F1", CultureInfo.InvariantCulture) + " bytes allocated per input byte");
    }

    private static double measure(byte[] input, Action<byte[]> read)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Exception? failure = Record.Exception(() => read(input));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(failure is InvalidDataException or EndOfStreamException, "expected the crafted input to fail, got " + failure);
        return allocated / (double)input.Length;
    }
}
