using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// An effect that hangs at a locator of a vehicle: a pooled effect object under the locator's transform and a cache for each of
/// its particle systems that was switched on in the template (one switched off there stays off).
/// </summary>
public abstract class LocatorEffectElement : Element
{
    public readonly List<ParticleSystemCache> particleSystemCaches = new();
    public readonly GameObjectElement effectElement;

    protected LocatorEffectElement(Element parent, Transform parentTransform, string path)
        : base(parent, null, "element")
    {
        effectElement = new GameObjectElement(this, prefabPath: path, name: "locator-effect", placement: new GameObjectPlacement { parentTransformOverride = new ValueContainer<Transform?>(parentTransform) });
        var transform = effectElement.transform!;
        transform.SetParent(parentTransform, false);
        transform.localPosition = Vector3.Zero;
        transform.localRotation = Quaternion.Identity;
        transform.localScale = Vector3.One;
        foreach (var system in effectElement.gameObject!.GetComponentsInChildren<ParticleSystem>(true))
        {
            if (system.gameObject.activeSelf) particleSystemCaches.Add(new ParticleSystemCache(system));
        }
    }

    protected void setEmitting(bool emitting)
    {
        foreach (var cache in particleSystemCaches) cache.emission.enabled = emitting;
    }
}

/// <summary>Smoke at a point of the vehicle while it takes damage over time, or at an engine that flamed out.</summary>
public sealed class BleedElement(Element parent, Transform parentTransform, string? pathOverride)
    : LocatorEffectElement(parent, parentTransform, string.IsNullOrEmpty(pathOverride) ? ClientGameplayAssetPaths.current.damageOverTimeEffect : pathOverride)
{
    /// <summary>Smokes while asked to and the game runs.</summary>
    public void update(bool isHalted, bool shouldShowEffect) => setEmitting(shouldShowEffect && !isHalted);
}

/// <summary>The flame of a rocket booster while it burns.</summary>
public sealed class RocketBoosterElement(Element parent, Transform parentTransform)
    : LocatorEffectElement(parent, parentTransform, ClientGameplayAssetPaths.current.rocketBoosterEffect)
{
    public void update(bool isUsingRocketBooster) => setEmitting(isUsingRocketBooster);
}

/// <summary>The vapour trail off a wing tip in a hard pull, fainter and thinner with distance, none in the team introduction.</summary>
public sealed class WingtipTrailElement(Element parent, Transform parentTransform)
    : LocatorEffectElement(parent, parentTransform, ClientGameplayAssetPaths.current.wingtipTrailEffect)
{
    /// <summary>The trail's strength and particle rate for the pull, speed and camera distance.</summary>
    public static (float intensity, float rate) trail(float signedPitchAngleOfAttack, float speed, float cameraDistance, bool isTeamIntro, bool enabled,
        bool forceHighestQualityLod)
    {
        float a = MathF.Abs(signedPitchAngleOfAttack);
        float t = isTeamIntro ? 0f : 1f;
        float intensity = enabled ? t * MathF.Pow(MathF.Max((a - 3f) / 20f, 0f), 0.66f) * MathF.Pow(MathF.Max(speed, 0f) / 200f, 0.66f) : 0f;
        float g = forceHighestQualityLod || cameraDistance < 3000f ? 1f : 1f - MathF.Min((cameraDistance - 3000f) / 5000f, 1f);
        return (intensity, t * MathF.Min(8f * speed * g, 1600f * g));
    }

    public void update(bool isTeamIntro, float signedPitchAngleOfAttack, CombinedVehicleOnlyStats? combinedVehicleOnlyStats, float speed, float cameraDistance,
        bool hasBeenRemoved)
    {
        var graphics = VehiclePresentationSources.current.graphicsSource();
        var (intensity, rate) = trail(signedPitchAngleOfAttack, speed, cameraDistance, isTeamIntro, graphics.enableWingtipTrailEffects, graphics.forceHighestQualityLod);
        bool emitting = intensity > 0.05f && !hasBeenRemoved;
        float maxAoA = combinedVehicleOnlyStats?.maxSimpleAoA(0f) ?? 0f;
        float ratio = maxAoA > 0f ? MathF.Abs(signedPitchAngleOfAttack) / maxAoA : 0f;
        foreach (var cache in particleSystemCaches)
        {
            cache.emission.enabled = emitting;
            if (!emitting) continue;
            cache.setNoisePositionAmount(ratio);
            cache.particleSystem.noise.frequency = 0.025f + 0.025f * Math.Clamp(ratio, 0f, 1f);
            cache.setStartColor(new Color(1f, 1f, 1f, Math.Clamp(intensity, 0f, 1f) * 0.5f));
            cache.emission.rateOverTimeMultiplier = rate;
            cache.particleSystem.noise.enabled = cameraDistance < graphics.wingtipNoiseMaxDistance;
        }
    }
}
