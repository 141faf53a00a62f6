/*
 * Gathers sound levels, pitches, time thresholds and clip paths in static fields that are set
 * once, when the class is initialised, and cannot be reassigned afterwards.
 */
namespace Skyrend;

/// <summary>The game's fixed HUD and warning sound levels and clips.</summary>
internal static class SkyrendAudioGlobals
{
    /// <summary>
    /// Must stay above the fields that multiply by it: static initialisers run in textual order, so
    /// a product placed earlier would read 0 and come out silent.
    /// </summary>
    private static readonly float hudVolume = 1.0f;
    public static readonly float missileIncomingNearTimeToImpact = 3.0f;
    public static readonly float missileIncomingVolumeMaxTimeToImpact = 6.0f;
    public static readonly (float min, float max) missileIncomingVolumeRange = (0.65f, 1.0f);
    public static readonly string missileIncomingFarAudioClipPath = "ui/audio/snd-inc-missile-far.wav";
    public static readonly float missileIncomingFarPitch = 1.0f;
    public static readonly string missileIncomingNearAudioClipPath = "ui/audio/snd-inc-missile-close.wav";
    public static readonly float missileIncomingNearPitch = 1.0f;
    public static readonly float missileShootCueVolume = 0.55f;
    public static readonly float missileSearchingVolume = 0.65f;
    public static readonly float missileLockingVolume = 0.8f;
    public static readonly float missileLockedVolume = 0.9f;
    public static readonly string damageStateAudioClipPath = "ui/audio/snd-damaged.wav";
    public static readonly float damageStatePitch = 1.0f;
    /// <summary>
    /// Scaled by hudVolume, as is the ability beep below: 0.12 × 1.0 gives 0.12. The other volumes
    /// here are absolute, so changing hudVolume leaves them alone.
    /// </summary>
    public static readonly float damageStateVolume = 0.12f * hudVolume;
    public static readonly float abilityActivationBeepVolume = 0.9f * hudVolume;
    public static readonly float cannonOverheatVolume = 0.65f;
    public static readonly string cannonOverheatClipPath = "ui/audio/snd-overheat.wav";
    public static readonly string cannonOverheatDamageClipPath = "ui/audio/snd-overheat-damage.wav";
}
