using Platform;

namespace Skyrend;

/// <summary>
/// The vehicle's active ability: its meter, activations, switch and the server's condition results. A value: the
/// server changes a <see cref="copy"/>, which holds maps of its own.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ActiveAbilityState
{
    /// <summary>The condition timer under which a triggered ability's effect timer runs.</summary>
    public const string effectTimerEventId = "active-ability";

    /// <summary>The meter just after the last meter event; it refills from there with time.</summary>
    public float meterAtLastEvent;
    public float lastMeterEventSimulationTime;
    public float lastActivationTime = -9999f;

    /// <summary>Activations the server has confirmed, less 1.</summary>
    public int lastConfirmedActivationAttemptIndex = -1;
    public float lastDeactivationTime = -9999f;

    /// <summary>The server's results for the active effects' conditions, by effect index; a missing entry is judged locally.</summary>
    public Dictionary<int, bool> conditionActiveByIndex;

    /// <summary>The same for the passive effects.</summary>
    public Dictionary<int, bool> passiveConditionActiveByIndex;
    public int usesThisLife;
    public bool controlActive;
    public bool? serverIsActiveConditionMet;
    public bool? serverIsTriggerConditionMet;

    /// <summary>Never activated, with no condition results of the server's.</summary>
    public ActiveAbilityState()
    {
        conditionActiveByIndex = new();
        passiveConditionActiveByIndex = new();
    }

    /// <summary>The generated readers' state: they assign every field next, so neither of the other constructor's maps is made.</summary>
    internal ActiveAbilityState(FieldsReadAfter _)
    {
        conditionActiveByIndex = null!;
        passiveConditionActiveByIndex = null!;
    }

    public ActiveAbilityState copy()
    {
        var result = (ActiveAbilityState)MemberwiseClone();
        result.conditionActiveByIndex = new Dictionary<int, bool>(conditionActiveByIndex);
        result.passiveConditionActiveByIndex = new Dictionary<int, bool>(passiveConditionActiveByIndex);
        return result;
    }

    public void activateAbility(float simulationTime)
    {
        lastActivationTime = simulationTime;
        lastConfirmedActivationAttemptIndex++;
        usesThisLife++;
    }

    public void deactivateAbility(float simulationTime)
    {
        controlActive = false;
        lastDeactivationTime = simulationTime;
    }

    /// <summary>Whether the server has handled the attempt the client waits for (every attempt, without one).</summary>
    public bool shouldTriggerActivationAttempt(int? awaitedAttemptIndex) =>
        awaitedAttemptIndex is not { } index || lastConfirmedActivationAttemptIndex >= index;

    /// <summary>
    /// The server's new state for the vehicle's ability, or none when nothing changed: a switched-on ability whose
    /// effect has ended is switched off, and the server's answers for the ability's conditions are recorded. Only for
    /// a vehicle with an equipped ability.
    /// </summary>
    public ActiveAbilityState? serverUpdateAbilityState(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState)
    {
        var vehicle = localVehicleState.combinedVehicleState;
        var config = (vehicle.equippedActiveAbility ?? throw new InvalidOperationException("serverUpdateAbilityState without an equipped ability")).abilityConfig;
        float simulationTime = serverRealtimeSimulation.simulationTime;
        var next = copy();
        bool changed = false;

        if (config.activeCondition is { } activeCondition)
        {
            bool? active = activeCondition.serverIsConditionActive(serverRealtimeSimulation, localVehicleState);
            if (!vehicle.activeAbilityEffectIsActive(simulationTime, null))
            {
                next.deactivateAbility(simulationTime);
                changed = true;
            }

            if (active != serverIsActiveConditionMet)
            {
                next.serverIsActiveConditionMet = active;
                changed = true;
            }
        }

        if (config.triggerCondition is { } triggerCondition)
        {
            bool? triggerMet = triggerCondition.serverIsConditionActive(serverRealtimeSimulation, localVehicleState);
            if (triggerMet != serverIsTriggerConditionMet)
            {
                next.serverIsTriggerConditionMet = triggerMet;
                changed = true;
            }
        }

        var activeAnswers = new Dictionary<int, bool>();
        var passiveAnswers = new Dictionary<int, bool>();
        changed |= gatherServerAnswers(config.activeEffects, activeAnswers, serverRealtimeSimulation, localVehicleState);
        changed |= gatherServerAnswers(config.passiveEffects, passiveAnswers, serverRealtimeSimulation, localVehicleState);
        if (!changed)
        {
            return null;
        }

        next.conditionActiveByIndex = activeAnswers;
        next.passiveConditionActiveByIndex = passiveAnswers;
        return next;
    }

    static bool gatherServerAnswers(List<GameConditionalEffect> effects, Dictionary<int, bool> answers,
        GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState)
    {
        for (int i = 0; i < effects.Count; i++)
        {
            if (effects[i].condition.serverIsConditionActive(serverRealtimeSimulation, localVehicleState) is { } answer)
            {
                answers[i] = answer;
            }
        }

        return answers.Count > 0;
    }
}
