using NLua;
using Platform;

namespace Skyrend;

/// <summary>A placed vehicle that flies as a missile; for now it keeps its Lua table for the missile records to read.</summary>
public sealed class VehicleAsInFlightMissileInfo
{
    public readonly LuaTable lua;

    /// <summary>Who launched it; its explosion is credited to this attacker.</summary>
    public AttackerInfo? firingAttackerInfo;

    /// <summary>Scripted damage by target vehicle id that its explosion deals instead of radius damage; none for radius damage.</summary>
    public Dictionary<int, DamageOverride>? damageOverridesByVehicleId;

    public VehicleAsInFlightMissileInfo(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }
}
