namespace Platform;

/// <summary>The server runs no simulation for the connection that wrote.</summary>
[UseStaticSerialization("SimNF")]
public class SimulationNotFoundUdpMessage : UdpMessage
{
}

/// <summary>The server's simulation is about to finish.</summary>
[UseStaticSerialization("SimWF")]
public class SimulationWillFinishUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>The server's simulation has started over.</summary>
[UseStaticSerialization]
public class SimulationDidResetUdpMessage : UdpMessage
{
    public override bool isReliable() => true;
}

/// <summary>The server's time scale has changed, with the clocks at which it did.</summary>
[UseStaticSerialization("STSC")]
public class ServerTimeScaleChangedUdpMessage : UdpMessage
{
    public float serverTimeScale;
    public float simulationTime;
    public float unscaledSimulationTime;

    public override bool isReliable() => true;
}
