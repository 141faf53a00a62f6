namespace Skyrend;

/// <summary>A barrage jammer: jams the radar of the enemies in clear sight ahead of its source.</summary>
internal sealed class BoresightJammerAoE : BoresightConeAreaEffect
{
    public BoresightJammerAoE(float angle, float range, int sourceVehicleId) : base(angle, range, true, sourceVehicleId, true, true)
    {
    }

    public override List<GameRulesMissile> gatherRelevantMissiles(GameRulesServer serverRealtimeSimulation) => new();

    /// <summary>The source's jammed targets become exactly the vehicles in its cone.</summary>
    public override void applyVehicleEffect(List<GameRulesVehicle> relevantVehicles, GameRulesVehicle? source)
    {
        if (source == null)
        {
            return;
        }

        var jammed = new List<int>(relevantVehicles.Count);
        foreach (var vehicle in relevantVehicles)
        {
            jammed.Add(vehicle.id);
        }

        source.radarJamTargetIds = jammed;
    }
}
