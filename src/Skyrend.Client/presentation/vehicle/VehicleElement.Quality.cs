using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>How one engine-wide emitter of a vehicle (its contrail or its engine smoke) emits this configuration.</summary>
public readonly record struct EngineTrailEmission(bool emitting, float alpha, float rateOverTime, float rateOverDistance);

/// <summary>The vapour cone's look near the speed of sound; <see cref="visible"/> false hides it.</summary>
public readonly record struct VaporConeLook(bool visible, Vector3 localPosition, Vector3 localScale, float intensity);

/// <summary>
/// The quality rules of a shown vehicle. They key on how large the vehicle appears: a sphere of 1 m radius at its effective camera
/// distance, as a share of the vertical field of view (1 is full quality); a vehicle well off screen counts as further away.
/// </summary>
public partial class VehicleElement
{
    /// <summary>The camera distance quality decisions use: the true one on or near the screen, pushed further for a vehicle off it.</summary>
    public static float effectiveCameraDistanceForQuality(float cameraDistance, float cameraLineOfSightAngle, float cameraFieldOfView, float offScreenCameraDistancePush) =>
        cameraLineOfSightAngle < 2f * cameraFieldOfView + 5f ? cameraDistance : cameraDistance + offScreenCameraDistancePush;

    /// <summary>The share of the vertical field of view a sphere of 1 m radius covers at <paramref name="effectiveDistance"/>.</summary>
    public static float oneMeterRadiusFovPercentAt(float effectiveDistance, float cameraFieldOfView, bool forceHighestQualityLod) =>
        forceHighestQualityLod ? 1f : 2f * MathF.Atan(1f / effectiveDistance) * (180f / MathF.PI) / cameraFieldOfView;

    /// <summary>
    /// Which level of detail the parts show (0 most detailed, 2 least). A forced index wins over everything; a rig built from the
    /// lower-detail template has no level 0 worth showing, so its perspective vehicle shows level 1.
    /// </summary>
    public static int levelOfDetailIndex(int forceLevelOfDetailIndex, bool forceHighestQualityLod, bool lod1Rig, bool isPerspectiveVehicle, float oneMeterRadiusFovPercent)
    {
        if (forceLevelOfDetailIndex >= 0) return forceLevelOfDetailIndex;
        if (forceHighestQualityLod) return 0;
        float q = 15f * oneMeterRadiusFovPercent;
        if (lod1Rig) return isPerspectiveVehicle ? 1 : q < 0.2f ? 2 : 1;
        return isPerspectiveVehicle ? 0 : q < 0.1f ? 2 : q < 0.3f ? 1 : 0;
    }

    /// <summary>A curve through three points, straight on each side and flat beyond the ends.</summary>
    public static float midpointCurve(float x, float x0, float y0, float x1, float y1, float x2, float y2)
    {
        if (x <= x0) return y0;
        if (x >= x2) return y2;
        return x <= x1 ? y0 + (y1 - y0) * (x - x0) / (x1 - x0) : y1 + (y2 - y1) * (x - x1) / (x2 - x1);
    }

    /// <summary>How strongly contrails form at an altitude: from 1500 m, strongest at 7000 m, gone at 18000 m.</summary>
    public static float altitudeContrailPercent(float altitude) => midpointCurve(altitude, 1500f, 0f, 7000f, 1f, 18000f, 0f);

    /// <summary>Distant trails emit fewer particles: down by <paramref name="falloff"/> at 15 km and beyond.</summary>
    static float distanceFactor(float effectiveDistance, float falloff) => 1f - falloff * MathF.Min(effectiveDistance / 15000f, 1f);

    /// <summary>The contrail of the whole vehicle; it emits only above a tenth of its strength.</summary>
    public static EngineTrailEmission contrailEmission(float altitudeContrailPercent, bool enableContrailEffects, float effectiveDistance, float particleDensity,
        float smokeTrailDensity)
    {
        float a = enableContrailEffects ? Math.Clamp(altitudeContrailPercent, 0f, 1f) : 0f;
        if (a <= 0.1f) return new EngineTrailEmission(false, a, 0f, 0f);
        float c = distanceFactor(effectiveDistance, 0.7f);
        float p = Math.Clamp(particleDensity, 0f, 1f);
        return new EngineTrailEmission(true, a, smokeTrailDensity * c * (1f + 2f * p), c * (0.02f + 0.08f * p));
    }

    /// <summary>The engine smoke of the whole vehicle: thickest at idle, thinned by throttle and afterburner, scaled by the aircraft's smoke factor.</summary>
    public static EngineTrailEmission engineSmokeEmission(float throttlePercent, float afterburnerPercent, float engineSmokeFactor, bool enableEngineSmokeEffects,
        float effectiveDistance, float particleDensity, float smokeTrailDensity)
    {
        float s = enableEngineSmokeEffects
            ? (1f - Math.Clamp(throttlePercent, 0f, 1f) / 3f) * (1f - Math.Clamp(afterburnerPercent, 0f, 1f) / 2f) * engineSmokeFactor
            : 0f;
        if (s <= 0.1f) return new EngineTrailEmission(false, s, 0f, 0f);
        float c = distanceFactor(effectiveDistance, 0.8f);
        float p = Math.Clamp(particleDensity, 0f, 1f);
        return new EngineTrailEmission(true, s, smokeTrailDensity * c * (2f + 2f * p), c * (0.03f + 0.17f * p));
    }

    /// <summary>The vapour cone between 0.97 and 1.01 of the speed of sound at the altitude, strongest two thirds of the way.</summary>
    public static VaporConeLook vaporCone(float speed, float altitude, bool enableVaporConeEffects)
    {
        float mach = PhysicsGlobals.getMachAtAltitude(altitude);
        float p = enableVaporConeEffects ? MathF.Sqrt(Math.Clamp((speed - 0.97f * mach) / (1.01f * mach - 0.97f * mach), 0f, 1f)) : 0f;
        float i = midpointCurve(p, 0f, 0f, 0.666f, 1f, 1f, 0f);
        if (i <= 0.01f) return new VaporConeLook(false, Vector3.Zero, Vector3.One, 0f);
        return new VaporConeLook(true, Vector3.Lerp(new Vector3(0f, -0.16f, 6.83f), new Vector3(0f, -0.16f, -2.8f), p),
            Vector3.Lerp(new Vector3(7.861894f, 7.861894f, 5.698297f), new Vector3(27.35907f, 27.35907f, 8.141336f), p), MathF.Sqrt(i));
    }

    /// <summary>
    /// How much larger a distant aircraft is drawn so that it stays visible: a fit in thousands of feet, scene width in pixels and
    /// horizontal view, plus an extra growth with distance (all tuned by the client settings). In debug mode it blinks off every other second.
    /// </summary>
    public static float magnificationFactor(float cameraDistance, float sceneWidthPixels, float screenAspect, float cameraFieldOfView, float realTimeSinceStartup)
    {
        float k = cameraDistance * 3.28084f / 1000f;
        float w = sceneWidthPixels;
        float a = screenAspect * cameraFieldOfView;
        float baseValue = (0.09226f * k - 0.00148f * k * k) * (1.22e-7f * w * w - 0.00117f * w + 2.8f) * (0.02f * a - 0.4f);
        float m = 1f + SkyrendClientSettings.current.magnification_velmorant_multiplier * baseValue;
        float extra = 1f + SkyrendClientSettings.current.magnification_extra_multiplier
            * MathF.Pow(cameraDistance / (SkyrendClientSettings.current.magnification_extra_referenceDistanceKm * 1000f), SkyrendClientSettings.current.magnification_extra_exponent);
        float factor = extra * ((MathF.Max(m, 1f) - 1f) * Math.Clamp(SkyrendClientSettings.current.magnification_overallFactor, 0f, 1f) + 1f);
        if (SkyrendClientSettings.current.magnification_debugMode && (int)MathF.Floor(realTimeSinceStartup) % 2 == 1) return 1f;
        return factor;
    }

    /// <summary>The "_Color" of a part's materials in the x-ray view, by what the part is.</summary>
    public static Color xRayColor(VehiclePartVisualStyle visualStyle) => visualStyle switch
    {
        VehiclePartVisualStyle.Skin => new Color(0f, 200f / 255f, 200f / 255f, 0.01f),
        VehiclePartVisualStyle.Internal => new Color(1f, 128f / 255f, 0f, 0.2f),
        VehiclePartVisualStyle.ControlSurface => new Color(0f, 1f, 1f, 0.05f),
        VehiclePartVisualStyle.Pilot => new Color(0f, 0f, 1f, 0.05f),
        VehiclePartVisualStyle.Station => new Color(0f, 1f, 1f, 0.05f),
        _ => new Color(1f, 1f, 1f, 0.05f),
    };
}

/// <summary>The condensation the wings show this configuration; density 0 shows none.</summary>
public readonly record struct CondensationTargets(float density, float particleSize, float particleSpeed, float emissionRate);

public partial class VehicleElement
{
    /// <summary>
    /// A piece that came off weighs its own share of the aircraft's mass plus that of every part still hanging on it; a piece whose
    /// parts carry no mass weight gets a kilogram, since a physics body refuses mass 0. The count of parts sets its drag.
    /// </summary>
    public static (float mass, int parts) removedPieceMass(IReadOnlyList<VehiclePart> rigParts, VehiclePart removed, float vehicleMassKg)
    {
        float mass = 0f;
        int parts = 0;
        foreach (var part in rigParts)
        {
            if (part.hasBeenRemoved || (part != removed && !part.parentChain.Contains(removed.rootTransform))) continue;
            mass += vehicleMassKg * part.normalizedCapabilityWeights.massWeight;
            parts++;
        }

        return (mass > 0f ? mass : 1f, parts);
    }

    /// <summary>The drag of a piece of <paramref name="parts"/> parts: larger pieces slow faster.</summary>
    public static float removedPieceDrag(int parts) => MathF.Max(0.01f * parts, 0.001f);

    /// <summary>
    /// The wing condensation of a vehicle pulling hard: it forms with a positive angle of attack under more than 1.5 g, thickest in dense
    /// air; a vehicle too small on screen for the particle density gets none.
    /// </summary>
    public static CondensationTargets condensationTargets(float oneMeterRadiusFovPercent, float particleDensitySetting, float signedPitchAngleOfAttack,
        float localLoadAccelerationY, float airDensity, float speed)
    {
        float p = Math.Clamp(particleDensitySetting, 0f, 1f);
        float threshold = particleDensitySetting < 0f ? 0.08f : 0.08f - 0.06f * p;
        if (4f * oneMeterRadiusFovPercent < threshold) return new CondensationTargets(0f, 1f, 1f, 0f);
        float a = MathF.Max(signedPitchAngleOfAttack, 0f);
        float size = 1f + 5f * Math.Clamp(MathF.Pow(a / 40f, 1.5f), 0f, 1f);
        float g = PhysicsGlobals.gravityMagnitude;
        float load = MathF.Pow(MathF.Max(localLoadAccelerationY - 1.5f * g, 0f) / (8f * g), 1.5f);
        float density = Math.Clamp(a / 5f, 0f, 1f) * load * (airDensity / PhysicsGlobals.seaLevelAirDensity) * 0.6f;
        float particleSpeed = 5f + 95f * Math.Clamp(speed / (2f * PhysicsGlobals.machAtSeaLevel), 0f, 1f);
        float e = 100f + 300f * p;
        float emission = 0.1f * e + Math.Clamp(4f * oneMeterRadiusFovPercent / 0.2f, 0f, 1f) * 0.9f * e;
        return new CondensationTargets(density, size, particleSpeed, emission);
    }
}

/// <summary>How rich a flare is drawn; <see cref="visible"/> false draws it not at all and plays no launch sound.</summary>
public readonly record struct FlareQuality(bool visible, bool noise, bool subEmitters, int subEmitterMaxParticles);

public partial class VehicleElement
{
    /// <summary>
    /// A flare drop's emissions: as many as the flare points can drop over the disruption time, the first at once and the rest evenly
    /// spread over it.
    /// </summary>
    public static int flareEmissionCount(float disruptionTime, int flarePoints) => Math.Max((int)MathF.Ceiling(disruptionTime / (0.1f * flarePoints + 0.05f)), 1);

    /// <summary>Special flares: the template's count, or as many intervals as the ability's effect lasts (2 s without a timer).</summary>
    public static int specialFlareEmissionCount(int emitCount, float emitInterval, float? effectTimer)
    {
        if (emitCount != 0) return emitCount;
        float interval = emitInterval > 1e-4f ? emitInterval : 1e-4f;
        return (int)MathF.Ceiling((effectTimer ?? 2f) / interval);
    }

    /// <summary>
    /// The flare's look by the vehicle's size on screen: q = 100 x the 1 m sphere's share, clamped to 1, times 100, against tiers
    /// that fall from the first to the fourth.
    /// </summary>
    public static FlareQuality flareQuality(float oneMeterRadiusFovPercent, float tier1, float tier2, float tier3, float tier4)
    {
        float q = Math.Clamp(100f * oneMeterRadiusFovPercent, 0f, 1f) * 100f;
        if (q > tier1) return new FlareQuality(true, true, true, 3000);
        if (q > tier2) return new FlareQuality(true, true, true, 1500);
        if (q > tier3) return new FlareQuality(true, false, true, 750);
        if (q > tier4) return new FlareQuality(true, false, false, 500);
        return new FlareQuality(false, false, false, 0);
    }

    /// <summary>The dodge chain after one more dodge: it grows while dodges come within the timeout, else starts again at 0.</summary>
    public static int nextDodgeChainCount(int dodgeChainCount, float simulationTimeOfLastDodgeSound, float simulationTime, float timeout) =>
        simulationTime - simulationTimeOfLastDodgeSound < timeout ? dodgeChainCount + 1 : 0;

    /// <summary>The dodge sound rises a tenth with each dodge of a chain, up to 1.5.</summary>
    public static float dodgePitch(int dodgeChainCount, bool usesDodgeChain) => usesDodgeChain ? 1f + 0.1f * Math.Min(dodgeChainCount, 5) : 1f;
}
