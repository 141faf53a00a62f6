using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Plays voices through raylib's audio: one sound per clip, uploaded as 16-bit samples on first use, and one
/// alias of it per voice, so a clip can sound several times at once. Looping voices restart when they end.
/// </summary>
internal sealed class RaylibAudioDevice : IAudioDevice
{
    readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, (Sound alias, bool loop)> voices = new();
    int nextVoice;

    RaylibAudioDevice()
    {
    }

    /// <summary>
    /// The device, or null when raylib finds no sound output; then one line says that sound is off, and none of the
    /// sound libraries' own lines reach the console (raylib's warnings and the system sound library's errors).
    /// </summary>
    public static RaylibAudioDevice? open()
    {
        RL.SetTraceLogLevel(TraceLogLevel.None);
        bool ready;
        try
        {
            ready = NativeErrorOutputSilencer.run(() =>
            {
                RL.InitAudioDevice();
                return RL.IsAudioDeviceReady();
            });
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (ready) return new RaylibAudioDevice();
        Debug.LogWarning(noDeviceLine);
        return null;
    }

    /// <summary>The one line a machine without sound output gets.</summary>
    public const string noDeviceLine = "No sound device was found: sound is off";

    public int startVoice(AudioClip clip, bool loop)
    {
        if (clip.isDestroyed || clip.samples == 0) return -1;
        if (!sounds.TryGetValue(clip, out Sound sound))
        {
            sound = upload(clip);
            sounds[clip] = sound;
        }

        Sound alias = RL.LoadSoundAlias(sound);
        int voice = nextVoice++;
        voices[voice] = (alias, loop);
        RL.PlaySound(alias);
        return voice;
    }

    public void setVoice(int voice, float gain, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        RL.SetSoundVolume(v.alias, Math.Clamp(gain, 0f, 1f));
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        RL.SetSoundPan(v.alias, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        RL.SetSoundPitch(v.alias, Math.Clamp(pitch, 0.01f, 8f));
        if (v.loop && !RL.IsSoundPlaying(v.alias)) RL.PlaySound(v.alias);
    }

    public void stopVoice(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.StopSound(v.alias);
        RL.UnloadSoundAlias(v.alias);
    }

    public bool isVoicePlaying(int voice) => voices.TryGetValue(voice, out var v) && RL.IsSoundPlaying(v.alias);

    static unsafe Sound upload(AudioClip clip)
    {
        ReadOnlySpan<float> source = clip.sampleData;
        var pcm = new short[source.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)Math.Clamp(source[i] * 32767f, -32768f, 32767f);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = data,
            };
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        foreach (int voice in voices.Keys.ToArray()) stopVoice(voice);
        foreach (Sound sound in sounds.Values) RL.UnloadSound(sound);
        sounds.Clear();
        RL.CloseAudioDevice();
    }
}
