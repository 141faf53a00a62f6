using System.Numerics;

namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
}

public partial class ServerLocalVehicleState
{
}
