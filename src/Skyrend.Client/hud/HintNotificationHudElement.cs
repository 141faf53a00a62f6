/*
 * Keeps the vehicle HUD's hints in a dictionary by key: showMessage puts one in, dismissMessage
 * takes it out, and each VehicleHudElement creates and owns one such holder.
 */
using Engine;

namespace Skyrend.HUD;

/// <summary>The vehicle HUD's hint lines, each shown under its key.</summary>
public class HintNotificationHudElement
{
    /// <summary>A hint on show.</summary>
    public sealed class Hint(string key, string message, float? displayTime, int priority, Color? color, float offsetY)
    {
        public readonly string key = key;
        public readonly string message = message;
        public readonly float? displayTime = displayTime;
        public readonly int priority = priority;
        public readonly Color? color = color;
        public readonly float offsetY = offsetY;
    }

    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "lock" and "Lock" would be two hints.
    /// </summary>
    public readonly Dictionary<string, Hint> shownHintsByKey = new(StringComparer.Ordinal);

    /// <summary>
    /// The indexer overwrites, so showing a key again replaces its whole immutable Hint instead of
    /// throwing.
    /// </summary>
    public virtual void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY) =>
        shownHintsByKey[key] = new Hint(key, message, displayTime, priority, color, offsetY);

    /// <summary>
    /// A key with no hint is ignored, as Remove then only returns false.
    /// </summary>
    public virtual void dismissMessage(string key) => shownHintsByKey.Remove(key);
}

/// <summary>The HUD of the perspective vehicle.</summary>
public class VehicleHudElement
{
    public readonly HintNotificationHudElement hintNotificationHudElement = new();
}
