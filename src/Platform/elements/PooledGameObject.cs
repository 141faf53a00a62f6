using Engine;

namespace Platform;

/// <summary>The handle of one hand-out of a pooled instance: the instance and how to give it back.</summary>
public sealed class PooledGameObject(GameObject gameObject, Action returnCallback)
{
    public readonly GameObject gameObject = gameObject;

    /// <summary>Gives the instance back under the key and pool generation it was handed out with.</summary>
    public readonly Action returnCallback = returnCallback;
}
