using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The input and the chase camera together: a mouse drag moves the cursor in the camera's frame, and the sent controls carry the camera's rotation.</summary>
[Collection("Process-wide state")]
public sealed class CursorCameraTests : CameraTestBase
{
    (SkyrendNativeClientRealtimeSimulation client, VehicleCameraMode camera, PerspectiveVehicleFrameData snapshot) chasing()
    {
        var client = started();
        var element = falcon(client, 5, owner: "a1");
        client.inputLayerIsActive = true;
        var camera = chase(client, element);
        client.appliedCameraMode = new SkyrendNativeClientRealtimeSimulation.AppliedCameraMode(camera);
        client.cameraRig.activateCameraMode(camera, true);
        client.hasMatchState = true;
        client.matchState = new GameModeMatchState { roundStartedAtSimulationTime = 0f };
        return (client, camera, frameDataOf(element));
    }

    [Fact]
    public void AMouseDragMovesTheCursorAndTheRecordCarriesTheCameraRotation()
    {
        var (client, camera, snapshot) = chasing();
        var input = client.userInputGenerator;
        input.cursorDirection = Vectors.forward;
        Input.setMousePosition(new Vector2(100f, 100f));
        frames();

        // The mouse moves 40 px right: the chase camera hands the drag to the input, which turns the cursor right about the camera's up.
        Input.setMousePosition(new Vector2(140f, 100f));
        frames();
        Cursor.lockState = CursorLockMode.Locked;
        camera.update(1f / 60f, 1f / 60f, 1f / 60f, true);
        var turned = input.cursorDirection!.Value;
        Assert.True(turned.X > 1e-4f && MathF.Abs(turned.Y) < 1e-3f && MathF.Abs(turned.Length() - 1f) < 1e-4f, turned.ToString());
        Assert.Equal(0, input.framesSinceLastCursorInput);

        // While the stick holds the cursor at the nose a drag does not move it, nor does a drag that is not a number.
        input.isSnappingCursorForManualControls = true;
        input.notifyDesiredDirectionCursorDelta(new Vector2(10f, 0f), wasFromInputPointer: true);
        input.isSnappingCursorForManualControls = false;
        input.notifyDesiredDirectionCursorDelta(new Vector2(float.NaN, 0f), wasFromInputPointer: true);
        Assert.Equal(turned, input.cursorDirection);

        var controls = input.generateUserInput(snapshot, new FrameData(), 0.02f, 0.02f, false).vehicleControls.aircraftControls!;
        Assert.Equal(camera.appliedCameraRotationBeforeManualRotation, controls.cameraRotation);
        Assert.Equal(turned, controls.desiredDirection);
    }

    [Fact]
    public void ADragTurnsTheCursorByTheFieldOfViewsFactorInTheCamerasFrame()
    {
        var (client, camera, _) = chasing();
        camera.appliedCameraRotationBeforeManualRotation = Rotations.Euler(0f, 90f, 0f);
        client.cameraRig.appliedCameraFieldOfView = 90f;
        client.cameraRig.appliedCameraUp = Vectors.up;
        var input = client.userInputGenerator;
        input.cursorDirection = Vectors.forward;

        // At a 90 degree view a unit turns the cursor 1.5 degrees: ten to the right turn it 15 degrees about the camera's up.
        input.notifyDesiredDirectionCursorDelta(new Vector2(10f, 0f), wasFromInputPointer: false);
        var turned = input.cursorDirection!.Value;
        Assert.True(Vector3.Distance(new Vector3(MathF.Sin(MathF.PI / 12f), 0f, MathF.Cos(MathF.PI / 12f)), turned) < 1e-4f, turned.ToString());
    }

    [Fact]
    public void AnOverridesViewDirectionTurnsTheCameraInItsOwnFrame()
    {
        var (client, camera, _) = chasing();
        camera.appliedCameraRotationBeforeManualRotation = Rotations.Euler(0f, 90f, 0f);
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
