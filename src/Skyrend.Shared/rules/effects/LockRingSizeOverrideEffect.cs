using NLua;

namespace Skyrend;

/// <summary>
/// Replaces the lock ring's angle by a value per level. The override is always present, so an empty list overrides
/// with 0. Read from the Lua class "LockRingSizeOverrideEffect".
/// </summary>
internal sealed class LockRingSizeOverrideEffect(DoubleLevelValueContainer lockAngleOverride) : GameEffect
{
    public readonly DoubleLevelValueContainer lockAngleOverride = lockAngleOverride;

    public LockRingSizeOverrideEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "lockAngleOverride"))
    {
    }

    public override float? getLockAngleOverride(int level) => lockAngleOverride.getValueForLevel(level);
}
