/*
 * Tests a vehicle's active module against a configured index, then adds the ammunition and lock
 * checks only where their flags ask for them. The activity test and the unavailable reason share
 * the same three helpers, so the message shown matches the check that failed. Nothing is
 * remembered between calls.
 */
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether a module configuration is the active one, optionally with ammunition left and a lock held.</summary>
internal sealed class HasModuleEquippedCondition : GameCondition
{
    public readonly int moduleConfigIndex;
    public readonly bool requiresAmmo;
    public readonly bool requiresLock;

    public HasModuleEquippedCondition(int moduleConfigIndex, bool requiresAmmo, bool requiresLock)
    {
        this.moduleConfigIndex = moduleConfigIndex;
        this.requiresAmmo = requiresAmmo;
        this.requiresLock = requiresLock;
    }

    public HasModuleEquippedCondition(LuaTable lua)
        : this(lua.getInt("moduleConfigIndex"), lua.getBool("requiresAmmo"), lua.getBool("requiresLock"))
    {
    }

    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime) =>
        isActiveModule(combinedVehicleState) && (!requiresAmmo || hasAmmo(combinedVehicleState)) && (!requiresLock || hasLock(combinedVehicleState));

    /// <summary>
    /// Ammunition is tested before the lock, so a vehicle lacking both is told about ammunition.
    /// When another module is active, or neither specific check fails, the base class supplies the
    /// reason and the colour.
    /// </summary>
    public override string getTriggerConditionUnavailableReason(CombinedVehicleState combinedVehicleState, out Color? color)
    {
        if (isActiveModule(combinedVehicleState))
        {
            if (requiresAmmo && !hasAmmo(combinedVehicleState))
            {
                color = GameColors.current.enemyColor;
                return KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_ammo", null);
            }

            if (requiresLock && !hasLock(combinedVehicleState))
            {
                color = GameColors.dangerColor;
                return KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_no_lock", null);
            }
        }

        return base.getTriggerConditionUnavailableReason(combinedVehicleState, out color);
    }

    /// <summary>
    /// With no active module the pattern does not match, so the condition is false whatever the
    /// configured index.
    /// </summary>
    bool isActiveModule(CombinedVehicleState vehicle) => vehicle.reliableState.activeModuleConfigIndex is { } active && active == moduleConfigIndex;

    /// <summary>
    /// Counts ammunition for the configured index, not for whichever module is active; a total of 0
    /// fails.
    /// </summary>
    bool hasAmmo(CombinedVehicleState vehicle) => vehicle.getTotalCurrentAmmoForOrderedModuleConfigIndex(moduleConfigIndex) >= 1;

    /// <summary>
    /// One locked target is enough. The lock is not matched to the configured module, and an empty
    /// set of lock states means no lock.
    /// </summary>
    static bool hasLock(CombinedVehicleState vehicle)
    {
        foreach (var (_, lockState) in vehicle.uncontrolledState.missileLockStatesByTargetId)
        {
            if (lockState.isLocked)
            {
                return true;
            }
        }

        return false;
    }
}
