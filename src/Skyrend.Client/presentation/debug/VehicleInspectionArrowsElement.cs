/*
 * Draws a vehicle's velocity, acceleration and requested control direction as three arrows from
 * its centre. The constructor creates the arrows as children labelled with the vehicle's debug
 * string, and update reads the vehicle's state afresh and displays them again. Acceleration comes
 * from the inspection value and the control direction from the aircraft controls, so either may be
 * missing; a missing acceleration is passed on as null.
 */
using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend;

/// <summary>A vehicle's velocity, acceleration and the direction its controls ask for, as arrows at its centre, for developers.</summary>
public class VehicleInspectionArrowsElement : Element
{
    static readonly Color green = new(0f, 1f, 0f, 1f);
    static readonly Color blue = new(0f, 0f, 1f, 1f);
    static readonly Color red = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// Stands in when a vehicle has no aircraft controls. The one instance is shared by all
    /// elements of this class, so it must only be read.
    /// </summary>
    static readonly AircraftControls noControls = new();

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly CombinedVehicleState combinedVehicleState;
    public readonly int vehicleId;
    public readonly VehicleControllerElement vehicleControllerElement;
    public readonly DebugArrowElement velocityArrow;
    public readonly DebugArrowElement accelerationArrow;
    public readonly DebugArrowElement controlsDesiredDirectionArrow;

    public VehicleInspectionArrowsElement(Element parent, CombinedVehicleState combinedVehicleState, SkyrendNativeClientRealtimeSimulation clientSimulation,
        VehicleControllerElement vehicleControllerElement)
        : base(parent, null, "element")
    {
        this.combinedVehicleState = combinedVehicleState;
        this.clientSimulation = clientSimulation;
        this.vehicleControllerElement = vehicleControllerElement;
        vehicleId = combinedVehicleState.id;
        string prefix = combinedVehicleState.vehicleInfo.debugString + ": ";
        velocityArrow = new DebugArrowElement(this, prefix + "velocity");
        accelerationArrow = new DebugArrowElement(this, prefix + "acceleration");
        controlsDesiredDirectionArrow = new DebugArrowElement(this, prefix + "desiredDirection");
    }

    public void update(float deltaTimeSeconds)
    {
        unhide();
        Vector3 origin = combinedVehicleState.resolveCenter();
        var state = combinedVehicleState.state;
        velocityArrow.display(origin, state.velocity, 1f, 5f, false, green, 1f);
        // Acceleration is available only when the inspection value is a
        // VehicleStateInspectionValue; otherwise null replaces whatever an earlier update passed
        // to the arrow.
        Vector3? acceleration = combinedVehicleState.stateAccess.getInspectionValue() is VehicleStateInspectionValue inspection ? inspection.acceleration : null;
        accelerationArrow.display(origin, acceleration, 1f, 5f, false, blue, 1f);
        // The fallback covers both missing controls and controls without an aircraft part, so
        // reading the axis cannot fail on either.
        Vector3? axis = (state.controls?.aircraftControls ?? noControls).axis;
        controlsDesiredDirectionArrow.display(origin, axis, 100f, 5f, axis == null, red, 1f);
    }
}
