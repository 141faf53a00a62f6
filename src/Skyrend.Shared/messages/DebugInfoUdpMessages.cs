using Platform;

namespace Skyrend;

/// <summary>A damage-ray report for the developer overlays; delivered reliably, in no order.</summary>
[UseStaticSerialization("DmgI")]
public class DamageDebugInfoUdpMessage : UdpMessage
{
    public DamageDebugInfo damageDebugInfo = null!;

    /// <summary>The server's simulation time when the report was made.</summary>
    public double simulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;
}

/// <summary>
/// One AI update's reasoning for the vehicle a developer watches. Unreliable and unsequenced: the client keeps the
/// newest by simulation time.
/// </summary>
[UseStaticSerialization("VAiDeI")]
public class VehicleAiDebugInfoUdpMessage : UdpMessage
{
    public float simulationTime;
    public int vehicleId;
    public VehicleAiDebugInfo aiDebugInfo = null!;

    public override string? getSequenceIdOrNull() => null;
}
