using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>How flares act on a missile, for developers trying guidance.</summary>
public enum MissileDebugMode
{
    None = 0,

    /// <summary>Flares take the guidance completely.</summary>
    FullFlareInfluence = 1,

    /// <summary>Flares still disrupt, but never draw the missile off.</summary>
    IgnoreFlares = 2,
}

/// <summary>
/// What was fired, by whom, at whom and from where: sent when the missile is created and changed only when it finds
/// its target in flight or gets new launch overrides. Shares its id with the missile's <see cref="MissileState"/>.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class MissileConfigState : SimulationState
{
    /// <summary>The firing client's index of its launch, by which it swaps its placeholder for this missile; -1 for none.</summary>
    public int internalMissileIndex;
    public string moduleConfigId = "";
    public int zeroBasedLevelIndex;
    [StaticSerializationField(nullable: true)]
    public AttackerInfo? firingAttackerInfo;
    public int? targetVehicleId;

    /// <summary>Simulation time of the launch.</summary>
    public float startTime;
    public Vector3 initialLocation;

    /// <summary>An aim offset in the target's own frame, added to its centre.</summary>
    public Vector3? guidanceOffset;
    public MissileDebugMode debugMode;
    public int? firedFromSlotIndex;

    /// <summary>The server fired the missile by itself when a lock completed, not at the pilot's request.</summary>
    public bool serverTriggeredLaunch;
    public bool fromSpecialAbilityLaunch;

    public MissileConfigState copy() => (MissileConfigState)MemberwiseClone();

    public override SynchronizationMode getSynchronizationMode() => SynchronizationMode.ReliableChanges;

    public override string? getLocallyControlledByAccountId(int id, SimulationStateContext context) => firingAttackerInfo?.accountId;
}
