using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The one object through which the rest of the game reads and changes a vehicle during a match: its replicated
/// states (through their accesses, so always the current value), its resolved information and stats, its rig, the
/// vehicle it rides on, its equipped mods and ability, and its tags. The states are owned by the simulation's state
/// holders; every change here is a copy handed back through the access, never an edit of the stored object.
/// Main thread only.
/// </summary>
public partial class CombinedVehicleState
{
    public readonly int id;
    public readonly int? parentVehicleId;
    public readonly SimulationStateAccess<VehicleReliableState> reliableStateAccess;
    private readonly SimulationStateAccess<VehicleStaticState> staticStateAccess;

    /// <summary>The vehicle exists as long as this state does.</summary>
    public readonly SimulationStateAccess<VehicleState> stateAccess;
    public readonly SimulationStateAccess<VehicleUncontrolledState> uncontrolledStateAccess;

    /// <summary>Attached by the simulation while the vehicle has a debug state, null otherwise.</summary>
    public SimulationStateAccess<VehicleDebugState>? debugStateAccess;
    public readonly SimulationStateAccess<VehicleAwarenessState> awarenessStateAccess;
    public readonly int teamIndex;

    /// <summary>The static state as it was read at construction.</summary>
    public readonly VehicleStaticState staticState;
    public readonly VehicleInfo vehicleInfo;
    public readonly CombinedVehicleOnlyStats combinedVehicleOnlyStats;
    public readonly CombinedVehicleState? parentCombinedVehicleState;
    public readonly VehicleConfig vehicleConfig;

    /// <summary>One per equipped mod, in equipment order; a mod's index keys its replicated mod state.</summary>
    public readonly List<VehicleEquippedMod> equippedMods = new();
    public readonly VehicleEquippedActiveAbility? equippedActiveAbility;

    /// <summary>In the vehicle's local frame.</summary>
    public readonly Vector3 centerOffset;
    public readonly bool hasCenterOffset;
    private readonly SimulationStateContext? simulationStateContextOrNull;
    public readonly SkyrendSharedRealtimeSimulation? sharedRealtimeSimulation;
    public readonly VehicleLocators locators;
    public readonly HashSet<string> tags;

    /// <summary>Area effects made by the active ability's active effects, by effect index.</summary>
    public readonly Dictionary<int, AreaEffect> activeAbilityCachedAreaEffectsByIndex;

    /// <summary>Where a scripted position puts the vehicle, in world space.</summary>
    public sealed class VehicleStateOverrides
    {
        public Vector3 velocity = Vector3.Zero;
        public Vector3 angularVelocity = Vector3.Zero;
        public Vector3 location;
        public Quaternion rotation = Quaternion.Identity;
    }

    /// <summary>Launches the client made before the server confirmed them.</summary>
    public sealed class LocalAmmoUsage
    {
        public List<LocalAmmoUsageEntry> entries = new();
    }

    public sealed class LocalAmmoUsageEntry
    {
        public float unscaledSimulationTime;
        public int clientLaunchIndex;
    }

    /// <summary>
    /// Joins the vehicle's states; its vehicle state must already exist, since the initial flare stock is written into
    /// the reliable state at once.
    /// </summary>
    public CombinedVehicleState(int id, CombinedVehicleState? parentCombinedVehicleState, VehicleStateAccesses accesses, VehicleInfo vehicleInfo,
        SimulationStateContext? simulationStateContext, VehicleLocators locators, ConfigContext configContext)
    {
        tags = new HashSet<string>(StringComparer.Ordinal);
        activeAbilityCachedAreaEffectsByIndex = new Dictionary<int, AreaEffect>();

        simulationStateContextOrNull = simulationStateContext;
        this.parentCombinedVehicleState = parentCombinedVehicleState;
        this.vehicleInfo = vehicleInfo;
        combinedVehicleOnlyStats = vehicleInfo.combinedVehicleOnlyStats;
        vehicleConfig = vehicleInfo.vehicleConfig;
        this.id = id;
        reliableStateAccess = accesses.reliable;
        staticStateAccess = accesses.@static;
        stateAccess = accesses.state;
        uncontrolledStateAccess = accesses.uncontrolled;
        awarenessStateAccess = accesses.awareness;

        var readStaticState = staticStateAccess.state;
        var equipmentSet = readStaticState.equipmentSet;
        for (int i = 0; i < equipmentSet.equippedModInfos.Count; i++)
        {
            equippedMods.Add(new VehicleEquippedMod(equipmentSet.equippedModInfos[i], i, configContext));
        }

        if (equipmentSet.equippedActiveAbilityInfo is { } abilityInfo)
        {
            equippedActiveAbility = new VehicleEquippedActiveAbility(abilityInfo, configContext);
        }

        foreach (string tag in readStaticState.runtimeTags)
        {
            tags.Add(tag);
        }

        foreach (string tag in vehicleConfig.tags)
        {
            tags.Add(tag);
        }

        staticState = readStaticState;
        teamIndex = readStaticState.teamIndex;
        parentVehicleId = readStaticState.parentVehicleId;

        centerOffset = vehicleConfig.centerOffset;
        hasCenterOffset = centerOffset.Length() > 0.001f;

        sharedRealtimeSimulation = simulationStateContext?.sharedSimulation as SkyrendSharedRealtimeSimulation;
        this.locators = locators;

        int initialFlares = combinedVehicleOnlyStats.flareAmmo() + getFlareBonusAmmo();
        modifyReliableState(state => state.nonRechargingFlareAmmo = initialFlares);
    }

    // ----- State access -----

    public bool exists => stateAccess.exists;

    public VehicleState state => stateAccess.state;

    public VehicleReliableState reliableState => reliableStateAccess.state;

    public VehicleUncontrolledState uncontrolledState => uncontrolledStateAccess.state;

    public VehicleAwarenessState awarenessState => awarenessStateAccess.state;

    /// <summary>The attached debug state while it exists, else the shared default.</summary>
    public VehicleDebugState debugState => debugStateAccess is { exists: true } access ? access.state : VehicleDebugState.defaultState;

    public VehicleStateArtifact? stateArtifact => stateAccess.getArtifact() as VehicleStateArtifact;

    /// <summary>
    /// The artifact this vehicle's flight steps write into while its state's record holds it: readers take the
    /// record's artifact each time they need it and keep none, so the step's report can be rewritten instead of made
    /// anew. An artifact the record no longer holds (or any artifact handed to another caller) is never written again.
    /// </summary>
    internal VehicleStateArtifact? flightStepArtifact;

    /// <summary>
    /// The state the last flight step handed this vehicle's record, with an aircraft state of its own, until the step's
    /// physics read-back has taken it: nobody but the record has seen it yet, so the read-back may write the body's
    /// pose and velocities into it. Null when the last step made no new state, or once the read-back took it.
    /// </summary>
    public VehicleState? freshFlightStepState;

    /// <summary>
    /// The cannon map the last flight step made for <see cref="freshFlightStepState"/> (new, or an earlier one emptied, with
    /// entries the step made or took as free, so that all it holds is its own); null when that step kept its input's map.
    /// </summary>
    internal Dictionary<byte, CannonVehicleState>? freshFlightStepCannonMap;

    /// <summary>
    /// The controls the last two blends into the fresh flight-step state made as that state's own copies (the newest
    /// first), and the older one once the record's step has reused the state holding it and nothing else holds it: the
    /// next blend writes its controls into that one.
    /// </summary>
    internal VehicleControls? lastBlendControls, olderBlendControls, spareBlendControls;

    /// <summary>What the last step into a client record's spare left of its free bay list and bays, for the next blend; made by the first such step.</summary>
    internal BlendBaySpares? blendBaySpares;

    /// <summary>The aircraft controls the last two in-place blends made for their controls (none where a blend took the newer state's).</summary>
    internal AircraftControls? lastBlendAircraftControls, olderBlendAircraftControls;

    /// <summary>Earlier states of this vehicle's own flight steps that nobody holds, where its record keeps account of them; else none.</summary>
    public FlightStepStateSpares? flightStepStateSpares;

    public ActiveAbilityState activeAbilityState => uncontrolledState.activeAbilityState;

    public bool isDeadOrReturningToBase => reliableState.isDeadOrReturningToBase;

    public bool isInvulnerable => debugStateAccess != null ? debugState.invulnerable : staticState.isInvulnerable;

    public bool alwaysVisible => staticState.alwaysVisible;

    /// <summary>Fails, naming the vehicle and the caller's reason, once the vehicle state is gone.</summary>
    public void validateExists(string reason)
    {
        if (!exists)
        {
            throw new InvalidOperationException("CombinedVehicleState accessed for vehicle that no longer exists: " + vehicleInfo.debugString + " (" + reason + ")");
        }
    }

    // ----- Modification: copy, change, store -----

    public void modifyState(Action<VehicleState> transform) => modifyState(transform, static (changed, transform) => transform(changed));

    /// <summary>The same, the callback given <paramref name="argument"/>: a static callback then makes no closure per call.</summary>
    public void modifyState<TArgument>(TArgument argument, Action<VehicleState, TArgument> transform)
    {
        validateExists("modifyState");
        var changed = copyForChange(stateAccess.state);
        transform(changed, argument);
        stateAccess.setState(changed);
    }

    /// <summary>
    /// A copy of <paramref name="state"/> to change and store in its place: where the record tells which of its earlier
    /// states nobody holds (the server's), one of those written again.
    /// </summary>
    public VehicleState copyForChange(VehicleState state) => flightStepStateSpares?.copyOf(state) ?? state.copy();

    /// <summary>Changes a copy of the vehicle state whose aircraft state is a copy too; a vehicle without one gets it unchanged.</summary>
    public void modifyAircraftState(Action<VehicleState> transform)
    {
        validateExists("modifyAircraftState");
        var current = stateAccess.state;
        var copy = copyForChange(current);
        // A copy made in an earlier state may have an aircraft state of its own already, with the current values.
        if (ReferenceEquals(copy.aircraftState, current.aircraftState)) copy.aircraftState = copy.aircraftState?.copy();
        transform(copy);
        stateAccess.setState(copy);
    }

    public void modifyReliableState(Action<VehicleReliableState> transform) =>
        modify(reliableStateAccess, "modifyReliableState", state => state.copy(), transform);

    /// <summary>The same, the callback given <paramref name="argument"/>: a static callback then makes no closure per call.</summary>
    public void modifyReliableState<TArgument>(TArgument argument, Action<VehicleReliableState, TArgument> transform) =>
        modify(reliableStateAccess, "modifyReliableState", static state => state.copy(), argument, transform);

    public void modifyUncontrolledState(Action<VehicleUncontrolledState> transform) =>
        modify(uncontrolledStateAccess, "modifyUncontrolledState", state => state.copy(), transform);

    /// <summary>The same, the callback given <paramref name="argument"/>: a static callback then makes no closure per call.</summary>
    public void modifyUncontrolledState<TArgument>(TArgument argument, Action<VehicleUncontrolledState, TArgument> transform)
    {
        validateExists("modifyUncontrolledState");
        var changed = uncontrolledStateAccess.state.copy();
        transform(changed, argument);
        uncontrolledStateAccess.setState(changed);
    }

    public void modifyAwarenessState(Action<VehicleAwarenessState> transform) =>
        modify(awarenessStateAccess, "modifyAwarenessState", state => state.copy(), transform);

    /// <summary>The callback gets a copy, never the stored object; the copy is then stored.</summary>
    void modify<STATE>(SimulationStateAccess<STATE> access, string reason, Func<STATE, STATE> copy, Action<STATE> transform) where STATE : SimulationState =>
        modify(access, reason, copy, transform, static (changed, transform) => transform(changed));

    void modify<STATE, TArgument>(SimulationStateAccess<STATE> access, string reason, Func<STATE, STATE> copy, TArgument argument,
        Action<STATE, TArgument> transform) where STATE : SimulationState
    {
        validateExists(reason);
        var changed = copy(access.state);
        transform(changed, argument);
        access.setState(changed);
    }

    /// <summary>Adds the impulse's velocity to the aircraft's and replaces its angular velocity by the impulse's.</summary>
    public void applyExplosionImpulse(ExplosionImpulse impulse) =>
        stateAccess.modifyState(current =>
        {
            var copy = current.copy();
            if (copy.aircraftState != null)
            {
                var aircraft = copy.aircraftState.copy();
                aircraft.velocity += impulse.velocityImpulse;
                aircraft.angularVelocity = impulse.angularImpulse;
                copy.aircraftState = aircraft;
            }

            return copy;
        });

    /// <summary>Where a scripted position puts the vehicle now, or null when none does; the predicted time does not enter.</summary>
    public VehicleStateOverrides? getVehicleStateOverridesOrNull(float predictedTime)
    {
        validateExists("getVehicleStateOverridesOrNull");
        var reliable = reliableState;
        if (reliable.positionOverride is not { } scripted)
        {
            return null;
        }

        var shared = sharedRealtimeSimulation
            ?? throw new InvalidOperationException("getVehicleStateOverridesOrNull needs a shared simulation: " + vehicleInfo.debugString);
        var position = shared.resolveScriptedPosition(scripted);
        return new VehicleStateOverrides
        {
            velocity = reliable.velocityOverride ?? Vector3.Zero,
            angularVelocity = Vector3.Zero,
            location = position.location,
            rotation = position.rotation,
        };
    }

    // ----- World pose -----

    /// <summary>The world rotation: a child's own rotation is in its parent's frame.</summary>
    private Quaternion resolveRotationWithParent(CombinedVehicleState? parent) =>
        parent == null ? state.rotation : parent.resolveRotation() * state.rotation;

    public Quaternion resolveRotation() => resolveRotationWithParent(parentCombinedVehicleState);

    /// <summary>The world location: a scripted override as it stands, else the own location carried through the parent chain.</summary>
    public Vector3 resolveLocationWithParent(CombinedVehicleState? parent)
    {
        if (!exists)
        {
            throw new InvalidOperationException("resolveLocationWithParent called on non-existing combined vehicle state: " + vehicleInfo.debugString);
        }

        if (getVehicleStateOverridesOrNull(0f) is { } overrides)
        {
            return overrides.location;
        }

        return parent == null ? state.location : parent.resolveLocation() + Rotations.Rotate(parent.resolveRotation(), state.location);
    }

    public Vector3 resolveLocation() => resolveLocationWithParent(parentCombinedVehicleState);

    /// <summary>The location moved by the configuration's centre offset, turned with the vehicle (scripted rotations aside).</summary>
    public Vector3 resolveCenter()
    {
        var location = resolveLocation();
        return hasCenterOffset ? location + Rotations.Rotate(resolveRotation(), centerOffset) : location;
    }

    /// <summary>
    /// <see cref="resolveCenter()"/> and <see cref="resolveRotation"/> at once: a vehicle without a parent or a scripted
    /// position reads its state once for both, with the same arithmetic. Asked for every attacker and target every step.
    /// </summary>
    public Vector3 resolveCenter(out Quaternion rotation)
    {
        if (parentCombinedVehicleState != null || !exists || reliableState.positionOverride != null)
        {
            rotation = resolveRotation();
            return resolveCenter();
        }

        var own = state;
        rotation = own.rotation;
        return hasCenterOffset ? own.location + Rotations.Rotate(own.rotation, centerOffset) : own.location;
    }

    /// <summary>Degrees between the nose and the direction to the other vehicle's centre; 0 when the centres coincide.</summary>
    public float getAngleToOtherVehicle(CombinedVehicleState other)
    {
        var forward = Rotations.Rotate(resolveRotation(), Vectors.forward);
        var toOther = other.resolveCenter() - resolveCenter();
        float distance = toOther.Length();
        if (distance <= 0f)
        {
            return 0f;
        }

        return forward.angleDegreesBetweenDirections(toOther / distance);
    }

    // ----- Flight values -----

    public float getWingSweepPercent() => state.aircraftState?.wingSweepPercent ?? 0f;

    public float getStallSpeed() => combinedVehicleOnlyStats.stallSpeed(getWingSweepPercent());

    public float getCornerSpeed() => combinedVehicleOnlyStats.simpleCornerSpeed(getWingSweepPercent());

    // ----- Hit points and shield -----

    public int getMaxHp() => locators.corePart.maxHp;

    public int getCoreHp()
    {
        int maxHp = getMaxHp();
        return reliableState.partStatesByIndex.TryGetValue(locators.corePart.index, out var core) ? maxHp - core.damage : maxHp;
    }

    public float getHpPercent()
    {
        int maxHp = getMaxHp();
        return maxHp < 1 ? 1f : (float)getCoreHp() / maxHp;
    }

    /// <summary>Heals (positive) or damages (negative) the core; damage through here always leaves one hit point.</summary>
    public void adjustCoreHp(int hpChange)
    {
        var core = locators.corePart;
        int maxDamage = Math.Max(0, core.maxHp - 1);
        var partStates = reliableState.partStatesByIndex;
        if (partStates.TryGetValue(core.index, out var existing))
        {
            var changed = existing.copy();
            changed.damage = (int)Math.Clamp((long)existing.damage - hpChange, 0L, maxDamage);
            modifyReliableState(state => state.partStatesByIndex = state.partStatesByIndex.replaced(core.index, changed));
            return;
        }

        if (hpChange >= 0)
        {
            return;
        }

        var created = new PartState { damage = (int)Math.Clamp(-(long)hpChange, 0L, maxDamage) };
        var map = new Dictionary<byte, PartState>(partStates) { [core.index] = created };
        modifyReliableState(state => state.partStatesByIndex = map);
    }

    /// <summary>The shield holds for the decay delay after its last event, then runs down linearly to 0.</summary>
    public static float getCurrentShieldAmount(float simulationTime, float shieldAtLastEvent, float? lastShieldEventSimulationTime)
    {
        var globals = SkyrendGlobals.current;
        if (lastShieldEventSimulationTime is not { } lastEvent)
        {
            return shieldAtLastEvent;
        }

        float decaying = simulationTime - lastEvent - globals.shieldDecayDelay;
        return decaying > 0f ? MathF.Max(0f, shieldAtLastEvent - decaying * globals.shieldDecayRate) : shieldAtLastEvent;
    }

    public int getShieldHp(float simulationTime)
    {
        var reliable = reliableState;
        return getCurrentShieldAmount(simulationTime, reliable.shieldAtLastEvent, reliable.lastShieldEventSimulationTime).floorToInt();
    }

    // ----- Active ability -----

    /// <summary>
    /// Whether the ability's effect is in force at the time: while its effect timer runs, or while its active
    /// condition holds (a switched ability only while switched on), the server's answer taking precedence.
    /// </summary>
    public bool activeAbilityEffectIsActive(float simulationTime, ActiveAbilityState? abilityState)
    {
        if (equippedActiveAbility is not { } ability)
        {
            return false;
        }

        var abilityStateInForce = abilityState ?? activeAbilityState;
        if (uncontrolledState.gameConditionTimersByEventId.TryGetValue(ActiveAbilityState.effectTimerEventId, out var timer))
        {
            float elapsed = simulationTime - timer.triggerTime;
            if (elapsed > 0f && elapsed <= timer.effectDuration)
            {
                return true;
            }
        }

        var config = ability.abilityConfig;
        if (config.activeCondition is not { } condition)
        {
            return false;
        }

        if (config.activationType != ActiveAbilityActivationType.Tap && !abilityStateInForce.controlActive)
        {
            return false;
        }

        return abilityStateInForce.serverIsActiveConditionMet ?? condition.statelessIsActive(this, simulationTime);
    }

    // ----- Flare stock -----

    /// <summary>
    /// The flares a full stock holds, as counted against <see cref="getCurrentFlareAmmo"/>: the non-recharging ones
    /// (the flight stats' and the mods' bonus) and the whole flares of a full recharging pool.
    /// </summary>
    public int getFullFlareAmmo() =>
        combinedVehicleOnlyStats.flareAmmo() + getFlareBonusAmmo() + (int)MathF.Floor(combinedVehicleOnlyStats.rechargingFlareMaxAmmo());

    /// <summary>The extra non-recharging flares of the equipped mods whose effects are in force now.</summary>
    public int getFlareBonusAmmo()
    {
        float t = sharedRealtimeSimulation?.simulationTime ?? -1f;
        var modStates = uncontrolledState.modStatesByIndex;
        int sum = 0;
        foreach (var mod in equippedMods)
        {
            modStates.TryGetValue(mod.index, out var modState);
            var effects = mod.modConfig.conditionalEffects;
            for (int k = 0; k < effects.Count; k++)
            {
                bool active = modState != null && modState.conditionActiveByIndex.TryGetValue(k, out bool recorded)
                    ? recorded
                    : effects[k].condition.statelessIsActive(this, t);
                if (active)
                {
                    sum += effects[k].effect.getBonusFlareAmmo();
                }
            }
        }

        return sum;
    }

    public override string ToString() => "CombinedVehicleState(" + vehicleInfo.debugString + ")";
}
