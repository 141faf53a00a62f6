using Platform;

namespace Skyrend;

/// <summary>
/// What one flight step of a vehicle reads of its surroundings: the rig's locators, the match's rules and clock, what
/// the step may change (physics on or off, movement frozen) and where the water is. Built once per step on the stack
/// and passed by reference, so a step allocates nothing for it.
/// </summary>
public readonly record struct FlightContext
{
    public required VehicleLocators locators { get; init; }
    public GameModeMutator? mutator { get; init; }

    /// <summary>The match's time scale; the no-clip flight of a debug vehicle moves by it.</summary>
    public float resolvedTimeScale { get; init; }
    public SkyrendDeveloperConfig? developerConfig { get; init; }

    /// <summary>False leaves the location and rotation to the caller.</summary>
    public bool includePhysics { get; init; }

    /// <summary>True zeroes the force and freezes the rotation.</summary>
    public bool preventMovement { get; init; }
    public VehicleDebugState? debugState { get; init; }
    public float waterCollisionSimulationHeight { get; init; }

    /// <summary>The time the step is for, at which scripted pose overrides are looked up.</summary>
    public float predictedTime { get; init; }

    /// <summary>The hangar's wishes (the selected station's bay opens); null in a match.</summary>
    public IntergameVehicleControls? intergameVehicleControls { get; init; }
    public SkyrendSharedRealtimeSimulation? sharedSimulation { get; init; }
    public SimulationStateContext? simulationStateContext { get; init; }

    /// <summary>The record's account of its earlier states, when the step is the record's own; else none, and the step makes what it changes.</summary>
    public FlightStepStateSpares? stateSpares { get; init; }
}
