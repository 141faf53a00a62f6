namespace Skyrend;

/// <summary>What Lua holds of one of the client's vehicles.</summary>
public sealed class ClientVehicleLuaReference(VehicleControllerElement vehicleControllerElement)
{
    public readonly VehicleControllerElement vehicleControllerElement = vehicleControllerElement;

    public CombinedVehicleState? combinedVehicleState => vehicleControllerElement.combinedVehicleState;

    public int id => combinedVehicleState?.id ?? -1;
}
