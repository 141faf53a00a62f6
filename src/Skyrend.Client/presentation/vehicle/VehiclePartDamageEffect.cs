using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>The kinds of damage effect a part can show; the part elements spawn the fallen-off fire and the three "FromDamage" kinds.</summary>
public enum DamageEffectType
{
    LightSmoke = 0,
    Smoke = 1,
    Embers = 2,
    Fire = 3,
    FallenOffFire = 4,
    DamagedEngine = 5,
    SmokeFromDamage = 6,
    FireFromDamage = 7,
    EmbersFromDamage = 8,
}

/// <summary>
/// The rules of a part's damage effects: which it carries by the vehicle's core hit points (not the part's own), its kind and
/// whether it fell off, and how strongly a carried one emits by camera distance, speed and the particle density setting.
/// </summary>
public sealed class VehiclePartDamageEffect
{
    public readonly GameObjectElement gameObjectElement;
    public readonly List<ParticleSystem> particleSystems = new();
    /// <summary>Per entry of <see cref="particleSystems"/>: the lowest emission rate its <see cref="CustomParticleEmission"/> gives,
    /// or <see cref="CustomParticleEmission.defaultMinimumEmitRate"/> without one; read once, when the system joins.</summary>
    public readonly List<float> baseEmitRates = new();

    /// <summary>
    /// Per entry of <see cref="particleSystems"/>: the start size, lifetime and speed curves the effect sets on it,
    /// its own, so that retuning them each pass rewrites them rather than making three new ones. Nothing else holds
    /// them while the effect is carried; once it is retired they are never written again.
    /// </summary>
    readonly List<(MinMaxCurve size, MinMaxCurve lifetime, MinMaxCurve speed)> ownStartCurves = new();
    public DamageEffectType damageEffectType;
    public bool marked = true;
    public readonly VehiclePart part;

    public VehiclePartDamageEffect(GameObjectElement gameObjectElement, VehiclePart part)
    {
        this.gameObjectElement = gameObjectElement;
        this.part = part;
    }

    public void addParticleSystem(ParticleSystem system)
    {
        particleSystems.Add(system);
        baseEmitRates.Add(system.GetComponent<CustomParticleEmission>() is { } emission ? emission.minimumEmitRate : CustomParticleEmission.defaultMinimumEmitRate);
        ownStartCurves.Add((new MinMaxCurve(), new MinMaxCurve(), new MinMaxCurve()));
    }

    /// <summary>
    /// Sets the start values of the system at <paramref name="index"/>: a size and a lifetime picked between two
    /// constants each (none given: the system's own stay) and a constant speed, as new curves of those values would.
    /// </summary>
    public void setStartValues(int index, (float min, float max)? size, (float min, float max)? lifetime, float speed)
    {
        var main = particleSystems[index].main;
        var (ownSize, ownLifetime, ownSpeed) = ownStartCurves[index];
        if (size is { } s) main.startSize = twoConstants(ownSize, s.min, s.max);
        if (lifetime is { } l) main.startLifetime = twoConstants(ownLifetime, l.min, l.max);
        ownSpeed.mode = ParticleSystemCurveMode.Constant;
        ownSpeed.constant = speed;
        main.startSpeed = ownSpeed;
    }

    static MinMaxCurve twoConstants(MinMaxCurve curve, float min, float max)
    {
        curve.mode = ParticleSystemCurveMode.TwoConstants;
        curve.constantMin = min;
        curve.constantMax = max;
        return curve;
    }

    /// <summary>The effects a part should carry this pass, in the order they are required; none while damage effects are switched off.</summary>
    public static void wantedEffects(VehiclePartType kind, float coreHpPercent, bool hasFallenOff, bool disabled, List<DamageEffectType> wanted)
    {
        wanted.Clear();
        if (disabled) return;
        if (kind == VehiclePartType.Core)
        {
            if (coreHpPercent < 0.75f)
            {
                if (coreHpPercent <= SkyrendClientGlobals.current.veryLowHpPercent) wanted.Add(DamageEffectType.FireFromDamage);
                if (coreHpPercent < SkyrendClientGlobals.current.lowHpPercent) wanted.Add(DamageEffectType.EmbersFromDamage);
                wanted.Add(DamageEffectType.SmokeFromDamage);
            }
        }
        else if ((kind == VehiclePartType.Engine && coreHpPercent < 0.6f) || (kind == VehiclePartType.WingSegment && coreHpPercent < 0.3f)
                 || (kind == VehiclePartType.WingTip && coreHpPercent < 0.25f))
        {
            wanted.Add(DamageEffectType.SmokeFromDamage);
        }

        if (hasFallenOff) wanted.Add(DamageEffectType.FallenOffFire);
    }

    /// <summary>How much of the capped speed a kind's emission follows.</summary>
    public static float speedFactor(DamageEffectType type) => type switch
    {
        DamageEffectType.SmokeFromDamage => 0.35f,
        DamageEffectType.FireFromDamage => 0.75f,
        _ => 0.2f,
    };

    /// <summary>
    /// Particles per second of a damage effect: thinned with distance down to 0.1 + 0.2 x density at 2500 + 5500 x density metres, scaled
    /// by 0.3 to 1 with the density, and at least the system's base rate or the share of the speed its kind follows.
    /// </summary>
    public static float emissionRateOverTime(DamageEffectType type, float cameraDistance, float speed, float particleDensity, float baseRate)
    {
        float o = Math.Clamp(particleDensity, 0f, 1f);
        float d = Math.Clamp(cameraDistance / (2500f + 5500f * o), 0f, 1f);
        float v = MathF.Min(speed, 300f + 300f * o);
        return (1f + (0.1f + 0.2f * o - 1f) * d) * (0.3f + 0.7f * o) * MathF.Max(baseRate, speedFactor(type) * v);
    }

    /// <summary>A unit direction for a damage index, the same on every call; the engine's generator is left as it was.</summary>
    public static Vector3 getDamageLocationForIndex(int index, int vehicleId, int partIndex)
    {
        var saved = Engine.Random.state;
        Engine.Random.InitState(index + vehicleId + partIndex);
        var direction = new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f), Engine.Random.Range(-1f, 1f));
        Engine.Random.state = saved;
        return direction == Vector3.Zero ? Vectors.forward : Vector3.Normalize(direction);
    }
}
