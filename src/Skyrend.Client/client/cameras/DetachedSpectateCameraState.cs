/*
 * Keeps a time-ordered list of camera key frames and works out the replay camera's pose between
 * and beyond them. The editing methods act at the simulation's current unscaled time: they find
 * the nearest key frame or read the applied detached camera, change the list and sort it again.
 * getInterpolatedState relies on that order to find the segment around the current time, then
 * blends the motion carried over from the segment before into the straight way to the next key
 * frame. It fills one shared result object, so a caller that keeps a pose must copy its values
 * before the next call.
 */
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The replay camera's key frames and playback switches, kept for the client's lifetime. Lua edits the key frames
/// at the current replay time; the detached camera follows the path through them, which carries each segment's
/// motion into the next within the smoothing times, so the camera never jumps at a key frame.
/// </summary>
public sealed class DetachedSpectateCameraState(SkyrendNativeClientRealtimeSimulation clientSimulation)
{
    /// <summary>In ascending time after every edit.</summary>
    public readonly List<SpectateCameraKeyFrame> keyFrames = new();
    public Vector3 startingLocation;
    public Quaternion startingRotation = Quaternion.Identity;
    public float startingUnscaledSimulationTime;
    /// <summary>
    /// Neither switch changes getInterpolatedState, which computes location and rotation whatever
    /// they hold.
    /// </summary>
    public bool shouldApplyToCamera = true;
    public bool shouldApplyRotationToCamera = true;
    /// <summary>
    /// Upper limit of the time after a key frame in which the location still blends away from the
    /// carried motion; a shorter segment cuts it to its own length.
    /// </summary>
    public float maxSmoothingSeconds = 1f;
    public float maxRotationSmoothingSeconds = 1f;
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation = clientSimulation;

    readonly SpectateCameraInterpolatedState interpolatedState = new();

    float now => clientSimulation.unscaledSimulationTime;

    /// <summary>
    /// The segment search needs ascending times. A time written straight into a key frame stays out
    /// of order until the next sort, and List.Sort is not stable, so key frames with equal times
    /// may swap places.
    /// </summary>
    void sort() => keyFrames.Sort(static (a, b) => a.unscaledSimulationTime.CompareTo(b.unscaledSimulationTime));

    /// <summary>The key frame nearest the current time (the earlier of equals), or none.</summary>
    SpectateCameraKeyFrame? nearestKeyFrame()
    {
        int index = nearestIndex();
        return index < 0 ? null : keyFrames[index];
    }

    int nearestIndex()
    {
        // Stays -1 for an empty list, which callers test for and the Lua index turns into 0. With
        // key frames at 4 and 10 and the time at 7, both are 3 away and the strict comparison
        // keeps index 0.
        int best = -1;
        float bestDifference = float.PositiveInfinity;
        for (int i = 0; i < keyFrames.Count; i++)
        {
            float difference = MathF.Abs(keyFrames[i].unscaledSimulationTime - now);
            if (difference < bestDifference)
            {
                best = i;
                bestDifference = difference;
            }
        }

        return best;
    }

    /// <summary>Records the applied detached camera's pose now; without a detached camera nothing is recorded.</summary>
    public void addKeyFrame()
    {
        if (clientSimulation.detachedSpectateCameraMode is not { } camera) return;
        keyFrames.Add(new SpectateCameraKeyFrame
        {
            unscaledSimulationTime = now,
            cameraSimulationLocation = camera.cameraSimulationPosition,
            cameraRotation = camera.cameraRotation,
            cameraFieldOfView = camera.cameraFieldOfView,
        });
        sort();
    }

    public void removeNearestKeyFrame()
    {
        int index = nearestIndex();
        if (index >= 0) keyFrames.RemoveAt(index);
    }

    public void moveNearestKeyFrame()
    {
        if (nearestKeyFrame() is not { } keyFrame) return;
        // Changes the list's own entry, since the key frame is a reference; it may have passed its
        // neighbours, hence the sort.
        keyFrame.unscaledSimulationTime = now;
        sort();
    }

    public void duplicateNearestKeyFrame()
    {
        if (nearestKeyFrame() is not { } keyFrame) return;
        // Without a copy, the new time would move the original too and the list would hold the
        // same object twice.
        var copy = keyFrame.copy();
        copy.unscaledSimulationTime = now;
        keyFrames.Add(copy);
        sort();
    }

    public void replaceKeyFrame()
    {
        // Removal comes first: a key frame added now would itself be at distance 0 and could be
        // the one removed.
        removeNearestKeyFrame();
        addKeyFrame();
        sort();
    }

    public void removeAllKeyFrames() => keyFrames.Clear();

    /// <summary>The nearest key frame's place counted from 1; 0 without key frames.</summary>
    public int getNearestKeyFrameOneBasedIndexForLua() => nearestIndex() + 1;

    public LuaTable keyFramesForLua => keyFrames.toLuaArray();

    public void matchTargetSpeed() => clientSimulation.detachedSpectateCameraMode?.matchTargetSpeed();

    public void matchTargetVelocity() => clientSimulation.detachedSpectateCameraMode?.matchTargetVelocity();

    static Vector3 eulerSigned(Quaternion rotation)
    {
        // Signed angles keep the difference between two key frames small around zero: 350 has to
        // count as -10 for a turn to 10 to be 20 degrees.
        Vector3 e = Rotations.eulerAngles(rotation);
        return new Vector3(e.X.minimumAngleRepresentation(), e.Y.minimumAngleRepresentation(), e.Z.minimumAngleRepresentation());
    }

    /// <summary>The rotation carried on from the previous segment's turn rate for a time past the key frame.</summary>
    static Quaternion carriedRotation(SpectateCameraKeyFrame previous, SpectateCameraKeyFrame key, float segmentTime, float elapsed) =>
        key.cameraRotation * Rotations.Euler((eulerSigned(key.cameraRotation) - eulerSigned(previous.cameraRotation)) / segmentTime.safeDivisor() * elapsed);

    /// <summary>
    /// The camera for the current time. The returned record is reused: it is overwritten by the next call.
    /// </summary>
    public SpectateCameraInterpolatedState getInterpolatedState()
    {
        var result = interpolatedState;
        int n = keyFrames.Count;
        if (n == 0)
        {
            result.cameraSimulationLocation = Vector3.Zero;
            result.cameraRotation = Quaternion.Identity;
            result.cameraFieldOfView = 0f;
            return result;
        }

        // One key frame gives no segment to take a speed from, so its pose holds at all times.
        if (n == 1)
        {
            setTo(result, keyFrames[0].cameraSimulationLocation, keyFrames[0].cameraRotation, keyFrames[0].cameraFieldOfView);
            return result;
        }

        float t = now;
        // Finds the last key frame already reached. With times 0, 10 and 20, time 12 gives 1, 10
        // gives 1, 20 or later gives 2, and a time before 10 gives 0.
        int j = 0;
        while (j < n - 1 && t > keyFrames[j].unscaledSimulationTime && !(t < keyFrames[j + 1].unscaledSimulationTime)) j++;

        if (j == 0)
        {
            var k0 = keyFrames[0];
            var k1 = keyFrames[1];
            // Nothing precedes this segment, so there is no motion to carry in. The clamp holds
            // the first pose before its time: for key frames at 10 and 20, time 5 gives -0.5 and
            // so 0.
            float p = ((t - k0.unscaledSimulationTime) / (k1.unscaledSimulationTime - k0.unscaledSimulationTime).safeDivisor()).clampZeroOne();
            setTo(result, UtilExtensions.lerp(k0.cameraSimulationLocation, k1.cameraSimulationLocation, p), Rotations.Slerp(k0.cameraRotation, k1.cameraRotation, p),
                UtilExtensions.lerp(k0.cameraFieldOfView, k1.cameraFieldOfView, p));
            return result;
        }

        if (j == n - 1)
        {
            var before = keyFrames[n - 2];
            var last = keyFrames[n - 1];
            // Past the last key frame the camera keeps the last segment's velocity and turn rate
            // without a time limit, while the field of view stays.
            float d = last.unscaledSimulationTime - before.unscaledSimulationTime;
            float a = t - last.unscaledSimulationTime;
            setTo(result, last.cameraSimulationLocation + (last.cameraSimulationLocation - before.cameraSimulationLocation) / d.safeDivisor() * a,
                carriedRotation(before, last, d, a), last.cameraFieldOfView);
            return result;
        }

        var previous = keyFrames[j - 1];
        var key = keyFrames[j];
        var next = keyFrames[j + 1];
        float segment = next.unscaledSimulationTime - key.unscaledSimulationTime;
        float previousSegment = key.unscaledSimulationTime - previous.unscaledSimulationTime;
        float elapsed = t - key.unscaledSimulationTime;
        float progress = (elapsed / segment.safeDivisor()).clampZeroOne();

        // Where the camera would be had it kept the previous segment's velocity; at elapsed 0 this
        // is the key frame itself, so the path has no gap there.
        Vector3 carried = key.cameraSimulationLocation + (key.cameraSimulationLocation - previous.cameraSimulationLocation) / previousSegment.safeDivisor() * elapsed;
        Vector3 straight = UtilExtensions.lerp(key.cameraSimulationLocation, next.cameraSimulationLocation, progress);
        // The weight goes from carried to straight motion. In a 4 s segment with a 1 s limit it is
        // 0.25 after 0.25 s and 1 from 1 s on; in a 0.5 s segment it reaches 1 just at the next
        // key frame, which is therefore met exactly.
        Vector3 location = UtilExtensions.lerp(carried, straight, (elapsed / MathF.Min(segment, maxSmoothingSeconds).safeDivisor()).clampZeroOne());

        Quaternion carriedTurn = carriedRotation(previous, key, previousSegment, elapsed);
        Quaternion straightTurn = Rotations.Slerp(key.cameraRotation, next.cameraRotation, progress);
        Quaternion rotation = Rotations.Slerp(carriedTurn, straightTurn, elapsed / MathF.Min(segment, maxRotationSmoothingSeconds).safeDivisor());

        setTo(result, location, rotation, UtilExtensions.lerp(key.cameraFieldOfView, next.cameraFieldOfView, progress));
        return result;
    }

    static void setTo(SpectateCameraInterpolatedState state, Vector3 location, Quaternion rotation, float fieldOfView)
    {
        state.cameraSimulationLocation = location;
        state.cameraRotation = rotation;
        state.cameraFieldOfView = fieldOfView;
    }
}
