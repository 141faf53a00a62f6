using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class SpawnSystem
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
            && host.localVehicleStatesById.TryGetValue(combinedVehicleState.id, out var localVehicleState))
        {
            host.setActiveModuleConfigIndex(localVehicleState.combinedVehicleState, index);
        }
    }

    /// <summary>
    /// Spawns a scripted vehicle where its scripted position puts it (without one 1000 m up, unturned), on its own
    /// team or the default; a placement for the player without an owner goes to the team's first member.
    /// </summary>
    public ServerLocalVehicleState spawnVehicleForPlacement(VehiclePlacement vehiclePlacement, int defaultTeamIndex, string reason)
    {
        int team = vehiclePlacement.teamIndex ?? defaultTeamIndex;
        Vector3 location = new(0f, 1000f, 0f);
        Quaternion rotation = Quaternion.Identity;
        if (vehiclePlacement.scriptedPosition is { } scriptedPosition)
        {
            var position = host.skyrendSharedSimulation.resolveScriptedPosition(scriptedPosition);
            location = position.location;
            rotation = position.rotation;
        }

        string? owner = vehiclePlacement.ownerAccountId;
        if (owner == null && vehiclePlacement.forPlayer)
        {
            owner = host.matchData.members.FirstOrDefault(member => member.teamIndex == team)?.accountId;
        }

        return spawnVehicle(new SpawnRequest(vehiclePlacement.vehicleEquipmentSet, new List<EquippedModInfo>(), location, rotation,
            "spawnVehicleForPlacement " + reason, owner, team)
        {
            parentVehicleId = null,
            forcePreTakeOff = true,
            isPrimaryObjective = vehiclePlacement.isPrimaryObjective,
            isInvulnerable = vehiclePlacement.isInvulnerable,
            isRearmLocation = vehiclePlacement.isRearmLocation,
            initialSpeedOverride = vehiclePlacement.initialSpeedOverride,
            childLevelMultiplier = 1f,
            iconHiddenOnMinimap = vehiclePlacement.iconHiddenOnMinimap,
            aiOverrides = host.resolveAiOverrides(vehiclePlacement.aiOverrides),
            vehicleAsInFlightMissileInfo = vehiclePlacement.vehicleAsInFlightMissileInfo,
            pilotNameOverride = vehiclePlacement.pilotNameOverride,
            vehicleNameOverride = vehiclePlacement.vehicleNameOverride,
            catapultPlacement = vehiclePlacement.catapultPlacement,
            alwaysVisible = vehiclePlacement.alwaysVisible,
            unlimitedFuel = vehiclePlacement.unlimitedFuel,
            noPilot = vehiclePlacement.noPilot,
            disableDamageScoring = vehiclePlacement.disableDamageScoring,
            runtimeTags = vehiclePlacement.runtimeTags,
            configuredScoreValueMultiplier = vehiclePlacement.configuredScoreValueMultiplier,
            identifierIndex = -1,
            normalizedPilotSkills = vehiclePlacement.normalizedPilotSkills,
            templateOverridePath = vehiclePlacement.prefabOverridePath,
            maxHpOverride = vehiclePlacement.maxHpOverride,
            vehicleControlOverrides = vehiclePlacement.vehicleControlOverrides,
        });
    }

    /// <summary>Lua: spawns the placement under "vehiclePlacement" for team 2 unless it names its own, and hands back the vehicle's handle.</summary>
    public ServerVehicleLuaReference spawnVehicleForLua(LuaTable table)
    {
        using var placementTable = table.getTable("vehiclePlacement");
        var placement = new VehiclePlacement(placementTable, host.configContext);
        return spawnVehicleForPlacement(placement, 2, "spawnVehicleForLua").luaReference;
    }

    /// <summary>The Lua component that marks where a vehicle of the map spawns.</summary>
    public const string vehiclePlacementComponentClassName = "apps.skyrend.shared.components.VehiclePlacementComponent";

    /// <summary>
    /// Spawns a computer-flown vehicle for the team at every active placement marker directly under the scene objects
    /// named <paramref name="containerName"/>; an era override swaps each configuration for its tier of that era.
    /// </summary>
    public void spawnVehiclesForContainerName(string containerName, int teamIndex, EraConfig? eraOverride, float configuredScoreValueMultiplier)
    {
        foreach (var node in host.findSceneTransforms())
        {
            if (node.parent is not { } parent || parent.name != containerName || !node.gameObject.activeInHierarchy)
            {
                continue;
            }

            var marker = node.gameObject.getLuaComponentOrNull(vehiclePlacementComponentClassName);
            string? vehicleConfigId = marker?.getStringOrNull("vehicleConfigId");
            if (marker == null || string.IsNullOrEmpty(vehicleConfigId))
            {
                continue;
            }

            if (eraOverride != null)
            {
                vehicleConfigId = applyEraOverride(vehicleConfigId, eraOverride);
            }

            var vehicleConfig = host.configContext.getConfig<VehicleConfig>(vehicleConfigId);
            float levelMultiplier = marker.getFloatOrNull("levelMultiplier") ?? 0f;
            spawnVehicle(new SpawnRequest(buildDefaultEquipmentSet(vehicleConfig, levelMultiplier), new List<EquippedModInfo>(), node.position,
                node.rotation, "spawnVehiclesForContainerName: " + containerName, null, teamIndex)
            {
                parentVehicleId = null,
                forcePreTakeOff = true,
                isPrimaryObjective = (marker.get("isPrimaryObjective") is true) && host.gameModeConfig.allowPrimaryObjectives,
                isInvulnerable = marker.get("isInvulnerable") is true,
                isRearmLocation = marker.get("isRearmLocation") is true,
                childLevelMultiplier = levelMultiplier,
                aiOverrides = new ResolvedAiOverrides(),
                configuredScoreValueMultiplier = configuredScoreValueMultiplier,
                identifierIndex = -1,
            });

            var template = UnityIntegration.assetLoader.loadAsset<Engine.GameObject>(vehicleConfig.lowestPrefabPath);
            template.transform.localPosition = Vector3.Zero;
            template.transform.localRotation = Quaternion.Identity;
            template.transform.localScale = Vector3.One;
        }
    }

    /// <summary>The configuration of the era's tier of a vehicle; an id that names a tier already stays.</summary>
    internal string applyEraOverride(string vehicleConfigId, EraConfig eraOverride)
    {
        if (vehicleConfigId.Contains("tier", StringComparison.Ordinal))
        {
            host.logInfo("Ignoring era override for vehicleConfigId " + vehicleConfigId);
            return vehicleConfigId;
        }

        host.logInfo("Era override: " + eraOverride.configId);
        string changed = vehicleConfigId.Replace("-modern", "", StringComparison.Ordinal) + "-tier" + eraOverride.configId.Replace("era:", "", StringComparison.Ordinal);
        host.logInfo("Changing vehicleConfigId " + vehicleConfigId + " to " + changed);
        return changed;
    }
}
