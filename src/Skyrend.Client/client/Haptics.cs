using Engine;
using Platform;

namespace Skyrend;

/// <summary>The strengths of the device's haptic pulses.</summary>
internal enum HapticLevel
{
    Light,
    Medium,
    Heavy,
}

/// <summary>
/// The device's haptic feedback. The desktop has none, so a pulse goes to whoever listens (tests record them) and
/// otherwise nowhere; the client settings can switch them off.
/// </summary>
internal static class Haptics
{
    [ProcessWide("the device's vibration motor")]
    public static Action<HapticLevel>? pulseListener;

    public static void pulse(HapticLevel level)
    {
        if (ClientSettings.current.allowHapticFeedback) pulseListener?.Invoke(level);
    }
}
