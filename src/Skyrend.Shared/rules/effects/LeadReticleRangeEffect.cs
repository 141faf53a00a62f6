using NLua;
using Platform;

namespace Skyrend;

/// <summary>Lengthens the lead reticle's range of the chosen weapon kinds by metres per level. Read from the Lua class "LeadReticleRangeEffect".</summary>
internal sealed class LeadReticleRangeEffect(DoubleLevelValueContainer rangeBonus, bool forCannons, bool forRockets) : GameEffect
{
    public readonly DoubleLevelValueContainer rangeBonus = rangeBonus;
    public readonly bool forCannons = forCannons;
    public readonly bool forRockets = forRockets;

    public LeadReticleRangeEffect(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "rangeBonus"), lua.getBool("forCannons"), lua.getBool("forRockets"))
    {
    }

    public override float getLeadReticleBonusRange(int level, bool cannon, bool rocket) =>
        (cannon && forCannons) || (rocket && forRockets) ? rangeBonus.getValueForLevel(level) : 0f;
}
