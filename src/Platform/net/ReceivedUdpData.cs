using System.Globalization;
using System.Net;

namespace Platform;

/// <summary>One datagram as a back-end received it, or one whole message as the framing socket delivers it.</summary>
public sealed class ReceivedUdpData
{
    public IPEndPoint remoteEndpoint;
    public byte[] data;
    /// <summary>The sender's address text, a colon and its port: the key of the sender's connection.</summary>
    public string remoteEndpointString;
    /// <summary>Set by some back-ends on raw datagrams; delivered messages always carry false.</summary>
    public bool isIPv6;
    /// <summary>
    /// How many bytes at the start of <see cref="data"/> hold the datagram: all of them for a record built here,
    /// fewer for a raw datagram in a reused receive buffer of <see cref="ReceivedUdpDataPool"/>.
    /// </summary>
    public int dataLength;

    /// <summary>The pool this record goes back to once the framing socket is done with it; null for a record of its own.</summary>
    internal ReceivedUdpDataPool? pool;
    /// <summary>True while a pooled record waits in its pool, so that handing it back twice shows.</summary>
    internal bool isSpare;

    public ReceivedUdpData(IPEndPoint remoteEndpoint, byte[] data, string remoteEndpointString, bool isIPv6 = false)
    {
        this.remoteEndpoint = remoteEndpoint;
        this.data = data;
        this.remoteEndpointString = remoteEndpointString;
        this.isIPv6 = isIPv6;
        dataLength = data.Length;
    }

    /// <summary>The datagram's bytes.</summary>
    public ArraySegment<byte> bytes => new(data, 0, dataLength);

    /// <summary>Hands a pooled record back to its pool; a record of its own is left to the collector.</summary>
    internal void release() => pool?.release(this);
}

/// <summary>
/// One whole message as <see cref="UdpSocket.consumePendingMessageSlices"/> delivers it: the message's bytes are a
/// slice of a buffer the socket reuses, valid until its next consume.
/// </summary>
public readonly struct ReceivedUdpSlice
{
    public readonly IPEndPoint remoteEndpoint;
    /// <summary>The sender's address text, a colon and its port.</summary>
    public readonly string remoteEndpointString;
    public readonly ArraySegment<byte> data;

    public ReceivedUdpSlice(IPEndPoint remoteEndpoint, string remoteEndpointString, ArraySegment<byte> data)
    {
        this.remoteEndpoint = remoteEndpoint;
        this.remoteEndpointString = remoteEndpointString;
        this.data = data;
    }
}

/// <summary>
/// Raw-datagram records whose receive buffers are reused: a back-end rents one per datagram (on whatever thread it
/// receives on), and the framing socket hands it back when the datagram is delivered and consumed, dropped, or its
/// message is reassembled or expires. Holds at most <see cref="maxKept"/> spare records; more are left to the
/// collector, so a burst does not keep its memory for good.
/// </summary>
public sealed class ReceivedUdpDataPool
{
    public const int maxKept = 1024;

    /// <summary>A receive buffer holds one byte more than the largest datagram, so a larger one shows as oversized.</summary>
    public const int bufferLength = UdpDatagramFormat.maxDatagramLength + 1;

    private static readonly IPEndPoint noEndpoint = new(IPAddress.Any, 0);

    private readonly Stack<ReceivedUdpData> spare = new();

    /// <summary>Spare records held now.</summary>
    public int count
    {
        get
        {
            lock (spare) return spare.Count;
        }
    }

    /// <summary>A record with a receive buffer of <see cref="bufferLength"/> bytes, filled in by the caller.</summary>
    public ReceivedUdpData rent(IPEndPoint remoteEndpoint, string remoteEndpointString, bool isIPv6, ReadOnlySpan<byte> datagram)
    {
        if (datagram.Length > bufferLength) throw new ArgumentOutOfRangeException(nameof(datagram), datagram.Length.ToString(CultureInfo.InvariantCulture), "a datagram longer than a receive buffer");
        ReceivedUdpData? record = null;
        lock (spare)
        {
            if (spare.Count > 0)
            {
                record = spare.Pop();
                record.isSpare = false;
            }
        }
        record ??= new ReceivedUdpData(noEndpoint, new byte[bufferLength], "") { pool = this };
        record.remoteEndpoint = remoteEndpoint;
        record.remoteEndpointString = remoteEndpointString;
        record.isIPv6 = isIPv6;
        datagram.CopyTo(record.data);
        record.dataLength = datagram.Length;
        return record;
    }

    internal void release(ReceivedUdpData record)
    {
        lock (spare)
        {
            if (record.isSpare) throw new InvalidOperationException("A received datagram was handed back to its pool twice");
            if (spare.Count >= maxKept) return;
            record.isSpare = true;
            spare.Push(record);
        }
    }
}
