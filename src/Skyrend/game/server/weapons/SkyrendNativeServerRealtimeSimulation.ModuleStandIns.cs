namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Makes the module configuration at the index the vehicle's active one. Stand-in until modules and slots are built.</summary>
    public void setActiveModuleConfigIndex(ServerLocalVehicleState localVehicleState, byte moduleConfigIndex) =>
        localVehicleState.combinedVehicleState.modifyReliableState(state => state.activeModuleConfigIndex = moduleConfigIndex);
}
