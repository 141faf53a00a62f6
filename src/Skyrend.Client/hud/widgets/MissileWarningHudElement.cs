using Platform;

namespace Skyrend.HUD;

/// <summary>The top strip of the alerts: missiles flying at the aircraft and enemies locking onto it.</summary>
public class MissileWarningHudElement : RectElement
{
    public MissileWarningHudElement(Element parent, float yAnchor = 0.76f)
        : base("MissileWarningHudElement", parent, new RectProperties { anchorMinY = yAnchor, anchorMaxY = yAnchor, pivotX = 0.5f, pivotY = 1, sizeDeltaY = 0 })
    {
    }
}
