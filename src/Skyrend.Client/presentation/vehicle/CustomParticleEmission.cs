using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>How an effect's particle system emits with speed; the damage effects read its lowest emission rate.</summary>
internal sealed class CustomParticleEmission : Behaviour, IPresentationComponent
{
    /// <summary>The emission rate damage effects use when the effect carries no component of this kind.</summary>
    public const float defaultMinimumEmitRate = 7f;

    [Copied(CopyMode.Value)] public float emitRateBySpeed;
    [Copied(CopyMode.Value)] public float minimumEmitRate;
    [Copied(CopyMode.Value)] public float relativeSpeed;
    [Copied(CopyMode.Value)] public float inheritVelocityPercent;
    [Copied(CopyMode.Value)] public Vector3? previousLocation;
    [Copied(CopyMode.Value)] public float emitBuffer;
}
