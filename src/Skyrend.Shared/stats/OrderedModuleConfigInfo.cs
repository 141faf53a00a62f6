namespace Skyrend;

/// <summary>One distinct module configuration of a vehicle, at its position among the vehicle's configurations sorted by id.</summary>
public sealed class OrderedModuleConfigInfo
{
    public readonly ModuleConfig moduleConfig;

    /// <summary>Its position in the vehicle's ordered configurations; the same on client and server, so it may be sent between them.</summary>
    public readonly byte moduleConfigIndex;

    /// <summary>The munitions of all its modules together.</summary>
    public readonly int equippedModulesCount;
    public readonly bool useRepeatFire;

    /// <summary>Its modules, in equipped order.</summary>
    public readonly List<EquippedModuleInfo> equippedModuleInfos;
    public readonly EquippedModuleInfo firstEquippedModuleInfo;

    public OrderedModuleConfigInfo(ModuleConfig moduleConfig, byte moduleConfigIndex, int equippedModulesCount, bool useRepeatFire,
        List<EquippedModuleInfo> equippedModuleInfos, EquippedModuleInfo firstEquippedModuleInfo)
    {
        this.moduleConfig = moduleConfig;
        this.moduleConfigIndex = moduleConfigIndex;
        this.equippedModulesCount = equippedModulesCount;
        this.useRepeatFire = useRepeatFire;
        this.equippedModuleInfos = equippedModuleInfos;
        this.firstEquippedModuleInfo = firstEquippedModuleInfo;
    }
}
