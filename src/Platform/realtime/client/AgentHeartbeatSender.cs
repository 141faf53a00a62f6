using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Platform;

/// <summary>
/// The client's agent heartbeat on the wire: one JSON datagram a frame to the agent on the match server's machine.
/// The record, the JSON writer and its buffer, and the agent's address are kept from frame to frame, and the datagram
/// leaves through a non-blocking socket that never makes the frame wait, so a frame's heartbeat makes no garbage.
/// The agent is optional: a datagram the socket cannot take now is dropped.
/// </summary>
public sealed class AgentHeartbeatSender : IDisposable
{
    static readonly JsonEncodedText unixTimeKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.unixTimeMilliseconds));
    static readonly JsonEncodedText latencyKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.lastClientToServerHeartbeat));
    static readonly JsonEncodedText userKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.userId));
    static readonly JsonEncodedText matchKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.matchId));
    static readonly JsonEncodedText sentKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.averageSentBytesPerSecond));
    static readonly JsonEncodedText receivedKey = JsonEncodedText.Encode(nameof(GameServerAgentHeartbeatData.averageReceivedBytesPerSecond));

    readonly Socket socket;
    readonly ArrayBufferWriter<byte> buffer = new(256);
    readonly Utf8JsonWriter json;
    SocketAddress? agent;
    IPAddress? agentAddress;
    int agentPort;

    /// <summary>The heartbeat to send: filled by the host before each <see cref="send"/>.</summary>
    public readonly GameServerAgentHeartbeatData data = new();

    public AgentHeartbeatSender(AddressFamily family)
    {
        socket = new Socket(family, SocketType.Dgram, ProtocolType.Udp) { Blocking = false };
        json = new Utf8JsonWriter(buffer);
    }

    /// <summary>Writes <see cref="data"/> as a JSON object, its keys the field names in their order, and sends it.</summary>
    public void send(IPAddress address, int port)
    {
        buffer.ResetWrittenCount();
        json.Reset(buffer);
        json.WriteStartObject();
        json.WriteNumber(unixTimeKey, data.unixTimeMilliseconds);
        json.WriteNumber(latencyKey, data.lastClientToServerHeartbeat);
        json.WriteString(userKey, data.userId);
        json.WriteString(matchKey, data.matchId);
        json.WriteNumber(sentKey, data.averageSentBytesPerSecond);
        json.WriteNumber(receivedKey, data.averageReceivedBytesPerSecond);
        json.WriteEndObject();
        json.Flush();

        if (agent == null || port != agentPort || !address.Equals(agentAddress))
        {
            agent = new IPEndPoint(address, port).Serialize();
            agentAddress = address;
            agentPort = port;
        }

        try
        {
            socket.SendTo(buffer.WrittenSpan, SocketFlags.None, agent);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // A full send buffer or an unreachable agent: this heartbeat is lost, the match goes on.
        }
    }

    public void Dispose()
    {
        json.Dispose();
        socket.Dispose();
    }
}
