namespace Platform;

/// <summary>Handled by both ends when a connection is to close; neither end sends it.</summary>
[UseStaticSerialization("ClCloseCon")]
public class CloseConnectionUdpMessage : UdpMessage
{
}

/// <summary>The client is about to leave, and why.</summary>
[UseStaticSerialization]
public class ClientWillDisconnectMessage : UdpMessage
{
    public string reason = null!;
}

/// <summary>The server has disconnected the client, and why.</summary>
[UseStaticSerialization("ClDis")]
public class ClientDisconnectedUdpMessage : UdpMessage
{
    public string reason = null!;
    [StaticSerializationField(nullable: true)]
    public string? errorIdOrNull;

    public override bool isReliable() => true;
}

/// <summary>The server refused a request; the receiving message layer ends the connection.</summary>
[UseStaticSerialization("InvReq")]
public class InvalidRequestUdpMessage : UdpMessage
{
    public string cause = null!;
}

/// <summary>An error the client reports to the server; reliable, on the channel without order.</summary>
[UseStaticSerialization]
public class ClientErrorReportUdpMessage : UdpMessage
{
    public string errorMessage = null!;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}
