namespace Engine;

/// <summary>
/// A particle emitter: its play state, its clock and whether it emits. Switching emission off stops new particles
/// while those already emitted live out their lives.
/// </summary>
public sealed class ParticleSystem : Component
{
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
