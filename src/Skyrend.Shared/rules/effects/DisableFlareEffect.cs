namespace Skyrend;

/// <summary>Takes the flares out of use. Read from the Lua class "DisableFlareEffect".</summary>
internal sealed class DisableFlareEffect : GameEffect
{
    public override bool flaresDisabled() => true;
}
