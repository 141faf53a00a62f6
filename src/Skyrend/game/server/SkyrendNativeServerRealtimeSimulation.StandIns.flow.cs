namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    // Stand-in to be replaced by the respawn rules: nothing spawns or respawns yet.
    public void updateRespawns(bool forRoundStart, string reason)
    {
    }

    // Stand-in to be replaced by vehicle removal: the vehicle stays.
    public void destroyVehicle(int vehicleId)
    {
    }

    // Stand-in to be replaced by the server missiles: the missile stays.
    public void destroyMissileState(int missileId)
    {
    }

    // Stand-in to be replaced by the placement spawner: no placed vehicles.
    public void spawnVehiclesForContainerName(string containerName, int teamIndex, EraConfig? eraOverride, float configuredScoreValueMultiplier)
    {
    }

    // Stand-in to be replaced by the pickups: none are spawned.
    public void spawnPickupWaypoints()
    {
    }

    // Stand-in to be replaced by the pickups: forgets both pickup lists.
    public void removePickupWaypoints()
    {
        ammoPickupWaypoints.Clear();
        repairPickupWaypoints.Clear();
    }

    // Stand-in to be replaced by the mission presentation commands: no tooltips are kept yet.
    public void removeAllTooltips()
    {
    }

    // Stand-in to be replaced by the mission presentation commands: no tutorial thumb is shown yet.
    public void clearThumb()
    {
    }

    // Stand-in to be replaced by modules and launches: no launch requests are answered yet.
    public void notifyAllPendingLaunchRequestsFailed(ServerLocalVehicleState localVehicleState)
    {
    }

    // Stand-in to be replaced by the server step: the halted entry of the global time scale follows the match state.
    public void applyHaltedTimeScale()
    {
        if (forceNotHaltedToReachMatchEnd)
        {
            foreach (string key in receivedDeveloperTimeScaleKeys) timeScale.removeTimeScaleForKey(key);
        }

        if (!matchState.isHalted || forceNotHaltedToReachMatchEnd) timeScale.removeTimeScaleForKey(haltedTimeScaleKey);
        else timeScale.setTimeScaleForKey(haltedTimeScaleKey, 0f);
    }
}
