using Platform;

namespace Skyrend;

/// <summary>One equipped mod on a live vehicle: its configuration, level and position in the equipment set's mod list.</summary>
public sealed class VehicleEquippedMod(ModConfig modConfig, int modLevel, int index)
{
    public readonly ModConfig modConfig = modConfig;
    public readonly int modLevel = modLevel;
    public readonly int index = index;

    /// <summary>The mod of the equipment set's entry at the index, its configuration looked up by id.</summary>
    public VehicleEquippedMod(EquippedModInfo info, int index, ConfigContext configContext)
        : this(configContext.getConfig<ModConfig>(info.modConfigId), info.modLevel, index)
    {
    }

    /// <summary>
    /// The server's answers for the mod's conditional effects, by their index in the mod's list; an effect whose
    /// condition gives no server answer has no entry.
    /// </summary>
    public EquippedModState serverUpdateModState(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState)
    {
        var state = new EquippedModState();
        serverUpdateModState(serverRealtimeSimulation, localVehicleState, state);
        return state;
    }

    /// <summary>The same answers written into <paramref name="into"/>, whose earlier answers are cleared first.</summary>
    public void serverUpdateModState(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState, EquippedModState into)
    {
        var answers = into.conditionActiveByIndex;
        answers.Clear();
        for (int i = 0; i < modConfig.conditionalEffects.Count; i++)
        {
            if (modConfig.conditionalEffects[i].condition.serverIsConditionActive(serverRealtimeSimulation, localVehicleState) is { } active)
            {
                answers[i] = active;
            }
        }
    }
}
