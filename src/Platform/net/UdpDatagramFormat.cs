using System.Buffers.Binary;

namespace Platform;

/// <summary>Why a received datagram could not be read as one framed part.</summary>
public enum UdpDatagramFault
{
    none,
    /// <summary>Too short for its header, a broken length, or a payload length that disagrees with the datagram.</summary>
    malformed,
    /// <summary>A parts count outside 1..255 or a part index not below the parts count.</summary>
    partOutOfRange,
}

/// <summary>The header of one framed part, as read from a datagram.</summary>
public readonly struct UdpDatagramHeader
{
    public readonly int messageIndex;
    public readonly int partHash;
    public readonly int partsCount;
    public readonly int partIndex;
    public readonly int payloadOffset;
    public readonly int payloadLength;

    public UdpDatagramHeader(int messageIndex, int partHash, int partsCount, int partIndex, int payloadOffset, int payloadLength)
    {
        this.messageIndex = messageIndex;
        this.partHash = partHash;
        this.partsCount = partsCount;
        this.partIndex = partIndex;
        this.payloadOffset = payloadOffset;
        this.payloadLength = payloadLength;
    }
}

/// <summary>
/// The byte layout of one datagram: int32 message index, int32 part hash, the parts count as a UTF-8 character,
/// the part index in the same form when the count exceeds 1, then the payload as a varint length and its bytes.
/// </summary>
public static class UdpDatagramFormat
{
    public const int maxPartsCount = 255;
    public const int maxPartLength = UdpSocket.maxPacketLength - UdpSocket.maxPacketSplitOverhead;
    /// <summary>Two int32, two 2-byte characters, a 2-byte varint and a full part.</summary>
    public const int maxDatagramLength = 4 + 4 + 2 + 2 + 2 + maxPartLength;

    /// <summary>Writes one framed part at the start of <paramref name="destination"/> and returns its length.</summary>
    public static int write(Span<byte> destination, int messageIndex, int partHash, int partsCount, int partIndex, ReadOnlySpan<byte> payload)
    {
        BinaryPrimitives.WriteInt32LittleEndian(destination, messageIndex);
        BinaryPrimitives.WriteInt32LittleEndian(destination[4..], partHash);
        int position = 8;
        position += writeCharacter(destination[position..], partsCount);
        if (partsCount > 1) position += writeCharacter(destination[position..], partIndex);
        position += Varint.write(destination[position..], payload.Length);
        payload.CopyTo(destination[position..]);
        return position + payload.Length;
    }

    /// <summary>
    /// The bytes on the wire of a message of <paramref name="payloadLength"/> bytes as the socket sends it: cut into
    /// parts of at most <see cref="maxPartLength"/>, each with its header.
    /// </summary>
    public static long framedLength(int payloadLength)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(payloadLength);
        int partsCount = Math.Max(1, (payloadLength + maxPartLength - 1) / maxPartLength);
        long total = 0;
        for (int partIndex = 0; partIndex < partsCount; partIndex++)
        {
            int partLength = Math.Min(maxPartLength, payloadLength - partIndex * maxPartLength);
            total += 8 + characterSize(partsCount) + (partsCount > 1 ? characterSize(partIndex) : 0) + Varint.size(partLength) + partLength;
        }
        return total;
    }

    private static int characterSize(int value) => value < 0x80 ? 1 : 2;

    /// <summary>
    /// Reads the header of one datagram. The datagram must hold exactly the header and the declared payload.
    /// </summary>
    public static UdpDatagramFault tryRead(ReadOnlySpan<byte> datagram, out UdpDatagramHeader header)
    {
        header = default;
        if (datagram.Length < 10) return UdpDatagramFault.malformed;
        int messageIndex = BinaryPrimitives.ReadInt32LittleEndian(datagram);
        int partHash = BinaryPrimitives.ReadInt32LittleEndian(datagram[4..]);
        int position = 8;
        int partsCount = readCharacter(datagram, ref position);
        if (partsCount < 0) return UdpDatagramFault.malformed;
        if (partsCount < 1 || partsCount > maxPartsCount) return UdpDatagramFault.partOutOfRange;
        int partIndex = 0;
        if (partsCount > 1)
        {
            partIndex = readCharacter(datagram, ref position);
            if (partIndex < 0) return UdpDatagramFault.malformed;
            if (partIndex >= partsCount) return UdpDatagramFault.partOutOfRange;
        }
        int payloadLength = readVarint(datagram, ref position);
        if (payloadLength < 0 || payloadLength > maxPartLength || payloadLength != datagram.Length - position)
            return UdpDatagramFault.malformed;
        header = new UdpDatagramHeader(messageIndex, partHash, partsCount, partIndex, position, payloadLength);
        return UdpDatagramFault.none;
    }

    /// <summary>One UTF-16 code unit as UTF-8; the framing only ever writes values 0 to 255 (1 or 2 bytes).</summary>
    private static int writeCharacter(Span<byte> destination, int value)
    {
        if (value < 0x80)
        {
            destination[0] = (byte)value;
            return 1;
        }
        destination[0] = (byte)(0xC0 | (value >> 6));
        destination[1] = (byte)(0x80 | (value & 0x3F));
        return 2;
    }

    /// <summary>Reads a 1- or 2-byte UTF-8 character; -1 when the bytes end or are not such a character.</summary>
    private static int readCharacter(ReadOnlySpan<byte> source, ref int position)
    {
        if (position >= source.Length) return -1;
        int first = source[position];
        if (first < 0x80)
        {
            position += 1;
            return first;
        }
        // Lead bytes C2..DF start a 2-byte character; C0 and C1 would be overlong encodings of ASCII.
        if (first < 0xC2 || first > 0xDF || position + 1 >= source.Length) return -1;
        int second = source[position + 1];
        if ((second & 0xC0) != 0x80) return -1;
        position += 2;
        return ((first & 0x1F) << 6) | (second & 0x3F);
    }

    /// <summary>Reads a varint of at most five bytes; -1 when it is cut off, too long or negative.</summary>
    private static int readVarint(ReadOnlySpan<byte> source, ref int position)
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (position >= source.Length) return -1;
            byte b = source[position++];
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result > int.MaxValue ? -1 : (int)result;
        }
        return -1;
    }
}
