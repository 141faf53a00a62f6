using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    internal ModuleSystem modules => field ??= new ModuleSystem(this, missiles);

    /// <summary>
    /// Fires the module of the slot when the vehicle, the lock, the ammunition and the slot's interval allow:
    /// spends one unit, places the launch at the slot and hands it to the missile or vehicle spawner.
    /// </summary>
    public ActivateModuleResult activateModuleOnVehicleIfAvailable(CombinedVehicleState combinedVehicleState, in ModuleActivation activation) =>
        modules.activateModuleOnVehicleIfAvailable(combinedVehicleState, activation);

    public void updateActiveSlotIndexForVehicle(ServerLocalVehicleState localVehicleState, bool preserveMissileLockStates) =>
        modules.updateActiveSlotIndexForVehicle(localVehicleState, preserveMissileLockStates);

    /// <summary>
    /// Selects the weapon. An index outside the vehicle's module configurations is refused and nothing is written:
    /// the slot update reads the stored index every step, whoever set it.
    /// </summary>
    public void setActiveModuleConfigIndex(CombinedVehicleState combinedVehicleState, int? activeModuleConfigIndex) =>
        modules.setActiveModuleConfigIndex(combinedVehicleState, activeModuleConfigIndex);

    /// <summary>Deselects the weapon; the next step's slot update clears the slot.</summary>
    public void clearActiveModuleConfigIndex(CombinedVehicleState combinedVehicleState) => modules.clearActiveModuleConfigIndex(combinedVehicleState);

    /// <summary>
    /// Works through a player's queued launch requests in order; a request stays only while its slot is not ready
    /// and it is at most half a second old. A request whose processing fails leaves the queue, with its failure
    /// notice, before the failure goes on: it would otherwise fail again every step and wedge the match.
    /// </summary>
    public void updatePendingLaunchRequests(ServerLocalVehicleState localVehicleState) => modules.updatePendingLaunchRequests(localVehicleState);

    /// <summary>Fails every queued launch of the vehicle at once (its owner's client is told of each) and empties the queue.</summary>
    public void notifyAllPendingLaunchRequestsFailed(ServerLocalVehicleState localVehicleState) =>
        modules.notifyAllPendingLaunchRequestsFailed(localVehicleState);

    /// <summary>
    /// Drops the external fuel tanks once their fuel is spent: a player's after five seconds, a bot's at once. The
    /// timer runs while overfuel stays empty and is not reset by the drop.
    /// </summary>
    public void autoDropExternalFuelTanksFallback(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds, bool isAiControlled) =>
        modules.autoDropExternalFuelTanksFallback(localVehicleState, deltaTimeSeconds, isAiControlled);
}
