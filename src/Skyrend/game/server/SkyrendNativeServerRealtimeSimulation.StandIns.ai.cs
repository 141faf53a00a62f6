namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in until modules and launches are built: nothing is fired.
    public ActivateModuleResult activateModuleOnVehicleIfAvailable(CombinedVehicleState combinedVehicleState, int slotIndex, List<int>? internalMissileIndices,
        bool allowLaunchWithoutLockSetting, int? launchTargetId, ActivateModuleOverrides? overrides, bool preserveMissileLockStates,
        bool intentionallyUsingUnequippedSlot, bool dropModule, bool followFire, bool isServerTriggered, bool fromActiveAbility) =>
        new() { status = ActivateModuleResultStatus.Failure };

    // Stand-in until mission waypoints are built: nothing to take off cooldown.
    public void setMissionWaypointOffCooldown(string waypointId)
    {
    }
}
