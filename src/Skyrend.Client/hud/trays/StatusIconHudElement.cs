using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>
/// One status icon above the HP bar, with up to three looks (active, inactive, disabled). Shown icons pack from the
/// bar's left end, 49 units apart, in the order the tray updates them.
/// </summary>
public class StatusIconHudElement : ImageElement
{
    public enum StatusIconState
    {
        Inactive = 0,
        Active = 1,
        Disabled = 2,
    }

    public const float iconSpacing = 49f;

    public readonly ImageElement activeIcon;
    public readonly ImageElement? inactiveIcon;
    public readonly ImageElement? disabledIcon;

    public StatusIconHudElement(string name, Element parent, string activeIconPath, string? inactiveIconPath, string? disabledIconPath, Element? mountParent)
        : base(name, parent, new ImageProperties { color = new Color(1f, 1f, 1f, 0f) }, new RectProperties { anchorMaxX = 0f, pivotY = 0.5f }, mountParent)
    {
        activeIcon = icon("status-icon-" + name, activeIconPath)!;
        inactiveIcon = icon("status-icon-inactive-" + name, inactiveIconPath);
        disabledIcon = icon("status-icon-disabled-" + name, disabledIconPath);
    }

    ImageElement? icon(string name, string? path) =>
        path == null
            ? null
            : new ImageElement(name, this, new ImageProperties { path = path, preserveAspect = true },
                new RectProperties { pivotX = 0.5f, pivotY = 0.5f, sizeDeltaX = -2f, sizeDeltaY = -2f });

    /// <summary>Shows the icon in the state at the next place of the row and moves the place on; a hidden icon takes no place.</summary>
    public void update(bool show, StatusIconState iconState, ref float positionX)
    {
        if (!show)
        {
            hide();
            return;
        }

        unhide();
        rect.anchoredPosition = new System.Numerics.Vector2(positionX + 4f, 48f);
        rect.sizeDelta = new System.Numerics.Vector2(45f, 45f);
        positionX += iconSpacing;
        setIconVisibility(activeIcon, iconState is not (StatusIconState.Inactive or StatusIconState.Disabled));
        setIconVisibility(inactiveIcon, iconState == StatusIconState.Inactive);
        setIconVisibility(disabledIcon, iconState == StatusIconState.Disabled);
    }

    public static void setIconVisibility(ImageElement? statusIcon, bool visible)
    {
        if (statusIcon != null) statusIcon.visible = visible;
    }
}
