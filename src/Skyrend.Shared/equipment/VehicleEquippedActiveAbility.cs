using Platform;

namespace Skyrend;

/// <summary>The equipped active ability on a live vehicle: its configuration and level.</summary>
public sealed class VehicleEquippedActiveAbility(ActiveAbilityConfig abilityConfig, int abilityLevel)
{
    public readonly ActiveAbilityConfig abilityConfig = abilityConfig;
    public readonly int abilityLevel = abilityLevel;

    /// <summary>The equipment set's ability, its configuration looked up by id.</summary>
    public VehicleEquippedActiveAbility(EquippedActiveAbilityInfo info, ConfigContext configContext)
        : this(configContext.getConfig<ActiveAbilityConfig>(info.activeAbilityConfigId), info.abilityLevel)
    {
    }

    /// <summary>Seconds the ability's effect lasts after a trigger at its level, or none without an effect timer.</summary>
    public float? getAbilityEffectTimer() => abilityConfig.effectTimer?.getValueForLevel(abilityLevel);
}
