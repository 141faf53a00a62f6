using Engine;

namespace Skyrend.HUD;

/// <summary>
/// The HUD of the aircraft the player flies or watches: its feeds, its reticles and the screen rectangles of its
/// controls, which missions point at and scrim. For now the rectangles are those its layout has set.
/// </summary>
public class VehicleHudElement
{
    public readonly VehicleStatusNotificationHudElement vehicleStatusNotificationHudElement = new();
    public readonly HintNotificationHudElement hintNotificationHudElement = new();
    public ScoreTickerHudElement? scoreTickerHudElement = new();
    public HudReticlesElement? reticlesElement = new();

    /// <summary>The afterburner button is locked on; its icon's rectangle in screen pixels.</summary>
    public bool afterburnerButtonIsLocked;
    public Rect afterburnerButtonIconScreenRect;

    /// <summary>Per control, its rectangle in normalised screen units (0 to 1).</summary>
    public readonly Dictionary<UiElementId, Rect> normalizedScreenRectsByUiElementId = new();

    public Rect? getNormalizedScreenCoordinatesForUiElementId(UiElementId uiElementId) =>
        normalizedScreenRectsByUiElementId.TryGetValue(uiElementId, out var rect) ? rect : null;
}

/// <summary>Hint lines under keys: a newer hint under a key replaces the older one. For now it also keeps the log messages it was told of.</summary>
public class HintNotificationHudElement
{
    public sealed record Hint(string key, string message, float? displayTime, int priority, Color? color, float offsetY);

    public readonly Dictionary<string, Hint> hintsByKey = new(StringComparer.Ordinal);
    public readonly List<LogMessage> notifiedLogMessages = new();

    public void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY) =>
        hintsByKey[key] = new Hint(key, message, displayTime, priority, color, offsetY);

    public void dismissMessage(string key) => hintsByKey.Remove(key);

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);
}
