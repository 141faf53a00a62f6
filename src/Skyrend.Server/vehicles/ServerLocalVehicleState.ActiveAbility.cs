using System.Globalization;
using Engine;

namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>The condition timer under which a tap ability's timed effects rest.</summary>
    public const string activeAbilityTimerKey = "active-ability";

    /// <summary>
    /// The pilot (or a launch) asks for the ability: a switched-on toggle is switched off; an unavailable ability
    /// only acknowledges the attempt (unless the check is skipped); otherwise it is activated, its meter and fuel
    /// costs paid, its actions run and its effect timer started. A vehicle without an ability ignores the request.
    /// </summary>
    public void triggerActiveAbility(float simulationTime, float maneuverDirection, int abilityRequestIndex, bool skipAvailableCheck)
    {
        _ = maneuverDirection;
        _ = abilityRequestIndex;
        if (combinedVehicleState.equippedActiveAbility is not { } ability) return;
        var config = ability.abilityConfig;
        var next = combinedVehicleState.activeAbilityState.copy();
        if (next.controlActive && config.activationType == ActiveAbilityActivationType.Toggle)
        {
            deactivateActiveAbility(simulationTime);
            return;
        }

        if (!skipAvailableCheck && combinedVehicleState.getAbilityUnavailableReason(simulationTime) != AbilityUnavailableReason.None)
        {
            registerActivationAttempt(simulationTime);
            return;
        }

        next.activateAbility(simulationTime);
        var limit = config.abilityLimit;
        if (limit.meterCost != null)
        {
            next.meterAtLastEvent = 0f;
            next.lastMeterEventSimulationTime = simulationTime;
        }

        if (limit.fuelCost is { } fuelCost)
        {
            float cost = fuelCost.getValueForLevel(ability.abilityLevel);
            combinedVehicleState.modifyState(state => state.fuelPercent = MathF.Max(0f, state.fuelPercent - cost));
        }

        runAbilityActions(config, ability.abilityLevel);

        float? effectTimer = ability.getAbilityEffectTimer();
        if (config.activationType is ActiveAbilityActivationType.Toggle or ActiveAbilityActivationType.Hold) next.controlActive = true;
        combinedVehicleState.modifyUncontrolledState(state =>
        {
            state.activeAbilityState = next;
            if (effectTimer is { } duration)
            {
                state.gameConditionTimersByEventId = new Dictionary<string, GameCondition.GameConditionTimer>(state.gameConditionTimersByEventId)
                {
                    [activeAbilityTimerKey] = new GameCondition.GameConditionTimer { triggerTime = simulationTime, effectDuration = duration },
                };
            }
        });
    }

    /// <summary>Runs the ability's actions in order; an action that fails is logged once per action class and ends the run, never the step.</summary>
    void runAbilityActions(ActiveAbilityConfig config, int level)
    {
        foreach (var action in config.actions)
        {
            try
            {
                action.executeAction(level, new GameActionContext(combinedVehicleState, serverRealtimeSimulation, new OnStartActiveAbilityEvent()));
            }
            catch (Exception e)
            {
                if (loggedFailingActionTypes.Add(action.GetType()))
                {
                    Debug.LogError("Game action " + action.GetType().Name + " failed for the active ability of vehicle "
                                   + id.ToString(CultureInfo.InvariantCulture) + ": " + e.Message);
                }

                return;
            }
        }
    }

    /// <summary>Ends a switched-on toggle or hold ability; anything else stays as it is.</summary>
    public void deactivateActiveAbility(float simulationTime)
    {
        if (combinedVehicleState.equippedActiveAbility == null || !combinedVehicleState.activeAbilityState.controlActive) return;
        var next = combinedVehicleState.activeAbilityState.copy();
        next.deactivateAbility(simulationTime);
        combinedVehicleState.modifyUncontrolledState(state => state.activeAbilityState = next);
    }

    /// <summary>Acknowledges a refused request, so the client can let go of its pending press.</summary>
    public void registerActivationAttempt(float simulationTime)
    {
        _ = simulationTime;
        if (combinedVehicleState.equippedActiveAbility == null) return;
        var next = combinedVehicleState.activeAbilityState.copy();
        next.lastConfirmedActivationAttemptIndex++;
        combinedVehicleState.modifyUncontrolledState(state => state.activeAbilityState = next);
    }
}
