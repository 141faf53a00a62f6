using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>A missile exploded or was destroyed, by whom it was fired, and what its explosion did.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissileExplodedEvent
{
    public float simulationTime;
    public int missileId;
    public bool wasDestroyed;
    public int? targetVehicleId;
    [StaticSerializationField(nullable: true)]
    public AttackerInfo? attackerInfo;
    public ExplosionEvent explosionEvent = null!;

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "MissileExplodedEvent(explosionEvent = {0}, attackerInfo = {1})",
            explosionEvent, (object?)attackerInfo ?? "<null>");
}
