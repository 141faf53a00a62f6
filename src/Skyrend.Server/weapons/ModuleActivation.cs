namespace Skyrend;

/// <summary>
/// A request to fire the module of a slot: at what, with which overrides, and how the launch treats the locks and
/// the slot. A request that names nothing more fires at the locked target, if any, and clears the locks after.
/// </summary>
public readonly record struct ModuleActivation(int slotIndex)
{
    /// <summary>The missile's place in its salvo is the first of these; none is -1.</summary>
    public List<int>? internalMissileIndices { get; init; }
    public bool allowLaunchWithoutLockSetting { get; init; }
    public int? launchTargetId { get; init; }
    public ActivateModuleOverrides? overrides { get; init; }
    public bool preserveMissileLockStates { get; init; }
    public bool intentionallyUsingUnequippedSlot { get; init; }
    public bool dropModule { get; init; }
    public bool followFire { get; init; }
    public bool isServerTriggered { get; init; }
    public bool fromActiveAbility { get; init; }
}
