namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>Stand-in to be replaced by the area effects: whether any vehicle's barrage jammer lists the id.</summary>
    public bool isVehicleIdJammed(int vehicleId)
    {
        foreach (var vehicle in localVehicleStates)
        {
            if (vehicle.radarJamTargetIds.Contains(vehicleId)) return true;
        }

        return false;
    }
}
