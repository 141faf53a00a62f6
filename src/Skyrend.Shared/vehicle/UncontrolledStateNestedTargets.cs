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
/// Nothing is given instead of a refused one. One instance serves a client's every read; it keeps the last record it
/// was asked for until the next.
/// </summary>
public sealed class UncontrolledStateNestedTargets : INestedRecordTargets
{
    ClientSimulationState? record;
    VehicleUncontrolledState? spare;

    /// <summary>These targets for a read into <paramref name="spare"/>, a spare of <paramref name="record"/>, when the caller has the game's word for the record.</summary>
    public UncontrolledStateNestedTargets forSpare(ClientSimulationState record, VehicleUncontrolledState spare)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(spare);
        this.record = record;
        this.spare = spare;
        return this;
    }

    public object? freeInstead(object refused) => null;

    public bool mayWrite(object nested) =>
        record != null && spare != null && reaches(spare, nested)
        && !record.anyHeldState(spare, nested, static (held, n) => held is VehicleUncontrolledState state && reaches(state, n));

    static bool reaches(VehicleUncontrolledState state, object nested) =>
        ReferenceEquals(state.missileLockStatesByTargetId, nested) || ReferenceEquals(state.modStatesByIndex, nested)
        || ReferenceEquals(state.gameConditionTimersByEventId, nested) || ReferenceEquals(state.aoeEffectedTargetIds, nested)
        || (state.activeAbilityState is { } ability && (ReferenceEquals(ability, nested) || ReferenceEquals(ability.conditionActiveByIndex, nested)
                                                        || ReferenceEquals(ability.passiveConditionActiveByIndex, nested)));
}
