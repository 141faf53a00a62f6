using Engine;

namespace Skyrend;

/// <summary>Collects the physics contacts that begin on its vehicle's body, for the physics step to consume.</summary>
public sealed class CollisionHandler : Behaviour, ICollisionHandler
{
    List<Collision> collisions = new();

    public void OnCollisionEnter(Collision collision) => collisions.Add(collision);

    public void clearCollisions() => collisions.Clear();

    /// <summary>The contacts recorded since the last call; a new list is started unless none were recorded.</summary>
    public List<Collision> consumeCollisions()
    {
        var consumed = collisions;
        if (consumed.Count > 0)
        {
            collisions = new List<Collision>();
        }

        return consumed;
    }
}
