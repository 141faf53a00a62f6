namespace Skyrend;

/// <summary>Has every client play the vehicle's special flare effect.</summary>
public sealed class UseSpecialFlareAction : GameAction
{
}
