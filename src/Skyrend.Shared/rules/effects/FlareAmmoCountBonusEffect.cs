using NLua;
using Platform;

namespace Skyrend;

/// <summary>Adds flares to the vehicle's load. Read from the Lua class "FlareAmmoCountBonusEffect".</summary>
internal sealed class FlareAmmoCountBonusEffect(int bonusAmmo) : GameEffect
{
    public readonly int bonusAmmo = bonusAmmo;

    public FlareAmmoCountBonusEffect(LuaTable lua) : this(lua.getInt("bonusAmmo"))
    {
    }

    public override int getBonusFlareAmmo() => bonusAmmo;
}
