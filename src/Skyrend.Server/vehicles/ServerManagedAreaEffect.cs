namespace Skyrend;

/// <summary>
/// An area effect the server holds by itself rather than on a vehicle, such as a countermeasure's chaff cloud: it
/// acts every step from its spawn until its lifetime ends, and its chaff cloud state shows it to the clients.
/// </summary>
public class ServerManagedAreaEffect
{
    public AreaEffect areaEffect = null!;

    /// <summary>Simulation time of the spawn.</summary>
    public float spawnAtTime;

    /// <summary>Seconds.</summary>
    public float lifetime;
    public ChaffCloudState? chaffCloudState;
}
