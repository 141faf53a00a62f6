/*
 * Checks how a list of timed camera keys becomes a camera pose, and how the list is edited at the
 * client's clock. The path tests fill keyFrames directly and sample it through a helper that moves
 * unscaledSimulationTime before asking for the interpolated state. The editing test sets the same
 * clock by hand, because it decides which key is nearest and what time a copied or moved key
 * receives. Keys are added in time order, and the edits are expected to keep that order.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>The replay camera's key frames: editing at the replay time and the smoothed path through them.</summary>
public sealed class DetachedSpectateCameraStateTests : CameraTestBase
{
    static SpectateCameraKeyFrame key(float time, Vector3 location, float yaw = 0f, float fieldOfView = 60f) => new()
    {
        unscaledSimulationTime = time, cameraSimulationLocation = location, cameraRotation = Rotations.Euler(0f, yaw, 0f), cameraFieldOfView = fieldOfView,
    };

    /// <summary>
    /// The interpolated state takes no time argument, so the clock has to be moved before it is
    /// read. The client stays at that time after the call.
    /// </summary>
    static SpectateCameraInterpolatedState at(SkyrendNativeClientRealtimeSimulation client, float time)
    {
        client.unscaledSimulationTime = time;
        return client.detachedSpectateCameraState.getInterpolatedState();
    }

    [Fact]
    public void TwoKeysHoldTheFirstBeforeItAndExtrapolateAlongTheLinePastTheSecond()
    {
        var client = this.client();
        var state = client.detachedSpectateCameraState;
        // With no key frames the result is still a value rather than null: origin, identity
        // rotation and a field of view of 0.
        Assert.Equal((Vector3.Zero, Quaternion.Identity, 0f), (at(client, 1f).cameraSimulationLocation, at(client, 1f).cameraRotation, at(client, 1f).cameraFieldOfView));

        state.keyFrames.AddRange([key(10f, new Vector3(0f, 0f, 0f), 0f, 60f), key(12f, new Vector3(0f, 0f, 20f), 20f, 40f)]);
        var before = at(client, 5f);
        Assert.Equal((Vector3.Zero, 60f), (before.cameraSimulationLocation, before.cameraFieldOfView));
        // 11 s is halfway from 10 s to 12 s, so z is 10 of 20, yaw 10 of 20 degrees and the field
        // of view 50, between 60 and 40.
        var middle = at(client, 11f);
        assertNear(new Vector3(0f, 0f, 10f), middle.cameraSimulationLocation);
        assertSameRotation(Rotations.Euler(0f, 10f, 0f), middle.cameraRotation);
        Assert.Equal(50f, middle.cameraFieldOfView, 4);

        // 13 s is 1.5 times the segment's length. Location and yaw run on to 30 m and 30 degrees,
        // while the field of view stops at the last key's 40 instead of falling to 30.
        var past = at(client, 13f);
        assertNear(new Vector3(0f, 0f, 30f), past.cameraSimulationLocation);
        assertSameRotation(Rotations.Euler(0f, 30f, 0f), past.cameraRotation);
        Assert.Equal(40f, past.cameraFieldOfView);
    }

    [Fact]
    public void ThreeKeysCarryTheFirstSegmentsMotionIntoTheSecondWithinTheSmoothingTime()
    {
        var client = this.client();
        var state = client.detachedSpectateCameraState;
        // 10 m/s along z, then a turn to x: the path leaves the second key still moving along z.
        state.keyFrames.AddRange([key(0f, Vector3.Zero), key(2f, new Vector3(0f, 0f, 20f)), key(6f, new Vector3(40f, 0f, 20f))]);

        // 0.5 s past the middle key: carried on (0, 0, 25), straight (5, 0, 20), blended by 0.5 / min(4, 1).
        assertNear(new Vector3(2.5f, 0f, 22.5f), at(client, 2.5f).cameraSimulationLocation);
        // After the smoothing second the path is the straight segment.
        assertNear(new Vector3(20f, 0f, 20f), at(client, 4f).cameraSimulationLocation);

        // The blend now lasts min(4, 4) = 4 s, so 2 s past the middle key it is 0.5. The
        // carried-on point (0, 0, 40) and the straight point (20, 0, 20) meet at (10, 0, 30),
        // where one second of smoothing gave the straight point alone.
        state.maxSmoothingSeconds = 4f;
        assertNear(UtilExtensions.lerp(new Vector3(0f, 0f, 40f), new Vector3(20f, 0f, 20f), 0.5f), at(client, 4f).cameraSimulationLocation);
    }

    [Fact]
    public void KeysAtTheSameTimeNeverDivideByZero()
    {
        var client = this.client();
        client.detachedSpectateCameraState.keyFrames.AddRange([key(3f, Vector3.Zero), key(3f, new Vector3(0f, 0f, 10f)), key(3f, new Vector3(0f, 10f, 0f))]);
        // The times fall before, on and after the shared key time, which covers each side of the
        // zero-length segments.
        foreach (float time in new[] { 2f, 3f, 4f })
        {
            var interpolated = at(client, time);
            Vector3 l = interpolated.cameraSimulationLocation;
            Quaternion r = interpolated.cameraRotation;
            // A NaN or infinity in any term makes the whole sum non-finite, so one check covers
            // location, rotation and field of view.
            Assert.True(float.IsFinite(l.X + l.Y + l.Z + r.X + r.Y + r.Z + r.W + interpolated.cameraFieldOfView), $"{time}: {l} {r}");
        }
    }

    [Fact]
    public void TheNearestKeyIsCountedFromOneAndEditsKeepTheListSorted()
    {
        var client = this.client();
        var state = client.detachedSpectateCameraState;
        client.unscaledSimulationTime = 4f;
        // Zero stands for no key at all, since real indices start at 1. Removing from the empty
        // list must do nothing rather than throw.
        Assert.Equal(0, state.getNearestKeyFrameOneBasedIndexForLua());
        state.removeNearestKeyFrame();

        state.keyFrames.AddRange([key(1f, Vector3.Zero), key(5f, Vector3.One), key(9f, Vector3.UnitX)]);
        // At 4 s the keys are 3, 1 and 5 s away, so the second wins. At 3 s the first two are both
        // 2 s away, and the tie goes to the earlier key.
        Assert.Equal(2, state.getNearestKeyFrameOneBasedIndexForLua());
        client.unscaledSimulationTime = 3f;
        Assert.Equal(1, state.getNearestKeyFrameOneBasedIndexForLua());

        // A copy of the key at 9 s stamped 10 s, then moved to 11 s: the list stays in time order.
        client.unscaledSimulationTime = 10f;
        state.duplicateNearestKeyFrame();
        Assert.Equal([1f, 5f, 9f, 10f], state.keyFrames.Select(keyFrame => keyFrame.unscaledSimulationTime));
        Assert.Equal(state.keyFrames[2].cameraSimulationLocation, state.keyFrames[3].cameraSimulationLocation);
        // From 11 s the copy at 10 s is nearest, so it is the one restamped and the key at 9 s
        // stays put.
        client.unscaledSimulationTime = 11f;
        state.moveNearestKeyFrame();
        Assert.Equal([1f, 5f, 9f, 11f], state.keyFrames.Select(keyFrame => keyFrame.unscaledSimulationTime));

        // Without an applied detached camera nothing is recorded; replacing then only removes.
        state.addKeyFrame();
        Assert.Equal(4, state.keyFrames.Count);
        state.replaceKeyFrame();
        Assert.Equal([1f, 5f, 9f], state.keyFrames.Select(keyFrame => keyFrame.unscaledSimulationTime));
    }
}
