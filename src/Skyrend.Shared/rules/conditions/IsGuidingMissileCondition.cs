/*
 * Counts the missiles that getInFlightMissilesNeedingGuidance yields for the vehicle and compares
 * the total with a threshold read from Lua, recounting on each call.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether at least a number of the vehicle's missiles in flight still need its guidance.</summary>
internal sealed class IsGuidingMissileCondition : GameCondition
{
    /// <summary>
    /// Inclusive minimum; at 0 or below the condition holds even with no missile to guide.
    /// </summary>
    public readonly int requiredMissileCount;
    public readonly bool onlyCountAbilityLaunchedMissiles;

    public IsGuidingMissileCondition(int requiredMissileCount, bool onlyCountAbilityLaunchedMissiles)
    {
        this.requiredMissileCount = requiredMissileCount;
        this.onlyCountAbilityLaunchedMissiles = onlyCountAbilityLaunchedMissiles;
    }

    public IsGuidingMissileCondition(LuaTable lua)
        : this(lua.getInt("requiredMissileCount"), lua.getBool("onlyCountAbilityLaunchedMissiles"))
    {
    }

    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        int count = 0;
        foreach (var missile in combinedVehicleState.getInFlightMissilesNeedingGuidance(true))
        {
            // With two missiles, one of them ability-launched, and a required count of 2, the
            // condition holds only if the flag is off.
            if (!onlyCountAbilityLaunchedMissiles || missile.configState.fromSpecialAbilityLaunch)
            {
                count++;
            }
        }

        return count >= requiredMissileCount;
    }
}
