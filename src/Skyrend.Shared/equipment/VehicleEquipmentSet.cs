using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What a vehicle carries, fixed when it spawns: the vehicle at its level, the module on each station, skin, decals,
/// loadout, mods and active ability. A value: <see cref="copy"/> shares its maps and lists.
/// </summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleEquipmentSet
{
    public VehicleEquipmentInstance equippedVehicleInstance = null!;
    public Dictionary<string, ModuleEquipmentInstance> equippedModuleInstancesByStationId = new();

    [StaticSerializationField(nullable: true)]
    public string? equippedSkinConfigId;
    public Dictionary<string, DecalSelection> decalSelectionsBySlotIdentifier = new();

    /// <summary>The loadout the set was taken from; each station picks its attachments by it.</summary>
    public string loadoutId = null!;
    public List<EquippedModInfo> equippedModInfos = null!;

    [StaticSerializationField(nullable: true)]
    public EquippedActiveAbilityInfo? equippedActiveAbilityInfo;

    public VehicleEquipmentSet()
    {
    }

    public VehicleEquipmentSet(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("VehicleEquipmentSet: lua is null");
        }

        loadoutId = lua.getString("loadoutId");
        equippedSkinConfigId = lua.getConfigIdOrNull("equippedSkin");
        using (var vehicleInstance = lua.getTable("equippedVehicleInstance"))
        {
            equippedVehicleInstance = new VehicleEquipmentInstance(vehicleInstance);
        }

        using (var modules = lua.getTable("equippedModuleInstancesByStationId"))
        {
            foreach (var (key, value) in modules.pairs())
            {
                using var instance = value as LuaTable;
                equippedModuleInstancesByStationId[LuaExtensions.toText(key)] = new ModuleEquipmentInstance(instance);
            }
        }

        using (var decals = lua.getTable("decalSelectionsBySlotIdentifier"))
        {
            foreach (var (key, value) in decals.pairs())
            {
                using var decal = value as LuaTable;
                decalSelectionsBySlotIdentifier[LuaExtensions.toText(key)] = new DecalSelection(decal);
            }
        }

        using (var mods = lua.getTable("equippedMods"))
        {
            equippedModInfos = mods.luaArrayMap(value =>
            {
                using var mod = value as LuaTable ?? throw new InvalidOperationException("equippedMods: entry is not a table");
                return new EquippedModInfo(mod);
            });
        }

        equippedActiveAbilityInfo = lua.getClassInstanceOrNull("equippedActiveAbility", table =>
        {
            using (table)
            {
                return new EquippedActiveAbilityInfo(table);
            }
        });
    }

    /// <summary>
    /// A set for a vehicle spawned without a player's equipment: the vehicle at its level, no modules, decals, mods or
    /// ability, and an empty loadout id, so that it can travel in the full wire form.
    /// </summary>
    public static VehicleEquipmentSet forDefaultVehicle(VehicleEquipmentInstance vehicleInstance, string? skinConfigId) => new()
    {
        equippedVehicleInstance = vehicleInstance,
        equippedSkinConfigId = skinConfigId,
        loadoutId = "",
        equippedModInfos = [],
    };

    public VehicleEquipmentSet copy() => (VehicleEquipmentSet)MemberwiseClone();
}
