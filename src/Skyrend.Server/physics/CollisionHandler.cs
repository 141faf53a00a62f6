using Engine;

namespace Skyrend;

/// <summary>Collects the physics contacts that begin on its vehicle's body, for the physics step to consume.</summary>
public sealed class CollisionHandler : Behaviour, ICollisionHandler
{
    List<Collision> pendingCollisions = new();

    public void OnCollisionEnter(Collision collision) => pendingCollisions.Add(collision);

    public void clearCollisions() => pendingCollisions.Clear();

    public int getCollisionCount() => pendingCollisions.Count;

    public Collision getCollision(int index) => pendingCollisions[index];

    public int getCollisionContactCount(int collisionIndex) => pendingCollisions[collisionIndex].contactCount;

    public ContactPoint getCollisionContact(int collisionIndex, int contactIndex) => pendingCollisions[collisionIndex].GetContact(contactIndex);

    /// <summary>The contacts recorded since the last call; a new list is started unless none were recorded.</summary>
    public List<Collision> consumeCollisions()
    {
        var consumed = pendingCollisions;
        if (consumed.Count > 0)
        {
            pendingCollisions = new List<Collision>();
        }

        return consumed;
    }
}
