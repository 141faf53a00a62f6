using Platform;

namespace Skyrend.HUD;

/// <summary>Where a touch button sits and how large it is, in canvas units.</summary>
public sealed class CustomizableHudButtonSettings
{
    public float anchorX;
    public float anchorY;
    public float positionX;
    public float positionY;
    public float diameter = 100f;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;
    public float? width;

    public CustomizableHudButtonSettings copy() => (CustomizableHudButtonSettings)MemberwiseClone();
}

/// <summary>
/// The base of the HUD's touch buttons: a container rectangle placed by its settings, and the pointer the HUD root
/// routes to it when the button wins the hit test.
/// </summary>
public class CustomizableHudButtonElement : Element
{
    public readonly RectElement container;

    /// <summary>The settings last laid out; a button without any is never hit.</summary>
    public CustomizableHudButtonSettings? currentSettings;

    public CustomizableHudButtonElement(Element? parent, Element? mountParent, string name) : base(parent, null, name)
    {
        container = new RectElement(name, this, mountParent: mountParent);
    }

    /// <summary>A pointer routed to this button, from the press that began on it to its end.</summary>
    public virtual void handleInputPointer(InputPointer pointer)
    {
    }

    /// <summary>Each frame on a touch screen, with the ids of the pointers that are down.</summary>
    public virtual void baseUpdate(IReadOnlyList<int> downPointerIds)
    {
    }

    /// <summary>Places the container by the settings, mirrored horizontally when the HUD is flipped and the button allows it.</summary>
    public virtual void applyLayout(CustomizableHudButtonSettings settings, bool allowInvert)
    {
        bool invert = allowInvert && SkyrendClientSettings.flipHudControls;
        currentSettings = settings;
        float anchorX = invert ? 1f - settings.anchorX : settings.anchorX;
        container.apply(new RectProperties
        {
            anchorMinX = anchorX,
            anchorMaxX = anchorX,
            anchorMinY = settings.anchorY,
            anchorMaxY = settings.anchorY,
            pivotX = invert ? 1f - settings.pivotX : settings.pivotX,
            pivotY = settings.pivotY,
            positionX = invert ? -settings.positionX : settings.positionX,
            positionY = settings.positionY,
            sizeDeltaX = settings.width ?? settings.diameter,
            sizeDeltaY = settings.diameter,
        });
    }
}
