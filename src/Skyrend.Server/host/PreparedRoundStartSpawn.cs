using Engine;

namespace Skyrend;

/// <summary>
/// A member's round-start spawn worked out while the match loads: the equipment the app builds for the member's
/// aircraft, its vehicle information resolved for the vehicle id the spawn is expected to draw, and its server rig,
/// built with its colliders kept out of the physics world (<see cref="joins"/>). The spawn takes each part only when
/// every input it would have used is the one this was made from; what no spawn takes is destroyed after the round
/// start.
/// </summary>
public sealed class PreparedRoundStartSpawn
{
    public readonly string accountId;
    public readonly VehicleConfig vehicleConfig;

    /// <summary>The vehicle id the spawn is expected to draw; the information and the rig are made for it.</summary>
    public readonly int vehicleId;

    public readonly VehicleEquipmentSet equipmentSet;
    public readonly VehicleInfo vehicleInfo;

    /// <summary>The shared simulation's <see cref="SkyrendSharedRealtimeSimulation.vehicleInfoGeneration"/> the information was resolved in.</summary>
    public readonly int vehicleInfoGeneration;

    public bool equipmentTaken;
    public bool vehicleInfoTaken;

    /// <summary>
    /// The rig and what the rig builder read besides the information; null once taken or dropped. A prepared rig is
    /// always built with pilots and the member as its owner.
    /// </summary>
    public VehicleLocators? rig;
    public PhysicsJoinHold? joins;
    public GameModeMutator? rigMutator;
    public int rigLayer;

    public PreparedRoundStartSpawn(string accountId, VehicleConfig vehicleConfig, int vehicleId, VehicleEquipmentSet equipmentSet, VehicleInfo vehicleInfo,
        int vehicleInfoGeneration)
    {
        this.accountId = accountId;
        this.vehicleConfig = vehicleConfig;
        this.vehicleId = vehicleId;
        this.equipmentSet = equipmentSet;
        this.vehicleInfo = vehicleInfo;
        this.vehicleInfoGeneration = vehicleInfoGeneration;
    }

    /// <summary>
    /// Whether the rig is the one the rig builder would build now: made from this very information (so for this
    /// vehicle id, configuration and equipment), with no template override and no hit-point override, and with the
    /// same pilots, layer, owner and mutator.
    /// </summary>
    public bool rigFits(VehicleInfo info, string? templateOverridePath, int? maxHpOverride, bool shouldSpawnPilots, int layer, string ownerAccountId,
        GameModeMutator? mutator) =>
        rig != null && ReferenceEquals(info, vehicleInfo) && templateOverridePath == null && maxHpOverride == null && shouldSpawnPilots
        && layer == rigLayer && string.Equals(ownerAccountId, accountId, StringComparison.Ordinal) && ReferenceEquals(mutator, rigMutator);

    /// <summary>Destroys the rig no spawn took, which the physics world never saw.</summary>
    public void dropRig()
    {
        if (rig == null) return;
        joins?.discard();
        rig.removeAssetReferences();
        EngineObject.DestroyImmediate(rig.vehicleSceneObject);
        rig = null;
        joins = null;
    }
}
