using System.Numerics;
using System.Reflection;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The round start's warm-up: while the match loads, every member's first spawn is prepared (equipment, vehicle
/// information and rig) and the first step's code is compiled, so that the round start's spawns are quick; a spawn
/// takes what was prepared for it, and what nobody took is dropped.
/// </summary>
internal sealed class RoundStartWarmUp
{
    readonly SkyrendNativeServerRealtimeSimulation host;
    readonly SpawnSystem spawn;

    public RoundStartWarmUp(SkyrendNativeServerRealtimeSimulation host, SpawnSystem spawn)
    {
        this.host = host;
        this.spawn = spawn;
    }

    /// <summary>The vehicle id the warm-up's rigs are built under: state ids count up from zero, so no vehicle ever has it.</summary>
    const int warmUpVehicleId = int.MinValue;

    /// <summary>
    /// Builds the server rig of every aircraft the match's members fly once and takes it down again, while the match
    /// loads: the rig-building code is then compiled and the templates read. Then the round-start spawns are prepared
    /// (<see cref="prepareRoundStartSpawns"/>), the code the first steps run is compiled (<see cref="firstStepMethods"/>)
    /// and the ground measurement of the spawns is cast once, which builds the scenery ray search and brings the
    /// ray code to its optimized form. Nothing of the match is touched: no state is created, no id or random number
    /// drawn, the warm-up's rigs are gone before this returns, and the prepared ones wait outside the physics world.
    /// </summary>
    public void prepareFirstSpawns()
    {
        var configIds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex == null || host.getSkyrendSnapshotOrNullForAccountId(member.accountId)?.equippedVehicleConfig is not { } vehicleConfig
                                         || !configIds.Add(vehicleConfig.configId))
            {
                continue;
            }

            VehicleInfo vehicleInfo = host.skyrendSharedSimulation.resolveVehicleInfo(spawn.buildEquipmentSetForAccount(member.accountId, vehicleConfig), warmUpVehicleId);
            try
            {
                // Made and dropped: reading the equipped ability's configuration fills the configuration cache the
                // first spawn would fill.
                _ = spawn.buildSpawnUncontrolledState(vehicleInfo.equipmentSet, 0f, 0f);
                var locators = spawn.buildServerLocators(vehicleInfo, null, null, true, host.serverLayer);
                locators.removeAssetReferences();
                EngineObject.DestroyImmediate(locators.vehicleSceneObject);
            }
            finally
            {
                host.skyrendSharedSimulation.notifyVehicleDestroyed(warmUpVehicleId);
            }
        }

        // After the warm-up's rigs: those joined the physics world and left it again, which compiles the world's code
        // for a rig's colliders leaving their first bodies (the prepared rigs' colliders do that in the round's first
        // step) and leaves the physics library's id count where the round start has always found it.
        prepareRoundStartSpawns();
        CodePreparation.prepare(firstStepMethods());
        Physics.prepareCode();
        // A query only: it reads the scenery and draws nothing. Casting it twice calls the ray code often enough for
        // the runtime to optimize it before the round's 16 spawns cast 576 rays each.
        for (int i = 0; i < 2; i++) host.getCollisionHeightWithSafeBuffer(Vector3.Zero, host.mapConfig.spawnSafeAreaMeasurement);
    }

    /// <summary>The round-start spawns worked out while the match loads, in the order the round start spawns the members.</summary>
    readonly List<PreparedRoundStartSpawn> preparedRoundStartSpawns = new();

    /// <summary>The prepared round-start spawns not yet dropped (for inspection).</summary>
    public IReadOnlyList<PreparedRoundStartSpawn> preparedRoundStartSpawnsForInspection => preparedRoundStartSpawns;

    /// <summary>
    /// Works out, for each member the round start will spawn (the members the round start's respawn pass serves, in
    /// its order), the equipment, the vehicle information and the server rig its spawn will use, so that the round's
    /// first step need not. Each spawn draws one state id, so the k-th of them draws the next free id plus k; a
    /// configuration with child vehicles draws more, so preparing stops after one. Nothing of the match changes: no
    /// state or id is drawn, the information is kept out of the shared simulation's cache until its spawn adopts it,
    /// and the rigs' colliders stay out of the physics world until their spawns let it see them. The app's resolvers
    /// read only the equipment, the configurations and the mutator, so answers asked now are those the spawn would get.
    /// </summary>
    void prepareRoundStartSpawns()
    {
        dropPreparedRoundStartSpawns();
        if (host.gameModeConfig.disableSpawning || host.gameModeConfig.disableInitialSpawn) return;
        int vehicleId = host.nextStateId;
        bool buildRigs = true;
        var cache = host.skyrendSharedSimulation.cachedVehicleInfoById;
        foreach (var holder in host.memberServerStates)
        {
            string accountId = holder.state.accountId;
            if (!host.matchMembersByAccountId.TryGetValue(accountId, out var member) || (member.isServerBot && !host.allowServerBotRespawning)
                || member.teamIndex == null || host.getSkyrendSnapshotOrNullForAccountId(accountId)?.equippedVehicleConfig is not { } vehicleConfig)
            {
                continue;
            }

            if (cache.ContainsKey(vehicleId)) return;
            var equipment = spawn.buildEquipmentSetForAccount(accountId, vehicleConfig);
            int generation = host.skyrendSharedSimulation.vehicleInfoGeneration;
            VehicleInfo vehicleInfo;
            try
            {
                vehicleInfo = host.skyrendSharedSimulation.resolveVehicleInfo(equipment, vehicleId);
            }
            finally
            {
                // Out of the cache again: until its spawn adopts it, no other vehicle that might draw the id sees it.
                host.skyrendSharedSimulation.notifyVehicleDestroyed(vehicleId);
            }

            var prepared = new PreparedRoundStartSpawn(accountId, vehicleConfig, vehicleId, equipment, vehicleInfo, generation);
            preparedRoundStartSpawns.Add(prepared);
            // Once a rig is dropped, its spawn builds its own, after the later members' rigs: no later rig is prepared,
            // so that every rig's objects are still made in the order of the spawns.
            if (buildRigs) buildRigs = prepareRoundStartRig(prepared);
            if (vehicleConfig.childPlacements.Count > 0 && !host.developerConfig.disableChildVehicles) return;
            vehicleId++;
        }
    }

    /// <summary>
    /// Builds the prepared spawn's rig as its spawn would (no template or hit-point override, pilots, the server layer,
    /// the member as owner) with its colliders held out of the physics world. A rig whose recorded joins cannot be
    /// played back as the world would have seen them is dropped at once; its spawn then builds its own. Whether the rig
    /// was kept.
    /// </summary>
    bool prepareRoundStartRig(PreparedRoundStartSpawn prepared)
    {
        // What the rig is built with is what a spawn's inputs are compared with.
        prepared.rigMutator = host.skyrendSharedSimulation.mutator;
        prepared.rigLayer = host.serverLayer;
        var joins = new PhysicsJoinHold();
        VehicleLocators rig;
        try
        {
            rig = spawn.buildServerLocators(prepared.vehicleInfo, null, null, true, prepared.rigLayer);
        }
        catch
        {
            joins.discard();
            throw;
        }

        joins.close();
        prepared.rig = rig;
        prepared.joins = joins;
        if (!joins.canReplayFaithfully)
        {
            prepared.dropRig();
            return false;
        }
        return true;
    }

    /// <summary>The prepared equipment of the member's round-start spawn of this configuration, once; null when there is none.</summary>
    internal VehicleEquipmentSet? takePreparedEquipmentSet(string accountId, VehicleConfig vehicleConfig)
    {
        foreach (var prepared in preparedRoundStartSpawns)
        {
            if (prepared.equipmentTaken || !ReferenceEquals(prepared.vehicleConfig, vehicleConfig)
                                        || !string.Equals(prepared.accountId, accountId, StringComparison.Ordinal)) continue;
            prepared.equipmentTaken = true;
            return prepared.equipmentSet;
        }

        return null;
    }

    /// <summary>
    /// The information prepared for this vehicle id and this very equipment, made the vehicle's own in the shared
    /// simulation; null (resolve it as usual) when there is none or it may no longer be the answer.
    /// </summary>
    internal VehicleInfo? adoptPreparedVehicleInfo(VehicleEquipmentSet equipmentSet, int vehicleId)
    {
        foreach (var prepared in preparedRoundStartSpawns)
        {
            if (prepared.vehicleInfoTaken || prepared.vehicleId != vehicleId || !ReferenceEquals(prepared.equipmentSet, equipmentSet)) continue;
            if (!host.skyrendSharedSimulation.adoptVehicleInfo(prepared.vehicleInfo, prepared.vehicleInfoGeneration)) return null;
            prepared.vehicleInfoTaken = true;
            return prepared.vehicleInfo;
        }

        return null;
    }

    /// <summary>
    /// The prepared rig built from exactly these inputs, its colliders now let into the physics world in the order
    /// they joined and left while it was built; null (build one) when there is none.
    /// </summary>
    internal VehicleLocators? takePreparedRig(VehicleInfo vehicleInfo, string? templateOverridePath, int? maxHpOverride, bool shouldSpawnPilots, int layer,
        string ownerAccountId)
    {
        foreach (var prepared in preparedRoundStartSpawns)
        {
            if (!prepared.rigFits(vehicleInfo, templateOverridePath, maxHpOverride, shouldSpawnPilots, layer, ownerAccountId, host.skyrendSharedSimulation.mutator))
                continue;
            var rig = prepared.rig!;
            var joins = prepared.joins!;
            // Checked again: the rig waited through the rest of the load.
            if (!joins.canReplayFaithfully) break;
            // Still the prepared spawn's until the world has taken it in: a replay that throws leaves it to be dropped.
            joins.replay();
            prepared.rig = null;
            prepared.joins = null;
            return rig;
        }

        // This spawn builds its own rig, after every prepared one: the later spawns build theirs too, so that the
        // rigs' objects are made in the order of the spawns.
        foreach (var prepared in preparedRoundStartSpawns) prepared.dropRig();
        return null;
    }

    /// <summary>Destroys every prepared rig no spawn took and forgets the prepared spawns: after the round start, at a reset and at the end.</summary>
    public void dropPreparedRoundStartSpawns()
    {
        foreach (var prepared in preparedRoundStartSpawns) prepared.dropRig();
        preparedRoundStartSpawns.Clear();
    }

    /// <summary>The file beside the host's assemblies that names the methods the round's first steps compile (see <see cref="firstStepMethods"/>).</summary>
    public const string firstStepMethodsFileName = "first-step-methods.txt";

    /// <summary>The environment variable that names another such file instead; set and empty, the round start prepares no code.</summary>
    public const string firstStepMethodsVariable = "SKYREND_FIRST_STEP_METHODS";

    /// <summary>The file of the first steps' methods this process reads, or null when it prepares none.</summary>
    internal static string? firstStepMethodsPath()
    {
        string? given = Environment.GetEnvironmentVariable(firstStepMethodsVariable);
        if (given != null) return given.Length == 0 ? null : given;
        return Path.Combine(AppContext.BaseDirectory, firstStepMethodsFileName);
    }

    /// <summary>
    /// The methods the round's first steps compile, as recorded from the runtime's compile events over the first
    /// 110 simulated seconds of seeded bot matches with nothing prepared (MatchBench --write-first-step-methods): the spawns, the
    /// vehicles' sub-steps, the states' serializers, the bots' first decisions, the physics world's first steps with
    /// new bodies, and the first hits, kills and respawns. Compiled while the match loads, a method the steps run costs them nothing
    /// to compile; the rest of those methods' types is left for the match to compile if it ever calls it. A line
    /// that no longer names a method (the code changed since the recording) is passed over.
    /// </summary>
    static IEnumerable<MethodBase> firstStepMethods()
    {
        if (firstStepMethodsPath() is not { } path || !File.Exists(path)) return [];
        return MethodList.named(File.ReadLines(path));
    }
}
