namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>
    /// The vehicle's upkeep of one server step: its mods' states, its active ability's successor, the engine
    /// flame-out, then healing and damage over time.
    /// </summary>
    public void update(float deltaTimeSeconds)
    {
        updateModStates();

        var abilityState = combinedVehicleState.activeAbilityState;
        if (abilityState.controlActive && abilityState.serverUpdateAbilityState(serverRealtimeSimulation, this) is { } nextAbilityState)
        {
            publishAbilityState(combinedVehicleState, nextAbilityState);
        }

        if (flameOutState != null)
        {
            var vehicleState = state;
            if (flameOutState.update(deltaTimeSeconds, vehicleState.fuelPercent, vehicleState.afterburnerPercent))
            {
                bool isFlamedOut = flameOutState.isFlamedOut;
                if (isFlamedOut)
                {
                    serverRealtimeSimulation.broadcastMessage(
                        new EngineFlameOutUdpMessage { simulationTime = serverRealtimeSimulation.simulationTime, vehicleId = id }, shouldRecord: true,
                        shouldSend: true);
                }

                combinedVehicleState.modifyReliableState(state => state.isAfterburnerFlamedOut = isFlamedOut);
            }
        }

        updatePassiveHPEffects(deltaTimeSeconds);
    }

    // The publishing callbacks' closures are made in these helpers, only when something is published, not on every step.
    static void publishAbilityState(CombinedVehicleState combined, ActiveAbilityState nextAbilityState) =>
        combined.modifyUncontrolledState(state => state.activeAbilityState = nextAbilityState);

    static void publishModStates(CombinedVehicleState combined, Dictionary<int, EquippedModState> modStates) =>
        combined.modifyUncontrolledState(state => state.modStatesByIndex = modStates);

    static void publishTakingDamage(CombinedVehicleState combined, bool takingDamage) =>
        combined.modifyReliableState(state => state.takingDamageOverTime = takingDamage);

    /// <summary>
    /// This step's answers of each mod, filled in place; the mods' answers rarely change, so until they do,
    /// what is published stays and the step makes nothing new.
    /// </summary>
    readonly List<EquippedModState?> modStatesBeingBuilt = new();

    /// <summary>The mod states this record published last: any others (the spawn's, or written elsewhere) are rewritten.</summary>
    Dictionary<int, EquippedModState>? publishedModStates;

    /// <summary>Publishes the mods' answers of this step by mod index, unless they are all the ones this record published last.</summary>
    void updateModStates()
    {
        var mods = combinedVehicleState.equippedMods;
        var published = combinedVehicleState.uncontrolledState.modStatesByIndex;
        var building = modStatesBeingBuilt;
        bool same = ReferenceEquals(published, publishedModStates) && published.Count == mods.Count;
        for (int i = 0; i < mods.Count; i++)
        {
            if (building.Count == i)
            {
                building.Add(null);
            }

            var answers = building[i] ??= new EquippedModState();
            mods[i].serverUpdateModState(serverRealtimeSimulation, this, answers);
            same = same && published.TryGetValue(mods[i].index, out var current) && current.hasSameAnswers(answers);
        }

        if (same)
        {
            return;
        }

        // The answers go out with the state, which whoever holds it may keep: the next step fills new ones.
        var modStates = new Dictionary<int, EquippedModState>();
        for (int i = 0; i < mods.Count; i++)
        {
            modStates[mods[i].index] = building[i]!;
            building[i] = null;
        }

        publishModStates(combinedVehicleState, modStates);
        publishedModStates = modStates;
    }

    /// <summary>Turns the step's healing and damage over time into whole hit points, carrying the fraction to the next step.</summary>
    public void updatePassiveHPEffects(float deltaTimeSeconds)
    {
        float heal = combinedVehicleState.gatherSumBonusFromModEffect(static (effect, level) => effect.getHealPercentPerSecond(level));
        float selfDamage = combinedVehicleState.gatherSumBonusFromModEffect(selfDamageEvaluator ??= (effect, _) => effect.getSelfDamageOverTime(this));
        float cannonDamage = isCannonFiring ? combinedVehicleState.getCannonDamageOverTime() : 0f;
        float engineDamage = state.afterburnerPercent > SkyrendServerGlobals.current.afterburnerPercentSelfDamageThreshold ? combinedVehicleState.getEngineDamageOverTime() : 0f;
        float maxHp = combinedVehicleState.getMaxHp();
        applyPassiveHpChange(heal * maxHp * deltaTimeSeconds - (cannonDamage + selfDamage + engineDamage) * deltaTimeSeconds);
    }

    /// <summary>
    /// Adds a step's net hit-point change: changes of at most 0.001 are ignored; whole hit points of the carried sum go to
    /// the core (which damage over time never destroys) and the fraction stays. Marks whether damage is being taken.
    /// </summary>
    public void applyPassiveHpChange(float delta)
    {
        bool takingDamage = false;
        if (MathF.Abs(delta) > 0.001f)
        {
            partialHPAmount += delta;
            int change = (int)MathF.Floor(MathF.Abs(partialHPAmount)) * (partialHPAmount < 0f ? -1 : 1);
            if (change != 0)
            {
                combinedVehicleState.adjustCoreHp(change);
                partialHPAmount -= change;
            }

            takingDamage = delta < 0f;
        }

        if (combinedVehicleState.reliableState.takingDamageOverTime != takingDamage)
        {
            publishTakingDamage(combinedVehicleState, takingDamage);
        }
    }

    // Asks an effect for this vehicle's self damage; made once, so the step allocates nothing for it.
    Func<GameEffect, int, float>? selfDamageEvaluator;
}
