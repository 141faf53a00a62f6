using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// Missile locks: every step each vehicle's active missile slot grows or loses one lock per candidate enemy, and the
/// result is published in its uncontrolled state for the client's display and the launch rules.
/// </summary>
internal sealed class LockSystem
{
    readonly SkyrendNativeServerRealtimeSimulation host;

    public LockSystem(SkyrendNativeServerRealtimeSimulation host) => this.host = host;

    /// <summary>What removed vehicles' lock publishes left that nobody holds; every vehicle's publish account takes from it.</summary>
    internal readonly LockPublishOwnership.RemovedVehiclesSpares removedVehiclesSpares = new();

    /// <summary>The server's spares of removed vehicles; none without a server (some fixtures make records without one).</summary>
    internal static LockPublishOwnership.RemovedVehiclesSpares? removedVehiclesSparesOf(SkyrendNativeServerRealtimeSimulation? server) => server?.locks.removedVehiclesSpares;

    const float lockedTargetSortKey = 0f;
    const float unlockedTargetSortKey = 10000f;

    /// <summary>The potential locks of one vehicle's lock update with its locked targets first, when its effects prefer them.</summary>
    readonly List<PotentialLock> lockedFirstBeingBuilt = new();

    static float lockSortKey(Dictionary<int, MissileLockState> currentLocks, PotentialLock potential) =>
        currentLocks.TryGetValue(potential.vehicleId, out var current) && current.isLocked ? lockedTargetSortKey : unlockedTargetSortKey;

    /// <summary>The targets locked in one vehicle's lock update, kept to spare the allocation.</summary>
    readonly List<int> lockedTargetIdsBeingBuilt = new();

    /// <summary>The locks one vehicle's lock update keeps, in the order its map takes them.</summary>
    readonly List<(int targetId, MissileLockState lockState)> newLocksBeingBuilt = new();

    /// <summary>
    /// The list every attacker's potential locks are built in, whose lock objects the next build refills in place; the
    /// objects of the places past a build's last wait in <see cref="lockPoolTail"/>, the nearest place on top.
    /// </summary>
    readonly List<PotentialLock> potentialLocksBeingBuilt = new();
    readonly Stack<PotentialLock> lockPoolTail = new();

    /// <summary>Retained locks, and snapshots, that their holders let go, for the builds to make new ones in.</summary>
    readonly Stack<PotentialLock> letGoLocks = new();
    readonly Stack<PotentialLock.TargetSnapshot> letGoSnapshots = new();

    // More than the locks the bots hold at once only wait for nothing.
    const int maxLetGo = 256;

    static readonly Comparison<PotentialLock> byAttackerAngle = static (a, b) => a.attackerAngleToTarget.CompareTo(b.attackerAngleToTarget);

    /// <summary>The nose direction the locks in <see cref="potentialLocksBeingBuilt"/> were last built for.</summary>
    Vector3 potentialLocksAttackerDirection;

    /// <summary>
    /// Whether the locks in <see cref="potentialLocksBeingBuilt"/> were last built in the order of their cosines to the
    /// nose, each further from it than the one before (no possible tie, no NaN): a lock walk may then stop at the
    /// first target surely outside the field of view once nothing after it can be kept by another reason.
    /// </summary>
    bool potentialLocksByFallingCosine;

    /// <summary>The angles (or negated cosines) of the locks being sorted and their places, kept to spare the allocation.</summary>
    float[] potentialLockAngles = new float[64];
    int[] potentialLockOrder = new int[64];

    // Two cosines further apart than this give different angles: the arc cosine falls by at least one radian per unit
    // of cosine, and rounding it to a float and scaling it to degrees moves an angle by less than 5.1e-7 of cosine.
    // Closer cosines may round to the same angle: a tie, whose order only the angles' own sort gives.
    const double leastUntiedCosineGap = 1e-6;

    /// <summary>
    /// Puts locks made from cosines in the order <see cref="sortByAttackerAngle"/> gives them without working out an
    /// angle: when every two cosines lie further apart than <see cref="leastUntiedCosineGap"/> no two angles are equal,
    /// so the one order by falling cosine is the one order by rising angle. A possible tie, or a NaN, sorts the angles.
    /// </summary>
    internal static void sortByAttackerCosine(List<PotentialLock> locks, ref float[] keys, ref int[] order, ref PotentialLock[] scratch,
        PotentialLock.SortOrder? lastOrder = null)
    {
        int count = locks.Count;
        if (scratch.Length < count) scratch = new PotentialLock[Math.Max(count, 2 * scratch.Length)];
        Span<float> cosines = count <= 256 ? stackalloc float[count] : new float[count];
        for (int i = 0; i < count; i++) cosines[i] = locks[i].attackerCosineToTarget;
        if (!orderByCosine(cosines, ref keys, ref order, lastOrder))
        {
            sortByAttackerAngle(locks, ref keys);
            return;
        }

        var sorted = CollectionsMarshal.AsSpan(locks);
        sorted.CopyTo(scratch);
        for (int i = 0; i < count; i++) sorted[i] = scratch[order[i]];
        Array.Clear(scratch, 0, count);
        lastOrder?.keep(order.AsSpan(0, count));
    }

    /// <summary>
    /// The places of the cosines by falling cosine, into <paramref name="order"/>, when no two of them lie within
    /// <see cref="leastUntiedCosineGap"/> of each other (nor is any NaN): then that order is the one order by rising
    /// angle. False for a possible tie, whose order only a sort of the angles themselves gives; the order is then
    /// not to be read.
    /// </summary>
    static bool orderByCosine(ReadOnlySpan<float> cosines, ref float[] keys, ref int[] order, PotentialLock.SortOrder? lastOrder)
    {
        int count = cosines.Length;
        if (keys.Length < count) keys = new float[Math.Max(count, 2 * keys.Length)];
        if (order.Length < count) order = new int[keys.Length];
        var sortedKeys = keys.AsSpan(0, count);
        var places = order.AsSpan(0, count);
        // The attacker's last order of as many locks is nearly this one (the vehicles move little in a step): sorting
        // from it is a few moves. Distinct keys have one order whatever the sort starts from, and any other case is
        // told apart below and sorted by angle from the list as it came.
        bool fromLastOrder = lastOrder != null && lastOrder.count == count && count <= PotentialLock.SortOrder.maxInsertionSorted;
        for (int i = 0; i < count; i++)
        {
            int place = fromLastOrder ? lastOrder!.places[i] : i;
            sortedKeys[i] = -cosines[place];
            places[i] = place;
        }

        if (fromLastOrder)
        {
            insertionSort(sortedKeys, places);
        }
        else
        {
            sortedKeys.Sort(places);
        }

        for (int i = 1; i < count; i++)
        {
            // A NaN fails the comparison as well.
            if (!((double)sortedKeys[i] - sortedKeys[i - 1] > leastUntiedCosineGap)) return false;
        }

        return true;
    }

    /// <summary>Sorts the keys, rising, with their places alongside: a handful of moves for keys nearly in order.</summary>
    static void insertionSort(Span<float> keys, Span<int> places)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            float key = keys[i];
            int place = places[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                places[j + 1] = places[j];
                j--;
            }

            keys[j + 1] = key;
            places[j + 1] = place;
        }
    }

    /// <summary>
    /// Puts the locks in the order <c>locks.Sort(byAttackerAngle)</c> gives them, ties included: the angles are sorted as
    /// keys with the locks alongside by the same introspective sort, which then compares floats itself instead of
    /// calling the comparison for every pair. With a NaN angle, which the key sort would set apart first, the
    /// comparison sorts.
    /// </summary>
    internal static void sortByAttackerAngle(List<PotentialLock> locks, ref float[] angles)
    {
        int count = locks.Count;
        if (angles.Length < count) angles = new float[Math.Max(count, 2 * angles.Length)];
        var keys = angles.AsSpan(0, count);
        for (int i = 0; i < count; i++)
        {
            float angle = locks[i].attackerAngleToTarget;
            if (float.IsNaN(angle))
            {
                locks.Sort(byAttackerAngle);
                return;
            }

            keys[i] = angle;
        }

        keys.Sort(CollectionsMarshal.AsSpan(locks));
    }

    /// <summary>
    /// Every living enemy of the team as the attacker sees it, the one nearest its nose first. The list and its locks
    /// are refilled by the next call: whoever keeps a lock longer retains it first.
    /// </summary>
    public List<PotentialLock> buildPotentialLocks(int excludeVehicleId, int teamIndex, Vector3 attackerCenter, Vector3 attackerDirection) =>
        buildPotentialLocks(excludeVehicleId, teamIndex, attackerCenter, attackerDirection, host.getLocalVehicleStateOrNull(excludeVehicleId)?.potentialLockOrder);

    /// <summary>
    /// <see cref="buildPotentialLocks(int, int, Vector3, Vector3)"/> with the attacker's last lock order at hand, as the
    /// vehicle loop has it: the order only speeds the sort, whose result is the same from any starting order.
    /// </summary>
    public List<PotentialLock> buildPotentialLocks(int excludeVehicleId, int teamIndex, Vector3 attackerCenter, Vector3 attackerDirection,
        PotentialLock.SortOrder? attackerLastOrder)
    {
        // The last build's locks stay in the list until their places are refilled below.
        var result = potentialLocksBeingBuilt;
        potentialLocksAttackerDirection = attackerDirection;
        int loop = host.vehicleLoop;
        var bearings = lockTargetBearings;
        bearings.clear();
        // Nothing in the build adds or removes a vehicle, so the list is read as a span, without an enumerator's checks.
        var vehicles = CollectionsMarshal.AsSpan(host.localVehicleStates);
        if (lockTargetPlaces.Length < vehicles.Length) lockTargetPlaces = new int[Math.Max(vehicles.Length, 2 * lockTargetPlaces.Length)];
        var places = lockTargetPlaces;
        int targetCount = 0;
        for (int index = 0; index < vehicles.Length; index++)
        {
            var vehicle = vehicles[index];
            if (vehicle.teamIndex == teamIndex || vehicle.id == excludeVehicleId)
            {
                continue;
            }

            PotentialLock.TargetSnapshot snapshot;
            Vector3 center;
            // A target an earlier attacker of this loop saw, none of whose states has changed since, is still there,
            // alive, where that attacker saw it: none of its states is read.
            if (vehicle.lockTargetSnapshotHoldsInLoop(loop))
            {
                snapshot = vehicle.lockTargetSnapshot!;
                center = snapshot.targetCenter;
            }
            else
            {
                // A wreck an earlier attacker of this loop passed over, none of whose states has changed since, is
                // still one: its states are not read again (more of the enemies are wrecks the more die).
                if (vehicle.lockTargetPassedOverInLoop(loop))
                {
                    continue;
                }

                var combined = vehicle.combinedVehicleState;
                if (!combined.exists)
                {
                    vehicle.passOverAsLockTargetInLoop(loop);
                    continue;
                }

                var reliable = combined.reliableState;
                if (reliable.isDead)
                {
                    vehicle.passOverAsLockTargetInLoop(loop);
                    continue;
                }

                snapshot = seeTarget(vehicle, reliable, loop, out center);
            }

            places[targetCount++] = index;
            bearings.add(center);
        }

        // Each lock reads its own target's snapshot and writes its own pool object alone, so the locks are made once
        // every target is seen, from the bearings worked out for all of them together. Their order comes from the
        // bearings' cosines alone, so the locks are made in it, nearest the nose first; only a possible tie makes
        // them in the targets' order and sorts them by angle.
        bearings.work(attackerCenter, attackerDirection);
        bool ordered = orderByCosine(bearings.allCosines, ref potentialLockAngles, ref potentialLockOrder, attackerLastOrder);
        for (int slot = 0; slot < targetCount; slot++)
        {
            int place = ordered ? potentialLockOrder[slot] : slot;
            bool placeHeld = slot < result.Count;
            PotentialLock? reuse = placeHeld ? result[slot] : lockPoolTail.TryPop(out var waiting) ? waiting : null;

            // The snapshot the target was seen through is the one it holds: seeing it makes that one its own.
            var target = vehicles[places[place]];
            var built = lockFrom(target, target.lockTargetSnapshot!, bearings, place, reuse);
            // Most turns refill the list's own objects: its place is written only when a kept lock was replaced.
            if (!placeHeld) result.Add(built);
            else if (!ReferenceEquals(built, reuse)) result[slot] = built;
        }

        for (int last = result.Count - 1; last >= targetCount; last--)
        {
            lockPoolTail.Push(result[last]);
            result.RemoveAt(last);
        }

        if (ordered) attackerLastOrder?.keep(potentialLockOrder.AsSpan(0, result.Count));
        else sortByAttackerAngle(result, ref potentialLockAngles);
        potentialLocksByFallingCosine = ordered;
        return result;
    }

    /// <summary>
    /// The places in the vehicle list of the targets of the potential locks being built, in the list's order: places,
    /// not references, so that noting a target stores no reference (each reference stored into an array goes through
    /// the collector's write barrier).
    /// </summary>
    int[] lockTargetPlaces = new int[64];

    /// <summary>Where each of those targets lies from the attacker.</summary>
    readonly TargetBearings lockTargetBearings = new();

    /// <summary>
    /// The snapshot the target is seen through this turn, made current, and its centre. The target exists, and
    /// <paramref name="reliable"/> is its reliable state as it stands.
    /// </summary>
    PotentialLock.TargetSnapshot seeTarget(ServerLocalVehicleState target, VehicleReliableState reliable, int loop, out Vector3 center)
    {
        var combined = target.combinedVehicleState;
        var snapshot = target.lockTargetSnapshot;
        // The centre depends on the vehicle's own state alone while it has no parent and no scripted position (the
        // reliable state holds that): an earlier attacker of this loop worked it out from these same records.
        // Where its record changes are not counted, or the count has moved, the records themselves are compared.
        if (loop != 0 && target.lockTargetSnapshotLoop == loop && snapshot is { isRetained: false } && combined.parentCombinedVehicleState == null
            && snapshot.holdsRecordsOf(combined, target, reliable))
        {
            center = snapshot.targetCenter;
        }
        else
        {
            center = combined.resolveCenter(out var rotation);
            if (snapshot == null || snapshot.isRetained)
            {
                target.lockTargetSnapshot = snapshot = letGoSnapshots.TryPop(out var letGo)
                    ? letGo.reuseAsNew(combined, target, combined.state, center, Rotations.Rotate(rotation, Vectors.forward), rotation)
                    : new PotentialLock.TargetSnapshot(combined, target, combined.state, center, Rotations.Rotate(rotation, Vectors.forward), rotation);
            }
            else if (!snapshot.isCurrent(combined, target, center, rotation))
            {
                // No kept lock reads it, and the locks of earlier attackers are spent: the same object serves.
                snapshot.refill(combined, target, combined.state, center, Rotations.Rotate(rotation, Vectors.forward), rotation);
            }

            target.lockTargetSnapshotLoop = combined.parentCombinedVehicleState == null && reliable.positionOverride == null ? loop : 0;
            target.lockTargetSnapshotChanges = target.lockTargetRecordChanges.value;
        }

        return snapshot;
    }

    /// <summary>
    /// The lock on the target seen through the snapshot at the bearing of the given place, refilled into
    /// <paramref name="reuse"/> unless it is missing or kept by someone.
    /// </summary>
    PotentialLock lockFrom(ServerLocalVehicleState target, PotentialLock.TargetSnapshot snapshot, TargetBearings bearings, int place, PotentialLock? reuse)
    {
        float distance = bearings.distanceOf(place);
        var direction = bearings.directionOf(place);
        float cosine = bearings.cosineOf(place);

        if (reuse == null || reuse.isRetained)
        {
            return letGoLocks.TryPop(out var letGo)
                ? letGo.reuseAsNew(target.id, distance, direction, snapshot, cosine)
                : new PotentialLock(target.id, distance, direction, snapshot, cosine);
        }

        reuse.refillByCosine(target.id, cosine, distance, direction, snapshot);
        return reuse;
    }

    /// <summary>
    /// Whoever retained <paramref name="potentialLock"/> holds it no more: a later build makes a new lock in it instead
    /// of a new object, and in its snapshot too once no retained lock reads that and the target has taken another
    /// (the target's own snapshot stays where it is). Only the bots' memories retain a lock, and a lock leaves the pool
    /// at the build after its retention, so once its memory lets it go nobody reads it. A lock let go already is left as
    /// it is, and so is a snapshot that kept the target's flight state.
    /// </summary>
    public void letGo(PotentialLock potentialLock)
    {
        if (!potentialLock.isRetained || potentialLock.isLetGo) return;
        potentialLock.letGo();
        var snapshot = potentialLock.target;
        if (snapshot.letGoByLock() && !ReferenceEquals(snapshot.localVehicleState?.lockTargetSnapshot, snapshot) && letGoSnapshots.Count < maxLetGo)
            letGoSnapshots.Push(snapshot);
        if (letGoLocks.Count < maxLetGo) letGoLocks.Push(potentialLock);
    }

    /// <summary>
    /// Grows, keeps or decays the attacker's lock on each potential target with its active missile module, and
    /// publishes the new lock map; the targets locked this step are listed on the attacker's record.
    /// </summary>
    public void updateMissileLockForVehicle(VehicleInfo attackerVehicleInfo, ServerLocalVehicleState attacker, List<PotentialLock> potentialLocks,
        float deltaTimeSeconds, List<CombinedMissileState> inFlightMissilesNeedingGuidance, in LockAllowance allowance)
    {
        var attackerCombined = attacker.combinedVehicleState;
        var reliable = attackerCombined.reliableState;
        var uncontrolled = attackerCombined.uncontrolledState;
        var currentLocks = uncontrolled.missileLockStatesByTargetId;
        EquippedModuleInfo? activeModule = reliable.activeSlotIndex is { } activeSlot
            ? attackerVehicleInfo.equippedModuleInfosBySlotIndex.GetValueOrDefault(activeSlot)
            : null;
        bool guiding = activeModule != null && isGuidingWith(activeModule, inFlightMissilesNeedingGuidance);

        // The new locks are gathered in one scratch list and the map made at the end at its final size: most vehicles
        // hold no lock in most steps, and a map grown entry by entry would make its arrays up to three times.
        var newLocks = newLocksBeingBuilt;
        newLocks.Clear();
        var locked = lockedTargetIdsBeingBuilt;
        locked.Clear();
        var moduleConfig = activeModule?.moduleConfig;
        if (activeModule?.missileStats is { } stats && !allowance.isWeaponLockingDisabled && moduleConfig!.canLock
            && moduleConfig.sensorType != SensorType.LockOnAfterLaunch && !guiding)
        {
            var sweep = beginSweep(attacker, potentialLocks, stats, moduleConfig.sensorType, allowance);
            // A list, not a sequence, so that walking it makes no enumerator object.
            var ordered = attackerCombined.additionalLockPrefersLockedTargets() ? lockedTargetsFirst(potentialLocks, currentLocks) : potentialLocks;
            // In the build's order every target after one surely outside a fresh lock's field of view is further off
            // the nose still, and once every current lock has been met none of them holds one: each would be passed
            // over untouched (the preferred target among them too, its lock starting at nothing and lost at once), so
            // the walk ends there. The locked targets put first are current locks, and the rest keep the build's order.
            bool fallingCosines = sweep.builtForThisNose && potentialLocksByFallingCosine;
            foreach (var potential in ordered)
            {
                if (fallingCosines && sweep.currentLocksUnmet == 0 && potential.attackerCosineToTarget < sweep.freshCosineLimit) break;
                updateLockOnTarget(ref sweep, potential, deltaTimeSeconds);
            }
        }

        int? slotIndex = reliable.activeSlotIndex;
        if (newLocks.Count > 0 || currentLocks.Count > 0 || uncontrolled.missileLockStateSlotIndex != slotIndex)
        {
            publishLocks(attacker, newLocks, slotIndex);
        }

        newLocks.Clear();
        lockedFirstBeingBuilt.Clear();

        attacker.lockedTargetIds.Clear();
        attacker.lockedTargetIds.AddRange(locked);
    }

    /// <summary>Whether a missile of the active module in flight guides continuously and so holds the lock progress still.</summary>
    static bool isGuidingWith(EquippedModuleInfo activeModule, List<CombinedMissileState> inFlightMissilesNeedingGuidance)
    {
        bool guiding = false;
        foreach (var missile in inFlightMissilesNeedingGuidance)
        {
            if (missile.missileStats.continuousGuidanceFieldOfView > 0.001f && missile.config.stopsLockProgressWhileGuiding
                && ReferenceEquals(missile.moduleConfig, activeModule.moduleConfig))
            {
                guiding = true;
            }
        }

        return guiding;
    }

    /// <summary>
    /// The potential locks with the locked targets first, each side in its own order. A stable sort by two keys (the
    /// locked first) is a split keeping each side's order: one scratch list in two passes, with no sort, closure or
    /// copy made.
    /// </summary>
    List<PotentialLock> lockedTargetsFirst(List<PotentialLock> potentialLocks, Dictionary<int, MissileLockState> currentLocks)
    {
        var ordered = lockedFirstBeingBuilt;
        ordered.Clear();
        foreach (var potential in potentialLocks)
        {
            if (lockSortKey(currentLocks, potential) == lockedTargetSortKey) ordered.Add(potential);
        }

        foreach (var potential in potentialLocks)
        {
            if (lockSortKey(currentLocks, potential) != lockedTargetSortKey) ordered.Add(potential);
        }

        return ordered;
    }

    /// <summary>
    /// What one attacker's walk over its potential targets reads at every target, looked up once: the attacker's
    /// own effects hold still through the walk. The locks still allowed and the current locks not yet met change as
    /// it goes.
    /// </summary>
    struct LockSweep
    {
        public ServerLocalVehicleState attacker;
        public Dictionary<int, MissileLockState> currentLocks;
        public MissileStats stats;
        public SensorType? sensorType;
        public bool radarSensor;
        public bool attackerJammed;
        public Vector3 attackerCenter;
        public Vector3 attackerForward;
        public float now;
        public int? preferredTargetId;
        public float preferredProgress;
        public float? lockAngleOverride;
        public float lockAngleBonus;
        public float lockRangeBonus;
        public float lockSpeedBonus;
        public bool builtForThisNose;
        public float freshFieldOfView;
        public float freshCosineLimit;
        public int additionalLocksAllowed;
        public int currentLocksUnmet;

        /// <summary>The current locks' target ids (<see cref="TargetIdBits"/>): most of the targets walked hold none.</summary>
        public ulong currentLockIdBits;
    }

    LockSweep beginSweep(ServerLocalVehicleState attacker, List<PotentialLock> potentialLocks, MissileStats stats, SensorType? sensorType,
        in LockAllowance allowance)
    {
        var attackerCombined = attacker.combinedVehicleState;
        var currentLocks = attackerCombined.uncontrolledState.missileLockStatesByTargetId;
        int additionalLocksAllowed = allowance.additionalLocksAllowed;
        if (allowance.lockCountIsAmmoLimited && attackerCombined.reliableState.activeModuleConfigIndex is { } activeIndex)
        {
            additionalLocksAllowed = Math.Min(additionalLocksAllowed, attackerCombined.getTotalCurrentAmmoForOrderedModuleConfigIndex(activeIndex) - 1);
        }

        var preferredTargetId = allowance.preferredTargetId;
        float preferredProgress = preferredTargetId is { } preferredId && currentLocks.TryGetValue(preferredId, out var preferredLock)
            ? preferredLock.lockProgress
            : 0f;
        bool radarSensor = sensorType is SensorType.Radar or SensorType.SemiActiveRadar;
        var attackerForward = Rotations.Rotate(attackerCombined.resolveRotation(), Vectors.forward);
        float? lockAngleOverride = attackerCombined.getLockAngleOverride();
        float lockAngleBonus = attackerCombined.getLockAngleBonus(sensorType);
        // A target without a lock is seen through the one field of view of no carried-over progress, and one
        // surely outside it is passed over on its cosine: the arc cosine is kept for the targets near the edge.
        float freshFieldOfView = CombinedVehicleState.missileFieldOfView(stats, MathF.Max(0f, preferredProgress), lockAngleOverride, lockAngleBonus);
        return new LockSweep
        {
            attacker = attacker, currentLocks = currentLocks, stats = stats, sensorType = sensorType, radarSensor = radarSensor,
            // Only a radar's lock is lost to the attacker's being jammed: the look through every vehicle's jam list is spared otherwise.
            attackerJammed = radarSensor && host.isVehicleIdJammed(attacker.id),
            attackerCenter = attackerCombined.resolveCenter(), attackerForward = attackerForward, now = host.simulationTime,
            preferredTargetId = preferredTargetId, preferredProgress = preferredProgress, lockAngleOverride = lockAngleOverride,
            lockAngleBonus = lockAngleBonus, lockRangeBonus = attackerCombined.getLockRangeBonus(sensorType),
            lockSpeedBonus = attackerCombined.getLockSpeedBonus(sensorType),
            // Locks built for this very nose already carry the angle off it: the angle between two directions is the
            // same whichever is named first, so it is not worked out again.
            builtForThisNose = ReferenceEquals(potentialLocks, potentialLocksBeingBuilt) && attackerForward == potentialLocksAttackerDirection,
            freshFieldOfView = freshFieldOfView, freshCosineLimit = UnityExtensions.cosineSurelyBeyondAngle(freshFieldOfView),
            additionalLocksAllowed = additionalLocksAllowed,
            // Each current lock is met at most once (a target is listed once): once all have been met, the targets
            // left hold none, and the walk looks nothing more up. Locks sit near the nose, which the list has first.
            currentLocksUnmet = currentLocks.Count,
            currentLockIdBits = TargetIdBits.of(currentLocks),
        };
    }

    /// <summary>Grows, keeps or decays the attacker's lock on one potential target, and keeps it among the new locks while it holds.</summary>
    void updateLockOnTarget(ref LockSweep sweep, PotentialLock potential, float deltaTimeSeconds)
    {
        var stats = sweep.stats;
        MissileLockState? current = null;
        if (sweep.currentLocksUnmet > 0 && TargetIdBits.mayHold(sweep.currentLockIdBits, potential.vehicleId)
            && sweep.currentLocks.TryGetValue(potential.vehicleId, out current)) sweep.currentLocksUnmet--;
        float distance = potential.distanceToTargetCenter;
        bool preferred = potential.vehicleId == sweep.preferredTargetId;
        // Out of lock range no angle brings a target into reach: one without a lock that is not preferred is
        // passed over below whatever its angle, so its angles are not worked out (most of a crowd is far away).
        if (!(distance < stats.lockRange) && current == null && !preferred)
        {
            return;
        }

        float cosine = sweep.builtForThisNose
            ? potential.attackerCosineToTarget
            : sweep.attackerForward.cosineBetweenDirections(potential.directionTowardsTargetCenter);
        if (current == null && !preferred && cosine < sweep.freshCosineLimit)
        {
            return;
        }

        var target = potential.combinedVehicleState;
        // A lock refilled with its angle carries no cosine (NaN), and its own angle serves.
        float angle = sweep.builtForThisNose ? potential.attackerAngleToTarget : UnityExtensions.angleDegreesFromCosine(cosine);
        float fieldOfView = current == null
            ? sweep.freshFieldOfView
            : CombinedVehicleState.missileFieldOfView(stats, MathF.Max(current.continuedLockProgressForFieldOfView, sweep.preferredProgress), sweep.lockAngleOverride,
                sweep.lockAngleBonus);
        bool inReach = distance < stats.lockRange && angle <= fieldOfView;
        if (!inReach && current == null && !preferred)
        {
            return;
        }

        // A target outside the field of view is lost whatever its range, so the range (the aspect's arc cosine, the
        // target's stealth and resistance) is worked out only for one within it; only such a lock can grow.
        bool withinAngle = angle <= fieldOfView;
        float effectiveRange = withinAngle ? effectiveLockRange(stats, potential, target, sweep.lockRangeBonus) : 0f;

        var attacker = sweep.attacker;
        var lockState = attacker.lockPublishOwnership.takeLock(current);
        lockState.lastUpdateSimulationTime = sweep.now;
        bool obstructed = sweep.sensorType is { } sensor && MissileSystem.hasObstruction(attacker.targetingObstructions, potential.vehicleId, sensor);
        bool lostAnyway = !(withinAngle && distance <= effectiveRange) || (sweep.radarSensor && sweep.attackerJammed) || obstructed;
        // The line of sight is a ray through the scenery: a target out of reach that is lost anyway gets
        // the same rate and the same keeping of its progress whatever the ray would find, so none is cast.
        bool blocked = (inReach || !lostAnyway) && potential.isBlockedByCollision(host, sweep.attackerCenter);
        bool lost = blocked || lostAnyway;

        float decay = -1f / stats.lockLossTime.safeDivisor();
        // The gain's rate (the target's flares, jamming and resistance) is worked out only for a lock that grows.
        float rate = lost ? decay
            : preferred || sweep.additionalLocksAllowed > 0 ? lockGainRate(sweep, target, angle, fieldOfView, distance, effectiveRange)
            : decay * SkyrendServerGlobals.current.lockDecreaseRateMultipierForNonLaunchTarget;
        lockState.changeRate = rate;
        lockState.lockProgress = (lockState.lockProgress + rate * deltaTimeSeconds).clampZeroOne();
        if (rate < 0f)
        {
            lockState.continuedLockProgressForFieldOfView = (lockState.continuedLockProgressForFieldOfView + rate * deltaTimeSeconds).clampZeroOne();
        }

        if (sweep.additionalLocksAllowed >= 1 && !lost && !preferred)
        {
            sweep.additionalLocksAllowed--;
        }

        if (!blocked && inReach)
        {
            newLocksBeingBuilt.Add((potential.vehicleId, lockState));
            if (lockState.isLocked)
            {
                lockedTargetIdsBeingBuilt.Add(potential.vehicleId);
            }
        }
        else if (lockState.lockProgress > 0f)
        {
            newLocksBeingBuilt.Add((potential.vehicleId, lockState));
        }
        else
        {
            // A lock gone to nothing is dropped: the entry it was worked out in is the publish's own, held by nobody.
            attacker.lockPublishOwnership.giveBackLock(lockState);
        }
    }

    /// <summary>How far the missile locks the target from where it is seen: the lock range cut by its stealth, aspect and resistance.</summary>
    static float effectiveLockRange(MissileStats stats, PotentialLock potential, CombinedVehicleState target, float lockRangeBonus)
    {
        // An arc cosine per target is much of the walk's cost: it is worked out only for a target that stays in the walk.
        float aspect = potential.directionTowardsTargetCenter.angleDegreesBetweenDirections(potential.targetForward);
        return stats.lockRange
               * MathF.Min(target.getRadarStealthRangeMultiplierForEnemyMissile(stats), target.getIRStealthRangeMultiplierForEnemyMissile(stats))
               * (1f + (aspect / 180f).clampZeroOne() * (stats.frontAspectLockRangeMultiplier - 1f))
               * (1f - target.getMissileRangeResistance()).clampZeroOne()
               * (1f + lockRangeBonus);
    }

    /// <summary>The lock's growth per second on the target; none while the target's flares pause locking.</summary>
    static float lockGainRate(in LockSweep sweep, CombinedVehicleState target, float angle, float fieldOfView, float distance, float effectiveRange)
    {
        var stats = sweep.stats;
        bool flarePause = target.reliableState.lastFlareDeploymentSimulationTime is { } flaredAt
                          && sweep.now - flaredAt <= target.combinedVehicleOnlyStats.flareLockingPauseTime();
        if (flarePause) return 0f;
        float jamming = target.combinedVehicleOnlyStats.flatPenaltyJamming() + target.combinedVehicleOnlyStats.jamming() * stats.lockTime
                        + target.awarenessState.areaJamming;
        float lockDuration = (jamming * (1f - stats.jammingResistance.clampZeroOne()) + stats.lockTime)
                             * (1f + (angle / fieldOfView.safeDivisor()).clampZeroOne() * (stats.fieldOfViewEdgeLockTimeMultiplier - 1f))
                             * (1f + (distance / effectiveRange.safeDivisor()).clampZeroOne() * (stats.maxRangeLockTimeMultiplier - 1f));
        return (1f - target.getLockSpeedResistance()) * (1f + sweep.lockSpeedBonus) / lockDuration.safeDivisor();
    }

    /// <summary>
    /// Stores a copy of the uncontrolled state with the new lock map and slot: written into an earlier state of this
    /// publish and its map when nobody can hold them, else made anew.
    /// </summary>
    static void publishLocks(ServerLocalVehicleState attacker, List<(int targetId, MissileLockState lockState)> newLocks, int? slotIndex)
    {
        var combined = attacker.combinedVehicleState;
        var access = combined.uncontrolledStateAccess;
        var ownership = attacker.lockPublishOwnership;
        var spare = combined.exists ? ownership.takeSpare(access) : null;
        Dictionary<int, MissileLockState> locks;
        if (spare != null)
        {
            locks = spare.missileLockStatesByTargetId;
            locks.Clear();
        }
        else
        {
            locks = new Dictionary<int, MissileLockState>(newLocks.Count);
        }

        foreach (var (targetId, lockState) in newLocks)
        {
            locks[targetId] = lockState;
        }

        if (spare != null)
        {
            spare.copyFieldsFrom(access.state);
            spare.missileLockStatesByTargetId = locks;
            spare.missileLockStateSlotIndex = slotIndex;
            access.setState(spare);
        }
        else
        {
            combined.modifyUncontrolledState((locks, slotIndex), static (state, published) =>
            {
                state.missileLockStatesByTargetId = published.locks;
                state.missileLockStateSlotIndex = published.slotIndex;
            });
        }

        ownership.published(access.state);
    }

    /// <summary>The player's own vehicle never reports a lock target to Lua.</summary>
    public bool playerVehicleHasMissileLockTarget() => false;
}
