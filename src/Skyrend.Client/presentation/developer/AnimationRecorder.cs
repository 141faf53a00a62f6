/*
 * Samples an object's local position and rotation once a frame and turns the samples into
 * animation curves. Update passes the frame time to record, which adds one key to each of the
 * seven lists in KeyframeCollection and then advances the clock. Once the clock reaches the finish
 * time, record sets didFinish and writes the lists to the clip, if there is one.
 */
using System.Globalization;
using Engine;

namespace Skyrend;

/// <summary>The key frames an <see cref="AnimationRecorder"/> collects, one list per recorded transform value.</summary>
internal sealed class KeyframeCollection
{
    public readonly List<Keyframe> positionX = new();
    public readonly List<Keyframe> positionY = new();
    public readonly List<Keyframe> positionZ = new();
    public readonly List<Keyframe> rotationX = new();
    public readonly List<Keyframe> rotationY = new();
    public readonly List<Keyframe> rotationZ = new();
    public readonly List<Keyframe> rotationW = new();
}

/// <summary>Records the object's local motion, one key frame a frame, into an animation clip until the finish time.</summary>
internal sealed class AnimationRecorder : Behaviour
{
    [Copied] public AnimationClip? clip;
    [Copied(CopyMode.Value)] public float time;
    [Copied(CopyMode.Value)] public float finishTime = 3f;
    /// <summary>
    /// Stops recording while true. The lists are not cleared after writing, so setting it back to
    /// false alone adds to the old keys and writes the clip again on the next frame.
    /// </summary>
    [Copied(CopyMode.Value)] public bool didFinish;
    public KeyframeCollection keyframeCollection { get; private set; } = new();

    protected override void Update() => record(Time.deltaTime);

    /// <summary>One frame of recording; after the frame that reaches the finish time the clip is written and recording stops.</summary>
    public void record(float deltaTime)
    {
        if (didFinish) return;
        var position = transform.localPosition;
        var rotation = transform.localRotation;
        var keys = keyframeCollection;
        keys.positionX.Add(new Keyframe(time, position.X));
        keys.positionY.Add(new Keyframe(time, position.Y));
        keys.positionZ.Add(new Keyframe(time, position.Z));
        keys.rotationX.Add(new Keyframe(time, rotation.X));
        keys.rotationY.Add(new Keyframe(time, rotation.Y));
        keys.rotationZ.Add(new Keyframe(time, rotation.Z));
        keys.rotationW.Add(new Keyframe(time, rotation.W));
        // Time advances after the keys are added, so the first key carries the starting time and
        // the last lies before the finish time. With a finish time of 1 and frames of 0.5, keys
        // fall at 0 and 0.5, and the second frame ends the recording.
        time += deltaTime;
        if (finishTime > time) return;

        Debug.Log("Saving recording: " + time.ToString(CultureInfo.InvariantCulture));
        // Set before the clip is checked, so recording also ends when there is no clip to write
        // to.
        didFinish = true;
        if (clip == null) return;
        clip.SetCurve("", typeof(Transform), "localPosition.x", new AnimationCurve(keys.positionX.ToArray()));
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(keys.positionY.ToArray()));
        clip.SetCurve("", typeof(Transform), "localPosition.z", new AnimationCurve(keys.positionZ.ToArray()));
        clip.SetCurve("", typeof(Transform), "localRotation.x", new AnimationCurve(keys.rotationX.ToArray()));
        clip.SetCurve("", typeof(Transform), "localRotation.y", new AnimationCurve(keys.rotationY.ToArray()));
        clip.SetCurve("", typeof(Transform), "localRotation.z", new AnimationCurve(keys.rotationZ.ToArray()));
        clip.SetCurve("", typeof(Transform), "localRotation.w", new AnimationCurve(keys.rotationW.ToArray()));
    }
}
