namespace Skyrend;

/// <summary>Takes the flares out of use. Read from the Lua class "DisableFlareEffect".</summary>
public sealed class DisableFlareEffect : GameEffect
{
    public override bool flaresDisabled() => true;
}
