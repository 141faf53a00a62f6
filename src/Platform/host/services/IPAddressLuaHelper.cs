using System.Net;
using System.Net.Sockets;

namespace Platform;

/// <summary>Address texts for the Lua app.</summary>
public static class IPAddressLuaHelper
{
    /// <summary>The IPv4-mapped IPv6 form of a dotted IPv4 address ("::ffff:192.168.0.1"); an IPv6 address comes back
    /// in its text form. Anything else raises.</summary>
    public static string mapIPv4AddressToIPv6Address(string ipv4AddressString)
    {
        var address = IPAddress.Parse(ipv4AddressString);
        // Written out rather than through the mapped address's own text, which shows some addresses (0.0.0.0 as
        // "::ffff:0:0") in hexadecimal groups instead of the dotted form.
        return address.AddressFamily == AddressFamily.InterNetwork ? "::ffff:" + address : address.ToString();
    }
}
