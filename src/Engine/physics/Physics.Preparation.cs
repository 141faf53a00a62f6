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
        ];
        foreach (var type in firstUseTypes) CodePreparation.prepare(type);
    }
}
