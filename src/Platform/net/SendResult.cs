namespace Platform;

/// <summary>The outcome of one <see cref="UdpSocket.send"/>: the framed bytes produced for the message.</summary>
public readonly struct SendResult
{
    public readonly int bytesSent;

    public SendResult(int bytesSent)
    {
        this.bytesSent = bytesSent;
    }
}
