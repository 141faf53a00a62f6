using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A script's launch of a module: forced target, launch placement, guidance and fuze switches, scripted damage.</summary>
public sealed class ActivateModuleOverrides
{
    public readonly ModuleConfig moduleConfig;
    public readonly int? targetVehicleId;
    public readonly Vector3? guidanceOffset;
    public readonly Vector3? velocity;
    public readonly Vector3? swivelDirection;
    public readonly bool hasInitialAutomaticDetectionOfTarget;
    public readonly bool hasAutomaticDetectionOfTarget;
    public readonly bool hasAutomaticDataLinkOfTarget;
    public readonly bool alwaysProximityExplode;
    public readonly bool disableSelfDestruct;
    public readonly bool neverExplode;
    public readonly Dictionary<int, DamageOverride>? damageOverridesByVehicleId;

    /// <summary>Hands the script the summed core damage of all impacts when the launched missile explodes.</summary>
    public readonly Action<MissileExplodedEvent> onExplodedCallback;

    public ActivateModuleOverrides(LuaTable lua, ConfigContext configContext)
    {
        moduleConfig = lua.getConfig<ModuleConfig>("moduleConfig", configContext);
        targetVehicleId = lua.getIntOrNull("targetVehicleId");
        guidanceOffset = lua.getVector3OrNull("guidanceOffset");
        velocity = lua.getVector3OrNull("velocity");
        swivelDirection = lua.getVector3OrNull("swivelDirection");
        hasInitialAutomaticDetectionOfTarget = lua.getBool("hasInitialAutomaticDetectionOfTarget");
        hasAutomaticDetectionOfTarget = lua.getBool("hasAutomaticDetectionOfTarget");
        hasAutomaticDataLinkOfTarget = lua.getBool("hasAutomaticDataLinkOfTarget");
        alwaysProximityExplode = lua.getBool("alwaysProximityExplode");
        disableSelfDestruct = lua.getBool("disableSelfDestruct");
        neverExplode = lua.getBool("neverExplode");
        damageOverridesByVehicleId = DamageOverride.readByVehicleIdOrNull(lua);

        var callback = lua.getFunction("onExplodedCallback");
        onExplodedCallback = exploded =>
        {
            int totalCoreDamage = 0;
            foreach (var impact in exploded.explosionEvent.impactsByTargetVehicleId.Values)
            {
                totalCoreDamage += impact.coreDamage;
            }

            callback.invoke(totalCoreDamage);
        };
    }
}

/// <summary>Scripted damage to one vehicle: to its core and to some of its parts.</summary>
public sealed class DamageOverride
{    /// <summary>The scripted damages of the table's "damageOverridesByVehicleId", keyed by vehicle id; null without one.</summary>
    public static Dictionary<int, DamageOverride>? readByVehicleIdOrNull(LuaTable lua)
    {
        using var overrides = lua.getTableOrNull("damageOverridesByVehicleId");
        if (overrides == null)
        {
            return null;
        }

        var result = new Dictionary<int, DamageOverride>();
        foreach (var (key, value) in overrides.pairs())
        {
            result[LuaExtensions.toInt(key)] = LuaRuleClass.fromArrayEntry(value, "damageOverridesByVehicleId", table => new DamageOverride(table));
        }

        return result;
    }


    public readonly List<DamageOverridePart> parts;
    public readonly int coreDamage;

    public DamageOverride(LuaTable lua)
    {
        using (var luaParts = lua.getTable("parts"))
        {
            parts = luaParts.luaArrayMap(value => LuaRuleClass.fromArrayEntry(value, "parts", table => new DamageOverridePart(table)));
        }

        coreDamage = lua.getInt("coreDamage");
    }
}

/// <summary>Scripted damage to one part: the fraction of its hit points to take, and the heat to add.</summary>
public sealed class DamageOverridePart
{
    public readonly VehiclePartLookup partLookup;
    public readonly float damagePercent;
    public readonly float heat;

    public DamageOverridePart(LuaTable lua)
    {
        using (var lookup = lua.getTable("partLookup"))
        {
            partLookup = new VehiclePartLookup(lookup);
        }

        damagePercent = lua.getFloat("damagePercent");
        heat = lua.getFloat("heat");
    }
}
