using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// Base of the collider components. A collider takes part in physics while it runs (its object is active in
/// the hierarchy and it is enabled) and its object is not being destroyed. It sits at the pose of its scene
/// object, scaled by the object's lossy scale; it belongs to the nearest <see cref="Rigidbody"/> on its object
/// or an ancestor, else it is static scenery.
/// </summary>
public abstract class Collider : Behaviour
{
    // ----- physics world state (owned by PhysicsWorld) -----

    /// <summary>Index in the world's collider list, or -1 while the collider takes no part.</summary>
    internal int worldIndex = -1;

    /// <summary>The body holding this collider's shapes: its own static (or kinematic) body, or its rigid body's.</summary>
    internal RigidBody? body;

    /// <summary>The join hold that keeps this collider out of the physics world for now, if any.</summary>
    internal PhysicsJoinHold? heldBy;

    /// <summary>The query judgement round in which the running query last judged this collider, and whether it took it.</summary>
    internal long judgedInRound;

    internal bool judgedAccepted;

    internal bool ownsBody;

    /// <summary>The rigid body this collider was attached to when it joined the world.</summary>
    internal Rigidbody? owner;

    internal readonly List<RigidBodyShape> shapes = new(1);

    /// <summary>Where the solid shape sits in the object's scaled local frame, and how it is turned from the object's axes.</summary>
    internal Vector3 shapeCenter;

    internal Quaternion shapeTurn = Quaternion.Identity;

    /// <summary>Transform version and lossy scale the shapes were last placed and built for.</summary>
    internal int syncedVersion;

    internal Vector3 builtScale;

    /// <summary>
    /// The latest local change stamp between this collider's transform and its rigid body's (that one left out)
    /// when the shape was placed in the body: while it stands, the shape's pose in the body cannot have changed.
    /// </summary>
    internal long placedChainStamp;

    /// <summary>
    /// The count of transform changes when the world's sync last looked at this collider in full: a collider of a rigid
    /// body whose transforms up to that body have not changed locally since, on a body whose scale stayed, needs no look.
    /// </summary>
    internal long checkedTransformChanges;

    // The last rootComponent answer, with the type asked for and the hierarchy's structure version it was found at.
    long rootLookupVersion = -1;
    Type? rootLookupType;
    Component? rootLookupFound;

    /// <summary>
    /// The first component of <paramref name="type"/> on this collider's scene root, as the root object's
    /// <see cref="GameObject.GetComponent(Type)"/> finds it, or null. Queries ask it of collider after collider, and
    /// the answer is kept until any object's parent or components change: walking to the root and through its
    /// components touches several objects per collider.
    /// </summary>
    public Component? rootComponent(Type type)
    {
        long version = world.objects.structureVersion;
        if (rootLookupVersion == version && ReferenceEquals(rootLookupType, type)) return rootLookupFound;
        Component? found = transform.root.gameObject.GetComponent(type);
        rootLookupVersion = version;
        rootLookupType = type;
        rootLookupFound = found;
        return found;
    }

    /// <summary>Set when a shape parameter changed; the next sync rebuilds the shapes.</summary>
    internal bool shapeDirty;
    /// <summary>Its own static body was placed anew since its shapes were built: it moves, so it is not scenery to the ray search.</summary>
    internal bool movedSinceAttach;

    /// <summary>
    /// The world's count when this collider's shapes were last built or resized (and its own body placed with them): while
    /// it reads the same, the collider holds the same shape objects with the same boxes, unless its body has moved since.
    /// </summary>
    internal long shapesBuiltAt;

    /// <summary>The surface settings this collider touches others with; none means the defaults.</summary>
    [Copied] public PhysicsMaterial? sharedMaterial { get; set; }

    /// <summary>A trigger reports overlaps (<see cref="ITriggerHandler"/>) instead of colliding.</summary>
    [Copied] public bool isTrigger { get; set; }

    /// <summary>The rigid body this collider moves with: the nearest running one on its object or an ancestor.</summary>
    public Rigidbody? attachedRigidbody => PhysicsWorld.findRigidbody(this);

    /// <summary>The world-space box around the collider; empty while the collider takes no part in physics.</summary>
    public Bounds bounds
    {
        get
        {
            if (!isActiveAndEnabled) return default;
            Transform t = transform;
            return computeBounds(t.position, t.rotation, t.lossyScale);
        }
    }

    internal abstract Bounds computeBounds(Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>
    /// Makes the solid shape at the given lossy scale. The shape is centred at <paramref name="center"/> (in the
    /// object's scaled local frame) and turned by <paramref name="rotation"/> from the object's axes. Null when
    /// there is nothing to collide with.
    /// </summary>
    internal abstract RigidBodyShape? createSolidShape(Vector3 scale, out Vector3 center, out Quaternion rotation);

    /// <summary>
    /// Gives a solid shape this collider built earlier the size and centre of <paramref name="scale"/>, as
    /// <see cref="createSolidShape"/> would build them; false when the kind cannot change its shape in place.
    /// </summary>
    internal virtual bool rescaleSolidShape(RigidBodyShape shape, Vector3 scale, out Vector3 center)
    {
        center = default;
        return false;
    }

    /// <summary>True for colliders made of many triangles, which always get a body of their own.</summary>
    internal virtual bool isTriangleMesh => false;

    /// <summary>Asks for the shapes to be rebuilt at the next query or step.</summary>
    protected void shapeChanged()
    {
        heldBy?.noteShapeChange();
        shapeDirty = true;
        world.existingPhysics?.markChanged();
    }

    internal override void onRunningChanged(bool isRunning)
    {
        if (PhysicsJoinHold.tryRecord(this, worldIndex, isRunning)) return;
        if (isRunning) world.physics.addCollider(this);
        else world.existingPhysics?.removeCollider(this);
    }

    /// <summary>The smallest size kept for an axis, so flat boxes and tiny spheres stay valid shapes.</summary>
    internal const float minimumExtent = 1e-4f;

    internal static float maxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>World extents of a box of half size <paramref name="half"/> turned by <paramref name="rotation"/>.</summary>
    internal static Vector3 rotatedExtents(Quaternion rotation, Vector3 half)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(rotation);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }
}
