namespace Skyrend;

/// <summary>
/// The host of a vehicle's scene element: the match's vehicle controller or the hangar's preview. Through it the element shakes
/// the camera, schedules delayed scene work on the host's clock and learns the layer its effects hit-test against.
/// </summary>
public interface VehicleElementDelegate
{
    /// <summary>The vehicle fires its cannon.</summary>
    void cameraShakeForCannon();

    /// <summary>Runs <paramref name="logic"/> once after <paramref name="delay"/> seconds of simulation time.</summary>
    void callAfterSimulationDelay(float delay, Action logic);

    /// <summary>The layer client-side hit tests of the vehicle's effects use; empty where there is none.</summary>
    int? getClientCollisionLayerMask();
}
