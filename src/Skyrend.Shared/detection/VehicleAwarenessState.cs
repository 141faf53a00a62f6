using Platform;

namespace Skyrend;

/// <summary>
/// What the server worked out about one vehicle's view of the others: whom it is aware of, the area jamming on it,
/// whom its radar jams and whom chaff hides from it. Sent reliably on change; a value, replaced through a <see cref="copy"/>
/// with new maps and lists.
/// </summary>
public class VehicleAwarenessState : SimulationState
{
    /// <summary>What an exploded vehicle gets; never changed.</summary>
    public static readonly VehicleAwarenessState defaultState = new();

    public Dictionary<int, VehicleAwareness> awarenessByTargetVehicleId;

    /// <summary>The strongest jamming that its own team's area effects put on it.</summary>
    public float areaJamming;
    public List<int> currentRadarJamTargetIds;
    public List<TargetingObstruction> targetingObstructions;

    /// <summary>Aware of no one, jammed by nothing.</summary>
    public VehicleAwarenessState()
    {
        awarenessByTargetVehicleId = new();
        currentRadarJamTargetIds = new();
        targetingObstructions = new();
    }

    /// <summary>The generated readers' state: they assign every field next, so none of the other constructor's map and lists is made.</summary>
    internal VehicleAwarenessState(FieldsReadAfter _)
    {
        awarenessByTargetVehicleId = null!;
        currentRadarJamTargetIds = null!;
        targetingObstructions = null!;
    }

    public VehicleAwarenessState copy() => (VehicleAwarenessState)MemberwiseClone();

    /// <summary>Every field of <paramref name="other"/>, as <see cref="copy"/> would take them.</summary>
    public VehicleAwarenessState copyFieldsFrom(VehicleAwarenessState other)
    {
        awarenessByTargetVehicleId = other.awarenessByTargetVehicleId;
        areaJamming = other.areaJamming;
        currentRadarJamTargetIds = other.currentRadarJamTargetIds;
        targetingObstructions = other.targetingObstructions;
        return this;
    }

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;
}

/// <summary>One target the vehicle is aware of.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleAwareness
{
    /// <summary>The one entry the server's awareness update puts in every map it publishes; never changed.</summary>
    public static readonly VehicleAwareness aware = new() { hasAwareness = true };

    public bool hasAwareness;

    public VehicleAwareness copy() => (VehicleAwareness)MemberwiseClone();
}

/// <summary>A vehicle that a chaff cloud hides from some of this vehicle's sensors.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class TargetingObstruction
{
    public List<SensorType> obscuredSensorTypes = null!;
    public int obscuredVehicleId;

    public TargetingObstruction copy() => (TargetingObstruction)MemberwiseClone();
}
