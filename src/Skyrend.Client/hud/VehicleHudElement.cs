using Engine;

namespace Skyrend.HUD;

/// <summary>The HUD of the flown vehicle.</summary>
public class VehicleHudElement
{
    public readonly HintNotificationHudElement hintNotificationHudElement = new();
}

/// <summary>Hint lines under keys: a newer hint under a key replaces the older one.</summary>
public class HintNotificationHudElement
{
    public sealed record Hint(string key, string message, float? displayTime, int priority, Color? color, float offsetY);

    public readonly Dictionary<string, Hint> hintsByKey = new(StringComparer.Ordinal);

    public void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY) =>
        hintsByKey[key] = new Hint(key, message, displayTime, priority, color, offsetY);

    public void dismissMessage(string key) => hintsByKey.Remove(key);
}
