using System.Numerics;

namespace Skyrend;

/// <summary>The client's scene element of one vehicle; it holds the vehicle's combined view and its rig.</summary>
public class VehicleControllerElement
{
    public CombinedVehicleState? combinedVehicleState;

    /// <summary>The vehicle's rig, once its scene element has built it.</summary>
    public VehicleLocators? locators;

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
}
