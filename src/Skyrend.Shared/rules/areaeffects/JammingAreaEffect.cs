namespace Skyrend;

/// <summary>A protective bubble: the source's team mates inside it jam at least at its magnitude.</summary>
internal sealed class JammingAreaEffect : VehicleAnchoredSphereAreaEffect
{
    public readonly float jammingMagnitude;

    public JammingAreaEffect(float radius, int sourceVehicleId, float jammingMagnitude) : base(radius, sourceVehicleId, false)
    {
        this.jammingMagnitude = jammingMagnitude;
    }

    /// <summary>Raises each team mate's jamming (the source's own included) and lists it as touched by the source.</summary>
    public override void applyVehicleEffect(List<GameRulesVehicle> relevantVehicles, GameRulesVehicle? source)
    {
        if (source == null)
        {
            return;
        }

        foreach (var vehicle in relevantVehicles)
        {
            if (vehicle.teamIndex != source.teamIndex)
            {
                continue;
            }

            vehicle.applyAreaJammingBonus(source, jammingMagnitude);
            source.aoeEffectedTargetIds.Add(vehicle.id);
        }
    }

    public override float? minimapDrawRadius() => radius;
}
