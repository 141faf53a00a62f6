using System.Numerics;

namespace Skyrend;

/// <summary>
/// An effect on everything inside a region of space, applied by the server once per update: it gathers the vehicles
/// and missiles it concerns, acts on them, and may block sight lines between opposing vehicles. What it writes lives
/// for one update on the server's vehicle records.
/// </summary>
public abstract class AreaEffect
{
    /// <summary>Whether the effect gathers missiles at all.</summary>
    public bool effectsMissiles;

    /// <summary>The half-angle of a cone the HUD draws, or none.</summary>
    public virtual float? coneFoV => null;

    public abstract List<GameRulesVehicle> gatherRelevantVehicles(GameRulesServer serverRealtimeSimulation);

    public abstract List<GameRulesMissile> gatherRelevantMissiles(GameRulesServer serverRealtimeSimulation);

    public virtual int? getSourceVehicleId => null;

    public virtual void applyMissileEffect(List<GameRulesMissile> relevantMissiles, GameRulesVehicle? source)
    {
    }

    public virtual void applyVehicleEffect(List<GameRulesVehicle> relevantVehicles, GameRulesVehicle? source)
    {
    }

    public virtual bool requiresLineOfSightCheck() => false;

    public virtual bool blocksLineOfSight(Vector3 start, Vector3 end, SkyrendSharedRealtimeSimulation sharedSimulation) => false;

    public virtual void applyLineOfSightBlockEffect(GameRulesVehicle perspective, GameRulesVehicle obscured)
    {
    }

    /// <summary>The radius the minimap draws the effect with, or none.</summary>
    public virtual float? minimapDrawRadius() => null;

    /// <summary>The source vehicle's server record, none when the effect has no source or the server no longer holds it.</summary>
    protected GameRulesVehicle? sourceOn(GameRulesServer serverRealtimeSimulation) =>
        getSourceVehicleId is { } id ? serverRealtimeSimulation.getLocalVehicleStateOrNull(id) : null;
}
