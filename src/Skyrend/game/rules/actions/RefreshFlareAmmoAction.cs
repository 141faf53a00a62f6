namespace Skyrend;

/// <summary>Reloads the vehicle's flares.</summary>
public sealed class RefreshFlareAmmoAction : GameAction
{
}
