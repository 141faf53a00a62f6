using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>Hint lines under keys: a newer hint under a key replaces the pending one. For now it also keeps the log messages it was told of.</summary>
public class HintNotificationHudElement : GameObjectElement
{
    public sealed record Hint(string key, string message, float? displayTime, int priority, Color? color, float offsetY, double shownAtProcessTime);

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly Dictionary<string, Hint> hintsByKey = new(StringComparer.Ordinal);

    /// <summary>The log messages it was told of, until the hint line shows them.</summary>
    public readonly List<LogMessage> notifiedLogMessages = new();

    public HintNotificationHudElement(Element? parent, Element? mountParent, SkyrendNativeClientRealtimeSimulation clientSimulation)
        : base(parent, useRectTransform: true, mountParent: mountParent, name: "hintNotification")
    {
        this.clientSimulation = clientSimulation;
    }

    public void showMessage(string key, string message, float? displayTime, int priority, Color? color, float offsetY) =>
        hintsByKey[key] = new Hint(key, message, displayTime, priority, color, offsetY, Time.realtimeSinceStartupAsDouble);

    public void dismissMessage(string key) => hintsByKey.Remove(key);

    public virtual void notifyLogMessageReceived(LogMessage logMessage) => notifiedLogMessages.Add(logMessage);

    public void update(FrameData frameData, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData? perspectiveVehicleFrameData)
    {
    }
}
