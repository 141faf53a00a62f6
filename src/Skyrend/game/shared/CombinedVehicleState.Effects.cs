namespace Skyrend;

public partial class CombinedVehicleState
{
    // The missile model's stat queries, answered as for a vehicle without mods or an ability until effect stacking
    // joins them: bonuses add nothing and nothing overrides the lock angle.

    /// <summary>Seconds for which the vehicle's flares disrupt a missile's guidance after they were dropped.</summary>
    public float getFlareDisruptionTime() => combinedVehicleOnlyStats.flareMissileGuidanceDisruptionTime() * getFlareDisruptionTimeBonusPercent();

    public float getFlareDisruptionTimeBonusPercent() => 1f;

    /// <summary>A lock angle that replaces the weapon's own, in degrees; none without effects.</summary>
    public float? getLockAngleOverride() => null;

    public float getLockAngleBonus(SensorType? sensorType) => 0f;

    public float getContinuousGuidanceAngleBonus() => 0f;
}
