namespace Skyrend;

/// <summary>The game's server simulation: the host of a match on the server, which rules and actions act through.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
}
