using NLua;
using Platform;

namespace Skyrend;

public partial class SkyrendSharedRealtimeSimulation
{
    // ----- Vehicle information -----

    /// <summary>The vehicle's resolved information, from its static state's equipment.</summary>
    public VehicleInfo resolveVehicleInfo(CombinedVehicleState combinedVehicleState) =>
        resolveVehicleInfo(combinedVehicleState.staticState.equipmentSet, combinedVehicleState.id);

    public VehicleStats resolveVehicleStats(CombinedVehicleState combinedVehicleState) => resolveVehicleInfo(combinedVehicleState).vehicleStats;

    /// <summary>Each part of the rig, in rig order, with its hit points and its damage state, for the Lua app.</summary>
    public LuaTable getNativeVehiclePartsReport(CombinedVehicleState combinedVehicleState, VehicleLocators locators)
    {
        var luaState = KotlinLuaRuntimeDriver.luaState;
        var reliable = combinedVehicleState.reliableState;
        using var partStatusList = locators.parts.toLuaArray(luaState, part =>
        {
            var partState = reliable.getPartState(part.index);
            return new Dictionary<string, object?>
            {
                ["index"] = (long)part.index,
                ["maxHp"] = (long)part.maxHp,
                ["debugName"] = part.debugName,
                ["damage"] = (long)partState.damage,
                ["rootTransformName"] = part.rootTransform.name,
                ["hasFallenOff"] = partState.hasFallenOff,
                ["parentHasFallenOff"] = partState.parentHasFallenOff,
                ["parentIsBroken"] = partState.parentIsBroken,
                ["displayName"] = part.getDisplayName(),
                ["isBroken"] = partState.isBroken(part.maxHp),
            }.toLuaTable(luaState);
        });
        return new Dictionary<string, object?> { ["partStatusList"] = partStatusList }.toLuaTable(luaState);
    }

    /// <summary>
    /// The vehicle's resolved information, asked of the Lua app once per life of the vehicle id: the cache answers
    /// until the vehicle is destroyed, the mutator changes or the simulation resets, whatever set is passed. Where the
    /// app answers from the equipment alone, a vehicle whose equipment reads as an earlier one's gets that answer under
    /// its own id and set (<see cref="VehicleInfo.forVehicle"/>) and Lua is not asked.
    /// </summary>
    public VehicleInfo resolveVehicleInfo(VehicleEquipmentSet equipmentSet, int vehicleId)
    {
        if (cachedVehicleInfoById.TryGetValue(vehicleId, out var cached))
        {
            return cached;
        }

        bool shareable = resolvesVehicleInfoFromEquipmentOnly && vehicleEquipmentKey.write(equipmentSet);
        if (shareable && sharedVehicleInfoByEquipment.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(vehicleEquipmentKey.text, out var shared))
        {
            var info = shared.forVehicle(equipmentSet, vehicleId);
            cachedVehicleInfoById[vehicleId] = info;
            return info;
        }

        // Taken before Lua runs: whatever Lua calls back into may write the key buffer again.
        string? sharedKey = shareable ? vehicleEquipmentKey.text.ToString() : null;
        using var equipment = buildLuaEquipmentTable(equipmentSet);
        string vehicleConfigId = equipmentSet.equippedVehicleInstance.configId;
        if (vehicleConfigId.Contains("country", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("configId is a country, wtf");
        }

        var result = resolveVehicleInfoForNative.invokeForResult(lua, equipment, vehicleId);
        object? untyped;
        using (result as IDisposable)
        {
            untyped = KotlinLuaRuntime.extractValueOrError(result);
        }

        if (untyped == null)
        {
            throw new InvalidOperationException("luaVehicleInfoUntyped is null");
        }

        if (untyped is not LuaTable luaVehicleInfo)
        {
            (untyped as IDisposable)?.Dispose();
            throw new InvalidOperationException("luaVehicleInfo is null");
        }

        using (luaVehicleInfo)
        {
            var info = VehicleInfo.buildNativeVehicleInfoFromLua(luaVehicleInfo, equipmentSet, configContext, vehicleId);
            cachedVehicleInfoById[vehicleId] = info;
            if (sharedKey != null) sharedVehicleInfoByEquipment[sharedKey] = info;
            return info;
        }
    }

    /// <summary>The equipment as the Lua app's resolver reads it: the native instances and decals in Lua tables by key.</summary>
    static LuaTable buildLuaEquipmentTable(VehicleEquipmentSet equipmentSet)
    {
        var luaState = KotlinLuaRuntimeDriver.luaState;
        using var modules = equipmentSet.equippedModuleInstancesByStationId.toLuaTable(luaState);
        using var decals = equipmentSet.decalSelectionsBySlotIdentifier.toLuaTable(luaState);
        return new Dictionary<string, object?>
        {
            ["equippedVehicleInstance"] = equipmentSet.equippedVehicleInstance,
            ["equippedModuleInstancesByStationId"] = modules,
            ["equippedSkinConfigId"] = equipmentSet.equippedSkinConfigId,
            ["decalSelectionsBySlotIdentifier"] = decals,
            ["loadoutId"] = equipmentSet.loadoutId,
        }.toLuaTable(luaState);
    }

    /// <summary>
    /// The stats of a missile module: those of the firing vehicle's first module of that configuration while the
    /// vehicle exists, otherwise the Lua app's answers for the module at the level.
    /// </summary>
    public ResolveMissileStatsResults resolveMissileStats(string moduleConfigId, int levelIndex, int? firingVehicleId)
    {
        var moduleConfig = configContext.getConfig<ModuleConfig>(moduleConfigId);
        if (firingVehicleId is { } vehicleId && getCombinedVehicleStateOrNull(vehicleId) is { } vehicle)
        {
            var module = resolveVehicleInfo(vehicle).getFirstEquippedModuleInfoForConfig(moduleConfig);
            return new ResolveMissileStatsResults(module.missileStats!, module.equipmentStats, module.moduleStats);
        }

        var missileStats = missileStatsFromLua<MissileStats>(resolveMissileStatsForNative, levelIndex, moduleConfigId, "result");
        var moduleStats = missileStatsFromLua<ModuleStats>(resolveMissileModuleStatsForNative, levelIndex, moduleConfigId, "resultModuleStats");
        var equipmentStats = missileStatsFromLua<VehicleStats>(resolveMissileEquipmentStatsForNative, levelIndex, moduleConfigId, "resultEquipmentStats");
        return new ResolveMissileStatsResults(missileStats, equipmentStats, moduleStats);
    }

    STATS missileStatsFromLua<STATS>(LuaFunction function, int levelIndex, string moduleConfigId, string resultName) where STATS : class
    {
        var result = function.invokeForResult(lua, levelIndex, moduleConfigId) ?? throw new ArgumentNullException(resultName);
        if (result is not STATS stats)
        {
            (result as IDisposable)?.Dispose();
            throw new InvalidCastException("Unable to cast " + result.GetType().FullName + " to " + typeof(STATS).FullName + " (" + resultName + ")");
        }

        return stats;
    }

    /// <summary>
    /// A rough score of how much a module hurts the target, by which the AI ranks its weapons. Whether the situation is
    /// special does not change it.
    /// </summary>
    public static float getDamageEstimateForEquippedModuleInfo(EquippedModuleInfo equippedModuleInfo, VehicleInfo targetVehicleInfo, bool situational,
        float distanceToTarget)
    {
        var moduleConfig = equippedModuleInfo.moduleConfig;
        bool simpleTarget = targetVehicleInfo.vehicleConfig.usesSimpleMovement;
        if (moduleConfig.missileConfig != null)
        {
            if (simpleTarget)
            {
                var missile = equippedModuleInfo.missileStats!;
                return equippedModuleInfo.moduleStats.ammo * equippedModuleInfo.internalCount * (missile.missilesSpawnedPerLaunch * missile.damage);
            }

            if (!moduleConfig.canLock || moduleConfig.sensorType is not { } sensorType)
            {
                return 1f;
            }

            return sensorType switch
            {
                SensorType.IR => 120f,
                SensorType.Radar => 115f,
                SensorType.SemiActiveRadar => 110f,
                _ => 100f,
            };
        }

        if (moduleConfig.cannonConfig != null)
        {
            var cannon = equippedModuleInfo.cannonStats!;
            float falloff = Math.Clamp(MathF.Pow(distanceToTarget / cannon.range, 3f), 0f, 1f);
            return cannon.fireRate * cannon.damage * (simpleTarget ? 3f : 0.5f) * (1f - falloff);
        }

        return 0f;
    }
}
