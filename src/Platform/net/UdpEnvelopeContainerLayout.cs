using System.Globalization;

namespace Platform;

/// <summary>
/// The structure of a received envelope container, checked before any envelope is read, so that both container
/// readers (the messenger's in-place one and <see cref="UdpEnvelopeReader"/>) accept and refuse exactly the same
/// bytes: the connection id, an envelope count that the bytes left can hold, and envelope length prefixes whose
/// envelopes fit in what remains and together cover the container exactly.
/// </summary>
public static class UdpEnvelopeContainerLayout
{
    /// <summary>
    /// The shortest envelope that can read: a one-byte index, a two-byte library string index, an empty body's
    /// one-byte length and the one-byte presence flag of the retry index.
    /// </summary>
    public const int minEnvelopeLength = 5;

    /// <summary>The fewest bytes one envelope takes inside a container: its length prefix and the shortest envelope.</summary>
    public const int minEnvelopeLengthInContainer = 1 + minEnvelopeLength;

    /// <summary>
    /// Walks the envelope count and length prefixes of the container in <paramref name="length"/> bytes at
    /// <paramref name="position"/> and returns the count; fails with <see cref="InvalidDataException"/> (or the
    /// reader's own failures) unless the structure reads exactly. The work is bounded by the container's bytes.
    /// </summary>
    public static int readEnvelopeCount(ExtendedBinaryReader reader, byte[] data, int position, int length)
    {
        if (length < sizeof(long)) throw new InvalidDataException("too short for a connection id");
        int end = position + length;
        reader.reset(data, position + sizeof(long), length - sizeof(long));
        int count = reader.Read7BitEncodedIntPublic();
        if (count < 0) throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Negative envelope count: {count}"));
        if (count > reader.remaining / minEnvelopeLengthInContainer)
            throw new InvalidDataException("Envelope count " + count.ToString(CultureInfo.InvariantCulture) + " does not fit the " + reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left");
        for (int i = 0; i < count; i++)
        {
            int envelopeLength = reader.Read7BitEncodedIntPublic();
            if (envelopeLength < 0 || envelopeLength > reader.remaining)
                throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Envelope {i} of {envelopeLength} bytes does not fit the {reader.remaining} bytes left"));
            int next = reader.position + envelopeLength;
            reader.reset(data, next, end - next);
        }
        if (reader.remaining != 0) throw new InvalidDataException(reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left over after the envelope container");
        return count;
    }
}
