using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Net;

/// <summary>
/// A peer on a plain loopback socket that counts what it sends and receives as it is on the wire, datagram headers
/// included, and reads the messages of every received datagram of one part without a string library, as a server
/// sends before any handshake.
/// </summary>
public sealed class WireDatagramPeer : IDisposable
{
    readonly Socket socket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly byte[] buffer = new byte[UdpDatagramFormat.maxDatagramLength + 1];

    public long sentBytes { get; private set; }
    public long receivedBytes { get; private set; }
    public readonly List<UdpMessage> messages = new();

    public WireDatagramPeer(IPAddress? address = null) => socket.Bind(new IPEndPoint(address ?? IPAddress.Loopback, 0));

    public void send(byte[] datagram, IPEndPoint to)
    {
        socket.SendTo(datagram, to);
        sentBytes += datagram.Length;
    }

    /// <summary>Takes in everything that has arrived.</summary>
    public void drain()
    {
        while (socket.Available > 0)
        {
            EndPoint from = new IPEndPoint(IPAddress.Any, 0);
            int length = socket.ReceiveFrom(buffer, ref from);
            receivedBytes += length;
            if (UdpDatagramFormat.tryRead(buffer.AsSpan(0, length), out var header) != UdpDatagramFault.none || header.partsCount != 1) continue;
            if (!UdpEnvelopeReader.tryReadConnectionId(buffer, header.payloadOffset, header.payloadLength, out long connectionId)) continue;
            new UdpEnvelopeReader(connectionId, _ => { }).readDatagram(buffer, header.payloadOffset, header.payloadLength, null, (_, message) => messages.Add(message));
        }
    }

    /// <summary>The payload as one framed datagram, as a socket sends it.</summary>
    public static byte[] framed(byte[] payload)
    {
        var datagram = new byte[UdpDatagramFormat.maxDatagramLength];
        int length = UdpDatagramFormat.write(datagram, 0, UdpSocket.getByteIntHash(payload), 1, 0, payload);
        return datagram[..length];
    }

    public void Dispose() => socket.Dispose();
}
