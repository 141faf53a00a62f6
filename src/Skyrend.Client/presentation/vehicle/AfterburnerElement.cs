using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// One afterburner flame of an engine: a volume whose width follows the throttle and whose brightness follows the afterburner, shown
/// only while the vehicle is large enough on screen, and for the player's own aircraft the engine's heat shimmer.
/// </summary>
public class AfterburnerElement : Element
{
    public readonly AfterburnerLocator locator;
    public readonly GameObjectElement afterburnerVolumeElement;
    public readonly GameObjectElement heatDistortionElement;
    public readonly List<ParticleSystemCache> heatDistortionParticleSystemCaches = new();
    public readonly UpdateAfterburnerVolumeShader? updateAfterburnerVolumeShaderComponent;

    public AfterburnerElement(Element? parent, AfterburnerLocator locator, Color dimColor, Color brightColor, string? assetPathOverride)
        : base(parent, null, "element")
    {
        this.locator = locator;
        var at = new ValueContainer<Transform?>(locator.transform);

        // Each flame tints its own material, so the volume is never handed to another vehicle through the pool.
        afterburnerVolumeElement = new GameObjectElement(this, prefabPath: assetPathOverride ?? GameplayAssetPaths.current.afterburnerVolumePrefabPath,
            name: "afterburner-volume", allowGameObjectReturn: false, placement: new GameObjectPlacement { parentTransformOverride = at });
        updateAfterburnerVolumeShaderComponent = afterburnerVolumeElement.gameObject!.GetComponentInChildren<UpdateAfterburnerVolumeShader>(true);
        if (updateAfterburnerVolumeShaderComponent?.getTargetMaterial() is { } material)
        {
            material.SetColor("_BrightColor", brightColor);
            material.SetColor("_DimColor", dimColor);
        }

        heatDistortionElement = new GameObjectElement(this, prefabPath: GameplayAssetPaths.current.engineHeatDistortionPrefabPath, name: "heat-distortion", placement: new GameObjectPlacement { parentTransformOverride = at });
        foreach (var system in heatDistortionElement.gameObject!.GetComponentsInChildren<ParticleSystem>(true))
        {
            heatDistortionParticleSystemCaches.Add(new ParticleSystemCache(system));
        }
    }

    /// <summary>Whether the flame volume shows: the setting is on, the afterburner burns above 1 % and the vehicle is large enough on screen.</summary>
    public static bool showsVolume(float afterburnerPercent, float oneMeterRadiusFovPercent, bool enabled, float fovPercentThreshold)
    {
        float q = 100f * oneMeterRadiusFovPercent;
        float screen = q < 0f ? 0f : MathF.Min(q, 1f) * 15f;
        return enabled && Math.Clamp(afterburnerPercent, 0f, 1f) > 0.01f && screen > fovPercentThreshold;
    }

    /// <summary>The volume's scale: its width follows the throttle, its length is fixed by the locator, both in the template's scale.</summary>
    public static Vector3 volumeScale(AfterburnerLocator locator, float throttlePercent)
    {
        float width = locator.minWidth + Math.Clamp(throttlePercent, 0f, 1f) * (locator.maxWidth - locator.minWidth);
        float length = 0.666f * locator.baseLength + 0.5f * (locator.baseLength - 0.666f * locator.baseLength);
        return new Vector3(width, width, length) * locator.scaleInPrefab;
    }

    public virtual void update(float speed, float throttlePercent, float afterburnerPercent, float thrustPercentWet, float thrustPercentDry,
        float oneMeterRadiusFovPercent, bool isPerspectiveVehicle)
    {
        var graphics = VehiclePresentationSources.current.graphicsSource();
        if (showsVolume(afterburnerPercent, oneMeterRadiusFovPercent, graphics.enableAfterburnerFireEffects, graphics.afterburnerVolumeFovPercentThreshold))
        {
            var scale = volumeScale(locator, throttlePercent);
            afterburnerVolumeElement.transform!.localScale = scale;
            updateAfterburnerVolumeShaderComponent?.configureMaterial(scale, MathF.Sqrt(Math.Clamp(afterburnerPercent, 0f, 1f)), isPerspectiveVehicle);
            afterburnerVolumeElement.unhide();
        }
        else
        {
            afterburnerVolumeElement.hide();
        }

        bool distorting = isPerspectiveVehicle && graphics.enableAfterburnerDistortionEffects;
        foreach (var cache in heatDistortionParticleSystemCaches)
        {
            cache.emission.enabled = distorting;
            if (distorting) cache.main.startColor = cache.originalStartColor;
        }
    }

    public virtual void everyFrameUpdate() => updateAfterburnerVolumeShaderComponent?.everyFrameUpdateMaterial();

    /// <summary>The heat shimmer goes back to its pool with the template's start values.</summary>
    protected override void onDestroy()
    {
        foreach (var cache in heatDistortionParticleSystemCaches) cache.handleGameObjectReturned();
        base.onDestroy();
    }
}
