using Engine;

namespace Skyrend;

/// <summary>
/// The handles of one particle system of a pooled effect object and its start values as the template had them: effect elements
/// drive the system through it and write the start values back before the object returns to its pool, so the next user starts
/// from the template's look.
/// </summary>
public sealed class ParticleSystemCache
{
    public readonly ParticleSystem particleSystem;
    public readonly GameObject gameObject;
    public readonly Transform transform;
    public readonly ParticleSystem.EmissionModule emission;
    public readonly ParticleSystem.MainModule main;
    public readonly MinMaxGradient originalStartColor;
    public readonly MinMaxCurve originalStartLifetime;
    public readonly MinMaxCurve originalStartSize;

    public ParticleSystemCache(ParticleSystem particleSystem)
    {
        this.particleSystem = particleSystem;
        gameObject = particleSystem.gameObject;
        transform = particleSystem.transform;
        emission = particleSystem.emission;
        main = particleSystem.main;
        originalStartColor = main.startColor;
        originalStartLifetime = main.startLifetime;
        originalStartSize = main.startSize;
    }

    MinMaxGradient? ownStartColor;

    /// <summary>Sets a plain start colour; the template's gradient stays untouched for <see cref="handleGameObjectReturned"/>.</summary>
    public void setStartColor(Color color)
    {
        if (ownStartColor == null) ownStartColor = new MinMaxGradient(color);
        else ownStartColor.color = color;
        main.startColor = ownStartColor;
    }

    MinMaxCurve? ownNoisePositionAmount;

    /// <summary>Sets a constant noise position amount in a curve of this cache's own, which is set anew each frame an effect emits.</summary>
    public void setNoisePositionAmount(float amount)
    {
        if (ownNoisePositionAmount == null) ownNoisePositionAmount = new MinMaxCurve(amount);
        else ownNoisePositionAmount.constant = amount;
        particleSystem.noise.positionAmount = ownNoisePositionAmount;
    }

    /// <summary>Writes the recorded start values back.</summary>
    public void handleGameObjectReturned()
    {
        main.startColor = originalStartColor;
        main.startLifetime = originalStartLifetime;
        main.startSize = originalStartSize;
    }
}
