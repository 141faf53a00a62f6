namespace Skyrend;

/// <summary>Makes the vehicle's last flare deployment long past, so the flare cooldown is over.</summary>
public sealed class ResetFlareCooldownAction : GameAction
{
}
