using Platform;

namespace Skyrend;

/// <summary>
/// Which map and lists of a vehicle's spare awareness state the next reliable diff of that state may go into. A received
/// version shares them by reference with the versions read after it (a diff keeps whatever it did not change), and
/// nothing on the client changes one of them in place. So one is free when:
/// <list type="bullet">
/// <item>the game's word says nothing outside the record keeps a version the record showed once a newer one is on
/// screen (the caller asks it as the diff arrives);</item>
/// <item>it is the spare's own, and no state the record holds besides the spare has it
/// (<see cref="ClientSimulationState.anyHeldState"/>: the shown version, the server's copy, the diff base and the others
/// that method lists).</item>
/// </list>
/// A refused one is read anew, as without targets. One instance serves a client's every read.
/// </summary>
public sealed class AwarenessStateNestedTargets : INestedRecordTargets
{
    ClientSimulationState? record;
    VehicleAwarenessState? spare;

    /// <summary>These targets for a diff read into <paramref name="spare"/>, a spare of <paramref name="record"/>, when the caller has the game's word for the record.</summary>
    public AwarenessStateNestedTargets forSpare(ClientSimulationState record, VehicleAwarenessState spare)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(spare);
        this.record = record;
        this.spare = spare;
        return this;
    }

    public bool mayWrite(object nested) =>
        record != null && spare != null && reaches(spare, nested)
        && !record.anyHeldState(spare, nested, static (held, n) => held is VehicleAwarenessState state && reaches(state, n));

    public object? freeInstead(object refused) => null;

    static bool reaches(VehicleAwarenessState state, object nested) =>
        ReferenceEquals(state.awarenessByTargetVehicleId, nested) || ReferenceEquals(state.currentRadarJamTargetIds, nested)
        || ReferenceEquals(state.targetingObstructions, nested);
}
