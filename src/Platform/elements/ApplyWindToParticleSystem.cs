using Engine;

namespace Platform;

/// <summary>
/// Marks a template object whose particle system follows the scene wind: the instance pool gives the system
/// the scene's wind velocity curves each time it hands the instance out.
/// </summary>
public sealed class ApplyWindToParticleSystem : Component
{
}

/// <summary>The scene's wind as particle velocity curves, one pair (x, z) for each form of curve.</summary>
public interface ISceneWindVelocityCurves
{
    MinMaxCurve windVelocityX_curve { get; }
    MinMaxCurve windVelocityZ_curve { get; }
    MinMaxCurve windVelocityX_constant { get; }
    MinMaxCurve windVelocityZ_constant { get; }
    MinMaxCurve windVelocityX_twoCurves { get; }
    MinMaxCurve windVelocityZ_twoCurves { get; }
    MinMaxCurve windVelocityX_twoConstants { get; }
    MinMaxCurve windVelocityZ_twoConstants { get; }
}
