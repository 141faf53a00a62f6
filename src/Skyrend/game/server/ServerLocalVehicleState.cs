namespace Skyrend;

/// <summary>The server's own record of one vehicle, beside its replicated states.</summary>
public partial class ServerLocalVehicleState
{
    // Stand-in members until the server's vehicle record is built: the vehicle's id and its combined view.
    public int id;
    public CombinedVehicleState combinedVehicleState = null!;

    public int teamIndex => combinedVehicleState.teamIndex;

    /// <summary>The owning member's account; none for vehicles without a pilot of the match.</summary>
    public string? ownerAccountId => combinedVehicleState.staticState.ownerAccountId;
}
