using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>Fires the module in a slot, at the launch target when one is given.</summary>
public delegate ActivateModuleResult ActivateModuleDelegate(int? launchTargetId, int slotIndex);

/// <summary>
/// What a bot remembers from one AI update to the next: weapon and evasion rationing, its target's recent history,
/// its awareness of enemies and missiles, missile timing, and the smoothed directions it steers by. The server
/// makes one per vehicle id on first need, with the callbacks through which the AI acts on that vehicle.
/// </summary>
public sealed class AiState
{
    /// <summary>Seconds of target history kept.</summary>
    public const float maxTargetSnapshotTage = 2f;

    public readonly RandomInterval dodgeInterval = new();
    public readonly RandomInterval flareInterval = new();
    public readonly RandomInterval cannonInterval = new();
    public readonly RandomInterval missileInterval = new();

    /// <summary>Added to the flare timing; drawn anew at each deployment.</summary>
    public float flareUsageTimeError;
    public Vector3? interpolatedSacrificeTargetDirection;

    /// <summary>The least time between missile launches.</summary>
    public float durationBetweenShots;
    public Vector3 defaultMoveToLocation = Vector3.Zero;
    public float timeUntilDefaultMoveToLocationReset = -1f;
    public readonly List<AiTargetSnapshot> targetSnapshotHistory;
    public int targetSnapshotHistoryVehicleId = -1;

    /// <summary>Snapshots that left the history, filled again by the next ones it takes.</summary>
    internal readonly Stack<AiTargetSnapshot> spareTargetSnapshots;

    /// <summary>What <see cref="getExtrapolatedTargetSnapshot"/> last answered: read within one decision only, so one serves every decision.</summary>
    readonly AiTargetSnapshot extrapolatedTargetSnapshot = new();
    public bool waitingForFuelRecharge;

    /// <summary>Seconds since this bot last captured a point.</summary>
    public float timeSinceCappedPoint = 1000f;
    public float nextAwarenessUpdateTime = -1f;
    public readonly Dictionary<int, AiAwarenessState> aiAwarenessStatesByVehicleId;

    /// <summary>Awareness entries a gone memory held, written again for the next targets this one meets.</summary>
    internal readonly Stack<AiAwarenessState> spareAwarenessStates;
    public Action<int?> setActiveModuleConfigIndexCallback = static _ => { };
    public ActivateModuleDelegate activateModuleCallback = static (_, _) => new ActivateModuleResult(ActivateModuleResultStatus.Failure);
    public Action<VehicleControls> setControlsCallback = static _ => { };

    /// <summary>
    /// Controls with aircraft controls of their own that an earlier turn handed <see cref="setControlsCallback"/> and
    /// that nobody can hold any more, for this turn to write every field of; null for none (then the turn makes new ones).
    /// </summary>
    public Func<VehicleControls?> takeSpareControlsCallback = static () => null;
    public Quaternion interpolatedCorrectionRotation = Quaternion.Identity;
    public Quaternion interpolatedMaintainRotation = Quaternion.Identity;
    public float interpolatedCorrectionSensitivity = 0.5f;

    /// <summary>Keeps failed updates from being reported more than once every 10 s.</summary>
    public float lastAiUpdateExceptionTime = -1000f;
    public bool hasEverCheckedTarget;
    public float lastMissileFireTime;

    /// <summary>The target the bot chose last; kept across steps, so the lock is retained when it is set.</summary>
    public PotentialLock? currentTarget
    {
        get;
        set
        {
            // A bot reads its target's flight state within the turn it chose it, never from the kept lock.
            value?.retainWithoutFlightState();
            var replaced = field;
            field = value;
            if (replaced != null && !ReferenceEquals(replaced, value)) letGoUnlessHeld(replaced);
        }
    }

    /// <summary>
    /// Hands back a lock this memory retained and holds no more (<see cref="LockSystem.letGo"/>): the server's lock
    /// builds then make new locks in it. Nothing by default.
    /// </summary>
    public Action<PotentialLock> letGoLockCallback = static _ => { };

    /// <summary>Lets go of a lock the memory no longer holds as its current target nor in any snapshot of its history.</summary>
    void letGoUnlessHeld(PotentialLock potentialLock)
    {
        if (ReferenceEquals(potentialLock, currentTarget) || ReferenceEquals(potentialLock, lockBeingAdded)) return;
        foreach (var snapshot in targetSnapshotHistory)
        {
            if (ReferenceEquals(snapshot.originalPotentialLock, potentialLock)) return;
        }

        letGoLockCallback(potentialLock);
    }

    public Vector3? interpolatedTargetVelocity;

    /// <summary>How long the current missile shot has been good.</summary>
    public float goodShotTime;
    public float goodShotTimeRandomMultiplier = ServerRandom.generator.Range(0.5f, 1.5f);
    public float? avoidThreatTimeRemaining;
    public float avoidThreatBuildup;
    public Vector3? breakAwayDirection;

    /// <summary>The bot's path meets the surface within its pull-out: it takes no direction steeper down until it is clear.</summary>
    public bool isPullingUp;

    /// <summary>Seconds the chase has gone on without the target coming near the nose.</summary>
    public float pursuitStallTime;

    /// <summary>Seconds left of a climb or dive out of a chase that went round in a circle, and which of the two.</summary>
    public float planeChangeTimeRemaining;
    public bool planeChangeClimbs;

    /// <summary>The target of a chase that went round in a circle, worth less until the time.</summary>
    public int? stalledTargetId;
    public float stalledTargetUntil;
    public readonly Dictionary<int, float> missileAwarenessProgressByMissileId;

    /// <summary>The aircraft near enough to be flown into, as one decision sees them: offsets from the bot, velocities, the miss clear of each.</summary>
    internal readonly Vector3[] nearbyAircraftOffsetsBeingBuilt;
    internal readonly Vector3[] nearbyAircraftVelocitiesBeingBuilt;
    internal readonly float[] nearbyAircraftClearMissesBeingBuilt;

    /// <summary>The places in the step's vehicle list of those that may be near enough to watch, in the list's order.</summary>
    internal readonly List<int> nearbyAircraftPlacesBeingBuilt;

    /// <summary>The enemies one awareness update sees, emptied again after it.</summary>
    internal readonly HashSet<int> awarenessSeenBeingBuilt;

    /// <summary>The vehicles whose awareness one update forgets, kept to spare the allocation.</summary>
    internal readonly List<int> awarenessForgottenBeingBuilt;

    /// <summary>This bot's decision object, begun again for every decision.</summary>
    internal AircraftAiUpdate? decision;

    /// <summary>The direction actually handed to the controls.</summary>
    public Vector3 interpolatedDesiredDirection = Vector3.UnitZ;
    public readonly RandomSpread targetEvaluationRandomSpread = new(ServerRandom.generator);

    /// <summary>This bot's phase of the aim-error noise.</summary>
    public float randomValue = ServerRandom.generator.value;

    /// <summary>Paces the AI updates.</summary>
    public readonly RandomSpread updateSpread = new(ServerRandom.generator);
    public float? lastUpdateTime;
    public int trackPathIndex;
    public float? closestDistanceToPathNode;
    public readonly List<SinWaveComponent> cannonAimErrorAngleSinWave = SinWaveComponent.buildRandomNoiseComponents(2, ServerRandom.generator);
    public readonly List<SinWaveComponent> cannonAimErrorSpinSinWave = SinWaveComponent.buildRandomNoiseComponents(2, ServerRandom.generator);

    /// <summary>The member state of the vehicle's owner; none for a vehicle without one.</summary>
    public SimulationStateAccess<MemberState>? ownerMemberStateOrNull;

    /// <summary>Sends a communication message as the vehicle's owner: type, target vehicle, text, team only.</summary>
    public Action<CommunicationMessageType, int?, string, bool> sendMessageCallback = static (_, _, _, _) => { };

    public AiState() : this(null)
    {
    }

    /// <summary>
    /// A new memory, in the emptied collections of a gone vehicle's memory when they are given (<see
    /// cref="AiStateCollections"/>): it starts as a new memory would. Everything else is made anew, in the order a
    /// new memory makes it (several of its fields draw from the server's random sequence).
    /// </summary>
    internal AiState(AiStateCollections? kept)
    {
        targetSnapshotHistory = kept?.targetSnapshotHistory ?? new();
        spareTargetSnapshots = kept?.spareTargetSnapshots ?? new();
        aiAwarenessStatesByVehicleId = kept?.aiAwarenessStatesByVehicleId ?? new();
        spareAwarenessStates = kept?.spareAwarenessStates ?? new();
        missileAwarenessProgressByMissileId = kept?.missileAwarenessProgressByMissileId ?? new();
        nearbyAircraftOffsetsBeingBuilt = kept?.nearbyAircraftOffsetsBeingBuilt ?? new Vector3[nearbyAircraftWatched];
        nearbyAircraftVelocitiesBeingBuilt = kept?.nearbyAircraftVelocitiesBeingBuilt ?? new Vector3[nearbyAircraftWatched];
        nearbyAircraftClearMissesBeingBuilt = kept?.nearbyAircraftClearMissesBeingBuilt ?? new float[nearbyAircraftWatched];
        nearbyAircraftPlacesBeingBuilt = kept?.nearbyAircraftPlacesBeingBuilt ?? new();
        awarenessSeenBeingBuilt = kept?.awarenessSeenBeingBuilt ?? new();
        awarenessForgottenBeingBuilt = kept?.awarenessForgottenBeingBuilt ?? new();
    }

    /// <summary>How many nearby aircraft one decision watches at the most.</summary>
    internal const int nearbyAircraftWatched = 16;

    /// <summary>
    /// Forgets the awareness of every vehicle not in <paramref name="seen"/>, in the order the map holds them; the entries
    /// serve the next vehicles this memory meets.
    /// </summary>
    internal void forgetAwarenessOfAllBut(HashSet<int> seen)
    {
        var forgotten = awarenessForgottenBeingBuilt;
        forgotten.Clear();
        foreach (int vehicleId in aiAwarenessStatesByVehicleId.Keys)
        {
            if (!seen.Contains(vehicleId)) forgotten.Add(vehicleId);
        }

        foreach (int vehicleId in forgotten)
        {
            if (aiAwarenessStatesByVehicleId.Remove(vehicleId, out var awareness)) spareAwarenessStates.Push(awareness);
        }

        forgotten.Clear();
    }

    /// <summary>This bot's awareness of the vehicle, begun at none when it has had none.</summary>
    internal AiAwarenessState awarenessOf(int vehicleId)
    {
        if (aiAwarenessStatesByVehicleId.TryGetValue(vehicleId, out var awareness)) return awareness;
        if (spareAwarenessStates.TryPop(out var spare))
        {
            spare.memoryBuildUp = 0f;
            spare.awarenessBuildUp = 0f;
            awareness = spare;
        }
        else
        {
            awareness = new AiAwarenessState();
        }

        aiAwarenessStatesByVehicleId[vehicleId] = awareness;
        return awareness;
    }

    public int? currentTargetId => currentTarget?.vehicleId;

    /// <summary>Remembers the target as it is now; a new target starts a new history, and snapshots older than 2 s go.</summary>
    public void addTargetSnapshot(PotentialLock target, float simulationTime)
    {
        // The lock being added is held, even where the snapshots that go had it too.
        lockBeingAdded = target;
        if (target.vehicleId != targetSnapshotHistoryVehicleId)
        {
            clearTargetSnapshotHistory();
            targetSnapshotHistoryVehicleId = target.vehicleId;
        }

        while (targetSnapshotHistory.Count > 0 && simulationTime - targetSnapshotHistory[0].simulationTime > maxTargetSnapshotTage)
        {
            keepSpare(targetSnapshotHistory[0]);
            targetSnapshotHistory.RemoveAt(0);
        }

        // The snapshot copies what it needs of the target's flight state now.
        target.retainWithoutFlightState();
        var state = target.vehicleState;
        var snapshot = spareTargetSnapshots.Count > 0 ? spareTargetSnapshots.Pop() : new AiTargetSnapshot();
        snapshot.simulationTime = simulationTime;
        snapshot.targetCenter = target.targetCenter;
        snapshot.rotation = target.targetRotation;
        snapshot.velocity = state.velocity;
        snapshot.forward = target.targetForward;
        snapshot.targetAcceleration = state.totalAcceleration;
        snapshot.originalPotentialLock = target;
        targetSnapshotHistory.Add(snapshot);
        lockBeingAdded = null;
    }

    /// <summary>The lock <see cref="addTargetSnapshot"/> is adding, while it lets the snapshots that go let go of theirs.</summary>
    PotentialLock? lockBeingAdded;

    public void clearTargetSnapshotHistory()
    {
        // Nothing outside the history holds its snapshots (the bot reads an extrapolated copy), so they serve again.
        foreach (var snapshot in targetSnapshotHistory) keepSpare(snapshot);
        targetSnapshotHistory.Clear();
    }

    void keepSpare(AiTargetSnapshot snapshot)
    {
        // A spare lets go of its lock, and so of the target's records the lock keeps.
        var potentialLock = snapshot.originalPotentialLock;
        snapshot.originalPotentialLock = null!;
        spareTargetSnapshots.Push(snapshot);
        if (potentialLock != null) letGoUnlessHeld(potentialLock);
    }

    /// <summary>
    /// The newest snapshot at least <paramref name="delay"/> old (the oldest when none is), moved on to now: what
    /// the bot believes of its target after its reaction delay.
    /// </summary>
    public AiTargetSnapshot getExtrapolatedTargetSnapshot(float simulationTime, PotentialLock target, float delay)
    {
        if (targetSnapshotHistory.Count == 0 || targetSnapshotHistoryVehicleId != target.vehicleId)
        {
            addTargetSnapshot(target, simulationTime);
        }

        if (targetSnapshotHistory.Count == 0)
        {
            throw new InvalidOperationException("targetSnapshotHistory is empty, which should not happen after earlier addTargetSnapshot");
        }

        AiTargetSnapshot chosen = targetSnapshotHistory[0];
        for (int i = targetSnapshotHistory.Count - 1; i >= 0; i--)
        {
            if (simulationTime - targetSnapshotHistory[i].simulationTime >= delay)
            {
                chosen = targetSnapshotHistory[i];
                break;
            }
        }

        return chosen.extrapolateInto(extrapolatedTargetSnapshot, simulationTime - chosen.simulationTime);
    }
}
