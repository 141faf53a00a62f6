namespace Skyrend;

/// <summary>Refuels the vehicle, overfuel included.</summary>
public sealed class RefreshFuelAction : GameAction
{
}
