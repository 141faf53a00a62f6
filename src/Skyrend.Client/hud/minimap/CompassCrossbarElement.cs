using Engine;
using Platform;

namespace Skyrend.HUD;

/// <summary>A faint vertical bar through the middle of its parent at a compass angle; the map declares a list of them but builds none.</summary>
public class CompassCrossbarElement : ImageElement
{
    public readonly float angle;

    public RectTransform rectTransform => rect;

    public CompassCrossbarElement(Element parent, float angle, float width, float inset)
        : base("CompassCrossbarElement", parent, new ImageProperties { color = new Color(1f, 1f, 1f, 0.125f) },
            new RectProperties { pivotX = 0.5f, pivotY = 0.5f, anchorMinX = 0.5f, anchorMaxX = 0.5f, anchorMinY = 0, anchorMaxY = 1, sizeDeltaX = width, sizeDeltaY = -inset })
    {
        this.angle = angle;
    }
}
