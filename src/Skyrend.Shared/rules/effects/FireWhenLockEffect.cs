namespace Skyrend;

/// <summary>Fires a missile on its own once a lock is complete. Read from the Lua class "FireWhenLockEffect".</summary>
internal sealed class FireWhenLockEffect : GameEffect
{
    public override bool autoFireWhenLocked() => true;
}
