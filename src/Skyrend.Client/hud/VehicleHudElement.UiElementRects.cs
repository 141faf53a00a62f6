using Engine;

namespace Skyrend.HUD;

// Where the HUD's controls are on screen, for the guidance that points at them.
public partial class VehicleHudElement
{
    /// <summary>The control's rectangle in screen pixels (origin bottom-left); none when the HUD has no element for the id.</summary>
    public Rect? getScreenSpaceRectForUiElementId(UiElementId uiElementId)
    {
        if (getNormalizedScreenCoordinatesForUiElementId(uiElementId) is not { } normalized) return null;
        float width = Screen.width;
        float height = Screen.height;
        return new Rect(normalized.x * width, normalized.y * height, normalized.width * width, normalized.height * height);
    }

    /// <summary>The control's rectangle in the units of the given canvas; none when the HUD has no element for the id.</summary>
    public Rect? getCanvasSpaceRectForUiElementId(UiElementId uiElementId, CanvasElement destinationCanvas)
    {
        if (getScreenSpaceRectForUiElementId(uiElementId) is not { } screen) return null;
        float scale = destinationCanvas.scaleFactor;
        return new Rect(screen.x / scale, screen.y / scale, screen.width / scale, screen.height / scale);
    }
}
