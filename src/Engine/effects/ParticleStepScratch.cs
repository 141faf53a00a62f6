namespace Engine;

/// <summary>
/// What the particle systems of one world share while they step, one at a time: the step's per-particle values
/// (ages and random values, then module values, each filled in a pass of its own so the loops that move the
/// particles make no calls and keep their vectors in registers) and how deep the running emission's sub-emitters
/// have triggered one another. A world steps on one thread at a time.
/// </summary>
internal sealed class ParticleStepScratch
{
    internal float[]? ages, randomValues, first, second, third;
    internal int subEmitterDepth;
}
