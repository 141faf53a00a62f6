using Platform;

namespace Skyrend;

/// <summary>A cannon round hit something; its explosion is of the bullet kind.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class CannonHitEvent
{
    public float simulationTime;
    public int firingVehicleId;
    public ExplosionEvent explosionEvent = null!;
}
