using Engine;

namespace Skyrend;

/// <summary>The effects and sounds a missile model carries.</summary>
internal sealed class MissileProperties : Behaviour
{
    [Copied(CopyMode.Value)] public string? rocketSmokeEffect;
    [Copied(CopyMode.Value)] public string? highQualityRocketSmokeEffect;
    [Copied(CopyMode.Value)] public string? rocketFireEffect;
    [Copied(CopyMode.Value)] public string? rocketOffEffect;
    [Copied(CopyMode.Value)] public string? launchAudioClip;
    [Copied(CopyMode.Value)] public string? ignitionAudioClip;
    [Copied(CopyMode.Value)] public string? inFlightAudioClip;
    [Copied(CopyMode.Value)] public string? rocketMotorAudioClip;
    [Copied(CopyMode.Value)] public float distancePerParticleMultiplier = 1;
    [Copied(CopyMode.Value)] public float baselineLocalSpaceFireEmissionRate = -1;
}

public enum ShrapnelType
{
    Spherical = 0,
    Directional = 1,
    Ring = 2,
    None = 3,
    Nuclear = 4,
}

/// <summary>The shrapnel a warhead model throws when it explodes.</summary>
public sealed class WarheadProperties : Behaviour
{
    [Copied(CopyMode.Value)] public ShrapnelType shrapnelType = ShrapnelType.None;
}

public enum EffectAlignment
{
    SurfaceNormal = 0,
    LocalForward = 1,
    WorldUp = 2,
}

/// <summary>How an effect model is aligned where it spawns, how long it lives and how far it reaches.</summary>
public sealed class EffectProperties : Behaviour
{
    [Copied(CopyMode.Value)] public EffectAlignment alignment;
    [Copied(CopyMode.Value)] public float lifetime = 10;
    [Copied(CopyMode.Value)] public float radius = 100;
    [Copied(CopyMode.Value)] public bool yForward;
}
