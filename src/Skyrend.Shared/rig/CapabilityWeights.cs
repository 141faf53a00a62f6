using Platform;

namespace Skyrend;

/// <summary>
/// How much one part contributes to each capability of its aircraft. Parts start from their kind's weights;
/// the aircraft sums its parts and divides each part by the sums, so a lost part can be weighed against the whole.
/// </summary>
public sealed class CapabilityWeights
{
    public float verticalLiftWeight;
    public float lateralLiftWeight;
    public float rollWeight;
    public float pitchWeight;
    public float yawWeight;
    public float brakesWeight;
    public float dragWeight;
    public float massWeight;
    public float thrustWeight;
    public float flapLiftMultiplierWeight;
    public float fuel;
    public float importance;

    public void copyFrom(CapabilityWeights other)
    {
        verticalLiftWeight = other.verticalLiftWeight;
        lateralLiftWeight = other.lateralLiftWeight;
        rollWeight = other.rollWeight;
        pitchWeight = other.pitchWeight;
        yawWeight = other.yawWeight;
        brakesWeight = other.brakesWeight;
        dragWeight = other.dragWeight;
        massWeight = other.massWeight;
        thrustWeight = other.thrustWeight;
        flapLiftMultiplierWeight = other.flapLiftMultiplierWeight;
        fuel = other.fuel;
        importance = other.importance;
    }

    /// <summary>Every weight back to zero, as a new set starts.</summary>
    public void clear()
    {
        verticalLiftWeight = 0f;
        lateralLiftWeight = 0f;
        rollWeight = 0f;
        pitchWeight = 0f;
        yawWeight = 0f;
        brakesWeight = 0f;
        dragWeight = 0f;
        massWeight = 0f;
        thrustWeight = 0f;
        flapLiftMultiplierWeight = 0f;
        fuel = 0f;
        importance = 0f;
    }

    /// <summary>Scales the capabilities by <paramref name="capabilityMultiplier"/>; drag and mass, which a part
    /// keeps while it is present however impaired, by <paramref name="presenceMultiplier"/>.</summary>
    public void multiply(float capabilityMultiplier, float presenceMultiplier)
    {
        verticalLiftWeight *= capabilityMultiplier;
        lateralLiftWeight *= capabilityMultiplier;
        rollWeight *= capabilityMultiplier;
        pitchWeight *= capabilityMultiplier;
        yawWeight *= capabilityMultiplier;
        brakesWeight *= capabilityMultiplier;
        dragWeight *= presenceMultiplier;
        massWeight *= presenceMultiplier;
        thrustWeight *= capabilityMultiplier;
        flapLiftMultiplierWeight *= capabilityMultiplier;
        fuel *= capabilityMultiplier;
        importance *= capabilityMultiplier;
    }

    public void add(CapabilityWeights other)
    {
        verticalLiftWeight += other.verticalLiftWeight;
        lateralLiftWeight += other.lateralLiftWeight;
        rollWeight += other.rollWeight;
        pitchWeight += other.pitchWeight;
        yawWeight += other.yawWeight;
        brakesWeight += other.brakesWeight;
        dragWeight += other.dragWeight;
        massWeight += other.massWeight;
        thrustWeight += other.thrustWeight;
        flapLiftMultiplierWeight += other.flapLiftMultiplierWeight;
        fuel += other.fuel;
        importance += other.importance;
    }

    /// <summary>Divides by the other's values; a zero there divides by a tiny number instead, so nothing becomes
    /// not-a-number.</summary>
    public void divide(CapabilityWeights other)
    {
        verticalLiftWeight /= other.verticalLiftWeight.safeDivisor();
        lateralLiftWeight /= other.lateralLiftWeight.safeDivisor();
        rollWeight /= other.rollWeight.safeDivisor();
        pitchWeight /= other.pitchWeight.safeDivisor();
        yawWeight /= other.yawWeight.safeDivisor();
        brakesWeight /= other.brakesWeight.safeDivisor();
        dragWeight /= other.dragWeight.safeDivisor();
        massWeight /= other.massWeight.safeDivisor();
        thrustWeight /= other.thrustWeight.safeDivisor();
        flapLiftMultiplierWeight /= other.flapLiftMultiplierWeight.safeDivisor();
        fuel /= other.fuel.safeDivisor();
        importance /= other.importance.safeDivisor();
    }

    /// <summary>A total without any braking part still brakes a little (the plain air drag).</summary>
    public void applyTotalMinimums()
    {
        if (brakesWeight < 0.001f) brakesWeight = 1f;
    }
}
