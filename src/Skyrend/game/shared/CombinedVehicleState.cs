using System.Numerics;

namespace Skyrend;

/// <summary>One vehicle's replicated states joined with its information, configuration and stats.</summary>
public class CombinedVehicleState
{
    // Stand-in placement until the vehicle states are joined here; the world queries only read it through the two calls below.
    public int vehicleId;

    /// <summary>The vehicle that carries this one (its static state's parent), or none.</summary>
    public int? parentVehicleId;

    /// <summary>The configuration moves the vehicle on the ground or water rather than flying it.</summary>
    public bool usesSimpleMovement;
    public Vector3 center;
    public Quaternion rotation = Quaternion.Identity;

    // Stand-in state access until the vehicle states are joined here: whether the states exist, the reliable state
    // with its changes made on a copy, and the rig's locators.
    public bool exists = true;
    public VehicleReliableState reliableState { get; private set; } = new();
    public readonly VehicleLocators locators = null!;
    public Platform.SimulationStateAccess<VehicleDebugState>? debugStateAccess;

    public bool isDeadOrReturningToBase => reliableState.isDeadOrReturningToBase;

    public void modifyReliableState(Action<VehicleReliableState> transform)
    {
        var next = reliableState.copy();
        transform(next);
        reliableState = next;
    }

    /// <summary>The vehicle's resolved information, from the shared simulation's cache.</summary>
    public VehicleInfo vehicleInfo = null!;

    public Vector3 resolveCenter() => center;

    public Quaternion resolveRotation() => rotation;

    // Stand-ins until the vehicle's states, parts and equipment are joined here: the hit points, the flight step's
    // report, the uncontrolled state and the equipped ability, as the effect rules read them.
    public VehicleState state = new();
    public int maxHp;
    public int coreHp;
    public int shieldHp;
    public VehicleStateArtifact? stateArtifact;
    public VehicleUncontrolledState uncontrolledState = new();
    public VehicleEquippedActiveAbility? equippedActiveAbility;

    public int getMaxHp() => maxHp;

    public int getCoreHp() => coreHp;

    public int getShieldHp(float simulationTime) => shieldHp;

    public ActiveAbilityState activeAbilityState => uncontrolledState.activeAbilityState;

    /// <summary>
    /// Whether the ability's effect is in force at the time: while its effect timer runs, or while its active
    /// condition holds (a switched ability only while switched on), the server's answer taking precedence.
    /// </summary>
    public bool activeAbilityEffectIsActive(float simulationTime, ActiveAbilityState? abilityState)
    {
        if (equippedActiveAbility is not { } ability)
        {
            return false;
        }

        var state = abilityState ?? activeAbilityState;
        if (uncontrolledState.gameConditionTimersByEventId.TryGetValue(ActiveAbilityState.effectTimerEventId, out var timer))
        {
            float elapsed = simulationTime - timer.triggerTime;
            if (elapsed > 0f && elapsed <= timer.effectDuration)
            {
                return true;
            }
        }

        var config = ability.abilityConfig;
        if (config.activeCondition is not { } condition)
        {
            return false;
        }

        if (config.activationType != ActiveAbilityActivationType.Tap && !state.controlActive)
        {
            return false;
        }

        return state.serverIsActiveConditionMet ?? condition.statelessIsActive(this, simulationTime);
    }
}
