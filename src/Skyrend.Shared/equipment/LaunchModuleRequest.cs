using Platform;

namespace Skyrend;

/// <summary>A client's request to launch the module in a slot.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class LaunchModuleRequest
{
    /// <summary>Zero-based.</summary>
    public byte slotIndex;

    /// <summary>Counted up by the client per launch; the server keeps the highest one it handled.</summary>
    public int clientLaunchIndex;

    /// <summary>Which of the module's internal missiles to launch.</summary>
    public List<int> internalMissileIndices = new();
    public int? requestedPreferredTargetId;
    public bool isActiveAbilityRequest;
    public bool isServerTriggered;
}
