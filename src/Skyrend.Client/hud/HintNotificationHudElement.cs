using Engine;

namespace Skyrend.HUD;

/// <summary>
/// The HUD's hint lines. For now it keeps the hints it was asked to show by key (a newer one under the same key
/// replaces the older) and the log messages it was told of.
/// </summary>
public class HintNotificationHudElement
{
    public readonly List<LogMessage> notifiedLogMessages = new();
    public readonly Dictionary<string, HintNotificationHudElement.Hint> shownHintsByKey = new(StringComparer.Ordinal);

    public sealed record Hint(string key, string message, float? displayTime, int priority, Color? color, float offsetY);

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);

    public virtual void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY) =>
        shownHintsByKey[key] = new Hint(key, message, displayTime, priority, color, offsetY);

    public virtual void dismissMessage(string key) => shownHintsByKey.Remove(key);
}
