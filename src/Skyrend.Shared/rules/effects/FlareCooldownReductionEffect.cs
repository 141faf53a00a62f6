using NLua;

namespace Skyrend;

/// <summary>
/// Shortens the flare cooldown by a fraction per level; a negative value lengthens it by as much instead. Both
/// answers are non-negative. Read from the Lua class "FlareCooldownReductionEffect".
/// </summary>
internal sealed class FlareCooldownReductionEffect(DoubleLevelValueContainer cooldownReduction) : GameEffect
{
    public readonly DoubleLevelValueContainer cooldownReduction = cooldownReduction;

    public FlareCooldownReductionEffect(LuaTable lua) : this(DoubleLevelValueContainer.fromKey(lua, "cooldownReduction"))
    {
    }

    public override float getFlareCooldownReductionPercent(int level) => MathF.Max(cooldownReduction.getValueForLevel(level), 0f);

    public override float getFlareCooldownIncreasePercent(int level) => MathF.Max(-cooldownReduction.getValueForLevel(level), 0f);
}
