namespace Engine;

/// <summary>
/// A sound source on a scene object. It plays only while its object is active and it is enabled; disabling it
/// stops it. A non-looping source stops once its clip has run out at its pitch. 3D loudness, pan and Doppler
/// pitch are worked out by <see cref="AudioMixer"/> each frame; without an audio device every source is
/// silent but keeps its play state.
/// </summary>
public sealed class AudioSource : Behaviour, IPresentationComponent
{
    [Copied] public float volume = 1f;
    [Copied] public float pitch = 1f;
    [Copied] public bool loop;
    [Copied] public AudioClip? clip;

    /// <summary>Starts playing, when it has a clip, each time the source becomes active and enabled.</summary>
    [Copied] public bool playOnAwake = true;

    /// <summary>0 is the most important, 256 the least; the device drops the least important voices first.</summary>
    [Copied] public int priority = 128;

    /// <summary>0 is 2D (no distance, pan or Doppler), 1 fully 3D.</summary>
    [Copied] public float spatialBlend;

    [Copied] public float dopplerLevel = 1f;
    [Copied] public float minDistance = 1f;
    [Copied] public float maxDistance = 500f;
    [Copied] public AudioRolloffMode rolloffMode = AudioRolloffMode.Logarithmic;

    [Copied] AnimationCurve? customRolloffCurve;
    bool playing;
    double startedAt;
    float lastPitch = 1f;
    double clipPositionAtStart;

    /// <summary>The device's voice of this source while it plays, or −1.</summary>
    internal int voice = -1;

    public bool isPlaying
    {
        get
        {
            if (!playing) return false;
            if (loop || clip == null) return true;
            if (position() < clip.length) return true;
            playing = false;
            return false;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time => playing ? (float)position() : 0f;

    double position() => clipPositionAtStart + (Time.unscaledTimeAsDouble - startedAt) * Math.Abs(lastPitch);

    /// <summary>Starts playing from the beginning; a source that is not active and enabled cannot play and logs why.</summary>
    public void Play()
    {
        if (!isActiveAndEnabled)
        {
            Debug.LogWarning("Can not play a disabled audio source: " + name);
            return;
        }
        playing = true;
        startedAt = Time.unscaledTimeAsDouble;
        clipPositionAtStart = 0;
        lastPitch = pitch;
        AudioMixer.started(this);
    }

    public void Stop()
    {
        playing = false;
        AudioMixer.stopped(this);
    }

    /// <summary>Stops, and puts every setting and the play state back as a new source has them (for a source kept to be used again).</summary>
    public void resetToNew()
    {
        Stop();
        volume = 1f;
        pitch = 1f;
        loop = false;
        clip = null;
        playOnAwake = true;
        priority = 128;
        spatialBlend = 0f;
        dopplerLevel = 1f;
        minDistance = 1f;
        maxDistance = 500f;
        rolloffMode = AudioRolloffMode.Logarithmic;
        customRolloffCurve = null;
        startedAt = 0;
        lastPitch = 1f;
        clipPositionAtStart = 0;
        enabled = true;
    }

    public void SetCustomCurve(AudioSourceCurveType type, AnimationCurve curve)
    {
        if (type == AudioSourceCurveType.CustomRolloff) customRolloffCurve = curve;
    }

    public AnimationCurve? GetCustomCurve(AudioSourceCurveType type) =>
        type == AudioSourceCurveType.CustomRolloff ? customRolloffCurve : null;

    /// <summary>Keeps the clip position right when the pitch changes during playback.</summary>
    internal void notePitch()
    {
        if (!playing || pitch == lastPitch) return;
        clipPositionAtStart = position();
        startedAt = Time.unscaledTimeAsDouble;
        lastPitch = pitch;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();
}
