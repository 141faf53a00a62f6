using NLua;
using Platform;

namespace Skyrend;

/// <summary>A piece of equipment at a level: the vehicle itself or the module on one station.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class EquipmentInstance
{
    /// <summary>The equipment's level, counted from 1.</summary>
    public int levelIndex;
    public string configId = null!;

    public EquipmentInstance()
    {
    }

    /// <summary>Reads "levelIndex" and asks the table's own "getConfigIdForNative" for the configuration id.</summary>
    public EquipmentInstance(LuaTable? lua)
    {
        if (lua == null)
        {
            throw new InvalidOperationException("EquipmentInstance: lua is null");
        }

        levelIndex = lua.getInt("levelIndex");
        var configIdResult = lua.getFunction("getConfigIdForNative").invokeForResult(lua)
                             ?? throw new InvalidOperationException("EquipmentInstance: getConfigIdForNative returned nil");
        configId = LuaExtensions.toText(configIdResult);
    }

    public int zeroBasedLevelIndex => levelIndex - 1;
}

/// <summary>The vehicle's own configuration and level.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class VehicleEquipmentInstance : EquipmentInstance
{
    public VehicleEquipmentInstance()
    {
    }

    public VehicleEquipmentInstance(LuaTable? lua) : base(lua)
    {
    }
}

/// <summary>The module mounted on one station, and how many of it the station holds.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class ModuleEquipmentInstance : EquipmentInstance
{
    /// <summary>How many modules of this kind the station holds; the scene model shows at most this many attachment points.</summary>
    public int totalModuleCount;

    public ModuleEquipmentInstance()
    {
    }

    public ModuleEquipmentInstance(LuaTable? lua) : base(lua)
    {
        totalModuleCount = lua!.getInt("totalModuleCount");
    }
}
