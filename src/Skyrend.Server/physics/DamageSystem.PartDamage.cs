using System.Numerics;
using Engine;

namespace Skyrend;

internal sealed partial class DamageSystem
{
    /// <summary>
    /// Charges damage to one part: the shield takes core damage first, then the part's damage is recorded in the
    /// reliable state. Only the core, or any part of a vehicle that is already dead, breaks; a broken part may fall
    /// off and tells the parts below it, and a part whose kind demands it explodes or eliminates the vehicle on its
    /// first break. Refused, with nothing changed, for no damage, for the core when not allowed, and for an
    /// invulnerable vehicle.
    /// </summary>
    public ApplyDamageToPartResult applyDamageToVehiclePart(VehiclePart part, AttackerInfo? attackerInfo, ServerLocalVehicleState localVehicleState,
        int damageToPart, List<VehiclePartDamageReport> partDamageReports, bool wasFromCollision, bool allowCoreDamage, Vector3? fallOffVelocity)
    {
        var charge = chargePart(part, attackerInfo, localVehicleState, damageToPart, partDamageReports, wasFromCollision, allowCoreDamage, fallOffVelocity);
        return new ApplyDamageToPartResult
        {
            appliedDamage = charge.appliedDamage, previousHp = charge.previousHp, part = charge.part, didBreak = charge.didBreak, localVehicleState = localVehicleState,
        };
    }

    /// <summary>What one charge did, as a value: the core's charges, which nobody asks about, make no result object (a wreck's core is charged every step).</summary>
    readonly record struct PartCharge(VehiclePart part, int appliedDamage, int previousHp, bool didBreak);

    /// <summary>The charge of <see cref="applyDamageToVehiclePart"/>, its result a value.</summary>
    PartCharge chargePart(VehiclePart part, AttackerInfo? attackerInfo, ServerLocalVehicleState localVehicleState,
        int damageToPart, List<VehiclePartDamageReport> partDamageReports, bool wasFromCollision, bool allowCoreDamage, Vector3? fallOffVelocity)
    {
        var combined = localVehicleState.combinedVehicleState;
        var reliable = combined.reliableState;
        var state = reliable.getPartState(part.index);
        int previousHp = Math.Max(part.maxHp - state.damage, 0);
        bool isCore = part.partType == VehiclePartType.Core;
        var unchanged = new PartCharge(part, 0, previousHp, false);
        // Negative damage would heal through the back door; it is refused like none.
        if (damageToPart <= 0 || (isCore && !allowCoreDamage) || combined.isInvulnerable)
        {
            return unchanged;
        }

        float now = host.simulationTime;
        if (attackerInfo != null)
        {
            localVehicleState.lastHitAttackerInfo = attackerInfo;
            localVehicleState.lastHitSimulationTime = now;
        }

        bool wasBroken = state.damage >= part.maxHp;
        if (!part.partType.canTakeDamage)
        {
            return part.parent is { } parent && parent.partType != VehiclePartType.Core
                ? chargePart(parent, attackerInfo, localVehicleState, damageToPart, partDamageReports, wasFromCollision, allowCoreDamage, null)
                : unchanged;
        }

        float shield = CombinedVehicleState.getCurrentShieldAmount(now, reliable.shieldAtLastEvent, reliable.lastShieldEventSimulationTime);
        int whole = (int)MathF.Floor(shield);
        int absorbed = isCore ? Math.Min(whole, damageToPart) : 0;
        bool usedUp = whole > 0 && absorbed == whole;
        // What is left of the shield is its current, decayed amount less what it took; the stored amount would undo the decay.
        float shieldLeft = usedUp ? 0f : shield - absorbed;
        if (damageToPart - absorbed <= 0)
        {
            if (absorbed >= 1) combined.modifyReliableState((shieldLeft, now), static (changed, shield) => (changed.shieldAtLastEvent, changed.lastShieldEventSimulationTime) = shield);

            return unchanged;
        }

        int newDamage = state.damage + damageToPart - absorbed;
        int stored = Math.Min(newDamage, part.maxHp);
        bool breaks = newDamage >= part.maxHp && (isCore || reliable.isDead);
        bool damageChanged = Math.Abs(state.damage - stored) >= 1;
        bool changed = damageChanged || absorbed > 0;

        // The map and the part's state are copied only where they may change: a part already broken (a sinking
        // wreck's core, every step) usually changes nothing.
        Dictionary<byte, PartState>? parts = null;
        if (part.partType.breaksOnExplodeOnly || wasBroken)
        {
            if (changed) (parts = new Dictionary<byte, PartState>(reliable.partStatesByIndex))[part.index] = withDamage(state, damageChanged, stored);
        }
        else
        {
            var copy = withDamage(state, damageChanged, stored);
            parts = new Dictionary<byte, PartState>(reliable.partStatesByIndex);
            bool fallsOff = breaks && part.partType.shouldFallOffWhenBroken;
            if (fallsOff != copy.hasFallenOff)
            {
                copy.hasFallenOff = fallsOff;
                if (fallsOff) copy.velocityWhenFallenOff = fallOffVelocity ?? combined.state.velocity;
                changed = true;
            }

            float threshold = part.damageEffectMinDamagePercent * part.maxHp;
            bool crossedThreshold = state.damage < threshold && stored >= threshold;
            if ((crossedThreshold || breaks) && !isCore)
            {
                partDamageReports.Add(new VehiclePartDamageReport { partIndex = part.index, isBroken = breaks });
            }

            if (breaks) changed |= notifyPartChildrenParentBroke(part, parts, fallsOff);
            if (fallsOff) part.rootSceneObject.SetActive(false);
            if (changed) parts[part.index] = copy;
        }

        // The vehicle state counts as changed this step, so it goes out with the damage. A state this step's flight
        // model made, which nobody but the record has seen yet, already does; it is copied only where a break follows,
        // whose ending of the vehicle may keep the state as it is now (so that copy is a new object the record never
        // writes again), or where others may have seen it.
        bool didBreak = breaks && !wasBroken;
        if (didBreak || !ReferenceEquals(combined.freshFlightStepState, combined.state)) combined.stateAccess.setState(didBreak ? combined.state.copy() : combined.copyForChange(combined.state));
        if (changed) storeCharge(combined, parts!, shieldLeft, now);

        if (didBreak) endVehicleForBrokenPart(part, localVehicleState, attackerInfo, wasFromCollision);

        return new PartCharge(part, stored - state.damage, previousHp, didBreak);
    }

    /// <summary>Stores a charge that changed something: the part states and what is left of the shield.</summary>
    static void storeCharge(CombinedVehicleState combined, Dictionary<byte, PartState> parts, float shieldLeft, float now) =>
        combined.modifyReliableState((parts, shieldLeft, now), static (next, charge) =>
        {
            next.partStatesByIndex = charge.parts;
            next.shieldAtLastEvent = charge.shieldLeft;
            next.lastShieldEventSimulationTime = charge.now;
        });

    /// <summary>A copy of the part's state, with the stored damage when the charge changed it.</summary>
    static PartState withDamage(PartState state, bool damageChanged, int stored)
    {
        var copy = state.copy();
        if (damageChanged) copy.damage = stored;
        return copy;
    }

    /// <summary>A part whose breaking ends the vehicle has just broken: the vehicle explodes or is eliminated, as the part's type says.</summary>
    void endVehicleForBrokenPart(VehiclePart part, ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo, bool wasFromCollision)
    {
        if (part.partType.causesVehicleExplosionWhenBroken)
        {
            explodeVehicle(localVehicleState, false, wasFromCollision, false, attackerInfo);
        }
        else if (part.partType.eliminateVehicleWhenBroken)
        {
            killCredit.eliminateVehicle(localVehicleState, attackerInfo, false, wasFromCollision, false, false, false);
        }
    }

    /// <summary>
    /// Marks every part below a broken part (and, when it came off, as taken with it) in the map being built; the
    /// subtree of a child that has come off itself is left alone. Whether any state changed.
    /// </summary>
    public bool notifyPartChildrenParentBroke(VehiclePart part, Dictionary<byte, PartState> partStatesByIndex, bool parentHasFallenOff)
    {
        bool changed = false;
        foreach (var child in part.children)
        {
            var state = partStatesByIndex.TryGetValue(child.index, out var existing) ? existing : new PartState();
            if (state.hasFallenOff) continue;
            if ((parentHasFallenOff && !state.parentHasFallenOff) || !state.parentIsBroken)
            {
                var copy = state.copy();
                copy.parentIsBroken = true;
                copy.parentHasFallenOff = state.parentHasFallenOff || parentHasFallenOff;
                partStatesByIndex[child.index] = copy;
                changed = true;
            }

            changed |= notifyPartChildrenParentBroke(child, partStatesByIndex, parentHasFallenOff);
        }

        return changed;
    }

    /// <summary>
    /// Scripted damage: each named part takes its share of its hit points (never the core through here), then the
    /// core takes the override's core damage. Parts the rig does not have are skipped.
    /// </summary>
    public TriggerConcussionExplosionResult applyDamageOverride(DamageOverride damageOverride, ServerLocalVehicleState localVehicleState, AttackerInfo? attackerInfo)
    {
        var combined = localVehicleState.combinedVehicleState;
        bool wasDead = combined.reliableState.isDead;
        var reports = new List<VehiclePartDamageReport>();
        var rayResults = new List<CastDamageRayResult>();
        float partsDamage = 0f;
        foreach (var overridePart in damageOverride.parts)
        {
            if (combined.locators.getPartForLookup(overridePart.partLookup, combined.vehicleInfo.debugString, true) is not { } part) continue;
            int toPart = (int)MathF.Round(overridePart.damagePercent * part.maxHp, MidpointRounding.ToEven);
            chargePart(part, attackerInfo, localVehicleState, toPart, reports, false, false, null);
            partsDamage += toPart;
            var result = new CastDamageRayResult { nearestDistance = 0f };
            result.damageRayHits.Add(new DamageRayHit
            {
                part = part, localVehicleState = localVehicleState, damageToPart = toPart,
                relativeLocation = localVehicleState.getRelativeSceneLocation(part.rootTransform.position), relativeNormal = Vectors.up,
            });
            rayResults.Add(result);
        }

        int core = 0;
        if (damageOverride.coreDamage > 0)
        {
            core = damageOverride.coreDamage;
            applyCoreDamage(localVehicleState, core, attackerInfo, reports, false, 0f);
        }

        var report = host.awardDamageScore(attackerInfo, localVehicleState, null, core, 0, wasDead, null);
        return new TriggerConcussionExplosionResult
        {
            castDamageRayResults = rayResults, referenceLocalVehicleState = localVehicleState, coreDamage = core, partsDamage = partsDamage,
            vehicleDamageReport = report, isDeadAfterDamage = combined.reliableState.isDead, wasDead = wasDead,
        };
    }

    /// <summary>
    /// Lets every broken detachable part come off, and as many more intact ones, picked at random, as asked (or as
    /// there are). Parts below each detached one are told.
    /// </summary>
    public void removeBrokenAndExtraRandomParts(ServerLocalVehicleState localVehicleState, int extraRandomPartsCount) =>
        removeBrokenAndExtraRandomParts(localVehicleState, extraRandomPartsCount, null);

    /// <summary>
    /// As the plain shedding; <paramref name="unseen"/>, when it is the vehicle's current reliable state, is a state
    /// the caller made and set in this same call, which nobody else has read or holds: the shedding writes into it
    /// instead of copying it once more.
    /// </summary>
    internal void removeBrokenAndExtraRandomParts(ServerLocalVehicleState localVehicleState, int extraRandomPartsCount, VehicleReliableState? unseen)
    {
        var combined = localVehicleState.combinedVehicleState;
        // The state and its part map are copied at the first part that falls: a wreck that has nothing left to shed
        // keeps asking several times a second until it goes, and its state stays the one it has.
        VehicleReliableState? reliable = null;
        var parts = combined.reliableState.partStatesByIndex;

        // The scratch is the system's: a wreck sheds parts several times a second, and a crowd has many wrecks.
        List<VehiclePart> detachable = disintegrationDetachable, intact = disintegrationIntact;
        HashSet<byte> picked = disintegrationPicked;
        detachable.Clear();
        intact.Clear();
        picked.Clear();
        foreach (var part in combined.locators.parts)
        {
            if (!part.partType.shouldFallOffWhenBroken || !part.partType.canTakeDamage) continue;
            PartState partState = stateIn(parts, part);
            if (partState.hasFallenOff) continue;
            detachable.Add(part);
            if (partState.damage < part.maxHp) intact.Add(part);
        }

        int count = Math.Min(extraRandomPartsCount, intact.Count);
        for (int i = 0; i < count; i++)
        {
            int index = ServerRandom.generator.Range(0, intact.Count);
            picked.Add(intact[index].index);
            intact.RemoveAt(index);
        }

        var velocity = combined.state.velocity;
        foreach (var part in detachable)
        {
            var state = stateIn(parts, part);
            if (state.damage < part.maxHp && !picked.Contains(part.index)) continue;
            if (reliable == null)
            {
                reliable = ReferenceEquals(unseen, combined.reliableState) ? unseen : combined.reliableState.copy();
                parts = copyForShedding(localVehicleState, parts);
                reliable.partStatesByIndex = parts;
            }

            var copy = state.copy();
            copy.hasFallenOff = true;
            copy.velocityWhenFallenOff = velocity;
            parts[part.index] = copy;
            notifyPartChildrenParentBroke(part, parts, true);
            part.rootSceneObject.SetActive(false);
        }

        if (reliable != null)
        {
            combined.reliableStateAccess.setState(reliable);
            localVehicleState.shedPartMapOwnership?.published(parts);
        }

        detachable.Clear();
        intact.Clear();
    }

    /// <summary>
    /// The wreck's part map copied for a shedding: into an earlier shedding's map that nobody holds, else a new one. A
    /// map emptied and filled in the copy's order has its entries in the order the copy's would.
    /// </summary>
    Dictionary<byte, PartState> copyForShedding(ServerLocalVehicleState localVehicleState, Dictionary<byte, PartState> parts)
    {
        var ownership = localVehicleState.shedPartMapOwnership ??= new ShedPartMapOwnership(localVehicleState.serverRealtimeSimulation, shedPartMapsOfRemoved);
        var spare = ownership.takeSpare(localVehicleState.combinedVehicleState.reliableStateAccess);
        if (spare == null) return new Dictionary<byte, PartState>(parts);
        foreach (var (index, state) in parts)
        {
            spare[index] = state;
        }

        return spare;
    }

    /// <summary>Removed wrecks' part maps that nobody holds, emptied, for later wrecks' sheddings.</summary>
    internal readonly Stack<Dictionary<byte, PartState>> shedPartMapsOfRemoved = new();

    readonly List<VehiclePart> disintegrationDetachable = new(), disintegrationIntact = new();
    readonly HashSet<byte> disintegrationPicked = new();

    static PartState stateIn(Dictionary<byte, PartState> parts, VehiclePart part) => parts.GetValueOrDefault(part.index) ?? PartState.defaultValue;

    /// <summary>A dead aircraft sheds one or two intact detachable parts, and every broken one, every quarter to three quarters of a second.</summary>
    public void updateVehicleDisintegration(ServerLocalVehicleState localVehicleState, float deltaTimeSeconds)
    {
        if (!localVehicleState.combinedVehicleState.reliableState.isDead) return;
        localVehicleState.timeUntilNextDisintegrationPartDetachment -= deltaTimeSeconds;
        if (localVehicleState.timeUntilNextDisintegrationPartDetachment > 0f) return;
        localVehicleState.timeUntilNextDisintegrationPartDetachment = ServerRandom.generator.Range(0.25f, 0.75f);
        removeBrokenAndExtraRandomParts(localVehicleState, ServerRandom.generator.Range(1, 3));
    }

    /// <summary>Starts the pilot's ejection of a living vehicle, once.</summary>
    public void beginVehicleEjection(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (combined.reliableState.isDead || combined.reliableState.ejectionStartedAtTime.HasValue) return;
        startEjection(combined, host.simulationTime);
    }

    // A method of its own: a lambda capturing a local of the method above made its closure on every call, also on the
    // calls that return at once (a vehicle asks each step while its pilot wants out).
    static void startEjection(CombinedVehicleState combined, float now) => combined.modifyReliableState(state => state.ejectionStartedAtTime = now);

    /// <summary>
    /// An aircraft's pilot leaves once the eject input is complete or the auto-eject time has passed since its
    /// elimination; the seat's delay later the vehicle dies, credited as an ejection.
    /// </summary>
    public void updateEjectionForVehicle(ServerLocalVehicleState localVehicleState)
    {
        var combined = localVehicleState.combinedVehicleState;
        if (combined.state.aircraftState is not { } aircraft) return;
        var reliable = combined.reliableState;
        float now = host.simulationTime;
        bool autoEject = reliable.eliminatedAtTime is { } eliminatedAt
                         && MathF.Max(SkyrendServerGlobals.current.autoEjectTime - MathF.Max(now - eliminatedAt, 0f), 0f) <= 0.0001f;
        if (reliable.ejectionStartedAtTime is { } startedAt)
        {
            if (now - startedAt > SkyrendServerGlobals.current.ejectionSeatDelay && !reliable.isDead)
            {
                killCredit.handleVehicleWillDie(localVehicleState, false, false, true, false, false, null);
                // Captures a copy of this block: capturing the method's own would make the closure on every call.
                float ejectedAt = now;
                combined.modifyReliableState(state => state.ejectedAtTime = ejectedAt);
            }
        }
        else if (aircraft.ejectionProgressPercent >= 1f || autoEject)
        {
            beginVehicleEjection(localVehicleState);
        }
    }
}
