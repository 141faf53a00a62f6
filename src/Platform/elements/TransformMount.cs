using Engine;

namespace Platform;

/// <summary>A placement on a scene transform, read through a function so that it follows its owner's current transform.</summary>
public sealed class TransformMount : Mount
{
    readonly Func<Transform?>? getTransform;
    readonly GameObjectElement? owner;

    public TransformMount(Func<Transform?> getTransform) => this.getTransform = getTransform;

    /// <summary>The mount a scene-object element offers: its object's transform as it is at each asking, read without a callback.</summary>
    internal TransformMount(GameObjectElement owner) => this.owner = owner;

    public Transform? transform() => owner != null ? owner.transform : getTransform!();
}
