using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>What a vehicle that flies as a missile carries: its target, who fired it, scripted damage and an aim offset.</summary>
public sealed class VehicleAsInFlightMissileInfo
{
    public readonly int? targetVehicleId;

    /// <summary>None for a vehicle placed by a script rather than fired from a module.</summary>
    public readonly AttackerInfo? firingAttackerInfo;
    public readonly Dictionary<int, DamageOverride>? damageOverridesByVehicleId;
    public readonly Vector3 guidanceOffset;

    public VehicleAsInFlightMissileInfo(int? targetVehicleId, AttackerInfo? firingAttackerInfo, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        Vector3 guidanceOffset)
    {
        this.targetVehicleId = targetVehicleId;
        this.firingAttackerInfo = firingAttackerInfo;
        this.damageOverridesByVehicleId = damageOverridesByVehicleId;
        this.guidanceOffset = guidanceOffset;
    }

    /// <summary>Reads "targetVehicleId", "guidanceOffset" and "damageOverridesByVehicleId" (vehicle id to a damage-override table).</summary>
    public VehicleAsInFlightMissileInfo(LuaTable lua, ConfigContext configContext)
    {
        ArgumentNullException.ThrowIfNull(lua);
        _ = configContext;
        targetVehicleId = lua.getIntOrNull("targetVehicleId");
        guidanceOffset = lua.getVector3OrNull("guidanceOffset") ?? Vector3.Zero;
        using var overrides = lua.getTableOrNull("damageOverridesByVehicleId");
        if (overrides != null)
        {
            damageOverridesByVehicleId = new Dictionary<int, DamageOverride>();
            foreach (var (key, value) in overrides.pairs())
            {
                damageOverridesByVehicleId[LuaExtensions.toInt(key)] =
                    LuaRuleClass.fromArrayEntry(value, "damageOverridesByVehicleId", table => new DamageOverride(table));
            }
        }
    }
}
