/*
 * Feeds damaged and random bytes to the registered serializers and checks how each read ends.
 * Valid full and diff encodings are made once from the sample pairs; each round then mutates fresh
 * copies of them, adds pure noise, and passes the reads to check. A read may return anything,
 * since only the type of a thrown exception is judged. One seeded random source drives all edits,
 * so adding a sample or a call shifts the inputs that follow.
 */
using System.Numerics;

namespace Platform.Tests.Serialization;

/// <summary>
/// Random and mutated bytes through the readers: every outcome is a record or one of the defined failures,
/// never a crash, a hang or another exception.
/// </summary>
public class SerializerFuzzTests
{
    /// <summary>
    /// Matched by exact type, so a subclass of one of these counts as undefined until it is listed
    /// itself.
    /// </summary>
    private static readonly Type[] definedFailures =
    [
        typeof(EndOfStreamException),
        typeof(FormatException),
        typeof(InvalidDataException),
        typeof(KeyNotFoundException),
        typeof(InvalidCastException),
        typeof(StringReadWantLibraryButNoneProvided),
    ];

    /// <summary>
    /// Each pair differs in its fields, so the diff made from it carries real changes for the
    /// mutations to hit.
    /// </summary>
    private static IEnumerable<(object previous, object value)> samples()
    {
        // The same key starts both lists below, so the diff has one unchanged item and one added
        // item.
        var first = new NumberAnimationKey { time = 1f, value = 2f };
        yield return (new NumberAnimation { keys = [first], speed = 1f },
            new NumberAnimation { keys = [first, new NumberAnimationKey { time = 3f }], speed = 2f, startScaledSimulationTime = 4f });
        var scalars = new Scalars { name = "ab", note = "x", blob = [1, 2, 3], maybeCount = 9, v3 = Vector3.One };
        yield return (new Scalars(), scalars);
        // The word lib also stands in the string library, as a tag and as a map key, while a and k
        // do not, so both ways of writing strings occur. The key 300 needs more than one byte.
        var collections = new Collections
        {
            points = [new Point(1, 2), new Point(3, 4)],
            tags = ["a", "lib"],
            maybeNumbers = [5, 6],
            pointsBySlot = new() { [1] = new Point(1, 1), [2] = new Point(2, 2) },
            flags = new() { [1] = true, [300] = false },
            nested = new() { ["k"] = new() { [1] = 1f }, ["lib"] = new() },
            maybePoint = new Point(7, 7),
        };
        yield return (new Collections { points = [new Point(0, 0)], maybeNumbers = [1] }, collections);
        yield return (new DerivedState { id = 1 }, new DerivedState { id = 2, health = 3f });
        // Three records deep, so a mutation can strike at an inner level too.
        yield return (new Chain(), new Chain { next = new Chain { next = new Chain() } });
    }

    [Fact]
    public void Readers_accept_only_defined_failures()
    {
        var library = new StringLibrary();
        library.addString("lib", known: true);
        library.addString("Point", known: true);
        // The fixed seed makes a failure repeatable on the same runtime.
        var random = new Random(20240611);
        var cases = new List<(Type type, object previous, byte[] full, byte[] diff)>();
        foreach ((object previous, object value) in samples())
        {
            cases.Add((value.GetType(), previous, Hex.bytes(Wire.full(value, library)), Hex.bytes(Wire.diff(previous, value, library))));
        }
        // Kept apart from the cases because Holder has no diff form; it is encoded and read
        // without a library.
        byte[] holder = Hex.bytes(Wire.full(new Holder { shape = new Circle { radius = 2f } }));

        int runs = 0;
        for (int round = 0; round < 600; round++)
        {
            foreach ((Type type, object previous, byte[] full, byte[] diff) in cases)
            {
                StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
                // In 200 of the 600 rounds the library is withheld, although the bytes were
                // written with one. That makes StringReadWantLibraryButNoneProvided a legitimate
                // outcome.
                StringLibrary? maybeLibrary = round % 3 == 0 ? null : library;
                check(() => serializer.read(new ExtendedBinaryReader(mutate(full, random)), false, maybeLibrary));
                // The same previous object serves all rounds, since the mutated diff is what
                // varies here.
                check(() => serializer.read_diff(new ExtendedBinaryReader(mutate(diff, random)), previous, false, maybeLibrary));
                check(() => serializer.read(new ExtendedBinaryReader(noise(random)), false, maybeLibrary));
                runs += 3;
            }
            check(() => StaticSerialization.getRegisteredSerializerForType(typeof(Holder)).serializer.read(new ExtendedBinaryReader(mutate(holder, random)), false, null));
            runs++;
        }
        // Guards against the loops quietly shrinking: five cases with three reads each plus the
        // holder make 16 per round, or 9600 in all.
        Assert.True(runs > 5000);
    }

    private static void check(Func<object?> read)
    {
        // Record.Exception turns a throw into a value, so the type can be compared and the full
        // text of an unexpected one reported.
        Exception? error = Record.Exception(() => read());
        if (error != null && Array.IndexOf(definedFailures, error.GetType()) < 0)
        {
            Assert.Fail("Undefined failure: " + error);
        }
    }

    private static byte[] noise(Random random)
    {
        // The upper bound is exclusive, giving 0 to 47 bytes; empty input is included on purpose.
        var bytes = new byte[random.Next(0, 48)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>Flips, overwrites, inserts, drops or cuts a few bytes of a valid encoding.</summary>
    internal static byte[] mutate(byte[] source, Random random)
    {
        // Works on a copy, because the caller reuses the source encoding in later rounds.
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 4);
        for (int i = 0; i < edits; i++)
        {
            // An index of an existing byte, or 0 once earlier edits have emptied the list. An
            // insertion therefore lands before a byte and never after the last one.
            int at = bytes.Count == 0 ? 0 : random.Next(bytes.Count);
            // On an empty list the guarded cases fall through to default, where removing zero
            // bytes from index 0 does nothing.
            switch (random.Next(5))
            {
                case 0 when bytes.Count > 0:
                    // Toggling one bit always changes the byte: 05 with bit 1 flipped becomes 07.
                    bytes[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    // FF gets half the draws because it is a telling value here: it ends a field
                    // diff and, in a variable-length number, says that more bytes follow.
                    bytes[at] = random.Next(2) == 0 ? (byte)0xFF : (byte)random.Next(256);
                    break;
                case 2:
                    bytes.Insert(at, (byte)random.Next(256));
                    break;
                case 3 when bytes.Count > 0:
                    bytes.RemoveAt(at);
                    break;
                default:
                    // Cuts the tail from the chosen index: four bytes cut at 1 leave one, and a
                    // cut at 0 leaves empty input.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
            }
        }
        return bytes.ToArray();
    }
}
