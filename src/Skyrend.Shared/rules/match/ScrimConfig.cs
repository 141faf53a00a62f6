using Platform;

namespace Skyrend;

/// <summary>A darkened screen leaving a rectangle around one target uncovered: a HUD element, else a waypoint, else a vehicle.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ScrimConfig
{
    [StaticSerializationField(nullable: true)]
    public string? scrimmedUiElementId;
    [StaticSerializationField(nullable: true)]
    public string? scrimmedWaypointId;

    /// <summary>-1 for none.</summary>
    public int scrimmedVehicleId = -1;
    public float paddingX;
    public float paddingY;
    public float fadeRate = 1f;
    public float fadePower = 1f;
}
