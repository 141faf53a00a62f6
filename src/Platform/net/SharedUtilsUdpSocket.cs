using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>Address services of the polled back-end.</summary>
public static class SharedUtilsUdpSocket
{
    /// <summary>
    /// The IPv6 address text under which the host <paramref name="addressOrHostName"/> is reached through a
    /// dual-stack socket of this device: an IPv6 address as it is, an IPv4 address as its IPv4-mapped IPv6 form.
    /// A host name is resolved first, its IPv4 addresses preferred.
    /// </summary>
    public static string shared_utils_map_ipv4_to_ipv6_c(string addressOrHostName)
    {
        if (string.IsNullOrWhiteSpace(addressOrHostName))
            throw new ArgumentException("shared_utils_map_ipv4_to_ipv6_c: no address or host name given");
        if (IPAddress.TryParse(addressOrHostName, out var parsed)) return toIpv6Text(parsed);
        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(addressOrHostName);
        }
        catch (SocketException e)
        {
            throw new ArgumentException("shared_utils_map_ipv4_to_ipv6_c: could not resolve host: " + addressOrHostName, e);
        }
        IPAddress? chosen = null;
        foreach (var address in addresses)
        {
            if (address.AddressFamily == AddressFamily.InterNetwork) return toIpv6Text(address);
            if (address.AddressFamily == AddressFamily.InterNetworkV6) chosen ??= address;
        }
        if (chosen == null) throw new ArgumentException("shared_utils_map_ipv4_to_ipv6_c: no IP address for host: " + addressOrHostName);
        return toIpv6Text(chosen);
    }

    private static string toIpv6Text(IPAddress address) =>
        (address.AddressFamily == AddressFamily.InterNetworkV6 ? address : address.MapToIPv6()).ToString();
}
