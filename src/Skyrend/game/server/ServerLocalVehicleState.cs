namespace Skyrend;

/// <summary>The server's own record of one vehicle, beside its replicated states.</summary>
public partial class ServerLocalVehicleState
{
    // Stand-in members until the server's vehicle record is built: the vehicle's id and its combined view.
    public int id;
    public CombinedVehicleState combinedVehicleState = null!;
}
