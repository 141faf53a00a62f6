using System.Numerics;

namespace Skyrend;

/// <summary>
/// The scene element of one part of a shown vehicle: what the part kinds read and write of it while they
/// configure the part (its flames and its smoothed nozzle values). The element's own updates come with the
/// vehicle presentation.
/// </summary>
public class VehiclePartElement
{
    public readonly VehiclePart part;
    public readonly List<AfterburnerElement> afterburnerElements = new();
    public readonly List<AfterburnerElement> specialAfterburnerElements = new();

    /// <summary>The shader property the engine kinds scale on the engine-cone material.</summary>
    public readonly string emissionPropertyId = VehiclePart.emissionPropertyName;

    public float interpolatedVectorizedThrustAnimationPercent;
    public Quaternion interpolatedVectorizedThrustRotation = Quaternion.Identity;

    public VehiclePartElement(VehiclePart part)
    {
        this.part = part;
    }

    public void applyMinMaxAnimation(float value) => part.applyMinMaxAnimation(value);

    public void applyEngineAnimationPercent(VehiclePartLevelOfDetail? levelOfDetail, float percent) =>
        part.applyEngineAnimationPercent(percent, levelOfDetail);
}

/// <summary>One afterburner flame of an engine part; its look follows the engine's throttle each configure pass and
/// animates every frame.</summary>
public class AfterburnerElement
{
    public virtual void update(float speed, float throttlePercent, float afterburnerPercent, float thrustPercentWet, float thrustPercentDry,
        float oneMeterRadiusFovPercent, bool isPerspectiveVehicle)
    {
    }

    public virtual void everyFrameUpdate()
    {
    }
}

/// <summary>The damage effect templates a vehicle's parts spawn from; the engine globals hold a high-quality set too.</summary>
public class DamageModelEffects : Engine.Behaviour
{
    [Engine.Copied] public Engine.GameObject? fuelFire;
    [Engine.Copied] public Engine.GameObject? fire;
    [Engine.Copied] public Engine.GameObject? smoke;
    [Engine.Copied] public Engine.GameObject? lightSmoke;
    [Engine.Copied] public Engine.GameObject? embers;
    [Engine.Copied] public Engine.GameObject? fuelLeak;
}
