/*
 * Gives callers one server object to call for spawning while the work and its state stay in the
 * spawn system held in spawn, or in that system's warmUp for round-start preparation. Nothing is
 * stored or checked here, so spawn must be set before an instance member is used; the constants
 * and static methods need no server instance. Spawning a member's aircraft runs from the short
 * spawnVehicleForAccount, which finds the equipment, to the long one, which picks the place and
 * fills a SpawnRequest, and ends in spawnVehicle.
 */
using System.Numerics;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The spawn members Lua, tests and the rest of the server call on the server, forwarded to its spawn system.</summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    /// <summary>
    /// Measured horizontally. A respawn point 100 to the right of a living team mate moves 301
    /// further right, ending 401 away across its heading; after eight such moves the point is taken
    /// as it is. Being const, the value is copied into assemblies that use it, which must be
    /// rebuilt when it changes.
    /// </summary>
    public const float respawnTeamMateSeparation = SpawnSystem.respawnTeamMateSeparation;
    public LuaTable ammoPickupWaypointLocationsForLua => spawn.ammoPickupWaypointLocationsForLua;
    public LuaTable repairPickupWaypointsLocationsForLua => spawn.repairPickupWaypointsLocationsForLua;
    public const string vehiclePlacementComponentClassName = SpawnSystem.vehiclePlacementComponentClassName;
    public IReadOnlyList<PreparedRoundStartSpawn> preparedRoundStartSpawnsForInspection => spawn.warmUp.preparedRoundStartSpawnsForInspection;
    public bool allowRespawning { get => spawn.allowRespawning; set => spawn.allowRespawning = value; }
    public bool allowServerBotRespawning { get => spawn.allowServerBotRespawning; set => spawn.allowServerBotRespawning = value; }
    public List<int> pendingVehicleIdsToDestroy => spawn.pendingVehicleIdsToDestroy;
    public int totalVehiclesSpawned { get => spawn.totalVehiclesSpawned; set => spawn.totalVehiclesSpawned = value; }
    public List<ServerManagedAreaEffect> unmanagedAreaEffects { get => spawn.unmanagedAreaEffects; set => spawn.unmanagedAreaEffects = value; }
    public List<ServerLocalWaypointState> ammoPickupWaypoints { get => spawn.ammoPickupWaypoints; set => spawn.ammoPickupWaypoints = value; }
    public List<ServerLocalWaypointState> repairPickupWaypoints { get => spawn.repairPickupWaypoints; set => spawn.repairPickupWaypoints = value; }
    public static VehicleEquipmentSet buildDefaultEquipmentSet(VehicleConfig vehicleConfig, float levelMultiplier) =>
        SpawnSystem.buildDefaultEquipmentSet(vehicleConfig, levelMultiplier);
    public void destroyVehicle(CombinedVehicleState combinedVehicleState) => spawn.destroyVehicle(combinedVehicleState);
    public void destroyVehicle(int vehicleId) => spawn.destroyVehicle(vehicleId);
    public void dropPreparedRoundStartSpawns() => spawn.warmUp.dropPreparedRoundStartSpawns();
    /// <summary>
    /// Only X and Z of the location count, since the rays start from a fixed height. With a buffer
    /// of 120 they sample offsets from -120 to 110 in steps of 10 on both axes.
    /// </summary>
    public float getCollisionHeightWithSafeBuffer(Vector3 location, float safeBuffer) => spawn.getCollisionHeightWithSafeBuffer(location, safeBuffer);
    /// <summary>
    /// Positions 0, 1, 2, 3 give slots 0, 1, -1, 2, so with a spread of 100 position 3 sits 200
    /// across and 120 back. Round-start placement overwrites the height afterwards, from the
    /// measured ground and the spawn altitude.
    /// </summary>
    public static Vector3 getFormationOffset(int positionInTeam, float lateralSpread) =>
        SpawnSystem.getFormationOffset(positionInTeam, lateralSpread);
    public void instantCannonHeatReduction(CombinedVehicleState vehicle) => spawn.instantCannonHeatReduction(vehicle);
    public void instantFlareReloadVehicle(CombinedVehicleState vehicle) => spawn.instantFlareReloadVehicle(vehicle);
    public void instantRefuelVehicle(CombinedVehicleState vehicle) => spawn.instantRefuelVehicle(vehicle);
    public void instantReloadVehicle(CombinedVehicleState vehicle) => spawn.instantReloadVehicle(vehicle);
    public void instantRepairVehicle(CombinedVehicleState vehicle) => spawn.instantRepairVehicle(vehicle);
    public bool isVehicleIdJammed(int vehicleId) => spawn.isVehicleIdJammed(vehicleId);
    /// <summary>
    /// Round start also works without prepared equipment: spawnVehicleForAccount builds the set
    /// through Lua when warmUp has none for the account and vehicle.
    /// </summary>
    public void prepareFirstSpawns() => spawn.warmUp.prepareFirstSpawns();
    public void rearmVehicle(CombinedVehicleState vehicle) => spawn.rearmVehicle(vehicle);
    public void removePickupWaypoints() => spawn.removePickupWaypoints();
    public void selectFirstNonRestrictedModule(CombinedVehicleState combinedVehicleState) =>
        spawn.selectFirstNonRestrictedModule(combinedVehicleState);
    public ServerLocalWaypointState spawnAmmoPickup(Vector3 location) => spawn.spawnAmmoPickup(location);
    public ServerLocalWaypointState spawnAmmoPickup(LuaTable location) => spawn.spawnAmmoPickup(location);
    public void spawnPickupWaypoints() => spawn.spawnPickupWaypoints();
    public ServerLocalWaypointState spawnRepairPickup(Vector3 location) => spawn.spawnRepairPickup(location);
    public ServerLocalWaypointState spawnRepairPickup(LuaTable location) => spawn.spawnRepairPickup(location);
    /// <summary>
    /// Options left unset keep the request's defaults, such as identifierIndex -1, whereas
    /// spawnVehicleForAccount numbers team members from 1.
    /// </summary>
    public ServerLocalVehicleState spawnVehicle(SpawnRequest request) => spawn.spawnVehicle(request);
    internal string applyEraOverride(string vehicleConfigId, EraConfig eraOverride) => spawn.applyEraOverride(vehicleConfigId, eraOverride);
    /// <summary>
    /// Throws for a member without a team. The member's respawn-ready flag and waiting time are
    /// cleared before the vehicle is made, so an exception during the spawn leaves them cleared.
    /// </summary>
    public ServerLocalVehicleState spawnVehicleForAccount(string accountId, VehicleEquipmentSet equipmentSet, List<EquippedModInfo> equippedModInfos,
        bool forRoundStart, string reason, bool considerWeaponRestrictions, int? maxHpOverride) =>
        spawn.spawnVehicleForAccount(accountId, equipmentSet, equippedModInfos, forRoundStart, reason, considerWeaponRestrictions, maxHpOverride);
    /// <summary>
    /// Throws when the account has no equipped vehicle. Prepared equipment is taken only for round
    /// start; a respawn builds its set anew.
    /// </summary>
    public ServerLocalVehicleState spawnVehicleForAccount(string accountId, bool forRoundStart, string reason, int? maxHpOverride) =>
        spawn.spawnVehicleForAccount(accountId, forRoundStart, reason, maxHpOverride);
    /// <summary>
    /// The override is a plain int, so a script passes 0 for no override, while 250 goes through
    /// unchanged.
    /// </summary>
    public ServerVehicleLuaReference spawnVehicleForAccountForLua(string accountId, bool forRoundStart, int maxHpOverride) =>
        spawn.spawnVehicleForAccountForLua(accountId, forRoundStart, maxHpOverride);
    public ServerVehicleLuaReference spawnVehicleForLua(LuaTable table) => spawn.spawnVehicleForLua(table);
    public void spawnVehiclesForContainerName(string containerName, int teamIndex, EraConfig? eraOverride, float configuredScoreValueMultiplier) =>
        spawn.spawnVehiclesForContainerName(containerName, teamIndex, eraOverride, configuredScoreValueMultiplier);
    public void updateAreaEffects() => spawn.updateAreaEffects();
    public void updateRespawns(bool forRoundStart, string reason) => spawn.updateRespawns(forRoundStart, reason);
    public void updateVehicleCleanup(List<CombinedVehicleState> combinedVehicleStates, float deltaTimeSeconds) =>
        spawn.updateVehicleCleanup(combinedVehicleStates, deltaTimeSeconds);
}
