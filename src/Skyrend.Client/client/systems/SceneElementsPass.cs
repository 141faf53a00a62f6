using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The frame's passes over the scene elements of the replicated things: debug bullets, chaff clouds, vehicles and
/// missiles before the camera rig moves, and the vehicles' camera-dependent parts after it, with the round-robin
/// budget of the vehicles' part configuration.
/// </summary>
internal sealed class SceneElementsPass(SkyrendNativeClientRealtimeSimulation client)
{
    /// <summary>Round-robin budget of the vehicles' part configuration, one turn per frame.</summary>
    public readonly SequencedSpread configureVehiclePartsSequencedSpread = new();
    public readonly SequencedSpread configureVehiclePartsSequencedSpread_simpleMovement = new();

    /// <summary>Whether the element of this vehicle shows the perspective vehicle (never during a team introduction).</summary>
    public bool isPerspectiveVehicle(int vehicleId) => client.perspectiveVehicleData?.vehicleId == vehicleId && client.teamIntroductionState == null;

    /// <summary>The frame's pass over the debug bullets, the chaff clouds, the vehicles and the missiles.</summary>
    public void updateElements(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool isHalted, Vector3 cameraDirection, FrameData frameData)
    {
        var bulletsMode = client.subFrameBulletsMode;
        configureVehiclePartsSequencedSpread.reset();
        configureVehiclePartsSequencedSpread_simpleMovement.reset();

        foreach (var (id, element) in client.debugBulletElementsById)
        {
            if (client.getSimulationStateAccessOrNull<DebugBulletState>(id) is not { exists: true } bullet) continue;
            var velocity = bullet.state.velocity;
            var look = velocity.Length() > 1e-5f ? Vector3.Normalize(velocity) : Vector3.Zero;
            element.transform?.SetPositionAndRotation(bullet.state.location, Rotations.LookRotation(look, Vectors.up));
        }

        foreach (var chaffCloud in client.chaffCloudElementsById.Values) chaffCloud.update(client);

        client.updateVehicleElementsMetric.beginTimeValue("vehicles");
        foreach (var (id, element) in client.vehicleControllerElementsById)
        {
            element.update(deltaTimeSeconds, unscaledDeltaTimeSeconds, isHalted, frameData, frameData.cameraVelocity, bulletsMode, cameraDirection,
                isPerspectiveVehicle(id));
        }

        client.updateVehicleElementsMetric.endTimeValue();

        client.updateMissileElementsMetric.beginTimeValue("missiles");
        foreach (var element in client.missileElementsById.Values) element.update(frameData, deltaTimeSeconds);
        client.updateMissileElementsMetric.endTimeValue();
    }

    /// <summary>The vehicles' updates that need the camera rig's new pose, sharing this frame's part-configuration budget.</summary>
    public void updateAfterCamera(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, bool halted, FrameData frameData, Vector3 cameraForward)
    {
        foreach (var (id, element) in client.vehicleControllerElementsById)
        {
            element.updateAfterCamera(deltaTimeSeconds, unscaledDeltaTimeSeconds, halted, frameData, isPerspectiveVehicle(id),
                configureVehiclePartsSequencedSpread, configureVehiclePartsSequencedSpread_simpleMovement, cameraForward);
        }
    }
}
