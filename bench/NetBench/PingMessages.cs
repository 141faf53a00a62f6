using Platform;

namespace NetBench;

/// <summary>The 32-byte ping of the load (four int64 fields), sent unreliably; the server echoes it back.</summary>
[UseStaticSerialization("NB_Ping")]
public class PingMessage : UdpMessage
{
    /// <summary><see cref="System.Diagnostics.Stopwatch"/> timestamp of the client's send.</summary>
    public long sentTimestamp;
    public long client;
    public long sequence;
    public long padding;
}

/// <summary>The same ping on the reliable sequenced channel "default".</summary>
[UseStaticSerialization("NB_RPing")]
public class ReliablePingMessage : PingMessage
{
    public override bool isReliable() => true;
}
