namespace Skyrend;

public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// The equipment of a scripted or child vehicle: the vehicle at the level the multiplier picks from its levels
    /// (0 the first, 1 the last, halves to even), no modules, and its family's default skin.
    /// </summary>
    public static VehicleEquipmentSet buildDefaultEquipmentSet(VehicleConfig vehicleConfig, float levelMultiplier)
    {
        float clamped = Math.Clamp(levelMultiplier, 0f, 1f);
        int level = (int)MathF.Round(clamped * (vehicleConfig.levels.Count - 1) + 1f, MidpointRounding.ToEven);
        return new VehicleEquipmentSet
        {
            equippedVehicleInstance = new VehicleEquipmentInstance { configId = vehicleConfig.configId, levelIndex = level },
            equippedModuleInstancesByStationId = new Dictionary<string, ModuleEquipmentInstance>(),
            equippedSkinConfigId = vehicleConfig.familyConfig.defaultSkinConfig?.configId,
            loadoutId = "",
            equippedModInfos = new List<EquippedModInfo>(),
        };
    }

    /// <summary>The first selectable missile module of the vehicle, or null when it has none.</summary>
    public static byte? findFirstNonRestrictedModuleIndex(CombinedVehicleState combinedVehicleState)
    {
        var infos = combinedVehicleState.vehicleInfo.selectableMissileOrderedModuleConfigInfos;
        return infos.Count == 0 ? null : infos[0].moduleConfigIndex;
    }

    /// <summary>Makes the vehicle's first selectable missile module its active one; a vehicle without one keeps its selection.</summary>
    public void selectFirstNonRestrictedModule(CombinedVehicleState combinedVehicleState)
    {
        if (findFirstNonRestrictedModuleIndex(combinedVehicleState) is { } index
            && localVehicleStatesById.TryGetValue(combinedVehicleState.id, out var localVehicleState))
        {
            setActiveModuleConfigIndex(localVehicleState, index);
        }
    }
}
