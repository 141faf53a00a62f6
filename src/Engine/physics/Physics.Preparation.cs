using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// Compiles the physics code a host's first steps with new bodies run, as their first calls would (nothing runs):
    /// measured, the world's sync of new colliders, body creation and mass, the scenery ray search's build and walks,
    /// the shapes' ray tests, Jitter's first world step and tree updates.
    /// </summary>
    public static void prepareCode()
    {
        // A local list: the engine's reset puts back every static, and this one would need nothing put back.
        Type[] firstUseTypes =
        [
            typeof(PhysicsWorld), typeof(SceneryRayTree), typeof(PhysicsChecks), typeof(ContactTracker), typeof(Rigidbody), typeof(Collider), typeof(BoxCollider),
            typeof(SphereCollider), typeof(CapsuleCollider), typeof(MeshCollider), typeof(ColliderSphereShape), typeof(ColliderBoxShape), typeof(ColliderCapsuleShape),
            typeof(ColliderPointCloudShape), typeof(ColliderTransformedShape), typeof(MeshTriangleShape), typeof(D3),
            typeof(Jitter2.Dynamics.RigidBody), typeof(TransformedShape), typeof(RigidBodyShape), typeof(JSymmetricMatrix), typeof(JMatrix), typeof(JQuaternion),
            typeof(JVector), typeof(MathHelper), typeof(Jitter2.World), typeof(Jitter2.Collision.DynamicTree), typeof(BoxShape), typeof(Physics),
            // The first contact of a match (an aircraft touching the ground or another): its arbiter, contact points,
            // islands and solver iterations, all first run in that step.
            typeof(Jitter2.Dynamics.Arbiter), typeof(Jitter2.Dynamics.ArbiterKey), typeof(Jitter2.Dynamics.ContactData), typeof(Jitter2.Dynamics.ContactData.Contact),
            typeof(Jitter2.Collision.Island), typeof(Jitter2.Collision.NarrowPhase), typeof(Jitter2.Collision.SimplexSolverAB),
            typeof(Jitter2.Collision.TriangleEdgeCollisionFilter),
            .. typeof(Jitter2.World).Assembly.GetType("Jitter2.Collision.IslandHelper") is { } islandHelper ? [islandHelper] : Type.EmptyTypes,
        ];
        CodePreparation.prepare(firstUseTypes);
        // The arbiters' table compares and hashes its keys through the runtime's comparer for them.
        _ = EqualityComparer<Jitter2.Dynamics.ArbiterKey>.Default.Equals(default, default);
        _ = EqualityComparer<Jitter2.Dynamics.ArbiterKey>.Default.GetHashCode(default);
        prepareOverlapWalk();
    }

    /// <summary>
    /// Brings Jitter's walk over its pair table to its optimized form. Every world step walks all of the table's
    /// 16,384 slots; the first walk, in the first step that moves the round's aircraft, runs so long that the runtime
    /// compiles the walk's loop optimized right there, in the middle of that step (≈13 ms measured). A tree of its
    /// own with two overlapping boxes gets the same table and walk, so that compile happens now; the world's tree,
    /// its bodies and their ids are not touched (the boxes are no shapes).
    /// </summary>
    static void prepareOverlapWalk()
    {
        var tree = new Jitter2.Collision.DynamicTree(static (_, _) => true);
        var box = new JBoundingBox(JVector.Zero, new JVector(1f, 1f, 1f));
        tree.AddProxy(new PreparationProxy(box));
        tree.AddProxy(new PreparationProxy(box));
        tree.Update(false, 0.01f);
        // More walks than the runtime needs to see one loop as long running, wherever its count starts.
        for (int i = 0; i < 4; i++) tree.EnumerateOverlaps(static (_, _) => { });
    }

    /// <summary>A box in a tree of its own, standing for nothing in the world.</summary>
    sealed class PreparationProxy(JBoundingBox box) : Jitter2.Collision.IDynamicTreeProxy
    {
        public int NodePtr { get; set; }

        public int SetIndex { get; set; } = -1;

        public JVector Velocity => JVector.Zero;

        public JBoundingBox WorldBoundingBox => box;
    }
}
