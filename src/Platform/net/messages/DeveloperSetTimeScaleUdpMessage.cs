namespace Platform;

/// <summary>Developer command: start the server's simulation over.</summary>
[UseStaticSerialization("D_RSim")]
public class DeveloperResetSimulationUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>Developer command: set the server's time scale, under a key.</summary>
[UseStaticSerialization("D_STS")]
public class DeveloperSetTimeScaleUdpMessage : UdpMessage
{
    public float timeScale;
    public string key = null!;

    public override bool isReliable() => true;
}

/// <summary>Developer command: make the server's simulation logic fail, to exercise its error handling.</summary>
[UseStaticSerialization("D_TSLE")]
public class DeveloperThrowSimulationLogicErrorUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>Developer command: make the server's message handler fail, to exercise its error handling.</summary>
[UseStaticSerialization("D_TMHE")]
public class DeveloperThrowMessageHandlerErrorUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>Developer command: jump the running simulation script to a checkpoint.</summary>
[UseStaticSerialization("D_JTC")]
public class DeveloperJumpToCheckpointUdpMessage : UdpMessage
{
    public string checkpointName = null!;

    public override bool isReliable() => true;
}
