using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class SpawnSystem
{
    /// <summary>Respawn candidates tried at most before the farthest one is taken.</summary>
    const int maxRespawnCandidates = 42;

    /// <summary>A respawn candidate whose nearest enemy is farther than this is taken at once.</summary>
    const float goodEnoughRespawnDistance = 6000f;

    /// <summary>Height above the measured ground at which a member's aircraft is placed, unless the spawn altitude is higher.</summary>
    const float spawnHeightAboveGround = 150f;

    /// <summary>
    /// Places a member's aircraft: in the team's formation at round start, or at a searched point away from the enemy
    /// otherwise; a server bot's aircraft flies with its AI profile. The member counts as spawned before the vehicle
    /// is made.
    /// </summary>
    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public ServerLocalVehicleState spawnVehicleForAccount(string accountId, VehicleEquipmentSet equipmentSet, List<EquippedModInfo> equippedModInfos,
        bool forRoundStart, string reason, bool considerWeaponRestrictions, int? maxHpOverride)
    {
        var invariant = CultureInfo.InvariantCulture;
        var memberStateAccess = host.skyrendSharedSimulation.getMemberStateAccess(accountId);
        var member = host.matchData.getMemberForAccountId(accountId);
        if (member.teamIndex is not { } teamIndex) throw new InvalidOperationException("spawnVehicleForAccount called for non-team member: " + accountId);

        int positionInTeam = host.matchData.getMembersForTeamIndex(teamIndex).FindIndex(other => other.accountId == accountId);
        if (positionInTeam < 0)
        {
            throw new InvalidOperationException("Can't find member " + accountId + " index in team " + teamIndex.ToString(invariant));
        }

        int teamConfigCount = host.gameModeConfig.zeroBasedTeamConfigsList.Count;
        if (teamIndex > teamConfigCount)
        {
            throw new InvalidOperationException(string.Format(invariant,
                "No team config for team index: teamIndex = {0}, config count = {1}, accountId = {2}, {3}, isServerBot = {4}",
                teamIndex, teamConfigCount, accountId, host.gameModeConfig.configId, member.isServerBot));
        }

        Vector3 direction = getTeamSpawnDirection(teamIndex);
        float spawnDistance = host.mapConfig.spawnDistanceOverride ?? 10000f;
        SpawnPoint spawnPoint = forRoundStart
            ? buildFormationSpawnPoint(direction, spawnDistance, positionInTeam)
            : buildRespawnSpawnPoint(direction, host.mapConfig.dynamicSpawnDistance ?? spawnDistance, teamIndex);

        modifyMemberRoundState(memberStateAccess, round => (round.roundRespawnReady, round.roundWaitingForRespawnSinceSimulationTime) = (false, null));
        var roundState = memberStateAccess.state.roundState;

        var (location, rotation) = resolveSpawnPoint(spawnPoint);

        var snapshot = (SkyrendMatchmakingAccountSnapshot)member.userSnapshot;
        ResolvedAiOverrides? aiOverrides = snapshot.serverBotConfig is { } botConfig ? host.aiDispatch.buildServerBotAiOverrides(botConfig) : null;
        host.logDebug(string.Format(invariant, "spawnVehicleForAccount {0}, teamIndex {1}, has aiOverrides {2}", accountId, teamIndex, aiOverrides != null));

        var vehicle = spawnVehicle(new SpawnRequest(equipmentSet, equippedModInfos, location, rotation,
            string.Format(invariant, "spawnVehicleForAccount: forRoundStart = {0}, accountId = {1}, {2}", forRoundStart, accountId, reason),
            accountId, teamIndex)
        {
            parentVehicleId = null,
            forcePreTakeOff = spawnPoint.relativeToVehicleId == null,
            childLevelMultiplier = 1f,
            aiOverrides = aiOverrides,
            configuredScoreValueMultiplier = 1f,
            identifierIndex = positionInTeam + 1,
            normalizedPilotSkills = snapshot.normalizedPilotSkills,
            maxHpOverride = maxHpOverride,
            startingActiveAbilityMeter = roundState.startingActiveAbilityMeter,
            startingActiveAbilityCooldown = roundState.startingAbilityCooldown,
        });

        if (considerWeaponRestrictions && findFirstNonRestrictedModuleIndex(vehicle.combinedVehicleState) is { } moduleIndex)
        {
            host.setActiveModuleConfigIndex(vehicle.combinedVehicleState, moduleIndex);
        }

        return vehicle;
    }

    /// <summary>The member's aircraft with the equipment the app builds for it, no mods, the first unrestricted module selected.</summary>
    public ServerLocalVehicleState spawnVehicleForAccount(string accountId, bool forRoundStart, string reason, int? maxHpOverride)
    {
        var vehicleConfig = host.getSkyrendSnapshotForAccountId(accountId).equippedVehicleConfig
                            ?? throw new InvalidOperationException("No equipped vehicle useCostRespawnSystem is false");
        var equipment = (forRoundStart ? warmUp.takePreparedEquipmentSet(accountId, vehicleConfig) : null) ?? buildEquipmentSetForAccount(accountId, vehicleConfig);
        return spawnVehicleForAccount(accountId, equipment, new List<EquippedModInfo>(), forRoundStart, "spawnVehicleForAccount: " + reason, true, maxHpOverride);
    }

    /// <summary>Lua: spawns the member's aircraft; a hit-point override below 1 means none.</summary>
    public ServerVehicleLuaReference spawnVehicleForAccountForLua(string accountId, bool forRoundStart, int maxHpOverride) =>
        spawnVehicleForAccount(accountId, forRoundStart, "spawnVehicleForAccountForLua", maxHpOverride < 1 ? null : maxHpOverride).luaReference;

    /// <summary>The equipment the app's "buildEquipmentSetForAccountForNative" builds for the account and vehicle.</summary>
    public VehicleEquipmentSet buildEquipmentSetForAccount(string accountId, VehicleConfig vehicleConfig)
    {
        using LuaFunction function = host.lua.getFunction("buildEquipmentSetForAccountForNative");
        if (function.invokeForResult(host.lua, accountId, vehicleConfig.configId) is not LuaTable table)
        {
            throw new InvalidOperationException("buildEquipmentSetForAccountForNative returned no table for " + accountId + ", " + vehicleConfig.configId);
        }

        using (table)
        {
            return new VehicleEquipmentSet(table);
        }
    }

    /// <summary>
    /// The highest ground under a square of side twice the buffer around the location, from 576 straight-down rays
    /// that see scenery only; 0 when nothing is hit or everything hit lies below 0.
    /// </summary>
    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float getCollisionHeightWithSafeBuffer(Vector3 location, float safeBuffer)
    {
        float highest = 0f;
        Vector3 down = -Vectors.up;
        // Nothing moves between the rays and every ray has the same mask and filter: as one bundle the rays judge each
        // collider and look at the moving bodies' poses once, not 576 times.
        Physics.beginQueryBundle();
        try
        {
            for (int i = -12; i < 12; i++)
            {
                for (int j = -12; j < 12; j++)
                {
                    var origin = new Vector3(location.X + i / 12f * safeBuffer, groundRayStartHeight, location.Z + j / 12f * safeBuffer);
                    // The nearest scenery hit, with the vehicles left out before any shape test and no result object made:
                    // the round's first spawns cast 576 of these each, all in one step.
                    if (SkyrendSharedRealtimeSimulation.checkEngineSceneryHit(groundRayLength(highest), origin, down, host.serverCollisionLayerMask) is { } hit)
                    {
                        highest = MathF.Max(highest, hit.point.Y);
                    }
                }
            }
        }
        finally
        {
            Physics.endQueryBundle();
        }

        return highest;
    }

    const float groundRayStartHeight = 25000f;
    const float groundRayFullLength = 50000f;

    /// <summary>
    /// How far down a ray of the ground measurement needs to look once the highest ground so far is known: only a hit
    /// above it can raise the answer, and a nearest hit below it leaves the answer as it is whether it is found or
    /// not. The ray stops a few metres below that height (well beyond the rounding of a point 25 km down the ray), so
    /// the search leaves out the scenery underneath instead of walking down to it, and the answer is the full-length
    /// ray's.
    /// </summary>
    static float groundRayLength(float highest) => MathF.Min(groundRayFullLength, groundRayStartHeight - highest + 5f);

    /// <summary>The direction a team's members fly in from their side: along the map's axis turned by the team's override, reversed for every team but the first.</summary>
    Vector3 getTeamSpawnDirection(int teamIndex)
    {
        var overrides = host.mapConfig.teamSpawnAxisOverrides;
        int overrideIndex = Math.Max(teamIndex - 1, 0);
        float yaw = overrideIndex < overrides.Count ? overrides[overrideIndex] : 0f;
        Vector3 direction = (host.skyrendSharedSimulation.mapCenterRotation * Rotations.AngleAxis(yaw, Vectors.up)).forward();
        return teamIndex == 1 ? direction : -direction;
    }

    /// <summary>
    /// A formation slot on the team's side: the first member on the axis, then alternately to either side, each pair
    /// further out, lower and 60 m further back.
    /// </summary>
    // Compiled optimized from the start, as the spawn is (see spawnVehicle).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    SpawnPoint buildFormationSpawnPoint(Vector3 direction, float spawnDistance, int positionInTeam)
    {
        Quaternion rotation = Rotations.LookRotation(direction);
        Vector3 basePoint = host.skyrendSharedSimulation.mapCenter - direction * spawnDistance + new Vector3(0f, host.mapConfig.spawnAltitude, 0f);
        Vector3 candidate = basePoint + Vector3.Transform(getFormationOffset(positionInTeam, host.mapConfig.initialSpawnPointLateralSpread), rotation);
        float safeArea = host.mapConfig.spawnSafeAreaMeasurement;
        float height = Measure.measureImmediateWithResult("getCollisionHeightWithSafeBuffer",
            () => getCollisionHeightWithSafeBuffer(candidate + rotation.forward() * (0.3f * safeArea), safeArea), 30f);
        return new SpawnPoint(candidate with { Y = MathF.Max(height + spawnHeightAboveGround, host.mapConfig.spawnAltitude) }, rotation);
    }

    /// <summary>The formation offset of a member position in the spawn's frame: slot 0, 1, −1, 2, −2, … across, each slot 10 m lower and 60 m back.</summary>
    public static Vector3 getFormationOffset(int positionInTeam, float lateralSpread)
    {
        int slot = (positionInTeam % 2 == 0 ? -1 : 1) * ((positionInTeam + 1) / 2);
        return new Vector3(lateralSpread * slot, -10f * slot, -60f * Math.Abs(slot));
    }

    /// <summary>
    /// A respawn point on the team's side of the fight, searched among random headings for the one farthest from the
    /// nearest enemy aircraft, kept inside the playable bounds and facing the fight's centre.
    /// </summary>
    SpawnPoint buildRespawnSpawnPoint(Vector3 direction, float spawnDistance, int teamIndex)
    {
        Vector3 mapCenter = host.skyrendSharedSimulation.mapCenter;
        Vector3 centroid = Vector3.Zero;
        int flyingCount = 0;
        var enemyCenters = respawnEnemyCenters;
        enemyCenters.Clear();
        foreach (var vehicle in host.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (vehicle.vehicleConfig.usesSimpleMovement || combined.reliableState.isDead) continue;
            Vector3 center = combined.resolveCenter();
            centroid += center;
            flyingCount++;
            if (combined.staticState.teamIndex != teamIndex) enemyCenters.Add(center);
        }

        centroid = flyingCount == 0 || enemyCenters.Count == 0 ? mapCenter : centroid / flyingCount;
        Vector3 spawnCenter = Vector3.Lerp(mapCenter, centroid, host.gameModeConfig.spawnPointCenteringBlend) with { Y = 0f };

        float bestScore = 0f;
        // The best candidate so far as values: a point made for every better candidate would be garbage at once.
        var (bestLocation, bestRotation) = (mapCenter + new Vector3(0f, 10000f, 0f), Quaternion.Identity);
        float maxRadius = host.playableMapBoundsRadius - 300f;
        for (int attempt = 0; attempt < maxRespawnCandidates; attempt++)
        {
            Quaternion yaw = Rotations.AngleAxis(ServerRandom.generator.Range(-40f, 40f), Vectors.up);
            Vector3 candidate = (spawnCenter - Vector3.Transform(direction, yaw) * spawnDistance) with { Y = 0f };
            Quaternion rotation = Rotations.LookRotation(spawnCenter - candidate);
            Vector3 pulled = pullInside(candidate, mapCenter with { Y = candidate.Y }, maxRadius);
            float score = float.MaxValue;
            foreach (var enemy in enemyCenters)
            {
                score = MathF.Min(score, horizontalDistance(pulled, enemy));
            }

            if (enemyCenters.Count == 0 || score > bestScore)
            {
                bestScore = score;
                (bestLocation, bestRotation) = (pulled, rotation);
            }

            if (enemyCenters.Count == 0 || bestScore > goodEnoughRespawnDistance) break;
        }

        var best = new SpawnPoint(keepApartFromTeamMates(bestLocation, bestRotation, teamIndex, maxRadius), bestRotation);
        float safeArea = host.mapConfig.spawnSafeAreaMeasurement;
        float height = Measure.measureImmediateWithResult("getCollisionHeightWithSafeBuffer",
            () => getCollisionHeightWithSafeBuffer(best.location + best.rotation.forward() * (0.3f * safeArea), safeArea), 0f);
        best.location = best.location with { Y = MathF.Max(height + spawnHeightAboveGround, host.mapConfig.spawnAltitude) };
        return best;
    }

    /// <summary>The living enemies' centres a respawn point is scored against, gathered again at every respawn.</summary>
    readonly List<Vector3> respawnEnemyCenters = new();

    /// <summary>How far apart, across their headings, two team mates start at least: well beyond a turn's reach in the first seconds.</summary>
    public const float respawnTeamMateSeparation = 400f;

    /// <summary>
    /// Team mates who respawn together draw their points from the same spread and would start a stone's throw apart
    /// on converging paths: the point moves sideways, across its heading (which stays, so the paths run side by
    /// side), until no living team mate is nearer than <see cref="respawnTeamMateSeparation"/>, and stays inside the bounds.
    /// </summary>
    Vector3 keepApartFromTeamMates(Vector3 point, Quaternion rotation, int teamIndex, float maxRadius)
    {
        Vector3 mapCenter = host.skyrendSharedSimulation.mapCenter;
        Vector3 across = rotation.right() with { Y = 0f };
        across = across.LengthSquared() > 1e-6f ? Vector3.Normalize(across) : Vector3.UnitX;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            Vector3? nearest = null;
            float nearestDistance = respawnTeamMateSeparation;
            foreach (var vehicle in host.localVehicleStates)
            {
                var combined = vehicle.combinedVehicleState;
                if (vehicle.teamIndex != teamIndex || vehicle.vehicleConfig.usesSimpleMovement || combined.reliableState.isDead) continue;
                Vector3 center = combined.resolveCenter();
                float distance = horizontalDistance(point, center);
                if (distance < nearestDistance)
                {
                    nearestDistance = distance;
                    nearest = center;
                }
            }

            if (nearest is not { } mate) return point;
            // Away from the team mate across the heading; straight ahead of or behind it, to the right.
            float side = Vector3.Dot((point - mate) with { Y = 0f }, across);
            float sign = side >= 0f ? 1f : -1f;
            Vector3 moved = pullInside(point + across * (sign * (respawnTeamMateSeparation + 1f) - side), mapCenter with { Y = point.Y }, maxRadius);
            // Against the bounds the other side is free.
            if (horizontalDistance(moved, mate) < respawnTeamMateSeparation)
            {
                moved = pullInside(point + across * (-sign * (respawnTeamMateSeparation + 1f) - side), mapCenter with { Y = point.Y }, maxRadius);
            }

            point = moved;
        }

        return point;
    }

    static Vector3 pullInside(Vector3 point, Vector3 center, float maxDistance)
    {
        Vector3 offset = point - center;
        float distance = offset.Length();
        return distance <= maxDistance || distance <= 0f ? point : center + offset * (MathF.Max(maxDistance, 0f) / distance);
    }

    static float horizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>The spawn point as a world location and rotation: its scripted position, else its own values, in the named vehicle's frame when it has one.</summary>
    (Vector3 location, Quaternion rotation) resolveSpawnPoint(SpawnPoint spawnPoint)
    {
        if (spawnPoint.scriptedPosition is { } scripted)
        {
            var position = host.skyrendSharedSimulation.resolveScriptedPosition(scripted);
            return (position.location, position.rotation);
        }

        if (spawnPoint.relativeToVehicleId is { } relativeId && host.getLocalVehicleStateOrNull(relativeId) is { } relative)
        {
            var combined = relative.combinedVehicleState;
            Quaternion relativeRotation = combined.resolveRotation();
            return (Vector3.Transform(spawnPoint.location, relativeRotation) + combined.resolveLocation(), relativeRotation * spawnPoint.rotation);
        }

        return (spawnPoint.location, spawnPoint.rotation);
    }
}
