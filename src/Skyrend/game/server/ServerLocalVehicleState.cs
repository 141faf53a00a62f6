namespace Skyrend;

/// <summary>The server's own record of one vehicle, beside its replicated states.</summary>
public partial class ServerLocalVehicleState
{
    public int id;

    /// <summary>The vehicle's combined view.</summary>
    public CombinedVehicleState combinedVehicleState = null!;

    public int teamIndex => combinedVehicleState.teamIndex;

    /// <summary>The owning member's account; none for vehicles without a pilot of the match.</summary>
    public string? ownerAccountId => combinedVehicleState.staticState.ownerAccountId;
}
