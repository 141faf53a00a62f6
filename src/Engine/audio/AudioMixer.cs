using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the playing sources into what the audio device plays: for each source a gain from its volume, its
/// distance rolloff and the listener's volume, a pan from where it lies to the listener's right, and a pitch
/// with the Doppler shift of the two velocities. With no device (headless, or no sound hardware) it only
/// keeps the list of playing sources and every call is a silent no-op.
/// </summary>
public static class AudioMixer
{
    /// <summary>Metres per second, for the Doppler shift.</summary>
    public const float speedOfSound = 343f;

    /// <summary>The playing sources of the world whose code runs the frames (the process's, or a test's own).</summary>
    sealed class PlayingSources
    {
        public readonly List<AudioSource> list = new();
        public readonly Dictionary<AudioSource, Vector3> lastPositions = new(ReferenceEqualityComparer.Instance);
    }

    static PlayingSources sources => GameWorld.outermost.part<PlayingSources>();
    static List<AudioSource> playing => sources.list;
    static Dictionary<AudioSource, Vector3> lastPositions => sources.lastPositions;
    const string why = "the process's one audio device";

    /// <summary>How the one audio device hears: the listener's loudness and where it was at the last mix.</summary>
    internal sealed class Ears
    {
        internal float volume = 1f;
        internal Vector3 lastPosition;
        internal bool hasPosition;
    }

    [ProcessWide(why)]
    internal static readonly Ears ears = new();

    [ProcessWide(why)]
    public static IAudioDevice? device { get; internal set; }

    /// <summary>Loudness from 1 to 0 at <paramref name="distance"/> for a rolloff mode between a minimum and maximum distance.</summary>
    public static float attenuation(AudioRolloffMode mode, float distance, float minDistance, float maxDistance, AnimationCurve? customCurve)
    {
        distance = MathF.Max(0f, distance);
        switch (mode)
        {
            case AudioRolloffMode.Custom when customCurve != null:
                return Math.Clamp(customCurve.Evaluate(maxDistance > 0f ? Math.Min(distance / maxDistance, 1f) : 1f), 0f, 1f);
            case AudioRolloffMode.Linear:
                if (distance <= minDistance) return 1f;
                if (distance >= maxDistance || maxDistance <= minDistance) return 0f;
                return 1f - (distance - minDistance) / (maxDistance - minDistance);
            default:
                float d = Math.Clamp(distance, MathF.Max(minDistance, 1e-6f), MathF.Max(maxDistance, minDistance));
                return Math.Min(1f, MathF.Max(minDistance, 0f) / d);
        }
    }

    /// <summary>−1 (left) to 1 (right): the source direction projected on the listener's right axis.</summary>
    public static float pan(Vector3 listenerPosition, Quaternion listenerRotation, Vector3 sourcePosition)
    {
        Vector3 offset = sourcePosition - listenerPosition;
        float length = offset.Length();
        if (length < 1e-6f) return 0f;
        Vector3 right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        return Math.Clamp(Vector3.Dot(right, offset / length), -1f, 1f);
    }

    /// <summary>
    /// The pitch factor of the Doppler shift for velocities along the line from listener to source, scaled by
    /// <paramref name="dopplerLevel"/> (0 turns it off); approaching raises the pitch.
    /// </summary>
    public static float dopplerFactor(Vector3 listenerPosition, Vector3 listenerVelocity, Vector3 sourcePosition, Vector3 sourceVelocity, float dopplerLevel)
    {
        if (dopplerLevel <= 0f) return 1f;
        Vector3 offset = sourcePosition - listenerPosition;
        float length = offset.Length();
        if (length < 1e-6f) return 1f;
        Vector3 toSource = offset / length;
        float listenerTowards = Vector3.Dot(listenerVelocity, toSource) * dopplerLevel;
        float sourceAway = Vector3.Dot(sourceVelocity, toSource) * dopplerLevel;
        float limit = speedOfSound * 0.95f;
        listenerTowards = Math.Clamp(listenerTowards, -limit, limit);
        sourceAway = Math.Clamp(sourceAway, -limit, limit);
        return (speedOfSound + listenerTowards) / (speedOfSound + sourceAway);
    }

    internal static void started(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
        if (device is not { } d || source.clip == null) return;
        if (source.voice >= 0) d.stopVoice(source.voice);
        source.voice = d.startVoice(source.clip, source.loop);
    }

    internal static void stopped(AudioSource source)
    {
        playing.Remove(source);
        lastPositions.Remove(source);
        if (source.voice >= 0 && device is { } d) d.stopVoice(source.voice);
        source.voice = -1;
    }

    /// <summary>Once a frame, after the scripts moved things: ends finished sources and sets the voices.</summary>
    internal static void update(float deltaTime)
    {
        AudioListener? listener = AudioListener.current;
        Vector3 listenerPosition = listener != null ? listener.transform.position : Vector3.Zero;
        Quaternion listenerRotation = listener != null ? listener.transform.rotation : Quaternion.Identity;
        Vector3 listenerVelocity = ears.hasPosition && deltaTime > 0f ? (listenerPosition - ears.lastPosition) / deltaTime : Vector3.Zero;
        ears.lastPosition = listenerPosition;
        ears.hasPosition = listener != null;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            AudioSource source = playing[i];
            if (source.isDestroyed || !source.isPlaying)
            {
                stopped(source);
                continue;
            }

            source.notePitch();
            if (device is not { } d || source.voice < 0) continue;
            Vector3 position = source.transform.position;
            Vector3 velocity = lastPositions.TryGetValue(source, out Vector3 last) && deltaTime > 0f ? (position - last) / deltaTime : Vector3.Zero;
            lastPositions[source] = position;
            float blend = Math.Clamp(source.spatialBlend, 0f, 1f);
            float distance = Vector3.Distance(listenerPosition, position);
            float rolloff = attenuation(source.rolloffMode, distance, source.minDistance, source.maxDistance,
                source.GetCustomCurve(AudioSourceCurveType.CustomRolloff));
            float gain = source.volume * AudioListener.volume * (1f + (rolloff - 1f) * blend);
            float sourcePan = pan(listenerPosition, listenerRotation, position) * blend;
            float pitch = source.pitch * (1f + (dopplerFactor(listenerPosition, listenerVelocity, position, velocity, source.dopplerLevel) - 1f) * blend);
            d.setVoice(source.voice, gain, sourcePan, pitch);
        }
    }

    internal static void reset()
    {
        if (device != null)
        {
            foreach (AudioSource source in playing)
            {
                if (source.voice >= 0) device.stopVoice(source.voice);
            }
        }

        foreach (AudioSource source in playing) source.voice = -1;
        playing.Clear();
        lastPositions.Clear();
        ears.hasPosition = false;
        ears.lastPosition = Vector3.Zero;
    }
}
