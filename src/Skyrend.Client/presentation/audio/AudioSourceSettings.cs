using Platform;

namespace Skyrend;

/// <summary>The volume and pitch of an audio source.</summary>
internal sealed class AudioSourceSettings
{
    public float volume;
    public float pitch;

    /// <summary>A new record, each value the clamped linear interpolation from this record's towards the other's.</summary>
    public AudioSourceSettings interpolate(AudioSourceSettings to, float percent) => new()
    {
        volume = UtilExtensions.lerp(volume, to.volume, percent),
        pitch = UtilExtensions.lerp(pitch, to.pitch, percent),
    };
}
