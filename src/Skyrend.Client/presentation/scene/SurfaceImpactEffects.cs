using Engine;

namespace Skyrend;

/// <summary>One list of prepared impact effects per kind of surface; the air has none.</summary>
public sealed class SurfaceTypeEffects
{
    public EffectList? dirt;
    public EffectList? water;
    public EffectList? metal;
    public EffectList? snow;
    public EffectList? aircraft;
    public EffectList? groundVehicle;
    public EffectList? concrete;
}

/// <summary>
/// Turns an impact on a surface (a speed and a mass, or an explosive force) into the wanted size of an impact effect,
/// and picks the surface's prepared effect of the nearest size.
/// </summary>
public sealed class SurfaceImpactEffects : Behaviour
{
    [Copied] public SurfaceTypeEffects surfaceTypeEffects = new();

    public EffectList? getListForSurfaceType(SurfaceType surfaceType) => surfaceType switch
    {
        SurfaceType.Dirt => surfaceTypeEffects.dirt,
        SurfaceType.Water => surfaceTypeEffects.water,
        SurfaceType.Metal => surfaceTypeEffects.metal,
        SurfaceType.Snow => surfaceTypeEffects.snow,
        SurfaceType.Aircraft => surfaceTypeEffects.aircraft,
        SurfaceType.GroundVehicle => surfaceTypeEffects.groundVehicle,
        SurfaceType.Concrete => surfaceTypeEffects.concrete,
        _ => null,
    };

    /// <summary>
    /// The impact's kinetic energy relative to that of a mass of 12000 at half the speed of sound, times 12 (nothing
    /// below 1), plus the explosive force, is the wanted radius; the effect of the surface's list nearest to it.
    /// A speed, mass or force that is not a finite number (a collision message comes from the server) gives none.
    /// </summary>
    public EffectListResult? getImpactEffect(SurfaceType surfaceType, float speed, float mass, float explosiveForce)
    {
        if (!float.IsFinite(speed) || !float.IsFinite(mass) || !float.IsFinite(explosiveForce)) return null;
        float m = PhysicsGlobals.machAtSeaLevel;
        float v = MathF.Min(speed, 1.25f * m);
        float r = v * v * mass * 0.5f / (0.5f * m * (0.5f * m) * 12000f * 0.5f) * 12f;
        r = (r < 1f ? 0f : r) + explosiveForce;
        if (r <= 0.001f) return null;
        return getListForSurfaceType(surfaceType)?.getEffectForDesiredRadius(r);
    }

    /// <summary>The scene's table, held by the game's globals.</summary>
    public static SurfaceImpactEffects? getDefault() => SkyrendUnityGlobals.getIfAvailable()?.surfaceImpactEffects;
}
