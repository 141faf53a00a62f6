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
    sealed class ListenerOfWorld
    {
        public Action<HapticLevel>? listener;
    }

    /// <summary>Who hears the pulses of the thread's world's client (the device's motor is one, but each world's client pulses for itself).</summary>
    public static Action<HapticLevel>? pulseListener
    {
        get => Engine.GameWorld.current.part<ListenerOfWorld>().listener;
        set => Engine.GameWorld.current.part<ListenerOfWorld>().listener = value;
    }

    public static void pulse(HapticLevel level)
    {
        if (ClientSettings.current.allowHapticFeedback) pulseListener?.Invoke(level);
    }
}
