namespace Skyrend;

/// <summary>Radar jamming of enemies within a cone around the source vehicle's nose, in clear line of sight; it reaches missiles too.</summary>
public class BoresightJammerAoE : AreaEffect
{
    // Stand-in: the cone family and the server's operations take this over; the effect catalogue only builds it.
    public float angle;
    public float range;
    public int sourceVehicleId;
    public bool needsLineOfSight;
    public bool enemyOnly;

    public BoresightJammerAoE(float angle, float range, int sourceVehicleId)
    {
        this.angle = angle;
        this.range = range;
        this.sourceVehicleId = sourceVehicleId;
        needsLineOfSight = true;
        enemyOnly = true;
        effectsMissiles = true;
    }
}
