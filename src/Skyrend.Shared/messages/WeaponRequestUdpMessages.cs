using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>The player dropped flares; the client has shown them already.</summary>
[UseStaticSerialization("DF")]
public class DeployFlaresUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public float unscaledSimulationTime;
    public int vehicleId;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime);
}

/// <summary>The player used the active ability, or let go of one that is held.</summary>
[UseStaticSerialization("TAA")]
public class TriggerActiveAbilityUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public float unscaledSimulationTime;
    public int vehicleId;

    /// <summary>True when the player let go of a hold-to-use ability, which the server then deactivates.</summary>
    public bool forceDeactivation;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime);
}

/// <summary>The player launched from equipped modules: one request per launch.</summary>
[UseStaticSerialization("LM")]
public class LaunchModuleUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public List<LaunchModuleRequest> requests = null!;

    /// <summary>The sender's setting that allows launching without a lock; honoured for developers only.</summary>
    public bool allowLaunchWithoutLockSetting;
    public float unscaledSimulationTime;
    public int vehicleId;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime)
    {
        string? reason = ClientRequestChecks.requestTime(unscaledSimulationTime);
        if (reason != null)
        {
            return reason;
        }
        if (requests == null)
        {
            return "requests is missing";
        }
        reason = ClientRequestChecks.count(requests.Count, ClientRequestChecks.maxLaunchRequestsPerMessage, "requests");
        for (int i = 0; reason == null && i < requests.Count; i++)
        {
            List<int>? indices = requests[i]?.internalMissileIndices;
            reason = indices == null
                ? "a request is missing its internal missile indices"
                : ClientRequestChecks.count(indices.Count, ClientRequestChecks.maxInternalMissileIndicesPerLaunch, "internalMissileIndices");
        }
        return reason;
    }
}

/// <summary>The player chose the active weapon.</summary>
[UseStaticSerialization("SAMCI")]
public class SetActiveModuleConfigIndexUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    /// <summary>The module configuration to make active; the client always sends one, the server passes it on as it is.</summary>
    public int? activeModuleConfigIndex;
    public float unscaledSimulationTime;
    public int vehicleId;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime);
}

/// <summary>A request to reload one module configuration. Defined and registered, but nothing sends or handles it.</summary>
[UseStaticSerialization("SRel")]
public class StartReloadUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int moduleConfigIndex;
    public float unscaledSimulationTime;
    public int vehicleId;

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public override bool isReliable() => true;

    public override string? getSequenceIdOrNull() => null;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime);
}

/// <summary>
/// A steering direction for a command-guided missile. Defined and registered, but nothing sends or handles it.
/// Every instance shares one de-duplication id, so only a message newer than all earlier ones, whatever their
/// missile, would be delivered.
/// </summary>
[UseStaticSerialization("UMCG")]
public class UpdateMissileCommandGuidanceUdpMessage : UdpMessage, IClientRequestUdpMessage
{
    public int missileId;
    public int vehicleId;
    public float unscaledSimulationTime;
    public Vector3 commandGuidanceDirection;

    public override string? getDeduplicationIdOrNull() => "update-missile-command-guidance";

    public float? scheduledUnscaledSimulationTimeOrNull => unscaledSimulationTime;

    public string? getRefusalReasonOrNull(float serverUnscaledSimulationTime) =>
        ClientRequestChecks.requestTime(unscaledSimulationTime)
        ?? ClientRequestChecks.nonFinite(commandGuidanceDirection, "commandGuidanceDirection");
}
