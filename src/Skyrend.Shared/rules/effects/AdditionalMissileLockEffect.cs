using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Lets a missile salvo lock further targets, the same number at every level, optionally no more than the ammunition
/// allows and preferring targets already locked. Read from the Lua class "AdditionalMissileLockEffect".
/// </summary>
internal sealed class AdditionalMissileLockEffect(int additionalTargetCount, bool ammoLimited, bool prioritizeLockedTargets) : GameEffect
{
    public readonly int additionalTargetCount = additionalTargetCount;
    public readonly bool ammoLimited = ammoLimited;
    public readonly bool prioritizeLockedTargets = prioritizeLockedTargets;

    public AdditionalMissileLockEffect(LuaTable lua)
        : this(lua.getInt("additionalTargetCount"), lua.getBool("ammoLimited"), lua.getBool("prioritizeLockedTargets"))
    {
    }

    public override int getAdditionalLockTargetCount(int level) => additionalTargetCount;

    public override bool additionalLockCountLimitedByAmmo() => ammoLimited;

    public override bool additionalLockPrioritizesLockedTargets() => prioritizeLockedTargets;
}
