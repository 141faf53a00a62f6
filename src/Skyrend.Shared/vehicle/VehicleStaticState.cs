using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// What is fixed when a vehicle spawns: owner, team, equipment, spawn pose and time, scripted flags, names and tags.
/// Sent reliably; the server never changes it after the spawn.
/// </summary>
[UseStaticSerialization(version: 3, allowDiffSerialization: true)]
public class VehicleStaticState : SimulationState
{
    public int activeTargetVehicleId;
    public Quaternion initialRotation;
    public Vector3 initialLocation;
    public float simulationSpawnTime;

    /// <summary>A scene model the client builds instead of the configuration's own.</summary>
    [StaticSerializationField(nullable: true)]
    public string? prefabOverridePath;

    /// <summary>Hit points that replace the configured ones when the parts are built.</summary>
    public int? maxHpOverride;

    /// <summary>
    /// Its full form is empty, so it costs nothing on the wire and is read back as a new empty record. A null one is
    /// written as an empty one; it starts as one here so that readers of this state find a record.
    /// </summary>
    public NormalizedPilotSkills normalizedPilotSkills = new();

    /// <summary>The account that owns and flies the vehicle; none for bots and scenery.</summary>
    [StaticSerializationField(nullable: true)]
    public string? ownerAccountId;
    public int teamIndex;
    public VehicleEquipmentSet equipmentSet = null!;

    /// <summary>The vehicle that carries this one.</summary>
    public int? parentVehicleId;
    public bool isPrimaryObjective;
    public bool isInvulnerable;
    public bool isRearmLocation;
    public bool isAiControlled;
    public bool useDetachedLayer;
    public bool alwaysVisible;
    public bool unlimitedFuel;
    public bool noPilot;
    public bool disableDamageScoring;
    public List<string> runtimeTags = null!;
    [StaticSerializationField(nullable: true)]
    public string? pilotNameOverride;
    [StaticSerializationField(nullable: true)]
    public string? vehicleNameOverride;
    [StaticSerializationField(nullable: true)]
    public VehicleAsInFlightMissileStaticState? vehicleAsInFlightMissileStaticState;

    /// <summary>Given by a mission placement; -1 for none.</summary>
    public int identifierIndex;
    public List<EquippedModInfo> equippedModInfos = null!;

    /// <summary>The configuration id of the equipped vehicle.</summary>
    public string configId => equipmentSet.equippedVehicleInstance.configId;

    public VehicleStaticState copy() => (VehicleStaticState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;

    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => ownerAccountId;
}
