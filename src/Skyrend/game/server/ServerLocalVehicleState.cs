namespace Skyrend;

/// <summary>The server's own record of one vehicle, beside its replicated states.</summary>
public partial class ServerLocalVehicleState
{
}
