using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The HUD of the aircraft in perspective; the HUD root rebuilds it whenever the vehicle, spectating or replay, or control changes.</summary>
public partial class VehicleHudElement : Element
{
    public readonly HudElement hudElement;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CanvasElement worldSpaceGlowCanvasElement;
    public readonly CanvasElement worldSpaceGlowCanvasElementAbove;
    public readonly bool isReplay;
    public readonly bool isControllingVehicle;
    public readonly bool isSpectating;
    public readonly PerspectiveVehicleData? perspectiveVehicleData;
    public readonly HintNotificationHudElement hintNotificationHudElement;
    public readonly VehicleStatusNotificationHudElement vehicleStatusNotificationHudElement = new();
    public ScoreTickerHudElement? scoreTickerHudElement = new();
    public HudReticlesElement? reticlesElement = new();

    /// <summary>The afterburner button is locked on; its icon's rectangle in screen pixels.</summary>
    public bool afterburnerButtonIsLocked;
    public Rect afterburnerButtonIconScreenRect;

    /// <summary>Per control, its rectangle in normalised screen units (0 to 1).</summary>
    public readonly Dictionary<UiElementId, Rect> normalizedScreenRectsByUiElementId = new();

    /// <summary>This HUD's touch buttons, tested after the HUD root's own.</summary>
    public readonly List<CustomizableHudButtonElement> customizableButtons = new();

    public VehicleHudElement(HudElement hudElement, SkyrendNativeClientRealtimeSimulation clientSimulation, CanvasElement worldSpaceGlowCanvasElement,
        CanvasElement worldSpaceGlowCanvasElementAbove, bool isReplay, bool isControllingVehicle, bool isSpectating, PerspectiveVehicleData? perspectiveVehicleData)
        : base(hudElement, null, "VehicleHudElement")
    {
        this.hudElement = hudElement;
        this.clientSimulation = clientSimulation;
        this.worldSpaceGlowCanvasElement = worldSpaceGlowCanvasElement;
        this.worldSpaceGlowCanvasElementAbove = worldSpaceGlowCanvasElementAbove;
        this.isReplay = isReplay;
        this.isControllingVehicle = isControllingVehicle;
        this.isSpectating = isSpectating;
        this.perspectiveVehicleData = perspectiveVehicleData;
        hintNotificationHudElement = new HintNotificationHudElement(this, hudElement.vehicleHudNormalContainer, clientSimulation);
    }

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, PerspectiveVehicleFrameData perspectiveVehicleFrameData, FrameData frameData,
        bool isHalted, IncomingMissileInfo? bestIncomingMissile)
    {
        hintNotificationHudElement.update(frameData, unscaledDeltaTimeSeconds, perspectiveVehicleFrameData);
        updateVehicleInspectionOverlay(deltaTimeSeconds, perspectiveVehicleFrameData);
    }

    public virtual void applySettings()
    {
    }

    public Rect? getNormalizedScreenCoordinatesForUiElementId(UiElementId uiElementId) =>
        normalizedScreenRectsByUiElementId.TryGetValue(uiElementId, out var rect) ? rect : null;

    /// <summary>Closes the weapon list (when asked) and the other transient menus.</summary>
    public virtual void closeTransientMenus(bool includeWeaponList)
    {
    }
}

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
