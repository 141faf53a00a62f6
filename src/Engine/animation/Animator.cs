namespace Engine;

/// <summary>
/// A named state machine of animations an <see cref="Animator"/> plays; assets name it by a string. Each state
/// plays one clip; a controller made from a template name alone has no states, and its animators only record what
/// was asked of them.
/// </summary>
public sealed class RuntimeAnimatorController : EngineObject
{
    readonly List<(string state, AnimationClip clip)> states = new();

    public RuntimeAnimatorController(string name)
    {
        this.name = name;
    }

    /// <summary>Adds the state <paramref name="stateName"/> playing <paramref name="clip"/>, or gives an existing state that clip.</summary>
    public void AddState(string stateName, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(clip);
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].state != stateName) continue;
            states[i] = (stateName, clip);
            return;
        }

        states.Add((stateName, clip));
    }

    /// <summary>The clip of a state, or null when there is no such state.</summary>
    public AnimationClip? GetClip(string stateName)
    {
        foreach ((string state, AnimationClip clip) in states)
        {
            if (state == stateName) return clip;
        }

        return null;
    }

    public AnimationClip[] animationClips => states.Select(s => s.clip).ToArray();
}

/// <summary>
/// Poses an object by playing states of its controller: once a frame, between the update and the late update,
/// a running animator moves its state's normalized time (0 start, 1 end) on by the scaled frame time times
/// <see cref="speed"/> over the clip's length and samples the clip there onto its object and descendants. It
/// records which state of which layer was asked for, so code that drives animations by normalized time works the
/// same with controllers that carry no clips.
/// </summary>
public sealed class Animator : Behaviour
{
    internal static List<Animator> runningAnimators => GameWorld.current.runningAnimators;

    AnimationClip? boundClip;
    AnimationClip.TransformCurves[] boundCurves = [];
    Transform?[] boundTargets = [];

    [Copied] public RuntimeAnimatorController? runtimeAnimatorController { get; set; }

    /// <summary>Playback rate: 1 plays in real time, 0 holds the pose the last <see cref="Play"/> chose.</summary>
    [Copied] public float speed { get; set; } = 1f;

    /// <summary>The state last played, or null.</summary>
    public string? currentStateName { get; private set; }

    public int currentLayer { get; private set; }

    /// <summary>How far the state has played: 0 at the start, 1 at the end of one pass through its clip (more once looped).</summary>
    public float normalizedTime { get; private set; }

    /// <summary>How many times a state was played: lets callers see whether an animator was driven.</summary>
    public int playCount { get; private set; }

    /// <summary>Jumps to <paramref name="stateName"/> on <paramref name="layer"/> at <paramref name="normalizedTime"/>;
    /// the next pose is taken from there. Nothing without a controller.</summary>
    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (runtimeAnimatorController == null) return;
        currentStateName = stateName;
        currentLayer = layer;
        this.normalizedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
        playCount++;
    }

    /// <summary>Moves the state on by <paramref name="deltaTime"/> seconds times <see cref="speed"/> and poses the object.</summary>
    public void Update(float deltaTime)
    {
        if (currentStateName == null || runtimeAnimatorController?.GetClip(currentStateName) is not { } clip) return;
        float length = clip.length;
        float step = deltaTime * speed;
        if (length > 0f && float.IsFinite(step)) normalizedTime += step / length;
        float pass = clip.isLooping ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        pose(clip, pass * length);
    }

    void pose(AnimationClip clip, float time)
    {
        IReadOnlyList<AnimationClip.TransformCurves> curves = clip.transformCurves;
        if (clip != boundClip || boundCurves.Length != curves.Count || Array.Exists(boundTargets, t => t is { isDestroyed: true }))
        {
            // Paths are looked up when the clip changes, not every frame.
            boundClip = clip;
            boundCurves = curves.ToArray();
            boundTargets = new Transform?[boundCurves.Length];
            for (int i = 0; i < boundCurves.Length; i++)
                boundTargets[i] = boundCurves[i].path.Length == 0 ? transform : transform.Find(boundCurves[i].path);
        }

        for (int i = 0; i < boundCurves.Length; i++)
        {
            if (boundTargets[i] is { } target) AnimationClip.sample(boundCurves[i], target, time);
        }
    }

    /// <summary>Every running animator poses its object (between the frame's update and late update).</summary>
    internal static void poseRunning(float deltaTime)
    {
        for (int i = 0; i < runningAnimators.Count; i++)
        {
            Animator animator = runningAnimators[i];
            animator.Update(deltaTime);
            if (i < runningAnimators.Count && runningAnimators[i] != animator) i--;
        }
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningAnimators.Add(this);
        else world.runningAnimators.Remove(this);
    }
}
