namespace Skyrend;

/// <summary>Shows the special afterburner flame. Read from the Lua class "SpecialAfterburnerEffect".</summary>
internal sealed class SpecialAfterburnerEffect : GameEffect
{
    public override bool showSpecialAfterburner() => true;
}
