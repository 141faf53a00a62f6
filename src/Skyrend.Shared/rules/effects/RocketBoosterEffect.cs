namespace Skyrend;

/// <summary>Shows the rocket booster. Read from the Lua class "RocketBoosterEffect".</summary>
public sealed class RocketBoosterEffect : GameEffect
{
    public override bool showRocketBooster() => true;
}
