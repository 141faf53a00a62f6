using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// One possible lock target as the attacker saw it when the snapshot was made. The step refills the same objects for
/// the next attacker instead of making new ones; one that is kept past its attacker's turn is retained first, and from
/// then on never changed, except that its line-of-sight test and its angle are worked out once, when first asked
/// for, and kept.
/// </summary>
public sealed class PotentialLock
{
    // Line of sight counts as clear for scene geometry this close before the target's centre.
    const float blockingMargin = 0.5f;

    /// <summary>
    /// What every attacker sees of the target alike: one snapshot serves all the locks made on the target while none
    /// of it changes, so that a step makes one per target rather than one per attacker and target.
    /// </summary>
    public sealed class TargetSnapshot
    {
        /// <summary>The target's records as its combined state holds them now, with the flight state given, seen at the given place and heading.</summary>
        public TargetSnapshot(CombinedVehicleState combinedVehicleState, ServerLocalVehicleState localVehicleState, VehicleState vehicleState, Vector3 targetCenter,
            Vector3 targetForward, Quaternion targetRotation) =>
            refill(combinedVehicleState, localVehicleState, vehicleState, targetCenter, targetForward, targetRotation);

        public VehicleInfo vehicleInfo { get; private set; } = null!;
        public VehicleConfig vehicleConfig { get; private set; } = null!;
        public VehicleState vehicleState { get; private set; } = null!;
        public VehicleReliableState vehicleReliableState { get; private set; } = null!;
        public VehicleStaticState vehicleStaticState { get; private set; } = null!;
        public Vector3 targetCenter { get; private set; }
        public Vector3 targetForward { get; private set; }
        public Quaternion targetRotation { get; private set; }
        public CombinedVehicleState combinedVehicleState { get; private set; } = null!;
        public ServerLocalVehicleState localVehicleState { get; private set; } = null!;

        /// <summary>Set once a lock on this snapshot is kept past its attacker's turn: the snapshot is then never refilled.</summary>
        public bool isRetained { get; private set; }

        /// <summary>The retained locks that read this snapshot and have not been let go.</summary>
        int retainingLocks;

        /// <summary>Retained with the target's flight state kept: the snapshot never serves as a new one.</summary>
        bool flightStateKept;

        internal void retain(bool keepsFlightState)
        {
            isRetained = true;
            // The target's state stays as this snapshot saw it for as long as the snapshot is kept, unless its
            // holder never reads it again: then the target's later steps may write that state afresh.
            if (keepsFlightState)
            {
                flightStateKept = true;
                localVehicleState?.stateOwnership.keep(vehicleState);
            }
        }

        internal void retainedByLock() => retainingLocks++;

        /// <summary>A retained lock that read this snapshot was let go: whether no retained lock reads it any more and it kept no flight state.</summary>
        internal bool letGoByLock() => --retainingLocks == 0 && !flightStateKept;

        /// <summary>A let-go snapshot made what a new one of the target would be.</summary>
        internal TargetSnapshot reuseAsNew(CombinedVehicleState combinedVehicleState, ServerLocalVehicleState localVehicleState, VehicleState vehicleState,
            Vector3 targetCenter, Vector3 targetForward, Quaternion targetRotation)
        {
            isRetained = false;
            retainingLocks = 0;
            refill(combinedVehicleState, localVehicleState, vehicleState, targetCenter, targetForward, targetRotation);
            return this;
        }

        /// <summary>Makes this snapshot what a new one of the target would be; only while no kept lock reads it.</summary>
        internal void refill(CombinedVehicleState combinedVehicleState, ServerLocalVehicleState localVehicleState, VehicleState vehicleState, Vector3 targetCenter,
            Vector3 targetForward, Quaternion targetRotation)
        {
            vehicleInfo = combinedVehicleState.vehicleInfo;
            vehicleConfig = combinedVehicleState.vehicleConfig;
            this.vehicleState = vehicleState;
            vehicleReliableState = combinedVehicleState.reliableState;
            vehicleStaticState = combinedVehicleState.staticState;
            this.targetCenter = targetCenter;
            this.targetForward = targetForward;
            this.targetRotation = targetRotation;
            this.combinedVehicleState = combinedVehicleState;
            this.localVehicleState = localVehicleState;
        }

        /// <summary>Whether this snapshot was made from these very records (its centre and rotation aside).</summary>
        public bool holdsRecordsOf(CombinedVehicleState combined, ServerLocalVehicleState local) => holdsRecordsOf(combined, local, combined.reliableState);

        /// <summary>
        /// As <see cref="holdsRecordsOf(CombinedVehicleState, ServerLocalVehicleState)"/>, with the reliable state the
        /// caller has just read. The information, configuration and static state are the combined state's own for its
        /// whole life, and every fill takes them from it, so the same combined state means the same three.
        /// </summary>
        internal bool holdsRecordsOf(CombinedVehicleState combined, ServerLocalVehicleState local, VehicleReliableState reliable) =>
            ReferenceEquals(combinedVehicleState, combined) && ReferenceEquals(localVehicleState, local) && ReferenceEquals(vehicleReliableState, reliable)
            && ReferenceEquals(vehicleState, combined.state);

        /// <summary>Whether this snapshot holds exactly what a new one of the target would.</summary>
        public bool isCurrent(CombinedVehicleState combined, ServerLocalVehicleState local, Vector3 center, Quaternion rotation) =>
            holdsRecordsOf(combined, local) && targetCenter == center && targetRotation == rotation;
    }

    /// <summary>
    /// The order an attacker's potential locks were last sorted into, as their places in the list as built: its next
    /// sort starts from it.
    /// </summary>
    public sealed class SortOrder
    {
        /// <summary>Beyond this many locks a sort starts afresh: a sort from an order far from the new one costs the square of the count.</summary>
        internal const int maxInsertionSorted = 128;

        internal int[] places = [];
        internal int count = -1;

        internal void keep(ReadOnlySpan<int> sortedPlaces)
        {
            if (places.Length < sortedPlaces.Length) places = new int[Math.Max(sortedPlaces.Length, 2 * places.Length)];
            sortedPlaces.CopyTo(places);
            count = sortedPlaces.Length;
        }
    }

    public PotentialLock(int vehicleId, float attackerAngleToTarget, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter, TargetSnapshot target) =>
        refill(vehicleId, attackerAngleToTarget, distanceToTargetCenter, directionTowardsTargetCenter, target);

    /// <summary>A lock whose angle is worked out from the cosine (<see cref="UnityExtensions.cosineBetweenDirections"/>) when first read.</summary>
    internal PotentialLock(int vehicleId, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter, TargetSnapshot target, float attackerCosineToTarget) =>
        refillByCosine(vehicleId, attackerCosineToTarget, distanceToTargetCenter, directionTowardsTargetCenter, target);

    public int vehicleId { get; private set; }

    float angle;
    bool angleKnown;

    /// <summary>Degrees.</summary>
    public float attackerAngleToTarget
    {
        get
        {
            if (!angleKnown)
            {
                // Most of a crowd's locks are ordered by their cosines and never asked for the angle itself.
                angle = UnityExtensions.angleDegreesFromCosine(attackerCosineToTarget);
                angleKnown = true;
            }

            return angle;
        }
    }

    /// <summary>The cosine the angle is taken from, when the lock was made from one (else NaN): the larger, the smaller the angle.</summary>
    internal float attackerCosineToTarget { get; private set; }
    public float distanceToTargetCenter { get; private set; }

    /// <summary>Unit direction from the attacker's centre.</summary>
    public Vector3 directionTowardsTargetCenter { get; private set; }
    public TargetSnapshot target { get; private set; } = null!;
    public bool? cachedIsBlockedByCollision;

    /// <summary>Set once the lock is kept past its attacker's turn: the step then makes a new object in its place.</summary>
    public bool isRetained { get; private set; }

    /// <summary>
    /// Set once whoever retained this lock holds it no more (<see cref="LockSystem.letGo"/>): it waits, unread, to be
    /// made a new lock.
    /// </summary>
    internal bool isLetGo { get; private set; }

    /// <summary>Keeps this lock, and the target snapshot it reads, as they are now for whoever holds on to it.</summary>
    public void retain()
    {
        markRetained();
        target.retain(keepsFlightState: true);
    }

    void markRetained()
    {
        if (isRetained) return;
        isRetained = true;
        target.retainedByLock();
    }

    internal void letGo() => isLetGo = true;

    /// <summary>A let-go lock made what <see cref="PotentialLock(int, float, Vector3, TargetSnapshot, float)"/> makes.</summary>
    internal PotentialLock reuseAsNew(int vehicleId, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter, TargetSnapshot target,
        float attackerCosineToTarget)
    {
        isRetained = false;
        isLetGo = false;
        refillByCosine(vehicleId, attackerCosineToTarget, distanceToTargetCenter, directionTowardsTargetCenter, target);
        return this;
    }

    /// <summary>
    /// As <see cref="retain"/>, for a holder that reads the target's flight state (<see cref="vehicleState"/>) only
    /// during the turn the lock was built in, never later: that state is not kept from being written again by the
    /// target's next steps, which then need not make a new one. Every other value of the lock and its snapshot stays.
    /// </summary>
    public void retainWithoutFlightState()
    {
        markRetained();
        target.retain(keepsFlightState: false);
    }

    /// <summary>Makes this lock what a new one would be, its line-of-sight test not yet made; only while nobody keeps it.</summary>
    internal void refill(int vehicleId, float attackerAngleToTarget, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter, TargetSnapshot target)
    {
        refillByCosine(vehicleId, float.NaN, distanceToTargetCenter, directionTowardsTargetCenter, target);
        angle = attackerAngleToTarget;
        angleKnown = true;
    }

    /// <summary>As <see cref="refill"/>, with the angle worked out from the cosine when first read.</summary>
    internal void refillByCosine(int vehicleId, float attackerCosineToTarget, float distanceToTargetCenter, Vector3 directionTowardsTargetCenter,
        TargetSnapshot target)
    {
        this.vehicleId = vehicleId;
        this.attackerCosineToTarget = attackerCosineToTarget;
        angleKnown = false;
        this.distanceToTargetCenter = distanceToTargetCenter;
        this.directionTowardsTargetCenter = directionTowardsTargetCenter;
        this.target = target;
        cachedIsBlockedByCollision = null;
    }

    public VehicleInfo vehicleInfo => target.vehicleInfo;
    public VehicleConfig vehicleConfig => target.vehicleConfig;
    public VehicleState vehicleState => target.vehicleState;
    public VehicleReliableState vehicleReliableState => target.vehicleReliableState;
    public VehicleStaticState vehicleStaticState => target.vehicleStaticState;
    public Vector3 targetCenter => target.targetCenter;
    public Vector3 targetForward => target.targetForward;
    public Quaternion targetRotation => target.targetRotation;
    public CombinedVehicleState combinedVehicleState => target.combinedVehicleState;
    public ServerLocalVehicleState localVehicleState => target.localVehicleState;

    /// <summary>Whether scene geometry (never a vehicle) stands between the attacker's centre and the target; one ray in the lock's life.</summary>
    public bool isBlockedByCollision(SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation, Vector3 attackerCenter)
    {
        if (cachedIsBlockedByCollision is { } cached)
        {
            return cached;
        }

        // Only a hit short of the margin blocks, so the ray need not go further.
        float? sceneryDistance = serverRealtimeSimulation.checkSceneryRayDistance(distanceToTargetCenter - blockingMargin, attackerCenter, directionTowardsTargetCenter);
        bool blocked = sceneryDistance < distanceToTargetCenter - blockingMargin;
        cachedIsBlockedByCollision = blocked;
        return blocked;
    }
}
