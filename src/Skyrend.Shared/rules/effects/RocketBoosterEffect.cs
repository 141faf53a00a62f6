namespace Skyrend;

/// <summary>Shows the rocket booster. Read from the Lua class "RocketBoosterEffect".</summary>
internal sealed class RocketBoosterEffect : GameEffect
{
    public override bool showRocketBooster() => true;
}
