using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The input and the chase camera together: drags move the cursor in the camera's frame, and the sent controls carry the camera's rotation.</summary>
[Collection("Statics")]
public sealed class CursorCameraTests : SharedSimulationTestBase
{
    [Fact]
    public void ADragTurnsTheCursorInTheCamerasFrameAndTheRecordCarriesTheCameraRotation()
    {
        var client = this.client();
        client.onStart();
        ClientVehicles.arrives(bridge, client, 5, "a1");
        var combined = client.vehicleControllerElementsById[5].combinedVehicleState!;
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 0f };
        var camera = new VehicleCameraMode(client) { appliedCameraRotationBeforeManualRotation = Rotations.Euler(0f, 90f, 0f) };
        client.appliedCameraMode = new SkyrendNativeClientRealtimeSimulation.AppliedCameraMode { cameraMode = camera };
        client.cameraRig.appliedCameraFieldOfView = 90f;
        client.cameraRig.appliedCameraUp = Vectors.up;
        var input = client.userInputGenerator;
        input.cursorDirection = Vectors.forward;
        input.framesSinceLastCursorInput = 7;

        // At a 90 degree view a pixel turns the cursor 1.5 degrees: ten pixels right turn it 15 degrees right about the camera's up.
        input.notifyDesiredDirectionCursorDelta(new Vector2(10f, 0f), wasFromInputPointer: true);
        var turned = input.cursorDirection!.Value;
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(MathF.PI / 12f), 0f, MathF.Cos(MathF.PI / 12f)), turned) < 1e-4f, turned.ToString());
        Assert.Equal(0, input.framesSinceLastCursorInput);

        // While the stick holds the cursor at the nose a drag does not move it.
        input.isSnappingCursorForManualControls = true;
        input.notifyDesiredDirectionCursorDelta(new Vector2(10f, 0f), wasFromInputPointer: true);
        Assert.Equal(turned, input.cursorDirection);
        input.isSnappingCursorForManualControls = false;

        // A drag that is not a number leaves the cursor a unit direction the server accepts.
        input.notifyDesiredDirectionCursorDelta(new Vector2(float.NaN, 0f), wasFromInputPointer: true);
        Assert.Equal(turned, input.cursorDirection);

        var snapshot = new PerspectiveVehicleFrameData { combinedVehicleState = combined, vehicleId = 5, state = combined.state };
        var controls = input.generateUserInput(snapshot, new FrameData(), 0.02f, 0.02f, false).vehicleControls.aircraftControls!;
        Assert.Equal(camera.appliedCameraRotationBeforeManualRotation, controls.cameraRotation);
        Assert.Equal(turned, controls.desiredDirection);
    }

    [Fact]
    public void AnOverridesViewDirectionTurnsTheCameraInItsOwnFrame()
    {
        var client = this.client();
        client.onStart();
        var camera = new VehicleCameraMode(client) { appliedCameraRotationBeforeManualRotation = Rotations.Euler(0f, 90f, 0f) };
        client.appliedCameraMode = new SkyrendNativeClientRealtimeSimulation.AppliedCameraMode { cameraMode = camera };
        var input = client.userInputGenerator;
        input.cursorDirection = Vectors.forward;
        client.unscaledSimulationTime = 12f;

        input.setVehicleControlsOverride(new VehicleControls { aircraftControls = new AircraftControls { viewDirection = Vectors.forward } });

        // Straight ahead in the world is 90 degrees left of a camera that faces +x.
        Assert.True(Vector3.Distance(Vectors.left, camera.desiredManualRotation.forward()) < 1e-5f, camera.desiredManualRotation.forward().ToString());
        Assert.Null(input.cursorDirection);
        Assert.Equal(12f, input.lastNonIdleInputTime);
    }
}
