using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>
/// Turns the raw socket address of a received datagram into the sender's endpoint and remote key, and a remote
/// endpoint into the raw address a send needs, allocating only for addresses not seen before. Each direction is
/// used by one thread at a time. The caches are bounded: when one fills up it starts over.
/// </summary>
internal sealed class RemoteEndpointCache
{
    private const int maxEntries = 4096;

    private readonly AddressFamily family;
    private readonly IPEndPoint template;
    private readonly Dictionary<SocketAddress, (IPEndPoint endpoint, string key)> received = new();
    private readonly Dictionary<IPEndPoint, SocketAddress> send = new();

    public RemoteEndpointCache(AddressFamily family)
    {
        this.family = family;
        template = new IPEndPoint(family == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
    }

    /// <summary>A fresh address buffer of the socket's family for receiving into.</summary>
    public SocketAddress newReceiveAddress() => new(family);

    public void resolveReceived(SocketAddress address, out IPEndPoint endpoint, out string key)
    {
        if (received.TryGetValue(address, out var entry))
        {
            endpoint = entry.endpoint;
            key = entry.key;
            return;
        }
        endpoint = (IPEndPoint)template.Create(address);
        key = remoteKey(endpoint);
        if (received.Count >= maxEntries) received.Clear();
        var copy = new SocketAddress(address.Family, address.Size);
        address.Buffer.Span[..address.Size].CopyTo(copy.Buffer.Span);
        received.Add(copy, (endpoint, key));
    }

    /// <summary>The raw address of <paramref name="endpoint"/> in the socket's family (IPv4 peers mapped for a dual-stack socket).</summary>
    public SocketAddress sendAddressFor(IPEndPoint endpoint)
    {
        if (send.TryGetValue(endpoint, out var address)) return address;
        var target = endpoint;
        if (family == AddressFamily.InterNetworkV6 && endpoint.AddressFamily == AddressFamily.InterNetwork)
            target = new IPEndPoint(endpoint.Address.MapToIPv6(), endpoint.Port);
        else if (family == AddressFamily.InterNetwork && endpoint.Address.IsIPv4MappedToIPv6)
            target = new IPEndPoint(endpoint.Address.MapToIPv4(), endpoint.Port);
        address = target.Serialize();
        if (send.Count >= maxEntries) send.Clear();
        send.Add(new IPEndPoint(endpoint.Address, endpoint.Port), address);
        return address;
    }

    /// <summary>The key of a remote endpoint: its address text, a colon and its port.</summary>
    public static string remoteKey(IPEndPoint endpoint) => endpoint.Address + ":" + endpoint.Port;
}
