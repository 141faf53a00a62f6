using System.Globalization;
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Which enemies each vehicle is aware of: its detection bubble and cone, blocked by scenery and radar-obscuring
/// effects, shared with teammates for half a second; and the radar pings mission scripts pin on vehicles and waypoints.
/// </summary>
internal sealed class AwarenessSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public AwarenessSystem(SkyrendNativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>Seconds an own or a shared sighting keeps a target known.</summary>
    const float sightingSeconds = 0.5f;
    const float minConeDegrees = 0.001f;

    readonly Dictionary<int, LocalVehicleAwareness> awarenessBeingBuilt = new();

    /// <summary>What each team's vehicles shared with their teammates, taken in by each teammate at its own update.</summary>
    internal readonly TeamSightings sightings = new();
    readonly List<int> awareTargetIdsBeingBuilt = new();

    /// <summary>Entries an update dropped, written again for the next targets met; nobody but the records' maps holds one.</summary>
    readonly Stack<LocalVehicleAwareness> freeAwarenessEntries = new();

    // More free entries than a match's vehicles drop between two sightings are never needed.
    const int maxFreeAwarenessEntries = 256;

    /// <summary>
    /// Removed vehicles' maps of entries, emptied: a new record's map is one of them, grown already to a crowd's
    /// targets, instead of a new one grown again entry by entry. Nobody else holds one: the removed record was given
    /// an empty map of its own in its place.
    /// </summary>
    readonly Stack<Dictionary<int, LocalVehicleAwareness>> freeRecordMaps = new();

    /// <summary>
    /// Published states of removed vehicles that nobody holds (their account's spares): a new vehicle's first updates
    /// write into them, and into their grown maps, before it has spares of its own.
    /// </summary>
    readonly Stack<VehicleAwarenessState> sparesOfRemoved = new();

    // A match removes and spawns its vehicles one by one: a few of each wait at most between a removal and a spawn.
    const int maxFreeRecordMaps = 64;
    const int maxSparesOfRemoved = 64;

    LocalVehicleAwareness newAwarenessEntry()
    {
        if (!freeAwarenessEntries.TryPop(out var entry)) return new LocalVehicleAwareness();
        entry.buildUp = 0f;
        entry.sharedAwarenessBuildup = 0f;
        entry.hasIdentification = false;
        return entry;
    }

    /// <summary>
    /// At the vehicle's vision rate, rebuilds what it is aware of from its own sightings and its teammates', and
    /// replaces its replicated awareness state.
    /// </summary>
    public void updateVehicleAwareness(VehicleInfo perspectiveVehicleInfo, CombinedVehicleState perspectiveCombinedVehicleState, List<PotentialLock> potentialLocks,
        Vector3 perspectiveCenter, ServerLocalVehicleState perspectiveLocalVehicleState)
    {
        var combined = perspectiveCombinedVehicleState;
        var record = perspectiveLocalVehicleState;
        if (combined.parentVehicleId != null || combined.vehicleConfig.usesSimpleMovement)
        {
            return;
        }

        float now = host.simulationTime;
        if (!record.visionUpdateSpread.consumeActivation(now, combined.vehicleConfig.targetType.visionUpdateInterval))
        {
            return;
        }

        // Only read back into the record's own map at the end of the update: one scratch map serves every update,
        // and the targets it is aware of are gathered in one scratch list before any new state is made.
        var localMap = awarenessBeingBuilt;
        localMap.Clear();
        var aware = awareTargetIdsBeingBuilt;
        aware.Clear();
        // The teammates' sightings since this vehicle's last update are taken in below, target by target; any left
        // over are of targets it no longer lists, whose entries the update would drop anyway.
        long sharedAfter = record.awarenessSharesTakenUpTo;
        record.awarenessSharesTakenUpTo = sightings.count;

        if (combined.isDeadOrReturningToBase)
        {
            finishAwarenessUpdate(record, localMap, aware, 0f, now);
            return;
        }

        float elapsed = record.lastVisionUpdateTime is { } last ? now - last : 0f;
        float sweep = combined.getWingSweepPercent();
        var stats = combined.combinedVehicleOnlyStats;
        float baseRadius = stats.baseDetectionRadius(sweep);
        float coneDegrees = stats.coneDetectionDegrees(sweep);
        float coneRange = stats.coneDetectionRange(sweep);
        var forward = Rotations.Rotate(combined.resolveRotation(), Vectors.forward);
        // A target's cosine off the nose below this puts it outside the cone for sure, without its arc cosine.
        float coneCosineLimit = UnityExtensions.cosineSurelyBeyondAngle(coneDegrees);

        var known = record.localAwarenessStatesByVehicleId;
        var teamSightings = sightings.ofTeam(record.teamIndex);
        // Each entry is met at most once (a target is listed once, and only teammates' maps are written meanwhile):
        // once all have been met, the targets left hold none, and nothing more is looked up.
        int knownUnmet = known.Count;
        // The ids of the entries held as the walk starts: one added on the way is the target just met, never looked up again.
        ulong knownIds = TargetIdBits.of(known);
        foreach (var potential in potentialLocks)
        {
            // Out of both sensors, a target this vehicle holds no entry for is passed over whatever else holds for it
            // (see below), so most of a crowd costs its distance alone: no angle, no look at the target's records.
            float distance = potential.distanceToTargetCenter;
            bool inSensor = distance <= baseRadius || (coneDegrees > minConeDegrees && distance <= coneRange && isInCone(forward, potential, coneDegrees, coneCosineLimit));
            LocalVehicleAwareness? entry = null;
            if (knownUnmet > 0 && TargetIdBits.mayHold(knownIds, potential.vehicleId) && known.TryGetValue(potential.vehicleId, out entry)) knownUnmet--;
            if (teamSightings != null && TeamSightings.sharedWith(teamSightings, potential.vehicleId, record.id, sharedAfter, out bool sharedIdentification))
            {
                entry = takeSharedSighting(known, entry, potential.vehicleId, sharedIdentification);
            }
            if (!inSensor && entry == null && elapsed >= 0f)
            {
                continue;
            }

            var target = potential.combinedVehicleState;
            if (target.teamIndex == combined.teamIndex || target.parentVehicleId != null || target.vehicleConfig.usesSimpleMovement || target.alwaysVisible)
            {
                continue;
            }

            bool seen = inSensor && !MissileSystem.hasObstruction(record.targetingObstructions, potential.vehicleId, SensorType.Radar)
                                 && !potential.isBlockedByCollision(host, perspectiveCenter);
            if (seen)
            {
                sightings.share(record.teamIndex, record.id, potential.vehicleId, entry?.hasIdentification ?? false);
                // The entry is the record's own and nobody else keeps it: a sighting starts it afresh in place.
                entry ??= newAwarenessEntry();
                entry.buildUp = sightingSeconds;
                entry.sharedAwarenessBuildup = 0f;
                entry.hasIdentification = true;
                localMap[potential.vehicleId] = entry;
                aware.Add(potential.vehicleId);
                continue;
            }

            fadeUnseen(entry, potential.vehicleId, elapsed);
        }

        finishAwarenessUpdate(record, localMap, aware, record.appliedAreaJamming, now);
    }

    /// <summary>
    /// An unseen target's awareness runs down by the time since the last update; it stays among the aware while any
    /// is left. A target first met unseen would start at nothing and be dropped at once (elapsed time never runs
    /// backwards), so no entry is made for it.
    /// </summary>
    void fadeUnseen(LocalVehicleAwareness? entry, int targetId, float elapsed)
    {
        if (entry == null && elapsed >= 0f)
        {
            return;
        }

        var localMap = awarenessBeingBuilt;
        entry ??= newAwarenessEntry();
        localMap[targetId] = entry;
        entry.buildUp -= elapsed;
        entry.sharedAwarenessBuildup -= elapsed;
        if (entry.buildUp <= 0f && entry.sharedAwarenessBuildup <= 0f)
        {
            localMap.Remove(targetId);
        }
        else
        {
            awareTargetIdsBeingBuilt.Add(targetId);
        }
    }

    static bool isInCone(Vector3 forward, PotentialLock potential, float coneDegrees, float coneCosineLimit)
    {
        float cosine = forward.cosineBetweenDirections(potential.directionTowardsTargetCenter);
        return !(cosine < coneCosineLimit) && UnityExtensions.angleDegreesFromCosine(cosine) <= coneDegrees;
    }

    /// <summary>
    /// A teammate's sighting taken into this vehicle's own entry for the target, made for it if it has none: the shared
    /// half second, and identification if a seer had it.
    /// </summary>
    LocalVehicleAwareness takeSharedSighting(Dictionary<int, LocalVehicleAwareness> known, LocalVehicleAwareness? entry, int targetId, bool identified)
    {
        if (entry == null)
        {
            entry = newAwarenessEntry();
            known[targetId] = entry;
        }

        entry.sharedAwarenessBuildup = sightingSeconds;
        entry.hasIdentification = entry.hasIdentification || identified;
        return entry;
    }

    /// <summary>How many sightings the server's vehicles have shared so far; none without a server (some fixtures make records without one).</summary>
    internal static long sharesSoFar(SkyrendNativeServerRealtimeSimulation? server) => server?.awareness.sightings.count ?? 0;

    /// <summary>A new record's map of entries: an emptied one a removed vehicle left, else a new one (always without a server).</summary>
    internal static Dictionary<int, LocalVehicleAwareness> mapForNewRecord(SkyrendNativeServerRealtimeSimulation? server) =>
        server != null && server.awareness.freeRecordMaps.TryPop(out var map) ? map : new Dictionary<int, LocalVehicleAwareness>();

    internal int freeRecordMapCount => freeRecordMaps.Count;

    internal int spareOfRemovedCount => sparesOfRemoved.Count;

    /// <summary>
    /// A removed vehicle's sightings go with it, and the entries of its own map (its update, the only reader, runs no
    /// more) serve the next targets met: a respawn's map is filled from them instead of from new entries that would
    /// live as long as the vehicle. The emptied map itself serves the next new record, and the published states its
    /// account says nobody holds serve the next updates that need one.
    /// </summary>
    public void forgetVehicle(ServerLocalVehicleState record)
    {
        sightings.forget(record.id);
        foreach (var entry in record.localAwarenessStatesByVehicleId.Values)
        {
            if (freeAwarenessEntries.Count >= maxFreeAwarenessEntries) break;
            freeAwarenessEntries.Push(entry);
        }

        var map = record.localAwarenessStatesByVehicleId;
        map.Clear();
        if (freeRecordMaps.Count < maxFreeRecordMaps)
        {
            freeRecordMaps.Push(map);
            record.localAwarenessStatesByVehicleId = new Dictionary<int, LocalVehicleAwareness>();
        }

        record.awarenessPublishOwnership.giveUpSpares(record.combinedVehicleState.awarenessStateAccess, sparesOfRemoved, maxSparesOfRemoved);
    }

    /// <summary>A removed vehicle's published state that nobody holds; none while a client beside the server may show the server's states.</summary>
    VehicleAwarenessState? takeSpareOfRemoved()
    {
        if (host.statesMayBeShown)
        {
            sparesOfRemoved.Clear();
            return null;
        }

        return sparesOfRemoved.TryPop(out var spare) ? spare : null;
    }

    internal int freeAwarenessEntryCount => freeAwarenessEntries.Count;

    /// <summary>
    /// Stores the local map on the record and replaces the replicated awareness by one aware of <paramref name="aware"/>
    /// (in that order) under <paramref name="areaJamming"/>, unless the published one already says exactly that: its
    /// copy would change nothing.
    /// </summary>
    void finishAwarenessUpdate(ServerLocalVehicleState record, Dictionary<int, LocalVehicleAwareness> localMap, List<int> aware, float areaJamming,
        float now)
    {
        record.lastVisionUpdateTime = now;
        foreach (var (id, entry) in record.localAwarenessStatesByVehicleId)
        {
            // An entry the new map does not carry on is held by nobody from here on.
            if (freeAwarenessEntries.Count < maxFreeAwarenessEntries && !(localMap.TryGetValue(id, out var kept) && ReferenceEquals(kept, entry)))
            {
                freeAwarenessEntries.Push(entry);
            }
        }

        record.localAwarenessStatesByVehicleId.Clear();
        foreach (var (id, entry) in localMap)
        {
            record.localAwarenessStatesByVehicleId[id] = entry;
        }

        localMap.Clear();

        var access = record.combinedVehicleState.awarenessStateAccess;
        var published = access.state;
        if (saysTheSame(published, aware, areaJamming))
        {
            return;
        }

        // An earlier state of this update, or of a removed vehicle's, that nobody holds is written again, its map
        // cleared (a cleared map takes its entries in the order they are added, as a new one does); else a copy is
        // made with a map of its own.
        var ownership = record.awarenessPublishOwnership;
        var awareness = record.combinedVehicleState.exists ? ownership.takeSpare(access) ?? takeSpareOfRemoved() : null;
        Dictionary<int, VehicleAwareness> map;
        if (awareness != null)
        {
            map = awareness.awarenessByTargetVehicleId;
            map.Clear();
            awareness.copyFieldsFrom(published);
        }
        else
        {
            awareness = published.copy();
            map = new Dictionary<int, VehicleAwareness>(aware.Count);
        }

        awareness.areaJamming = areaJamming;
        awareness.awarenessByTargetVehicleId = map;
        foreach (int id in aware)
        {
            map[id] = VehicleAwareness.aware;
        }

        access.setState(awareness);
        ownership.published(awareness);
    }

    /// <summary>Whether the awareness is of exactly these targets, in this order, each aware, under the same jamming to the bit.</summary>
    static bool saysTheSame(VehicleAwarenessState published, List<int> aware, float areaJamming)
    {
        var map = published.awarenessByTargetVehicleId;
        if (BitConverter.SingleToInt32Bits(published.areaJamming) != BitConverter.SingleToInt32Bits(areaJamming) || map.Count != aware.Count)
        {
            return false;
        }

        int index = 0;
        foreach (var (id, awareness) in map)
        {
            if (id != aware[index++] || !awareness.hasAwareness)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the waypoint's ping is on when a waypoint is named, else the vehicle's; false when neither is.</summary>
    public bool isRadarPingActive(string? waypointId, int? vehicleId)
    {
        var mission = host.missionServerState?.state;
        if (mission == null)
        {
            return false;
        }

        if (waypointId != null)
        {
            return mission.radarWaypointPings.Contains(waypointId);
        }

        return vehicleId is { } id && mission.radarVehiclePings.Contains(id);
    }

    /// <summary>A mission script's ping: "waypointId" or "vehicleId" (exactly one) and "setActive".</summary>
    public void activateRadarPing(NLua.LuaTable luaInputs)
    {
        string? waypointId = luaInputs.getStringOrNull("waypointId");
        int? vehicleId = luaInputs.getIntOrNull("vehicleId");
        bool setActive = luaInputs.getBool("setActive");
        if (waypointId == null && vehicleId == null)
        {
            throw new InvalidOperationException("Call to activateRadarPing without either a waypoint or vehicle id");
        }

        if (waypointId != null && vehicleId != null)
        {
            throw new InvalidOperationException("Call to activateRadarPing with both a waypoint and vehicle id.  Can only specify one");
        }

        if (vehicleId is { } id)
        {
            activateVehicleRadarPing(id, setActive);
        }
        else
        {
            activateWaypointRadarPing(waypointId!, setActive);
        }
    }

    public void activateWaypointRadarPing(string waypointId, bool setActive)
    {
        bool active = isRadarPingActive(waypointId, null);
        if (active != setActive)
        {
            host.modifyMissionState(mission =>
                mission.radarWaypointPings = setActive ? [.. mission.radarWaypointPings, waypointId] : mission.radarWaypointPings.Where(id => id != waypointId).ToList());
        }
    }

    public void activateVehicleRadarPing(int vehicleId, bool setActive)
    {
        bool active = isRadarPingActive(null, vehicleId);
        if (active != setActive)
        {
            host.modifyMissionState(mission =>
                mission.radarVehiclePings = setActive ? [.. mission.radarVehiclePings, vehicleId] : mission.radarVehiclePings.Where(id => id != vehicleId).ToList());
        }
    }
}
