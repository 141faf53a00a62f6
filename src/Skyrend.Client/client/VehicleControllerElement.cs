using System.Numerics;
using Platform;

namespace Skyrend;

/// <summary>
/// The client's scene element of one vehicle: it holds the vehicle's combined view and its rig, whose container it
/// destroys with itself. Its presentation (placing the rig at the shown state, colliders, flares, damage) joins here.
/// </summary>
public class VehicleControllerElement : Element
{
    public readonly CombinedVehicleState? combinedVehicleState;
    public readonly SkyrendNativeClientRealtimeSimulation? clientSimulation;
    public readonly int layer;

    /// <summary>How the camera sees the vehicle this frame; the HUD's targeting element replaces it every frame.</summary>
    public VehicleFrameData frameData = new();

    /// <summary>The state the element shows.</summary>
    public CombinedVehicleState? displayedCombinedVehicleState => combinedVehicleState;

    /// <summary>The vehicle's rig.</summary>
    public VehicleLocators? locators => combinedVehicleState?.locators;

    /// <summary>The state the element shows of its vehicle.</summary>
    public CombinedVehicleState? resolveCombinedVehicleStateToShow() => combinedVehicleState;

    /// <summary>The newest AI debug record of the vehicle the server sent.</summary>
    public VehicleAiDebugInfoUdpMessage? aiDebugInfoMessage;

    /// <summary>What the element was asked to show, in order, until the vehicle presentation draws it.</summary>
    public readonly List<string> shownEvents = new();

    /// <summary>The client's own record of the vehicle's state.</summary>
    public readonly ClientSimulationState? clientSimulationState;

    /// <summary>The scene object the rig hangs in; it carries the vehicle's pose, body and colliders.</summary>
    public readonly Engine.Transform? containerTransform;

    /// <summary>The vehicle's body; none for a vehicle with simple movement.</summary>
    public readonly Engine.Rigidbody? rigidbody;

    /// <summary>The mass last handed to the body.</summary>
    public float appliedRigidbodyMass;

    /// <summary>The camera's distance from the vehicle in the last frame.</summary>
    public float previousCameraDistance = float.PositiveInfinity;

    /// <summary>Whether the engine's physics moved the vehicle in this frame.</summary>
    public bool didUsePhysicsThisFrame;

    public bool collidersEnabled { get; private set; } = true;

    /// <summary>The aircraft heard from outside; none when its configuration names no fly-by sound pack.</summary>
    public readonly FlybySoundElement? flybySoundElement;

    /// <summary>The impact effects of this vehicle's cannon still showing, and when the last one was spawned.</summary>
    public int existingFiredCannonImpactEffects;
    public float lastFiredCannonImpactEffectSpawnTime = float.NegativeInfinity;

    /// <summary>One of this vehicle's cannon impact effects has ended.</summary>
    public void decrementExistingFiredCannonImpactEffects() => existingFiredCannonImpactEffects = Math.Max(existingFiredCannonImpactEffects - 1, 0);

    public VehicleControllerElement(Element parent, CombinedVehicleState combinedVehicleState, SkyrendNativeClientRealtimeSimulation clientSimulation, int layer)
        : base(parent, null, "vehicle-controller-" + combinedVehicleState.id.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        this.combinedVehicleState = combinedVehicleState;
        this.clientSimulation = clientSimulation;
        this.layer = layer;
        clientSimulationState = (combinedVehicleState.stateAccess as ClientSimulationStateAccess<VehicleState>)?.clientSimulationState;
        var container = combinedVehicleState.locators.vehicleSceneObject;
        containerTransform = container.transform;
        // Ray and sphere casts learn from it that a hit collider is this vehicle's.
        (container.GetComponent<VehicleInfoComponent>() ?? container.AddComponent<VehicleInfoComponent>()).combinedVehicleState = combinedVehicleState;
        if (!combinedVehicleState.vehicleConfig.usesSimpleMovement)
        {
            rigidbody = container.GetComponent<Engine.Rigidbody>() ?? container.AddComponent<Engine.Rigidbody>();
            VehicleElement.configureVehicleRigidbody(rigidbody);
        }

        placeAtShownState();
        if (combinedVehicleState.vehicleConfig.flybySoundPackPrefabPath is { } flybyPath) flybySoundElement = new FlybySoundElement(this, null, flybyPath);
    }

    /// <summary>Puts the container at the state the client shows.</summary>
    public void placeAtShownState()
    {
        if (combinedVehicleState is not { } combined || containerTransform is not { } container) return;
        // During a team introduction the aircraft stands where the introduction lines it up.
        if (clientSimulation?.teamIntroductionState?.currentResult?.vehicleResultFor(combined.staticState.ownerAccountId) is { } introduction)
        {
            VehicleElement.applyTransform(introduction.location, introduction.rotation, Quaternion.Identity, container, combined.locators);
            return;
        }

        var state = combined.state;
        VehicleElement.applyTransform(state.location, state.rotation, Quaternion.Identity, container, combined.locators);
    }

    /// <summary>Places the container at the state the physics step starts from.</summary>
    public void applyTransformForPhysicsStep()
    {
        if (combinedVehicleState is not { } combined || containerTransform is not { } container || clientSimulationState?.currentUpdatedState is not VehicleState state) return;
        VehicleElement.applyTransform(state.location, state.rotation, Quaternion.Identity, container, combined.locators);
    }

    /// <summary>Switches every collider of the rig.</summary>
    public void setCollidersEnabled(bool enabled)
    {
        if (collidersEnabled == enabled || containerTransform is not { } container) return;
        collidersEnabled = enabled;
        foreach (var collider in container.gameObject.GetComponentsInChildren<Engine.Collider>(true)) collider.enabled = enabled;
    }

    /// <summary>A body the physics step moves, or a kinematic one that rests where the state puts it.</summary>
    public void setPhysicsEnabled(bool enabled)
    {
        if (rigidbody == null) return;
        rigidbody.isKinematic = !enabled;
        rigidbody.collisionDetectionMode = enabled ? Engine.CollisionDetectionMode.Continuous : Engine.CollisionDetectionMode.Discrete;
    }

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, Vector3 cameraVelocity,
        SubFrameBulletsMode subFrameBulletsMode, Vector3 cameraDirection, bool isPerspectiveVehicle)
    {
        if (!didUsePhysicsThisFrame) placeAtShownState();
        if (containerTransform != null) previousCameraDistance = Vector3.Distance(containerTransform.position, frameData.cameraSceneLocation);
        if (flybySoundElement != null && combinedVehicleState is { } combined && containerTransform is { } container)
        {
            var state = combined.state;
            flybySoundElement.update(deltaTimeSeconds, isHalted, isPerspectiveVehicle, state.location, container.position,
                Engine.Rotations.Rotate(container.rotation, Engine.Vectors.forward), state, frameData.cameraSceneLocation, cameraVelocity, frameData.cameraDirection);
        }
    }

    public virtual void updateAfterCamera(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, bool isPerspectiveVehicle,
        SequencedSpread configureVehiclePartsSequencedSpread, SequencedSpread configureVehiclePartsSequencedSpreadSimpleMovement, Vector3 cameraDirection)
    {
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }

    ClientVehicleLuaReference? luaReference;

    /// <summary>The Lua app's handle on this aircraft, made on the first request and kept.</summary>
    public ClientVehicleLuaReference getLuaReference() => luaReference ??= new ClientVehicleLuaReference(this);

    public void playDodgeAudio(float simulationTime) => shownEvents.Add("dodge");

    public void emitFlares(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "flares (perspective)" : "flares");

    public void emitSpecialFlares(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "special flares (perspective)" : "special flares");

    public void showEngineFlameOut(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "flame-out (perspective)" : "flame-out");

    protected override void onDestroy()
    {
        if (locators?.vehicleSceneObject is { } container) Engine.EngineObject.Destroy(container);
        base.onDestroy();
    }
}
