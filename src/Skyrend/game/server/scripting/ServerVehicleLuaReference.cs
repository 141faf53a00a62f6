namespace Skyrend;

/// <summary>The handle through which Lua reaches one server vehicle. Stand-in until the vehicle's Lua surface is built.</summary>
public class ServerVehicleLuaReference
{
    public readonly ServerLocalVehicleState localVehicleState;

    public ServerVehicleLuaReference(ServerLocalVehicleState localVehicleState)
    {
        this.localVehicleState = localVehicleState;
    }
}
