namespace Engine;

/// <summary>The ears of the scene: 3D sources are heard from the last enabled listener's position and orientation.</summary>
public sealed class AudioListener : Behaviour, IPresentationComponent
{
    sealed class EnabledListeners
    {
        public readonly List<AudioListener> list = new();
    }

    // The enabled listeners of the world whose code runs the frames (the process's, or a test's own).
    static List<AudioListener> enabledListeners => GameWorld.outermost.part<EnabledListeners>().list;

    /// <summary>Loudness of everything heard, 0 to 1.</summary>
    public static float volume
    {
        get => AudioMixer.ears.volume;
        set => AudioMixer.ears.volume = value;
    }

    public static AudioListener? current => enabledListeners.Count > 0 ? enabledListeners[^1] : null;

    protected override void OnEnable() => enabledListeners.Add(this);

    protected override void OnDisable() => enabledListeners.Remove(this);

    internal static void reset()
    {
        enabledListeners.Clear();
        volume = 1f;
    }
}
