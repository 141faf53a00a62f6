namespace Skyrend;

/// <summary>Something that happened to a vehicle in a match, raised by the server and dropped after dispatch.</summary>
public abstract class GameEvent
{
    /// <summary>A named float property of the event; an event without that key fails.</summary>
    public virtual float getFloatForKey(string key) =>
        throw new InvalidOperationException("Event " + GetType().Name + " does not have a float value for key " + key);
}

/// <summary>The vehicle made a kill.</summary>
public sealed class OnKillEvent : GameEvent
{
    public const string targetHpAtLastHitKey = "targetHpAtLastHit";

    public float targetHpAtLastHit;

    /// <summary>The killed vehicle's configuration, when known.</summary>
    public VehicleConfig? targetVehicleConfig;

    public override float getFloatForKey(string key) => key == targetHpAtLastHitKey ? targetHpAtLastHit : base.getFloatForKey(key);
}

/// <summary>The vehicle deployed flares.</summary>
public sealed class OnFlareEvent : GameEvent
{
}

/// <summary>A missile aimed at the vehicle was defeated.</summary>
public sealed class OnMissileDefeatedEvent : GameEvent
{
}

/// <summary>The vehicle's active ability was triggered; the triggering event of the ability's own actions, never dispatched to mods.</summary>
public sealed class OnStartActiveAbilityEvent : GameEvent
{
}
