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

    /// <summary>The vehicle's rig.</summary>
    public VehicleLocators? locators => combinedVehicleState?.locators;

    /// <summary>The newest AI debug record of the vehicle the server sent.</summary>
    public VehicleAiDebugInfoUdpMessage? aiDebugInfoMessage;

    /// <summary>What the element was asked to show, in order, until the vehicle presentation draws it.</summary>
    public readonly List<string> shownEvents = new();

    public VehicleControllerElement(Element parent, CombinedVehicleState combinedVehicleState, SkyrendNativeClientRealtimeSimulation clientSimulation, int layer)
        : base(parent, null, "vehicle-controller-" + combinedVehicleState.id.ToString(System.Globalization.CultureInfo.InvariantCulture))
    {
        this.combinedVehicleState = combinedVehicleState;
        this.clientSimulation = clientSimulation;
        this.layer = layer;
    }

    public virtual void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, Vector3 cameraVelocity,
        SubFrameBulletsMode subFrameBulletsMode, Vector3 cameraDirection, bool isPerspectiveVehicle)
    {
    }

    public virtual void updateAfterCamera(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, FrameData frameData, bool isPerspectiveVehicle,
        SequencedSpread configureVehiclePartsSequencedSpread, SequencedSpread configureVehiclePartsSequencedSpreadSimpleMovement, Vector3 cameraDirection)
    {
    }

    public virtual void onReplayTimeChanged(float newUnscaledSimulationTime, float previousUnscaledSimulationTime)
    {
    }

    public void emitFlares(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "flares (perspective)" : "flares");

    public void emitSpecialFlares(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "special flares (perspective)" : "special flares");

    public void showEngineFlameOut(bool isPerspectiveVehicle) => shownEvents.Add(isPerspectiveVehicle ? "flame-out (perspective)" : "flame-out");

    protected override void onDestroy()
    {
        if (locators?.vehicleSceneObject is { } container) Engine.EngineObject.Destroy(container);
        base.onDestroy();
    }
}
