using Engine;
using Platform;

namespace Skyrend;

// The framework's physics hooks: which vehicle states the engine's physics moves this frame, which retired states may
// be reused, and the physics step around which the handover runs.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>The framework leaves a vehicle's state to the physics step when its element used physics this frame.</summary>
    public override bool willUseEnginePhysicsForSimulationState(ClientSimulationState clientSimulationState) =>
        clientSimulationState.state is VehicleState
        && vehicleControllerElementsById.TryGetValue(clientSimulationState.id, out var element) && element.didUsePhysicsThisFrame;

    /// <summary>
    /// Who can hold a vehicle or missile state the client has shown, once a newer one has been shown for a whole frame.
    /// Vehicle states:
    /// <list type="bullet">
    /// <item>the record itself (shown state, own copy, server copies, diff base, initial state, input history): the record checks those;</item>
    /// <item>frame data: the perspective snapshot, held by the frame data until a snapshot of another vehicle (or none) replaces it,
    /// so a vehicle reuses none while it may be in one (<see cref="VehicleControllerElement.shownStatesKeptByFrameData"/>); the chase
    /// camera keeps only its vehicle's id and the reticles its scene centre; the rest of the frame data holds combined states, which
    /// read the shown state when asked;</item>
    /// <item>elements: the part-configuration parameters and the cannons' firing state take the shown state anew before each use
    /// (the firing state is cleared after it), and the physics result is only compared by reference;</item>
    /// <item>Lua: the client hands no vehicle state to Lua; its vehicle references read the shown state when asked;</item>
    /// <item>impulses and the physics read-back: they copy the state and its aircraft state before writing;</item>
    /// <item>the server's record in a process that runs both: its states are its own objects, never made by the client's steps.</item>
    /// </list>
    /// Missile states: the frame data's incoming missiles, which the next frame's replace (the missile warning refills its
    /// threats from them before it reads them); the missile elements and the HUD read the shown state when they update; Lua
    /// gets combined missile states only, which read the shown state when asked.
    /// </summary>
    public override bool mayReuseRetiredStates(ClientSimulationState clientSimulationState) => clientSimulationState.state switch
    {
        VehicleState => vehicleControllerElementsById.TryGetValue(clientSimulationState.id, out var element) && !element.shownStatesKeptByFrameData,
        MissileState => true,
        _ => false,
    };

    /// <summary>
    /// Who can hold a vehicle's uncontrolled state (locks, mods, ability, timers) the client has shown, once the frame's show
    /// has put a newer one in its place, so that a later diff or full state may be read into that state object:
    /// <list type="bullet">
    /// <item>the record itself: it checks its own states;</item>
    /// <item>frame data: the perspective snapshot keeps the displayed vehicle's uncontrolled state and its area-target list
    /// until a snapshot of another vehicle (or none) replaces it, so a vehicle gives none while it may be in one
    /// (<see cref="VehicleControllerElement.shownStatesKeptByFrameData"/>);</item>
    /// <item>the combined vehicle state reads the shown state from its record when asked; the HUD, targeting, weapon controls,
    /// input, Lua's vehicle references, the conditions and the effect walks read it through that within one call;</item>
    /// <item>the game's own changes copy the shown state and show the copy, which takes the maps, never the object;</item>
    /// <item>the server's record in a process that runs both: its states are its own objects, never read by the client.</item>
    /// </list>
    /// Its maps, list and ability go into the spare's own only where no state the record holds has them
    /// (<see cref="UncontrolledStateNestedTargets"/>).
    /// A vehicle's awareness state (whom it is aware of, its jamming and obstructions), a reliable one, under the same word:
    /// <list type="bullet">
    /// <item>the record itself: it checks its own states, and gives only a version whose successor's show took its place on
    /// screen, never one still waiting for its show;</item>
    /// <item>frame data: the perspective snapshot keeps the displayed vehicle's awareness state, and the frame data its
    /// awareness map, until a snapshot of another vehicle (or none) replaces it;</item>
    /// <item>the combined vehicle state reads the shown state from its record when asked; the HUD's beacons and tray, the
    /// minimap (through the frame data's map), the targeting and the effects read it through that within one call;</item>
    /// <item>Lua gets no awareness state, and the game makes no change of it on the client; the server's record in a process
    /// that runs both has its own objects.</item>
    /// </list>
    /// Its map and lists go into the spare's own only where no state the record holds has them (<see cref="AwarenessStateNestedTargets"/>).
    /// </summary>
    public override bool mayReadIntoRetiredShownBases(ClientSimulationState record) =>
        (record.stateType == typeof(VehicleUncontrolledState) || record.stateType == typeof(VehicleAwarenessState))
        && vehicleControllerElementsById.TryGetValue(record.id, out var element) && !element.shownStatesKeptByFrameData;

    readonly VehicleDiffNestedTargets vehicleDiffNestedTargets = new();

    /// <summary>
    /// A vehicle's diff is read into the nested records of its spare diff base that nobody holds (the player's: its aircraft state alone), under the same
    /// word as the retired states (<see cref="mayReuseRetiredStates"/>, asked as the diff arrives); see <see cref="VehicleDiffNestedTargets"/>. An
    /// uncontrolled state's read goes into its spare's free maps, list and ability under the word for its shown states (<see cref="UncontrolledStateNestedTargets"/>).
    /// </summary>
    public override INestedRecordTargets? nestedDiffTargets(ClientSimulationState record, SimulationState spare) => spare switch
    {
        VehicleState vehicle when mayReuseRetiredStates(record) && vehicleControllerElementsById.TryGetValue(record.id, out var element) =>
            vehicleDiffNestedTargets.forSpare(record, vehicle, skyrendSharedSimulation.getCombinedVehicleStateOrNull(record.id), element.physicsStepResult),
        VehicleUncontrolledState uncontrolled when mayReadIntoRetiredShownBases(record) => uncontrolledStateNestedTargets.forSpare(record, uncontrolled),
        VehicleAwarenessState awareness when mayReadIntoRetiredShownBases(record) => awarenessStateNestedTargets.forSpare(record, awareness),
        _ => null,
    };

    readonly UncontrolledStateNestedTargets uncontrolledStateNestedTargets = new();
    readonly AwarenessStateNestedTargets awarenessStateNestedTargets = new();

    public override void applyPhysics(float deltaTimeSeconds)
    {
        beforePhysics();
        Physics.Simulate(deltaTimeSeconds);
        afterPhysics();
    }

    /// <summary>Decides which vehicles take part in the physics step and hands their bodies the client states' velocities.</summary>
    public virtual void beforePhysics() => physicsHandover.beforePhysics();

    /// <summary>Takes back what the physics step made of the vehicles that took part: velocities within range, position and rotation always.</summary>
    public virtual void afterPhysics() => physicsHandover.afterPhysics();
}
