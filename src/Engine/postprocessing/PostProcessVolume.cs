namespace Engine;

/// <summary>
/// Brings its profile's effect settings to the post-processing layers of the cameras whose volume layers hold
/// this object's layer. A global volume applies everywhere; a box volume applies where the layer's trigger (the
/// camera, unless set) is inside the object's <see cref="BoxCollider"/>, and fades out linearly over
/// <see cref="blendDistance"/> metres outside it. Volumes apply in rising <see cref="priority"/> (ties in the
/// order they were enabled), each moving the values it overrides towards its own by its share: the weight
/// (0..1), times the fade for a box.
/// </summary>
public sealed class PostProcessVolume : Behaviour
{
    internal static List<PostProcessVolume> runningVolumes => GameWorld.current.runningVolumes;

    [Copied] public bool isGlobal;

    /// <summary>Metres outside the box over which its share falls from full to none.</summary>
    [Copied] public float blendDistance;

    /// <summary>The volume's share, 0..1.</summary>
    [Copied] public float weight = 1f;
    [Copied] public float priority;
    [Copied] public PostProcessProfile? profile;

    /// <summary>The volumes running now, in the order they were enabled.</summary>
    public static IReadOnlyList<PostProcessVolume> all => runningVolumes;

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningVolumes.Add(this);
        else world.runningVolumes.Remove(this);
    }

    /// <summary>This volume's share at a point: 0 when it does not apply there.</summary>
    public float shareAt(Vector3 position)
    {
        float w = Math.Clamp(weight, 0f, 1f);
        if (float.IsNaN(weight) || w <= 0f) return 0f;
        if (isGlobal) return w;
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box == null || !box.enabled) return 0f;
        float distance = distanceToBox(box, position);
        if (distance <= 0f) return w;
        if (!(blendDistance > 0f) || distance >= blendDistance) return 0f;
        return w * (1f - distance / blendDistance);
    }

    /// <summary>World distance from a point to the collider's box (0 inside), the box turned and scaled with its object.</summary>
    static float distanceToBox(BoxCollider box, Vector3 position)
    {
        Matrix4x4 toWorld = box.transform.localToWorldMatrix;
        if (!Matrix4x4.Invert(toWorld, out Matrix4x4 toLocal)) return float.PositiveInfinity;
        Vector3 local = Vector3.Transform(position, toLocal);
        Vector3 half = box.size * 0.5f;
        Vector3 closest = Vector3.Clamp(local, box.center - half, box.center + half);
        return Vector3.Distance(Vector3.Transform(closest, toWorld), position);
    }
}
