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

    public ReceivedUdpData(IPEndPoint remoteEndpoint, byte[] data, string remoteEndpointString, bool isIPv6 = false)
    {
        this.remoteEndpoint = remoteEndpoint;
        this.data = data;
        this.remoteEndpointString = remoteEndpointString;
        this.isIPv6 = isIPv6;
    }
}
