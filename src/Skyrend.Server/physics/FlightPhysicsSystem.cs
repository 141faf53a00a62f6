namespace Skyrend;

/// <summary>
/// The flight step and the physics around it: every vehicle's flight model, the physics world's step and what it
/// hands back (contacts, water), jet-wash turbulence, the map bounds, the previous states for swept checks and the
/// server's ray queries.
/// </summary>
internal sealed partial class FlightPhysicsSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    /// <summary>Seconds since the last jet-wash check.</summary>
    public float timeSinceLastTurbulenceCheck;

    /// <summary>Set by Lua: the map bounds do not eject anyone.</summary>
    public bool disableMapBounds;

    public FlightPhysicsSystem(SkyrendNativeServerRealtimeSimulation host)
    {
        this.host = host;
    }
}
