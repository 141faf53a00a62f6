namespace Platform;

/// <summary>
/// The client's request to join a match: who it is, its admission proof, and the not-known texts of its outbound
/// string library. Travels before either end has a string library, so every text is inline.
/// </summary>
[UseStaticSerialization("RCon")]
public class RequestConnectionUdpMessage : UdpMessage
{
    public int clientPlatformVersion;
    public string matchMemberHash = null!;
    public string userId = null!;
    public string accountId = null!;
    public string matchId = null!;
    public string platformShortName = null!;
    public List<string> stringLibraryContents = null!;
    public int bandwidthReduction;
    public string knownStringLibraryHash = null!;

    public override bool isReliable() => true;
}

/// <summary>The server's answer to a connection request: its clocks, time scale and not-known library texts.</summary>
[UseStaticSerialization("ConC")]
public class ConfirmConnectionUdpMessage : UdpMessage
{
    public float serverSimulationTime;
    public float serverUnscaledSimulationTime;
    public float clientSimulationTimeOffset;
    public float simulationTimeScale;
    public List<string> notKnownStringLibraryContents = null!;

    /// <summary>
    /// The connection's secret, with which the client tags every container it sends from now on
    /// (<see cref="ConnectionAuthenticator"/>); absent from a server that does not check tags.
    /// </summary>
    [StaticSerializationField(nullable: true)]
    public byte[]? connectionSecret;

    public override bool isReliable() => true;
}

/// <summary>The client has installed its string libraries; from here on both directions use library strings.</summary>
[UseStaticSerialization("ConStrLib")]
public class ConfirmStringLibraryUdpMessage : UdpMessage
{
    /// <summary>Seconds from the first connection attempt.</summary>
    public double timeToEstablishConnection;

    public override bool isReliable() => true;
}
