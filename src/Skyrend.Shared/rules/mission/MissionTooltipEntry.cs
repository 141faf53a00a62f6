using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>A framed text box on the HUD that points at one HUD element, vehicle, world point or waypoint.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissionTooltipEntry
{
    public string tooltipId = null!;
    [StaticSerializationField(nullable: true)]
    public string? targetUiElementId;
    public int? targetVehicleId;
    public Vector3? targetSimulationLocation;
    [StaticSerializationField(nullable: true)]
    public string? targetWaypointId;

    /// <summary>The label configuration that gives the text.</summary>
    public string configId = null!;

    /// <summary>Point of the target's screen rectangle, in fractions of its size, where the tooltip is placed.</summary>
    public Vector2 anchor = new(0.5f, 1f);

    /// <summary>Point of the tooltip's own rectangle, in fractions of its size, that sits at the anchor.</summary>
    public Vector2 pivot = new(0.5f, 0f);
    public float width;
}
