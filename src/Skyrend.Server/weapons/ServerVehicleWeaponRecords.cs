namespace Skyrend;

// The per-vehicle records the server keeps for its weapons and awareness.

/// <summary>What one vehicle knows of one enemy: the seconds left of its own and of a teammate's sighting, and whether it has identified it.</summary>
public class LocalVehicleAwareness
{
    public float buildUp;
    public float sharedAwarenessBuildup;
    public bool hasIdentification;
}

/// <summary>The server's bookkeeping of one cannon slot, made the first time the slot is fired or checked.</summary>
public class LocalVehicleCannonState
{
    /// <summary>Simulation time of the last shot; the fraction of a shot not yet fired carries over in it.</summary>
    public float lastFireTime;
}
