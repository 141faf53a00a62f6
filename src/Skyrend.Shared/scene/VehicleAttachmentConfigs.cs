using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>A child vehicle a vehicle carries and where it sits on its parent.</summary>
public sealed class ChildVehiclePlacement
{
    public readonly LuaTable lua;
    readonly ConfigContext configContext;

    /// <summary>The id of the child's configuration, read at once so a missing reference fails with the parent.</summary>
    public readonly string vehicleConfigId;

    /// <summary>The locator of the parent vehicle where the child sits, or none.</summary>
    public readonly string? locatorName;

    public ChildVehiclePlacement(LuaTable? lua, ConfigContext configContext)
    {
        this.lua = lua ?? throw new InvalidOperationException("ChildVehiclePlacement: lua is null");
        this.configContext = configContext;
        vehicleConfigId = lua.getConfigId("vehicleConfig");
        locatorName = lua.getStringOrNull("locatorName");
        if (locatorName == null) Debug.Log("ChildVehiclePlacement locatorName is null:" + vehicleConfigId);
    }

    /// <summary>
    /// The child's configuration, resolved on first use rather than while the parent's configuration is built, since
    /// a configuration may carry children of its own kind.
    /// </summary>
    public VehicleConfig vehicleConfig => configContext.getConfig<VehicleConfig>(vehicleConfigId);

    public VehicleConfig getVehicleConfig(ConfigContext context) => context.getConfig<VehicleConfig>(vehicleConfigId);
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

/// <summary>A skin: the paint pattern with its material per vehicle or vehicle family, the paint colours, and whether it brings its own decals.</summary>
public sealed class SkinConfig : Config
{
    public readonly SkinPatternConfig pattern;
    public readonly SkinColorPaletteConfig colorPalette;
    public readonly bool usesBuiltinDecals;

    public SkinConfig(LuaTable lua) : base(lua)
    {
        using (var patternTable = this.lua.getTable("pattern")) pattern = new SkinPatternConfig(patternTable);
        using (var paletteTable = this.lua.getTable("colorPalette")) colorPalette = new SkinColorPaletteConfig(paletteTable);
        usesBuiltinDecals = this.lua.getBool("usesBuiltinDecals");
    }
}

/// <summary>A paint pattern: the skin material for particular vehicle configurations and, failing those, for vehicle families.</summary>
public sealed class SkinPatternConfig
{
    /// <summary>By vehicle configuration id.</summary>
    public readonly Dictionary<string, SkinApplication> skinApplicationOverridesByVehicleConfig;

    /// <summary>By vehicle family configuration id.</summary>
    public readonly Dictionary<string, SkinApplication> defaultSkinApplicationsByVehicleFamilyConfig;

    /// <summary>The pattern is tinted with the palette's colours.</summary>
    public readonly bool usesPaintColors;

    public SkinPatternConfig(LuaTable lua)
    {
        skinApplicationOverridesByVehicleConfig = applicationsByConfigId(lua, "skinApplicationOverridesByVehicleConfig");
        defaultSkinApplicationsByVehicleFamilyConfig = applicationsByConfigId(lua, "defaultSkinApplicationsByVehicleFamilyConfig");
        usesPaintColors = lua.getBool("usesPaintColors");
    }

    /// <summary>The pairs of a table keyed by configuration tables; of two keys with the same configuration id the later read stays.</summary>
    static Dictionary<string, SkinApplication> applicationsByConfigId(LuaTable lua, string key)
    {
        using var table = lua.getTable(key);
        var result = new Dictionary<string, SkinApplication>(StringComparer.Ordinal);
        foreach (var (configTable, application) in table.pairs())
        {
            if (configTable is not LuaTable config || application is not LuaTable applicationTable)
            {
                throw new InvalidOperationException($"SkinPatternConfig: {key} holds a pair that is not a configuration and a skin application");
            }

            result[KotlinLuaRuntimeDriver.runtime.getAddressableConfigId(config, false)] = new SkinApplication(applicationTable);
        }

        return result;
    }
}

/// <summary>How a skin is put on one vehicle or family: the skin material, if any.</summary>
public sealed class SkinApplication
{
    public readonly string? materialPath;

    public SkinApplication(LuaTable lua)
    {
        materialPath = lua.getStringOrNull("materialPath");
    }
}

/// <summary>A skin's paint colours: the three channel colours, optional black and white, the grime and the paint normalisation.</summary>
public sealed class SkinColorPaletteConfig
{
    public readonly Color colorR;
    public readonly Color colorG;
    public readonly Color colorB;

    /// <summary>Unset when the palette names none, which is neither black nor white.</summary>
    public readonly Color? colorBlack;
    public readonly Color? colorWhite;
    public readonly Color grimeColor;
    public readonly float paintNormalization;

    public SkinColorPaletteConfig(LuaTable lua)
    {
        colorR = lua.getColor("colorR");
        colorG = lua.getColor("colorG");
        colorB = lua.getColor("colorB");
        colorBlack = lua.getColorOrNull("colorBlack");
        colorWhite = lua.getColorOrNull("colorWhite");
        grimeColor = lua.getColor("grimeColor");
        paintNormalization = lua.getFloat("paintNormalization");
    }
}

/// <summary>A decal: its texture, and whether it flips on the tail's far side.</summary>
public sealed class DecalConfig : Config
{
    public readonly string texturePath;

    /// <summary>The tail flip mode the decal material gets for the vertical stabiliser.</summary>
    public readonly bool tailShift;

    public DecalConfig(LuaTable lua) : base(lua)
    {
        texturePath = this.lua.getString("texturePath");
        tailShift = this.lua.getBool("tailShift");
    }
}
