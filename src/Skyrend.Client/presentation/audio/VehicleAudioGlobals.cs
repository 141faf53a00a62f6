/*
 * Holds constant volume and pitch levels for vehicle sounds; the engine has two settings, one for
 * zero thrust, which is silent, and one for full thrust.
 */
namespace Skyrend;

/// <summary>The fixed audio levels of vehicles.</summary>
internal static class VehicleAudioGlobals
{
    public static readonly float cannonVolume = 0.5f;
    public static readonly float damageOverTimeVolume = 0.8f;
    public static readonly float rocketBoosterVolume = 1.0f;
    public static readonly AudioSourceSettings zeroThrustEngineAudioSourceSettings = new() { volume = 0f, pitch = 0.5f };
    public static readonly AudioSourceSettings maxThrustEngineAudioSourceSettings = new() { volume = 0.2f, pitch = 1.3f };
}
