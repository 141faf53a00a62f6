using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Decides whether something is in force for one vehicle at one moment: an effect, whether an ability stays active,
/// whether it may be triggered. Shared, immutable configuration. It is asked either statelessly, from the vehicle's
/// replicated state (alike on server and clients), or by the server for tests only the server can make; readers
/// take the server's stored answer when there is one.
/// </summary>
public abstract class GameCondition
{
    /// <summary>An effect timer started by an event: from <see cref="triggerTime"/> (simulation seconds) for <see cref="effectDuration"/> seconds.</summary>
    [UseStaticSerialization(allowDiffSerialization: true)]
    public class GameConditionTimer
    {
        public float triggerTime;
        public float effectDuration;
    }

    /// <summary>The condition of the Lua table's class; a class name outside the list fails.</summary>
    public static GameCondition createFromLuaTable(LuaTable lua)
    {
        string name = LuaRuleClass.simpleNameOf(lua);
        return name switch
        {
            "TerrainProximityCondition" => new TerrainProximityCondition(lua),
            "GameConditionAlwaysOn" => new AlwaysOnCondition(),
            "IsFlaringCondition" => new IsFlaringCondition(),
            "IsUsingAfterburnerCondition" => new IsUsingAfterburnerCondition(),
            "HealthStateCondition" => new HealthStateCondition(lua),
            "TimerEventResponseCondition" => new TimerEventResponseCondition(lua),
            "FuelStatusCondition" => new FuelStatusCondition(lua),
            "HasModuleEquippedCondition" => new HasModuleEquippedCondition(lua),
            "IsGuidingMissileCondition" => new IsGuidingMissileCondition(lua),
            "HasNearbyEnemyCondition" => new HasNearbyEnemyCondition(lua),
            _ => throw new InvalidOperationException("Unknown GameCondition class " + name),
        };
    }

    /// <summary>The server's answer for the vehicle, or none when this condition has no server test.</summary>
    public virtual bool? serverIsConditionActive(GameRulesServer serverRealtimeSimulation, GameRulesVehicle localVehicleState) => null;

    /// <summary>The answer from the vehicle's replicated state at the simulation time.</summary>
    public virtual bool statelessIsActive(CombinedVehicleState combinedVehicleState, float simulationTime) => false;

    /// <summary>Why an ability gated by this condition can't be used now, in the player's language, and the colour to show it in (none for the default).</summary>
    public virtual string getTriggerConditionUnavailableReason(CombinedVehicleState combinedVehicleState, out Color? color)
    {
        color = null;
        return KotlinLuaRuntimeDriver.runtime.localizeKey("ability_unavailable_generic", null);
    }
}
