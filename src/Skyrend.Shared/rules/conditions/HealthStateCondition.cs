using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether the vehicle's core health, as hit points or as a fraction of its maximum, is below or at least a value.</summary>
internal sealed class HealthStateCondition : GameCondition
{
    public readonly float healthValue;
    public readonly bool isPercent;
    public readonly bool lessThan;

    public HealthStateCondition(float healthValue, bool isPercent, bool lessThan)
    {
        this.healthValue = healthValue;
        this.isPercent = isPercent;
        this.lessThan = lessThan;
    }

    public HealthStateCondition(LuaTable lua) : this(lua.getFloat("healthValue"), lua.getBool("isPercent"), lua.getBool("lessThan"))
    {
    }

    /// <summary>Core hit points only: the shield does not count.</summary>
    public override bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime)
    {
        float coreHp = combinedVehicleState.getCoreHp();
        float health = isPercent ? coreHp / combinedVehicleState.getMaxHp() : coreHp;
        return lessThan ? health < healthValue : health >= healthValue;
    }

    public override string getTriggerConditionUnavailableReason(CombinedVehicleState combinedVehicleState, out Color? color)
    {
        color = lessThan ? null : GameColors.dangerColor;
        return KotlinLuaRuntimeDriver.runtime.localizeKey(lessThan ? "ability_unavailable_high_hp" : "ability_unavailable_low_hp", null);
    }
}
