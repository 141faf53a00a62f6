using Platform;

namespace Skyrend;

/// <summary>
/// Which maps, list and active ability (with the ability's two maps) of a remote vehicle's spare uncontrolled state the
/// next read of that state may go into. A received state shares them by reference with the states read after it (a
/// diff keeps whatever it did not change) and with the copies the game's changes make of the shown state, and nothing
/// on the client changes one of them in place. So one is free when:
/// <list type="bullet">
/// <item>the game's word says nothing outside the record keeps a state the record showed once a newer one is on
/// screen (the caller asks it as the read arrives);</item>
/// <item>it is the spare's own (or its ability's own), and no state the record holds besides the spare has it
/// (<see cref="ClientSimulationState.anyHeldState"/>: the shown state, the own and server copies, the diff base and the
/// others that method lists).</item>
/// </list>
/// A refused map or list of the state's own (not the ability's) takes one of its kind that a read into one of the
/// record's spares let go of, once no state the record holds has it: it was a received state's, which only this reader
/// writes in place. One instance serves a client's every read; it keeps the last record it was asked for until the
/// next, and for each record at most one collection of each kind let go of.
/// </summary>
public sealed class UncontrolledStateNestedTargets : INestedRecordTargets
{
    ClientSimulationState? record;
    VehicleUncontrolledState? spare;

    // The last read's spare and its four collections before it, and for each record the last of each a read let go of.
    ClientSimulationState? lastRecord;
    VehicleUncontrolledState? lastSpare;
    readonly object?[] lastSpareCollections = new object?[collectionKinds];
    readonly CollectionsLetGo collectionsLetGo = new(collectionKinds);
    const int collectionKinds = 4;

    /// <summary>These targets for a read into <paramref name="spare"/>, a spare of <paramref name="record"/>, when the caller has the game's word for the record.</summary>
    public UncontrolledStateNestedTargets forSpare(ClientSimulationState record, VehicleUncontrolledState spare)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(spare);
        noteWhatTheLastReadLetGo();
        this.record = record;
        this.spare = spare;
        lastRecord = record;
        lastSpare = spare;
        for (int kind = 0; kind < collectionKinds; kind++) lastSpareCollections[kind] = collectionOf(spare, kind);
        return this;
    }

    static object collectionOf(VehicleUncontrolledState state, int kind) => kind switch
    {
        0 => state.missileLockStatesByTargetId,
        1 => state.modStatesByIndex,
        2 => state.gameConditionTimersByEventId,
        _ => state.aoeEffectedTargetIds,
    };

    static int kindOf(object collection) => collection switch
    {
        Dictionary<int, MissileLockState> => 0,
        Dictionary<int, EquippedModState> => 1,
        Dictionary<string, GameCondition.GameConditionTimer> => 2,
        List<int> => 3,
        _ => -1,
    };

    void noteWhatTheLastReadLetGo()
    {
        if (lastRecord == null || lastSpare == null) return;
        for (int kind = 0; kind < collectionKinds; kind++)
        {
            var before = lastSpareCollections[kind];
            lastSpareCollections[kind] = null;
            if (before != null && !ReferenceEquals(before, collectionOf(lastSpare, kind))) collectionsLetGo.letGo(lastRecord, kind, before);
        }
        lastRecord = null;
        lastSpare = null;
    }

    public object? freeInstead(object refused) =>
        // Only for the spare's own collection: the ability's maps are never another's let go of.
        record == null || spare == null || kindOf(refused) is not (var kind and >= 0) || !ReferenceEquals(collectionOf(spare, kind), refused)
            ? null
            : collectionsLetGo.take(record, kind, refused, record, static (letGo, held) =>
                !held.anyHeldState(null, letGo, static (state, c) => state is VehicleUncontrolledState uncontrolled && reaches(uncontrolled, c)));

    public bool mayWrite(object nested) =>
        record != null && spare != null && reaches(spare, nested)
        && !record.anyHeldState(spare, nested, static (held, n) => held is VehicleUncontrolledState state && reaches(state, n));

    static bool reaches(VehicleUncontrolledState state, object nested) =>
        ReferenceEquals(state.missileLockStatesByTargetId, nested) || ReferenceEquals(state.modStatesByIndex, nested)
        || ReferenceEquals(state.gameConditionTimersByEventId, nested) || ReferenceEquals(state.aoeEffectedTargetIds, nested)
        || (state.activeAbilityState is { } ability && (ReferenceEquals(ability, nested) || ReferenceEquals(ability.conditionActiveByIndex, nested)
                                                        || ReferenceEquals(ability.passiveConditionActiveByIndex, nested)));
}
