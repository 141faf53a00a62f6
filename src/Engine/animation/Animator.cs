namespace Engine;

/// <summary>A named state machine of animations an <see cref="Animator"/> plays; assets name it by a string.</summary>
public sealed class RuntimeAnimatorController : EngineObject
{
    public RuntimeAnimatorController(string name)
    {
        this.name = name;
    }
}

/// <summary>
/// Poses an object by playing states of its controller. Our engine carries no clips: it records which state of
/// which layer was asked for and at what normalized time (0 start, 1 end), so code that drives animations by
/// normalized time works the same.
/// </summary>
public sealed class Animator : Behaviour
{
    [Copied] public RuntimeAnimatorController? runtimeAnimatorController { get; set; }

    /// <summary>Playback rate: 1 plays in real time, 0 holds the pose the last <see cref="Play"/> chose.</summary>
    [Copied] public float speed { get; set; } = 1f;

    /// <summary>The state last played, or null.</summary>
    public string? currentStateName { get; private set; }

    public int currentLayer { get; private set; }

    public float normalizedTime { get; private set; }

    /// <summary>How many times a state was played: lets callers see whether an animator was driven.</summary>
    public int playCount { get; private set; }

    /// <summary>Jumps to <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>;
    /// nothing without a controller.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (runtimeAnimatorController == null) return;
        currentStateName = stateName;
        currentLayer = layer;
        this.normalizedTime = normalizedTime;
        playCount++;
    }

}
