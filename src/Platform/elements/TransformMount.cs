using Engine;

namespace Platform;

/// <summary>A placement on a scene transform, read through a function so that it follows its owner's current transform.</summary>
public sealed class TransformMount(Func<Transform?> getTransform) : Mount
{
    public readonly Func<Transform?> getTransform = getTransform;

    public Transform? transform() => getTransform();
}
