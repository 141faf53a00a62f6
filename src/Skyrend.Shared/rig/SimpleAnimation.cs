using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>One pose of a track: an offset from the moved transform's original local pose, at a time in 0 to 1.</summary>
public sealed class SimpleAnimationKeyframe
{
    public Quaternion localRotation;
    public Vector3 localPosition;
    public float time;

    public SimpleAnimationKeyframe(Quaternion localRotation, Vector3 localPosition, float time)
    {
        this.localRotation = localRotation;
        this.localPosition = localPosition;
        this.time = time;
    }
}

/// <summary>The keyframes of one moved transform, sorted by time; starts with the rest pose at time 0.</summary>
public sealed class SimpleAnimationTrack
{
    public readonly List<SimpleAnimationKeyframe> keyframes = new() { new SimpleAnimationKeyframe(Quaternion.Identity, Vector3.Zero, 0f) };
    public readonly Transform parentTransform;
    private readonly Quaternion parentOriginalLocalRotation;
    public readonly Vector3 parentOriginalLocalPosition;

    public SimpleAnimationTrack(Transform parentTransform)
    {
        this.parentTransform = parentTransform;
        parentOriginalLocalRotation = parentTransform.localRotation;
        parentOriginalLocalPosition = parentTransform.localPosition;
    }

    /// <summary>Adds a keyframe and keeps the list sorted by time; equal times keep their order of arrival.</summary>
    public void addKeyframe(SimpleAnimationKeyframe keyframe)
    {
        int at = keyframes.Count;
        while (at > 0 && keyframes[at - 1].time > keyframe.time) at--;
        keyframes.Insert(at, keyframe);
    }

    /// <summary>Poses the transform at <paramref name="time"/>: between the last keyframe at or before it and the next.</summary>
    public void apply(float time)
    {
        int index = keyframes.Count - 1;
        while (index > 0 && keyframes[index].time > time) index--;
        SimpleAnimationKeyframe from = keyframes[index];
        Quaternion rotation;
        Vector3 position;
        if (index == keyframes.Count - 1)
        {
            rotation = from.localRotation;
            position = from.localPosition;
        }
        else
        {
            SimpleAnimationKeyframe to = keyframes[index + 1];
            float p = ((time - from.time) / (to.time - from.time).safeDivisor()).clampZeroOne();
            rotation = UtilExtensions.slerp(from.localRotation, to.localRotation, p);
            position = UtilExtensions.lerp(from.localPosition, to.localPosition, p);
        }

        parentTransform.localRotation = parentOriginalLocalRotation * rotation;
        parentTransform.localPosition = parentOriginalLocalPosition + Vector3.Transform(position, parentOriginalLocalRotation);
    }
}

/// <summary>A keyframed animation of a part, built from marker objects: one track per moved transform.</summary>
public sealed class SimpleAnimation
{
    public readonly Dictionary<Transform, SimpleAnimationTrack> tracksByParent = new();
    public readonly string name;

    public SimpleAnimation(string name)
    {
        this.name = name;
    }

    public SimpleAnimationTrack getOrAddTrack(Transform parent)
    {
        if (!tracksByParent.TryGetValue(parent, out SimpleAnimationTrack? track)) tracksByParent[parent] = track = new SimpleAnimationTrack(parent);
        return track;
    }

    public void apply(float time)
    {
        foreach (SimpleAnimationTrack track in tracksByParent.Values) track.apply(time);
    }
}
