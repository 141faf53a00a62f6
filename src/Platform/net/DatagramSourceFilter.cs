using System.Collections.Concurrent;
using System.Net;

namespace Platform;

/// <summary>
/// Decides, before a received datagram is parsed or even copied, whether it is worth the work: datagrams from a
/// known peer (an endpoint its host has a connection for) always are; those of every other address pass while the
/// address stays within <see cref="unknownDatagramsPerSecondPerAddress"/> (with as much again at once) and all
/// unknown senders together within <see cref="unknownDatagramsPerSecond"/>. A flood from one host, or from many
/// spoofed ones, is dropped here at the cost of a table look-up, and a player's heartbeats are never behind it.
/// Safe to call from a receive thread while the host adds and removes its peers.
/// </summary>
public sealed class DatagramSourceFilter
{
    public const double unknownDatagramsPerSecondPerAddress = 2000;
    public const double unknownDatagramsPerSecond = 20000;

    /// <summary>Addresses whose rate is kept; past it the table starts afresh, so spoofed sources cannot grow it.</summary>
    public const int maxTrackedAddresses = 4096;

    readonly ConcurrentDictionary<string, byte> knownPeers = new(StringComparer.Ordinal);
    readonly Dictionary<IPAddress, Bucket> bucketsByAddress = new();
    readonly Lock gate = new();
    readonly Func<double> clock;
    Bucket allUnknown = new(unknownDatagramsPerSecond, double.NaN);

    struct Bucket(double tokens, double time)
    {
        public double tokens = tokens;
        public double time = time;

        public bool take(double now, double rate)
        {
            if (!double.IsNaN(time) && now > time) tokens = Math.Min(rate, tokens + (now - time) * rate);
            time = now;
            if (tokens < 1.0) return false;
            tokens -= 1.0;
            return true;
        }
    }

    /// <summary>Datagrams dropped because their sender was over its rate.</summary>
    public long droppedCount => Interlocked.Read(ref dropped);
    long dropped;

    /// <param name="clock">The time in seconds.</param>
    public DatagramSourceFilter(Func<double> clock) => this.clock = clock;

    /// <summary>The endpoint, by its remote key (<see cref="RemoteEndpointCache.remoteKey"/>), is one of the host's peers.</summary>
    public void addKnownPeer(IPEndPoint endpoint) => knownPeers[RemoteEndpointCache.remoteKey(endpoint)] = 0;

    public void removeKnownPeer(IPEndPoint endpoint) => knownPeers.TryRemove(RemoteEndpointCache.remoteKey(endpoint), out _);

    public bool isKnownPeer(string remoteKey) => knownPeers.ContainsKey(remoteKey);

    /// <summary>True when the datagram is to be received; false counts it as dropped.</summary>
    public bool admit(IPAddress address, string remoteKey)
    {
        if (knownPeers.ContainsKey(remoteKey)) return true;
        lock (gate)
        {
            double now = clock();
            if (!bucketsByAddress.TryGetValue(address, out var bucket))
            {
                if (bucketsByAddress.Count >= maxTrackedAddresses) bucketsByAddress.Clear();
                bucket = new Bucket(unknownDatagramsPerSecondPerAddress, now);
            }
            bool admitted = bucket.take(now, unknownDatagramsPerSecondPerAddress) && allUnknown.take(now, unknownDatagramsPerSecond);
            bucketsByAddress[address] = bucket;
            if (!admitted) dropped++;
            return admitted;
        }
    }
}
