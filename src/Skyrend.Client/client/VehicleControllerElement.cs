namespace Skyrend;

/// <summary>The client's scene element of one vehicle; it holds the vehicle's combined view.</summary>
public class VehicleControllerElement
{
    public CombinedVehicleState? combinedVehicleState;
}
