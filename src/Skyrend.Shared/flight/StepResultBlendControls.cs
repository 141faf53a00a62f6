using Platform;

namespace Skyrend;

/// <summary>The controls a record's own step into an earlier step result lets go of, for the blend into the new result to write.</summary>
static class StepResultBlendControls
{
    /// <summary>
    /// The controls of <paramref name="into"/>, the record's reused step result, when an earlier blend made them as that
    /// state's own copy and the blend after it replaced them: neither the step's input nor the shown state has them, nor
    /// the record's last inspection value (which keeps its step's input controls), nor, for a locally controlled record
    /// (<paramref name="locallyControlledRecord"/>), another state it holds.
    /// </summary>
    public static VehicleControls? freeOf(VehicleState input, CombinedVehicleState combined, VehicleState into, ClientSimulationState? locallyControlledRecord)
    {
        var spare = into.controls;
        if (spare == null || !ReferenceEquals(spare, combined.olderBlendControls) || ReferenceEquals(spare, input.controls)
            || ReferenceEquals(spare, combined.state.controls)
            || locallyControlledRecord?.anyHeldState(into, spare, static (held, c) => held is VehicleState v && ReferenceEquals(v.controls, c)) == true)
        {
            return null;
        }

        return combined.stateAccess is ClientSimulationStateAccess<VehicleState> { clientSimulationState.inspectionValue: VehicleStateInspectionValue inspection }
            && ReferenceEquals(inspection.controls, spare)
            ? null
            : spare;
    }
}
