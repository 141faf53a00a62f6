namespace Engine;

/// <summary>
/// A sound source on a scene object. It plays only while its object is active and it is enabled; disabling it
/// stops it. Without an audio device every source is silent but keeps its play state.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Copied] public float volume = 1f;
    [Copied] public float pitch = 1f;
    [Copied] public bool loop;

    bool playing;

    public bool isPlaying => playing;

    /// <summary>Starts playing; a source that is not active and enabled cannot play and logs why.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning("Can not play a disabled audio source: " + name);
            return;
        }
        playing = true;
    }

    public void Stop() => playing = false;

    protected override void OnDisable() => playing = false;
}
