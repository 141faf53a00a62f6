using Platform;

namespace Skyrend;

/// <summary>
/// The vehicle's active ability: its meter, activations, switch and the server's condition results. A value: the
/// server changes a <see cref="copy"/>, which holds maps of its own.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ActiveAbilityState
{
    /// <summary>The meter just after the last meter event; it refills from there with time.</summary>
    public float meterAtLastEvent;
    public float lastMeterEventSimulationTime;
    public float lastActivationTime = -9999f;

    /// <summary>Activations the server has confirmed, less 1.</summary>
    public int lastConfirmedActivationAttemptIndex = -1;
    public float lastDeactivationTime = -9999f;

    /// <summary>The server's results for the active effects' conditions, by effect index; a missing entry is judged locally.</summary>
    public Dictionary<int, bool> conditionActiveByIndex = new();

    /// <summary>The same for the passive effects.</summary>
    public Dictionary<int, bool> passiveConditionActiveByIndex = new();
    public int usesThisLife;
    public bool controlActive;
    public bool? serverIsActiveConditionMet;
    public bool? serverIsTriggerConditionMet;

    public ActiveAbilityState copy()
    {
        var result = (ActiveAbilityState)MemberwiseClone();
        result.conditionActiveByIndex = new Dictionary<int, bool>(conditionActiveByIndex);
        result.passiveConditionActiveByIndex = new Dictionary<int, bool>(passiveConditionActiveByIndex);
        return result;
    }
}
