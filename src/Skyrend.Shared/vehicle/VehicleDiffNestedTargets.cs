using Platform;

namespace Skyrend;

/// <summary>
/// Which nested records (the aircraft state, the controls and their aircraft controls) of a remote vehicle's spare diff
/// base the next diff of that vehicle may be read into. A received state's nested records are shared by reference
/// with every state made from it since (extrapolations, forward copies and blends take them as they are, and the
/// diff bases after it keep whatever their diffs did not change), so one of them is free only when:
/// <list type="bullet">
/// <item>the game's word says nothing outside the record keeps a state the record showed once a newer one has been
/// shown for a frame (the caller asks it when the diff arrives);</item>
/// <item>no state the record holds besides the spare has it, as its own field or inside its controls
/// (<see cref="ClientSimulationState.anyHeldState"/>: the shown state, the own and server copies, the step, blend and
/// forward results with their spares, the diff base, the initial state and the input history);</item>
/// <item>the vehicle's combined state does not keep it: the controls the blends made and their aircraft controls (a
/// blend's copy of the controls keeps the newer state's aircraft controls where it blends none), and the fresh
/// flight-step state; nor does the vehicle element's last physics result;</item>
/// <item>the record has no inspection value: one keeps its step's input controls, and the overlays that show it may
/// keep it past the record's next one.</item>
/// </list>
/// When the spare's controls may not be written (most often the previous base shares them, as its own diff did not
/// change them, and a diff is read against those), the controls an earlier read made that spare let go of are given
/// instead, once the same proof frees them: they were a received state's, which only this reader writes in place.
/// A locally controlled vehicle's diffs go only into its spare's aircraft state: its controls may be the player's input
/// (the benchmarking input takes the received state's controls, and the last input sent is kept to encode the next one
/// against), so they and their aircraft controls are read anew, and none it lets go of is given again.
/// A remote vehicle's reads go into the spare's cannon map, bay list and active-slot list by the same proof, and a
/// refused one takes the one of its kind a read let go of last, once nobody holds it (<see cref="collectionInstead"/>).
/// One instance serves a client's every read; it keeps the last vehicle it was asked for until the next, and for each
/// record at most one controls object and one collection of each kind let go of.
/// </summary>
public sealed class VehicleDiffNestedTargets : INestedRecordTargets
{
    ClientSimulationState? record;
    VehicleState? spare;
    CombinedVehicleState? combined;
    VehicleState? physicsResult;

    // The last read's spare and the controls it had before, to tell whether the read let them go.
    ClientSimulationState? lastRecord;
    VehicleState? lastSpare;
    VehicleControls? lastSpareControls;

    /// <summary>For each record, the controls a read into one of its spares let go of last; taken once.</summary>
    readonly Dictionary<ClientSimulationState, VehicleControls> controlsLetGo = new();

    // The last read's spare's cannon map, bay list and active-slot list before it, and for each remote record the
    // last of each a read let go of (taken once).
    readonly object?[] lastSpareCollections = new object?[collectionKinds];
    readonly CollectionsLetGo collectionsLetGo = new(collectionKinds);
    const int collectionKinds = 3;

    /// <summary>Records whose entry is dropped once more than this many are kept, for records that are gone.</summary>
    const int keptRecordsBeforePruning = 64;

    /// <summary>
    /// These targets for a diff read into <paramref name="spare"/>, the spare diff base of <paramref name="record"/>, when the
    /// caller has the game's word for the record; null when the record has an inspection value or no combined state.
    /// </summary>
    public VehicleDiffNestedTargets? forSpare(ClientSimulationState record, VehicleState spare, CombinedVehicleState? combined, VehicleState? physicsResult)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(spare);
        noteWhatTheLastReadLetGo();
        if (combined == null || record.inspectionValue != null) return null;
        this.record = record;
        this.spare = spare;
        this.combined = combined;
        this.physicsResult = physicsResult;
        if (record.isLocallyControlled) return this;
        lastRecord = record;
        lastSpare = spare;
        lastSpareControls = spare.controls;
        for (int kind = 0; kind < collectionKinds; kind++) lastSpareCollections[kind] = collectionOf(spare, kind);
        return this;
    }

    static object collectionOf(VehicleState state, int kind) => kind switch
    {
        0 => state.cannonStatesBySlotIndex,
        1 => state.moduleBayStates,
        _ => state.activeModuleSlotIndices,
    };

    static int kindOf(object collection) => collection switch
    {
        Dictionary<byte, CannonVehicleState> => 0,
        List<ModuleBayState> => 1,
        List<byte> => 2,
        _ => -1,
    };

    void noteWhatTheLastReadLetGo()
    {
        if (lastRecord != null && lastSpare != null && lastSpareControls != null && !ReferenceEquals(lastSpare.controls, lastSpareControls))
        {
            if (controlsLetGo.Count > keptRecordsBeforePruning)
            {
                foreach (var kept in controlsLetGo.Keys)
                {
                    if (!kept.exists) controlsLetGo.Remove(kept);
                }
            }
            controlsLetGo[lastRecord] = lastSpareControls;
        }
        if (lastRecord != null && lastSpare != null) noteCollectionsLetGo(lastRecord, lastSpare);
        lastRecord = null;
        lastSpare = null;
        lastSpareControls = null;
    }

    void noteCollectionsLetGo(ClientSimulationState letGoBy, VehicleState spare)
    {
        for (int kind = 0; kind < collectionKinds; kind++)
        {
            var before = lastSpareCollections[kind];
            lastSpareCollections[kind] = null;
            if (before != null && !ReferenceEquals(before, collectionOf(spare, kind))) collectionsLetGo.letGo(letGoBy, kind, before);
        }
    }

    public object? freeInstead(object refused)
    {
        // Only for the spare's own collection: a list or map of a nested record is never another's let go of.
        if (kindOf(refused) is var kind and >= 0) return spare != null && ReferenceEquals(collectionOf(spare, kind), refused) ? collectionInstead(kind, refused) : null;
        if (refused is not VehicleControls || record == null || record.isLocallyControlled || !controlsLetGo.TryGetValue(record, out var letGo) || ReferenceEquals(letGo, refused)
            || !mayWrite(letGo))
        {
            return null;
        }
        controlsLetGo.Remove(record);
        return letGo;
    }

    public bool mayWrite(object nested)
    {
        if (record == null || combined == null) return false;
        if (nested is Dictionary<byte, CannonVehicleState> or List<ModuleBayState> or List<byte>) return mayWriteCollection(nested);
        if (nested is not (AircraftState or VehicleControls or AircraftControls)) return false;
        if (record.isLocallyControlled && nested is not AircraftState) return false;
        if (record.anyHeldState(spare, nested, static (held, n) => reaches(held, n))) return false;
        return !reaches(physicsResult, nested) && !reaches(combined.freshFlightStepState, nested)
            && !keeps(combined.lastBlendControls, nested) && !keeps(combined.olderBlendControls, nested) && !keeps(combined.spareBlendControls, nested)
            && !ReferenceEquals(combined.lastBlendAircraftControls, nested) && !ReferenceEquals(combined.olderBlendAircraftControls, nested);
    }

    /// <summary>
    /// A cannon map, bay list or active-slot list a read into one of this record's spares let go of, given in place of a
    /// refused one of its kind once no state the record holds, nor the fresh flight-step state or the physics result, has
    /// it: it was a received state's, which only this reader writes in place, and states made from it since took it as
    /// it was. Given once.
    /// </summary>
    object? collectionInstead(int kind, object refused) =>
        record == null || record.isLocallyControlled || combined == null
            ? null
            : collectionsLetGo.take(record, kind, refused, this, static (letGo, targets) =>
                !targets.record!.anyHeldState(null, letGo, static (held, c) => holdsCollection(held, c))
                && !holdsCollection(targets.physicsResult, letGo) && !holdsCollection(targets.combined!.freshFlightStepState, letGo));

    /// <summary>
    /// A remote vehicle's full state goes into its spare's own cannon map, bay list and active-slot list when no state the
    /// record holds, nor the fresh flight-step state or the physics result, has them: a step or blend that does not change
    /// one takes it as it is, and the steps into spares fill only those of spares no held state shares them with.
    /// </summary>
    bool mayWriteCollection(object collection) =>
        !record!.isLocallyControlled && spare != null && holdsCollection(spare, collection)
        && !record.anyHeldState(spare, collection, static (held, c) => holdsCollection(held, c))
        && !holdsCollection(physicsResult, collection) && !holdsCollection(combined!.freshFlightStepState, collection);

    static bool holdsCollection(SimulationState? held, object collection) =>
        held is VehicleState vehicle && (ReferenceEquals(vehicle.cannonStatesBySlotIndex, collection) || ReferenceEquals(vehicle.moduleBayStates, collection)
                                         || ReferenceEquals(vehicle.activeModuleSlotIndices, collection));

    static bool reaches(SimulationState? held, object nested) =>
        held is VehicleState vehicle && (ReferenceEquals(vehicle.aircraftState, nested) || keeps(vehicle.controls, nested));

    static bool keeps(VehicleControls? controls, object nested) =>
        controls != null && (ReferenceEquals(controls, nested) || ReferenceEquals(controls.aircraftControls, nested));
}
