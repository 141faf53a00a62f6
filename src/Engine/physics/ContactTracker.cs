using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Decides which collider pairs may touch (layer matrix, triggers, colliders of one rigid body) and notices
/// which pairs began touching during a <see cref="Physics.simulate"/> call. A pair that touched in the previous
/// call and touches again is not new; one that stopped touching and touches again is. Trigger overlaps are
/// found by a test of our own after the step (a trigger never makes contacts), under the same rule: at least
/// one side moves with a rigid body.
/// </summary>
internal sealed class ContactTracker : IBroadPhaseFilter, INarrowPhaseFilter
{
    const int maxContactsPerCollision = 8;

    sealed class Pair(Collider first, Collider second)
    {
        public readonly Collider first = first;
        public readonly Collider second = second;
        public int lastSeen = int.MinValue;
        public int beganInSubstep = -1;
        public Vector3 relativeVelocity;
        public readonly List<(Vector3 point, Vector3 normal, float separation)> contacts = new(2);
    }

    /// <summary>The world's settings, whose layer matrix decides which layers meet.</summary>
    readonly PhysicsSettings settings;
    readonly TriangleEdgeCollisionFilter edgeFilter = new();
    readonly Dictionary<(Collider, Collider), Pair> touching = new();
    readonly Dictionary<(Collider, Collider), Pair> overlapping = new();
    readonly List<Pair> beganTouching = new();
    readonly List<Pair> beganOverlapping = new();
    readonly List<(Collider, Collider)> gone = new();
    readonly List<IDynamicTreeProxy> candidates = new();
    int simulation;
    int substep;

    internal ContactTracker(PhysicsSettings settings) => this.settings = settings;

    // ----- filters called by the world during a step -----

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return false;
        return maySolidsTouch(a.collider, b.collider);
    }

    bool maySolidsTouch(Collider a, Collider b) =>
        a != b && !a.isTrigger && !b.isTrigger && mayMeet(a, b);

    bool mayMeet(Collider a, Collider b) =>
        (a.owner == null || a.owner != b.owner) && settings.layersCollide(a.gameObject.layer, b.gameObject.layer);

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (shapeA is IColliderShape a && shapeB is IColliderShape b)
            noteContact(a.collider, b.collider, shapeA, shapeB, pointA, pointB, normal, penetration);
        return true;
    }

    /// <summary>Records a contact; the normal points from shape A to shape B.</summary>
    void noteContact(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB, in JVector pointA, in JVector pointB, in JVector normal, float penetration)
    {
        bool swap = a.GetInstanceID() > b.GetInstanceID();
        Pair pair = pairOf(touching, swap ? b : a, swap ? a : b, out bool fresh);
        if (pair.lastSeen != simulation)
        {
            pair.lastSeen = simulation;
            pair.beganInSubstep = fresh ? substep : -1;
            if (fresh)
            {
                Vector3 va = PhysicsWorld.fromJ(shapeA.RigidBody.Velocity), vb = PhysicsWorld.fromJ(shapeB.RigidBody.Velocity);
                pair.relativeVelocity = swap ? vb - va : va - vb;
                beganTouching.Add(pair);
            }
        }

        if (pair.beganInSubstep != substep || pair.contacts.Count >= maxContactsPerCollision) return;
        Vector3 n = PhysicsWorld.fromJ(normal);
        Vector3 point = (PhysicsWorld.fromJ(pointA) + PhysicsWorld.fromJ(pointB)) * 0.5f;
        pair.contacts.Add((point, swap ? -n : n, -penetration));
    }

    Pair pairOf(Dictionary<(Collider, Collider), Pair> pairs, Collider first, Collider second, out bool fresh)
    {
        if (pairs.TryGetValue((first, second), out Pair? pair))
        {
            fresh = pair.lastSeen < simulation - 1;
            if (fresh) pair.contacts.Clear();
            return pair;
        }

        pair = new Pair(first, second);
        pairs.Add((first, second), pair);
        fresh = true;
        return pair;
    }

    // ----- one simulate call -----

    internal void beginSimulation()
    {
        simulation++;
        substep = 0;
    }

    internal void beginSubstep(int index) => substep = index;

    /// <summary>Finds the trigger overlaps of this call: every running trigger against what its shapes' boxes reach.</summary>
    internal void findTriggerOverlaps(Jitter2.World world, List<Collider> colliders)
    {
        foreach (Collider trigger in colliders)
        {
            if (!trigger.isTrigger || trigger.body == null) continue;
            foreach (RigidBodyShape shape in trigger.shapes)
            {
                JBoundingBox box = shape.WorldBoundingBox;
                var sink = new ProxySink(candidates);
                world.DynamicTree.Query(ref sink, in box);
                foreach (IDynamicTreeProxy proxy in candidates)
                {
                    if (proxy is not IColliderShape { collider: var other } || other == trigger) continue;
                    if (other.isTrigger && other.GetInstanceID() < trigger.GetInstanceID()) continue; // met from the other side
                    if ((trigger.owner == null && other.owner == null) || !mayMeet(trigger, other)) continue;
                    bool swap = trigger.GetInstanceID() > other.GetInstanceID();
                    (Collider, Collider) key = swap ? (other, trigger) : (trigger, other);
                    if (overlapping.TryGetValue(key, out Pair? known) && known.lastSeen == simulation) continue;
                    if (!overlaps(shape, (RigidBodyShape)proxy)) continue;
                    Pair pair = pairOf(overlapping, key.Item1, key.Item2, out bool fresh);
                    pair.lastSeen = simulation;
                    if (fresh) beganOverlapping.Add(pair);
                }

                candidates.Clear();
            }
        }
    }

    static bool overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        RigidBody ba = a.RigidBody, bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(in a, in b, in oa, in ob, in pa, in pb);
    }

    /// <summary>Drops the pairs that did not touch in this call and reports the ones that began, in the order they were found.</summary>
    internal void finishSimulation()
    {
        dropStale(touching);
        dropStale(overlapping);
        if (beganTouching.Count == 0 && beganOverlapping.Count == 0) return;
        Pair[] collisions = beganTouching.ToArray();
        Pair[] triggers = beganOverlapping.ToArray();
        beganTouching.Clear();
        beganOverlapping.Clear();
        foreach (Pair pair in collisions) reportCollision(pair);
        foreach (Pair pair in triggers)
        {
            reportTrigger(pair.first, pair.second);
            reportTrigger(pair.second, pair.first);
        }
    }

    void dropStale(Dictionary<(Collider, Collider), Pair> pairs)
    {
        foreach (KeyValuePair<(Collider, Collider), Pair> entry in pairs)
        {
            if (entry.Value.lastSeen != simulation) gone.Add(entry.Key);
        }

        foreach ((Collider, Collider) key in gone) pairs.Remove(key);
        gone.Clear();
    }

    /// <summary>Forgets the pairs of a collider that left the world, so it is new again when it comes back.</summary>
    internal void forget(Collider c)
    {
        forget(touching, c);
        forget(overlapping, c);
    }

    void forget(Dictionary<(Collider, Collider), Pair> pairs, Collider c)
    {
        foreach ((Collider, Collider) key in pairs.Keys)
        {
            if (key.Item1 == c || key.Item2 == c) gone.Add(key);
        }

        foreach ((Collider, Collider) key in gone) pairs.Remove(key);
        gone.Clear();
    }

    // ----- reports -----

    static void reportCollision(Pair pair)
    {
        int n = pair.contacts.Count;
        var toFirst = new ContactPoint[n];
        var toSecond = new ContactPoint[n];
        for (int i = 0; i < n; i++)
        {
            (Vector3 point, Vector3 normal, float separation) = pair.contacts[i];
            toFirst[i] = new ContactPoint(point, -normal, pair.first, pair.second, separation);
            toSecond[i] = new ContactPoint(point, normal, pair.second, pair.first, separation);
        }

        deliver(pair.first, new Collision(pair.second, pair.relativeVelocity, toFirst), collisionEnter);
        deliver(pair.second, new Collision(pair.first, -pair.relativeVelocity, toSecond), collisionEnter);
    }

    static readonly Action<ICollisionHandler, Collision> collisionEnter = static (handler, collision) => handler.OnCollisionEnter(collision);
    static readonly Action<ITriggerHandler, Collider> triggerEnter = static (handler, other) => handler.OnTriggerEnter(other);

    static void reportTrigger(Collider receiver, Collider other) => deliver(receiver, other, triggerEnter);

    /// <summary>Hands a report to every handler on the collider's object and, when it differs, on its rigid body's object.</summary>
    static void deliver<THandler, TReport>(Collider receiver, TReport report, Action<THandler, TReport> call) where THandler : class
    {
        GameObject own = receiver.gameObject;
        notify(own, report, call);
        GameObject? body = receiver.owner?.gameObject;
        if (body != null && body != own) notify(body, report, call);
    }

    static void notify<THandler, TReport>(GameObject go, TReport report, Action<THandler, TReport> call) where THandler : class
    {
        if (go.isDestroyed) return;
        foreach (THandler handler in go.GetComponents<THandler>())
        {
            if (handler is EngineObject { isDestroyed: true }) continue;
            try
            {
                call(handler, report);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>Collects the proxies a tree query finds into a reused list.</summary>
internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
{
    public void Add(in IDynamicTreeProxy item) => list.Add(item);
}
