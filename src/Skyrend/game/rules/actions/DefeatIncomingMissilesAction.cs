namespace Skyrend;

/// <summary>Defeats every missile aimed at the vehicle.</summary>
public sealed class DefeatIncomingMissilesAction : GameAction
{
}
