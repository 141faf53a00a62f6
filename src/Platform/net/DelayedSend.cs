using System.Net;

namespace Platform;

/// <summary>A framed datagram held back by the simulated send delay.</summary>
public readonly struct DelayedSend
{
    /// <summary>A private copy of the datagram: the send buffer is reused for the next part.</summary>
    public readonly byte[] data;
    public readonly IPEndPoint remoteEndPoint;
    public readonly double sendAtProcessTime;

    public DelayedSend(byte[] data, IPEndPoint remoteEndPoint, double sendAtProcessTime)
    {
        this.data = data;
        this.remoteEndPoint = remoteEndPoint;
        this.sendAtProcessTime = sendAtProcessTime;
    }
}

/// <summary>A received datagram held back by the simulated receive delay.</summary>
public readonly struct DelayedReceive
{
    public readonly ReceivedUdpData data;
    public readonly double receiveAtProcessTime;

    public DelayedReceive(ReceivedUdpData data, double receiveAtProcessTime)
    {
        this.data = data;
        this.receiveAtProcessTime = receiveAtProcessTime;
    }
}
