namespace Skyrend;

/// <summary>Cools the vehicle's built-in cannon.</summary>
public sealed class RefreshCannonHeatAction : GameAction
{
}
