/*
 * Walks a vehicle's conditional effects in a foreach, with the struct serving as both enumerator
 * and item. MoveNext scans the list at hand and calls nextList when it runs out; nextList goes
 * through the mods one by one, then the ability's passive list, then its active list. The sources
 * flags choose which of these take part. The current effect and level hold a result only after
 * MoveNext has returned true.
 */
namespace Skyrend;

/// <summary>
/// The effects in force at a time, with the level each is evaluated at: the mods' effects, the ability's passive
/// effects, and its active effects while the ability's effect is active. An effect counts by the server's recorded
/// verdict where there is one, else by its condition's own test.
/// </summary>
public struct ActiveEffects
{
    readonly CombinedVehicleState vehicle;
    readonly CombinedVehicleState.EffectSources sources;
    readonly float time;
    readonly VehicleUncontrolledState uncontrolled;
    /// <summary>
    /// 0 while mods remain, 1 before the passive list, 2 before the active list, 3 when finished.
    /// It only rises, so a finished walk stays finished.
    /// </summary>
    int phase;
    int modPosition;
    int effectIndex;
    List<GameConditionalEffect>? effects;
    Dictionary<int, bool>? recorded;
    int level;

    internal ActiveEffects(CombinedVehicleState vehicle, CombinedVehicleState.EffectSources sources, float time)
    {
        this.vehicle = vehicle;
        this.sources = sources;
        this.time = time;
        uncontrolled = vehicle.uncontrolledState;
        phase = 0;
        modPosition = -1;
        effectIndex = -1;
        effects = null;
        recorded = null;
        level = 0;
        current = null!;
        currentLevel = 0;
    }

    public GameEffect current { get; private set; }

    public int currentLevel { get; private set; }

    /// <summary>
    /// Hands out a copy, so a loop starts from this value's position without moving it.
    /// </summary>
    public readonly ActiveEffects GetEnumerator() => this;

    /// <summary>
    /// The item is a snapshot of the whole struct, which keeps an effect and its level together.
    /// </summary>
    public readonly ActiveEffects Current => this;

    public bool MoveNext()
    {
        while (true)
        {
            if (effects != null)
            {
                while (++effectIndex < effects.Count)
                {
                    var conditional = effects[effectIndex];
                    // A recorded false also wins over the condition. The condition is tested only
                    // when the list has no record or the record lacks this index.
                    bool active = recorded != null && recorded.TryGetValue(effectIndex, out bool verdict)
                        ? verdict
                        : conditional.condition.statelessIsActive(vehicle, time);
                    if (active)
                    {
                        current = conditional.effect;
                        currentLevel = level;
                        return true;
                    }
                }

                effects = null;
            }

            if (!nextList())
            {
                return false;
            }
        }
    }

    bool nextList()
    {
        effectIndex = -1;
        if (phase == 0)
        {
            if ((sources & CombinedVehicleState.EffectSources.Mods) != 0 && ++modPosition < vehicle.equippedMods.Count)
            {
                var mod = vehicle.equippedMods[modPosition];
                effects = mod.modConfig.conditionalEffects;
                // Verdicts are looked up by the mod's own index, not by its position in
                // equippedMods.
                recorded = uncontrolled.modStatesByIndex.TryGetValue(mod.index, out var modState) ? modState.conditionActiveByIndex : null;
                level = mod.modLevel;
                return true;
            }

            phase = 1;
        }

        var ability = vehicle.equippedActiveAbility;
        if (phase == 1)
        {
            // Moving the phase on before the test means a skipped list is not tried again.
            phase = 2;
            if ((sources & CombinedVehicleState.EffectSources.Passive) != 0 && ability != null)
            {
                effects = ability.abilityConfig.passiveEffects;
                recorded = uncontrolled.activeAbilityState?.passiveConditionActiveByIndex;
                level = ability.abilityLevel;
                return true;
            }
        }

        if (phase == 2)
        {
            phase = 3;
            // The ability's activity is tested once per walk, on reaching this phase.
            if ((sources & CombinedVehicleState.EffectSources.Active) != 0 && ability != null && vehicle.activeAbilityEffectIsActive(time, null))
            {
                effects = ability.abilityConfig.activeEffects;
                recorded = uncontrolled.activeAbilityState?.conditionActiveByIndex;
                level = ability.abilityLevel;
                return true;
            }
        }

        return false;
    }
}
