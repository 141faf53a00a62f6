/*
 * Stacks an active and an inactive icon in the same spot and shows one of them, so switching state
 * is a visibility change and loads no new image.
 */
using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>The icon of an equipped mod at the HP bar's right end, in its active or inactive look.</summary>
public class ModStatusIconHudElement : ImageElement
{
    public readonly ImageElement inactiveIcon;
    public readonly ImageElement activeIcon;

    public ModStatusIconHudElement(string name, Element parent, string? activeIconPath, string? inactiveIconPath, float xOffset, Element? mountParent)
        : base(name, parent, new ImageProperties { color = new Color(0f, 0f, 0f, 0.65f) }, new RectProperties { anchorMinX = 1f, pivotY = 1f }, mountParent)
    {
        inactiveIcon = icon("status-icon-inactive-" + name, inactiveIconPath, xOffset);
        activeIcon = icon("status-icon-active-" + name, activeIconPath, xOffset);
    }

    /// <summary>
    /// Both icons get the same offset and size, so they swap without shifting. The right-hand pivot
    /// makes a negative offset move them left, which lets several mods sit side by side.
    /// </summary>
    ImageElement icon(string name, string? path, float xOffset) =>
        new(name, this, new ImageProperties { path = path, preserveAspect = true },
            new RectProperties { pivotX = 1f, pivotY = 0.5f, sizeDeltaX = 50f, sizeDeltaY = 50f, positionX = xOffset, positionY = 50f });

    public void update(bool active)
    {
        // The two flags are set as opposites so that the icons are never drawn over each other.
        activeIcon.visible = active;
        inactiveIcon.visible = !active;
    }
}
