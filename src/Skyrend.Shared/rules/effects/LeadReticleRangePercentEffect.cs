using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// Lengthens the lead reticle's range of the chosen weapon kinds by a fraction per level. Its list is read from the
/// key "rangeBonus", the same key as the flat range effect's. Read from the Lua class "LeadReticleRangePercentEffect".
/// </summary>
internal sealed class LeadReticleRangePercentEffect(DoubleLevelValueContainer rangePercentBonus, bool forCannons, bool forRockets) : GameEffect
{
    private readonly DoubleLevelValueContainer rangePercentBonus = rangePercentBonus;
    public readonly bool forCannons = forCannons;
    public readonly bool forRockets = forRockets;

    public LeadReticleRangePercentEffect(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "rangeBonus"), lua.getBool("forCannons"), lua.getBool("forRockets"))
    {
    }

    public override float getLeadReticleBonusPercentRange(int level, bool cannon, bool rocket) =>
        (cannon && forCannons) || (rocket && forRockets) ? rangePercentBonus.getValueForLevel(level) : 0f;
}
