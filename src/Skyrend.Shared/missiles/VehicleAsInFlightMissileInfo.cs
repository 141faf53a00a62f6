using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>What makes a vehicle fly as a missile: its target, who launched it, its aim offset and any scripted damage.</summary>
public sealed class VehicleAsInFlightMissileInfo
{
    /// <summary>The table it was read from; null when built by a launch.</summary>
    public readonly LuaTable? lua;
    public int? targetVehicleId;

    /// <summary>Who launched it; its detonation is credited to this attacker.</summary>
    public AttackerInfo? firingAttackerInfo;
    public Dictionary<int, DamageOverride>? damageOverridesByVehicleId;
    public Vector3 guidanceOffset;

    public VehicleAsInFlightMissileInfo()
    {
    }

    /// <summary>The information of a launch: its target, its firer, the launch's scripted damage and aim offset.</summary>
    public VehicleAsInFlightMissileInfo(int? targetVehicleId, AttackerInfo? firingAttackerInfo, Dictionary<int, DamageOverride>? damageOverridesByVehicleId,
        Vector3 guidanceOffset)
    {
        this.targetVehicleId = targetVehicleId;
        this.firingAttackerInfo = firingAttackerInfo;
        this.damageOverridesByVehicleId = damageOverridesByVehicleId;
        this.guidanceOffset = guidanceOffset;
    }

    /// <summary>Reads "targetVehicleId", "firingAttackerInfo", "guidanceOffset" and "damageOverridesByVehicleId".</summary>
    public VehicleAsInFlightMissileInfo(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
        targetVehicleId = lua.getIntOrNull("targetVehicleId");
        guidanceOffset = lua.getVector3OrNull("guidanceOffset") ?? Vector3.Zero;
        damageOverridesByVehicleId = DamageOverride.readByVehicleIdOrNull(lua);
        using var attacker = lua.getTableOrNull("firingAttackerInfo");
        if (attacker != null)
        {
            firingAttackerInfo = new AttackerInfo
            {
                accountId = attacker.getStringOrNull("accountId"),
                vehicleId = attacker.getIntOrNull("vehicleId"),
                moduleConfigId = attacker.getStringOrNull("moduleConfigId"),
                vehicleConfigId = attacker.getStringOrNull("vehicleConfigId"),
                teamIndex = attacker.getIntOrNull("teamIndex") ?? 0,
                identifierIndex = attacker.getIntOrNull("identifierIndex") ?? -1,
            };
        }
    }
}
