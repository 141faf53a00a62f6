namespace Skyrend;

/// <summary>Jamming within a sphere anchored to its source vehicle, for team mates and enemies alike.</summary>
public class JammingAreaEffect : AreaEffect
{
    // Stand-in: the sphere family and the server's operations take this over; the effect catalogue only builds it.
    public float radius;
    public int sourceVehicleId;
    public float jammingMagnitude;

    public JammingAreaEffect(float radius, int sourceVehicleId, float jammingMagnitude)
    {
        this.radius = radius;
        this.sourceVehicleId = sourceVehicleId;
        this.jammingMagnitude = jammingMagnitude;
    }
}
