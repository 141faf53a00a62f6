using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The client's effects of combat events, by the names the handlers, the elements, Lua and the tests call.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A live effect: its element and the times it shows between, so a replay seek can drop it.</summary>
    internal sealed class TrackedEffectElement(GameObjectElement effectElement, float startUnscaledSimulationTime, float startSimulationTime, float endSimulationTime)
    {
        public readonly GameObjectElement effectElement = effectElement;
        public readonly float startUnscaledSimulationTime = startUnscaledSimulationTime;
        public readonly float startSimulationTime = startSimulationTime;
        public readonly float endSimulationTime = endSimulationTime;
    }

    /// <summary>The lifetime of an effect whose template says none, in seconds.</summary>
    public const float defaultEffectLifetime = ClientEffects.defaultEffectLifetime;

    internal Dictionary<int, TrackedEffectElement> trackedEffectElementsById => effects.trackedEffectElementsById;

    /// <summary>
    /// Spawns an effect and moves it with drag until its lifetime has passed on the simulation clock; it is tracked
    /// under the next effect id until then.
    /// </summary>
    internal GameObjectElement spawnEffect(EffectSpawn spawn) => effects.spawnEffect(spawn);

    public GameObjectElement? spawnEffect(Vector3 simulationOrParentLocation, Vector3 hitNormal, Quaternion rotation, GameObjectElement? relativeToParent,
        float? radius, GameObject? template, string? prefabPath, float? lifeTimeOverride) =>
        effects.spawnEffect(simulationOrParentLocation, hitNormal, rotation, relativeToParent, radius, template, prefabPath, lifeTimeOverride);

    public static Quaternion effectRotation(EffectProperties? effectProperties, Vector3 hitNormal, Quaternion rotation) =>
        ClientEffects.effectRotation(effectProperties, hitNormal, rotation);

    public static (EffectListResult? explosion, EffectListResult? surface, Quaternion rotation) explosionEffects(SkyrendUnityGlobals globals, ExplosionEvent explosionEvent) =>
        ClientEffects.explosionEffects(globals, explosionEvent);

    public static (float near, float far, float veryNear, float maxDistance) explosionVolumes(float explosionRadius, bool small, bool hasVeryNear, bool hasFar, float distance) =>
        ClientEffects.explosionVolumes(explosionRadius, small, hasVeryNear, hasFar, distance);

    public static float cannonImpactInterval(bool hasImpacts, bool shooterIsPerspective, int existingEffects, float distance) =>
        ClientEffects.cannonImpactInterval(hasImpacts, shooterIsPerspective, existingEffects, distance);

    internal void visualizeExplosion(ExplosionEvent explosionEvent, Vector3? initialVelocity, float drag, Action? effectDestroyedCallback) =>
        effects.visualizeExplosion(explosionEvent, initialVelocity, drag, effectDestroyedCallback);

    /// <summary>Shows a cannon hit; a test client may record the hits instead.</summary>
    protected internal virtual void handleCannonHitEvent(CannonHitEvent hitEvent) => effects.handleCannonHitEvent(hitEvent);

    internal void handleMissileExplodedEvent(MissileExplodedEvent missileExplodedEvent) => effects.handleMissileExplodedEvent(missileExplodedEvent);

    internal void handleVehicleCollisionDamageEvent(VehicleCollisionDamageUdpMessage message) => effects.handleVehicleCollisionDamageEvent(message);
}
