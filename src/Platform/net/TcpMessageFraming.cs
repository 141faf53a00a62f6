using System.Buffers.Binary;

namespace Platform;

/// <summary>
/// Message boundaries on a TCP stream. The stream may split one write over several receives or join several writes in
/// one, so each message goes out behind its length: a 4-byte little-endian unsigned integer, then that many bytes.
/// </summary>
public static class TcpMessageFraming
{
    public const int headerLength = 4;

    /// <summary>The largest message a frame may announce; a larger length marks a broken or hostile peer.</summary>
    public const int maxMessageLength = 16384;

    /// <summary>A new array holding the header and the first <paramref name="length"/> bytes of <paramref name="data"/>.</summary>
    public static byte[] frame(byte[] data, int length)
    {
        if ((uint)length > maxMessageLength || length > data.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length),
                "TCP message length out of range: " + length.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        var framed = new byte[headerLength + length];
        BinaryPrimitives.WriteUInt32LittleEndian(framed, (uint)length);
        data.AsSpan(0, length).CopyTo(framed.AsSpan(headerLength));
        return framed;
    }
}

/// <summary>
/// Rebuilds whole messages from the chunks one TCP connection delivers. It holds at most one header and one
/// message's bytes; an empty message is skipped.
/// </summary>
public sealed class TcpMessageReader
{
    readonly byte[] header = new byte[TcpMessageFraming.headerLength];
    int headerFilled;
    byte[]? message;
    int messageFilled;
    bool broken;

    /// <summary>Appends each message completed by <paramref name="chunk"/> to <paramref name="messages"/>. False when a
    /// header announces more than <see cref="TcpMessageFraming.maxMessageLength"/> bytes: the stream cannot be
    /// trusted past that point, and the reader takes nothing more.</summary>
    public bool read(ReadOnlySpan<byte> chunk, List<byte[]> messages)
    {
        if (broken)
        {
            return false;
        }

        while (chunk.Length > 0)
        {
            if (message == null)
            {
                var take = Math.Min(header.Length - headerFilled, chunk.Length);
                chunk[..take].CopyTo(header.AsSpan(headerFilled));
                headerFilled += take;
                chunk = chunk[take..];
                if (headerFilled < header.Length)
                {
                    return true;
                }

                headerFilled = 0;
                var length = BinaryPrimitives.ReadUInt32LittleEndian(header);
                if (length > TcpMessageFraming.maxMessageLength)
                {
                    broken = true;
                    return false;
                }

                if (length == 0)
                {
                    continue;
                }

                message = new byte[length];
                messageFilled = 0;
            }

            var part = Math.Min(message.Length - messageFilled, chunk.Length);
            chunk[..part].CopyTo(message.AsSpan(messageFilled));
            messageFilled += part;
            chunk = chunk[part..];
            if (messageFilled == message.Length)
            {
                messages.Add(message);
                message = null;
            }
        }

        return true;
    }
}
