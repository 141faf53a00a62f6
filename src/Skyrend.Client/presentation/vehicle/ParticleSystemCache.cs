using Engine;

namespace Skyrend;

/// <summary>
/// One particle system of a pooled effect object with its module handles and the start values it had when the effect
/// took it, so that the effect can change them while it shows and hand the object back to the pool as it came.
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

    /// <summary>Writes the recorded start colour, lifetime and size back, before the object returns to its pool.</summary>
    public void handleGameObjectReturned()
    {
        main.startColor = originalStartColor;
        main.startLifetime = originalStartLifetime;
        main.startSize = originalStartSize;
    }
}
