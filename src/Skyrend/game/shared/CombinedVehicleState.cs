namespace Skyrend;

/// <summary>One vehicle's replicated states joined with its information, configuration and stats.</summary>
public class CombinedVehicleState
{
}
