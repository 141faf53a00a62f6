/*
 * Runs a client frame by frame and checks which camera mode it applies to its rig. Each call of
 * select sets the mission state, the perspective vehicle and the frame data, then lets
 * updateCameraMode choose between chase, spectate, detached, idle and mission shot. A frame's
 * outcome depends on the frames before it, since unchanged inputs keep the mode and changed ones
 * replace it, so the order of the select calls is part of each test. The last test needs no client
 * and checks the idle camera's pose alone.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Which camera mode the client hands the rig, when it snaps, and how fast it blends back from a mission shot.</summary>
public sealed class CameraModeSelectionTests : CameraTestBase
{
    /// <summary>A frame of the client for its own falcon 5 (or none), under the mission state given.</summary>
    static void select(SkyrendNativeClientRealtimeSimulation client, VehicleControllerElement? own, MissionState? missionState = null)
    {
        // Without a mission state the client keeps the last one it was given, so an earlier
        // override stays in force over later calls.
        if (missionState != null) client.missionSimulation!.refresh(missionState);
        // The client's data and the frame's must name the same vehicle, or both be null, before
        // updateCameraMode runs.
        client.perspectiveVehicleData = own == null ? null : new PerspectiveVehicleData(own.combinedVehicleState!, new(), own);
        client.updateCameraMode(new FrameData { perspectiveVehicleFrameData = own == null ? null : frameDataOf(own) });
    }

    /// <summary>
    /// The newest mode is last in the rig's list; during a blend the modes it replaces stay below
    /// it.
    /// </summary>
    static WeightedCameraMode top(SkyrendNativeClientRealtimeSimulation client) => client.cameraRig.weightedCameraModes[^1];

    [Fact]
    public void TheFirstChaseCameraSnapsAndUnchangedInputsKeepIt()
    {
        var client = started();
        var own = falcon(client, 5);
        select(client, own);
        var mode = Assert.IsType<VehicleCameraMode>(Assert.Single(client.cameraRig.weightedCameraModes).cameraMode);
        Assert.Equal(1f, top(client).weight);
        Assert.Same(mode, client.vehicleCameraMode);

        select(client, own);
        Assert.Same(mode, client.appliedCameraMode!.cameraMode);
        Assert.False(mode.isDeactivated);
    }

    /// <summary>
    /// When cameraOverride is given it is used as it is and restoreTime has no effect.
    /// </summary>
    static MissionState withOverride(int counter, float? restoreTime, MissionCameraOverride? cameraOverride = null) => new()
    {
        cameraOverride = cameraOverride ?? new MissionCameraOverride { restoreNormalCameraTransitionTime = restoreTime, transitionTime = 1f },
        cameraOverrideCounter = counter,
    };

    // The rig takes a rate: a restore time of 0.5 s blends at 2 per second, 0 cuts, a snapping clear cuts whatever the time.
    [Theory]
    [InlineData(0.5f, false, 3, 2f)]
    [InlineData(0f, false, 1, 10000f)]
    [InlineData(0.5f, true, 1, 2f)]
    [InlineData(null, false, 3, 1f)]
    public void LeavingAMissionShotBlendsAtTheRestoreTimeUnlessItSnaps(float? restoreTime, bool snapClear, int heldModes, float rate)
    {
        var client = started();
        var own = falcon(client, 5);
        select(client, own);
        select(client, own, withOverride(1, restoreTime));
        var shot = Assert.IsType<VehicleCameraMode>(client.appliedCameraMode!.cameraMode);
        Assert.NotNull(shot.cameraOverride);

        // The counter moves on to 2 with no override beside it, which ends the shot.
        select(client, own, new MissionState { cameraOverrideCounter = 2, shouldSnapClearCameraOverride = snapClear });

        Assert.True(shot.isDeactivated);
        // Three modes are the first chase camera, the shot and the new chase camera, whose weight
        // starts at 0. A cut leaves only the new one, at full weight.
        Assert.Equal(heldModes, client.cameraRig.weightedCameraModes.Count);
        Assert.Null(client.vehicleCameraMode!.cameraOverride);
        // A restore time of 0 gives the rate 10000 instead of dividing by zero, and no time gives
        // 1. A snapping clear still carries its rate of 2, though no other mode is left to blend
        // from.
        Assert.Equal(rate, top(client).resolvedTransitionRate);
        Assert.Equal(heldModes == 1 ? 1f : 0f, top(client).weight);
    }

    [Fact]
    public void AChangeOfTheOverrideCounterAloneMakesANewMode()
    {
        var client = started();
        var own = falcon(client, 5);
        // Both mission states share this one override object, so only the counter tells them
        // apart.
        var cameraOverride = new MissionCameraOverride { transitionTime = 1f };
        select(client, own, withOverride(1, null, cameraOverride));
        var first = client.appliedCameraMode!.cameraMode;
        select(client, own, withOverride(2, null, cameraOverride));
        Assert.NotSame(first, client.appliedCameraMode!.cameraMode);
        Assert.True(first.isDeactivated);
    }

    [Fact]
    public void WithoutAVehicleTheIdleCameraShowsAndLeavingItSnaps()
    {
        var client = started();
        select(client, null);
        Assert.IsType<IdleCameraMode>(client.appliedCameraMode!.cameraMode);

        var watched = falcon(client, 5);
        // The spectated vehicle is also the perspective one, and the spectate target decides the
        // mode. A single mode in the rig shows that the idle camera was dropped at once, not
        // blended out.
        client.spectateTarget = new VehicleSpectateTarget(watched.combinedVehicleState!);
        select(client, watched);
        Assert.IsType<SpectateVehicleCameraMode>(Assert.Single(client.cameraRig.weightedCameraModes).cameraMode);

        // A mission shot without a position and nothing to orbit falls back to the idle camera.
        client.spectateTarget = null;
        select(client, null, withOverride(1, null));
        Assert.IsType<IdleCameraMode>(client.appliedCameraMode!.cameraMode);

        // A detached spectate target wins over the vehicle.
        select(client, watched, new MissionState());
        client.spectateTarget = new DetachedSpectateTarget(null, null);
        select(client, watched);
        // The client applies its own kept detached camera, not a new instance.
        Assert.Same(client.detachedSpectateCameraMode, client.appliedCameraMode!.cameraMode);
    }

    [Fact]
    public void AfterSetAppliedCameraModeTheNextFrameChoosesAgain()
    {
        var client = started();
        var own = falcon(client, 5);
        select(client, own);
        var idle = new IdleCameraMode(client);
        client.setAppliedCameraMode(idle);
        Assert.Same(idle, client.appliedCameraMode!.cameraMode);
        // No frame's inputs chose this mode, which its counter of -1 records. The same vehicle in
        // the next frame must therefore bring the chase camera back, not pass as unchanged.
        Assert.Equal(-1, client.appliedCameraMode.previousCameraOverrideCounter);

        select(client, own);
        Assert.IsType<VehicleCameraMode>(client.appliedCameraMode!.cameraMode);
        Assert.True(idle.isDeactivated);
    }

    [Fact]
    public void TheIdleCameraTurnsFiveDegreesASecondAndLooksBelowItself()
    {
        // 18 s at 5° a second is 90°, which carries z = -1000 round to x = -1000 at the same
        // height. The view goes 1000 inwards and 70 down, to a point on the axis at height 30.
        var state = IdleCameraMode.stateAt(new Vector3(0f, 100f, -1000f), 18f);
        assertNear(new Vector3(-1000f, 100f, 0f), state.location, 1e-2f);
        assertSameRotation(Rotations.LookRotation(new Vector3(1000f, -70f, 0f)), state.rotation);
        Assert.Equal((60f, 1f, 100000f), (state.fieldOfView, state.nearClipPlane, state.farClipPlane));
    }
}
