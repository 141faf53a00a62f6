using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

public static partial class Physics
{
    /// <summary>
    /// The physics code a host's first steps with new bodies run (measured: the world's sync of new colliders, body
    /// creation and mass, the scenery ray search's build and walks, the shapes' ray tests, Jitter's first world
    /// step and tree updates), compiled now instead.
    /// </summary>
    static readonly Type[] firstUseTypes =
    [
        typeof(PhysicsWorld), typeof(SceneryRayTree), typeof(PhysicsChecks), typeof(ContactTracker), typeof(Rigidbody), typeof(Collider), typeof(BoxCollider),
        typeof(SphereCollider), typeof(CapsuleCollider), typeof(MeshCollider), typeof(ColliderSphereShape), typeof(ColliderBoxShape), typeof(ColliderCapsuleShape),
        typeof(ColliderPointCloudShape), typeof(ColliderTransformedShape), typeof(MeshTriangleShape), typeof(D3),
        typeof(Jitter2.Dynamics.RigidBody), typeof(TransformedShape), typeof(RigidBodyShape), typeof(JSymmetricMatrix), typeof(JMatrix), typeof(JQuaternion),
        typeof(JVector), typeof(MathHelper), typeof(Jitter2.World), typeof(Jitter2.Collision.DynamicTree), typeof(BoxShape), typeof(Physics),
    ];

    /// <summary>Compiles the physics code that steps adding bodies, casting rays and stepping the world run, as their first calls would (nothing runs).</summary>
    public static void prepareCode()
    {
        foreach (var type in firstUseTypes) CodePreparation.prepare(type);
    }
}
