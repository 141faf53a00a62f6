using NLua;
using Platform;

namespace Skyrend;

/// <summary>A child vehicle a vehicle carries and where; kept as its Lua table until its placement is read.</summary>
public sealed class ChildVehiclePlacement
{
    public readonly LuaTable lua;

    public ChildVehiclePlacement(LuaTable lua, ConfigContext configContext)
    {
        _ = configContext;
        this.lua = lua;
    }

    /// <summary>The locator of the parent vehicle where the child sits, or none.</summary>
    public string? locatorName => lua.getStringOrNull("locatorName");

    /// <summary>The child's configuration; read when the child spawns, since a configuration may carry children of its own kind.</summary>
    public VehicleConfig getVehicleConfig(ConfigContext configContext) => lua.getConfig<VehicleConfig>("vehicleConfig", configContext);
}

/// <summary>How a loadout's modules attach to their station: over how many pylons, which pylon variant shows,
/// and the adapters mounted between the station and the modules.</summary>
public sealed class ModuleAttachmentConfiguration
{
    public readonly int vehicleAttachmentCount;

    /// <summary>The pylon variant to show under the station's mounts; none leaves every variant as authored.</summary>
    public readonly string? pylonName;

    /// <summary>An adapter mounted first, whose "mount" point carries the weapon adapter or the module.</summary>
    public readonly AdapterConfig? insertAdapterConfig;

    /// <summary>An adapter whose "mount" points carry the modules of one pylon, one each.</summary>
    public readonly AdapterConfig? weaponAdapterConfig;
    public readonly int storedAmmo;

    public ModuleAttachmentConfiguration(LuaTable lua, ConfigContext configContext)
    {
        storedAmmo = lua.getInt("storedAmmo");
        vehicleAttachmentCount = lua.getInt("vehicleAttachmentCount");
        pylonName = lua.getStringOrNull("pylonName");
        insertAdapterConfig = lua.getConfigOrNull<AdapterConfig>("insertAdapterConfig", configContext);
        weaponAdapterConfig = lua.getConfigOrNull<AdapterConfig>("weaponAdapterConfig", configContext);
    }
}

/// <summary>An adapter between a station and its modules: its template and how many modules it carries.</summary>
public sealed class AdapterConfig : Config
{
    public readonly string prefabPath;
    public readonly int attachmentCount;

    public AdapterConfig(LuaTable lua) : base(lua)
    {
        prefabPath = this.lua.getString("prefabPath");
        attachmentCount = this.lua.getInt("attachmentCount");
    }
}

/// <summary>A skin of a vehicle family.</summary>
public sealed class SkinConfig : Config
{
    public SkinConfig(LuaTable lua) : base(lua)
    {
    }
}
