namespace Skyrend;

public partial class ServerLocalVehicleState
{
    /// <summary>
    /// The vehicle's upkeep of one server step: its mods' states, its active ability's successor, the engine
    /// flame-out, then healing and damage over time.
    /// </summary>
    public void update(float deltaTimeSeconds)
    {
        var modStates = new Dictionary<int, EquippedModState>();
        foreach (var mod in combinedVehicleState.equippedMods)
        {
            modStates[mod.index] = mod.serverUpdateModState(serverRealtimeSimulation, this);
        }

        combinedVehicleState.modifyUncontrolledState(state => state.modStatesByIndex = modStates);

        var abilityState = combinedVehicleState.activeAbilityState;
        if (abilityState.controlActive && abilityState.serverUpdateAbilityState(serverRealtimeSimulation, this) is { } nextAbilityState)
        {
            combinedVehicleState.modifyUncontrolledState(state => state.activeAbilityState = nextAbilityState);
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

    /// <summary>Turns the step's healing and damage over time into whole hit points, carrying the fraction to the next step.</summary>
    public void updatePassiveHPEffects(float deltaTimeSeconds)
    {
        float heal = combinedVehicleState.gatherSumBonusFromModEffect(static (effect, level) => effect.getHealPercentPerSecond(level));
        float selfDamage = combinedVehicleState.gatherSumBonusFromModEffect(selfDamageEvaluator ??= (effect, _) => effect.getSelfDamageOverTime(this));
        float cannonDamage = isCannonFiring ? combinedVehicleState.getCannonDamageOverTime() : 0f;
        float engineDamage = state.afterburnerPercent > SkyrendGlobals.afterburnerPercentSelfDamageThreshold ? combinedVehicleState.getEngineDamageOverTime() : 0f;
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
            combinedVehicleState.modifyReliableState(state => state.takingDamageOverTime = takingDamage);
        }
    }

    // Asks an effect for this vehicle's self damage; made once, so the step allocates nothing for it.
    Func<GameEffect, int, float>? selfDamageEvaluator;
}
