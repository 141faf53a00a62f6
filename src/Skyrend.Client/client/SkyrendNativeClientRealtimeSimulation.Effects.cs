using Platform;

namespace Skyrend;

// Effects the client spawns for hits and explosions, each tracked under an id for its lifetime.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A live effect: its element and the times it shows between (scaled end, unscaled start), so a replay seek can drop it.</summary>
    public sealed class TrackedEffectElement(int id, GameObjectElement element, float startUnscaledSimulationTime, float endSimulationTime)
    {
        public readonly int id = id;
        public readonly GameObjectElement element = element;
        public readonly float startUnscaledSimulationTime = startUnscaledSimulationTime;
        public readonly float endSimulationTime = endSimulationTime;
    }

    /// <summary>Shows a cannon hit: its impact effect and the shooter's and the target's reactions.</summary>
    protected internal virtual void handleCannonHitEvent(CannonHitEvent cannonHitEvent)
    {
    }

    /// <summary>Shows a vehicle's collision damage.</summary>
    protected internal virtual void handleVehicleCollisionDamageEvent(VehicleCollisionDamageUdpMessage message)
    {
    }

    /// <summary>Shows a missile's explosion.</summary>
    protected internal virtual void handleMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent)
    {
    }

    /// <summary>Shows an explosion: the effect of its kind and size, its sound and its push on nearby vehicles.</summary>
    protected internal virtual void visualizeExplosion(ExplosionEvent explosionEvent, System.Numerics.Vector3? initialVelocity, float drag, Action<GameObjectElement>? callback)
    {
    }
}
