using Engine;

namespace Skyrend.HUD;

/// <summary>HUD sources start and stop only when their playing state changes, so a held tone is not restarted every frame.</summary>
internal static class HudSoundExtensions
{
    public static void setPlaying(this AudioSource source, bool playing)
    {
        if (playing == source.isPlaying) return;
        if (playing) source.Play();
        else source.Stop();
    }
}
