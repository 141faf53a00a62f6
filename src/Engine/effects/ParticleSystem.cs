namespace Engine;

/// <summary>What a particle system does to its object once it has stopped and its last particle died.</summary>
public enum ParticleSystemStopAction
{
    None,
    Disable,
    Destroy,
    Callback,
}

/// <summary>Whether particles move with their system's transform or stay where they were emitted.</summary>
public enum ParticleSystemSimulationSpace
{
    Local,
    World,
    Custom,
}

/// <summary>
/// A particle emitter: its play state, its clock and whether it emits. Switching emission off stops new particles
/// while those already emitted live out their lives.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Settings of the whole system.</summary>
    public sealed class MainModule
    {
        public ParticleSystemStopAction stopAction;
    }

    /// <summary>A velocity added to every particle over its life, per axis, in its own simulation space.</summary>
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public ParticleSystemSimulationSpace space;
        public MinMaxCurve x = new();
        public MinMaxCurve y = new();
        public MinMaxCurve z = new();
    }

    [Copied(CopyMode.Members)] public readonly MainModule main = new();

    [Copied(CopyMode.Members)] public readonly VelocityOverLifetimeModule velocityOverLifetime = new();

    /// <summary>Whether the system emits new particles.</summary>
    public sealed class EmissionModule
    {
        public bool enabled = true;
    }

    [Copied(CopyMode.Members)] public readonly EmissionModule emission = new();

    /// <summary>Seconds since the system started playing.</summary>
    [Copied] public float time;

    [Copied] public bool playOnAwake = true;

    [Copied] bool playing = true;

    public bool isPlaying => playing;

    public bool isStopped => !playing;

    public void Play() => playing = true;

    /// <summary>Stops emitting; particles already out finish their lives.</summary>
    public void Stop() => playing = false;
}
