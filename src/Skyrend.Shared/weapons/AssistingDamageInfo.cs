using Platform;

namespace Skyrend;

/// <summary>One attacker's damage to a victim, weighed for assist credit.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class AssistingDamageInfo
{
    /// <summary>Time of this attacker's most recent damaging hit on the victim.</summary>
    public float lastHitSimulationTime;

    /// <summary>Sum over this attacker's hits of the core damage divided by the victim's core maximum hit points.</summary>
    public float damageImportance;

    /// <summary>The attacker's vehicle at its last hit; -1 when it had none.</summary>
    public int vehicleId = -1;

    public AssistingDamageInfo copy() => (AssistingDamageInfo)MemberwiseClone();
}
