using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

/// <summary>
/// The Jitter world behind <see cref="Physics"/> and how the scene maps onto it. Each rigid body is one
/// dynamic or kinematic body holding the shapes of its colliders (placed relative to it); every other
/// collider gets a static body of its own at its object's pose, and so does every triangle-mesh collider
/// (kinematic under a rigid body, following its transform). Colliders and rigid bodies join and leave when
/// they start and stop running; poses, scales and shape changes are picked up lazily by <see cref="sync"/>
/// from the transforms' versions, before every query and step.
/// </summary>
internal sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>The world whose objects this physics world holds.</summary>
    readonly GameWorld owner;

    internal readonly JWorld world;
    readonly List<Collider> colliders = new();

    /// <summary>
    /// Beside each listed collider, the rigid body whose sync may pass it over without reading the collider: its owner,
    /// or none for a collider with a body of its own, which every sync looks at.
    /// </summary>
    readonly List<Rigidbody?> passableOwners = new();
    readonly List<Rigidbody> rigidbodies = new();
    readonly ContactTracker contacts;
    readonly List<Collider> scratchColliders = new();
    readonly List<Rigidbody> scratchBodies = new();
    long syncedTransformChanges = -1;

    /// <summary>
    /// Rises with every pose of this world's bodies written to its transform together with the body itself
    /// (<see cref="placeBodyTransform"/>), each of them exactly one of <see cref="transformChanges"/>.
    /// </summary>
    long bodyPoseWrites;
    long syncedBodyPoseWrites;
    bool changed = true;
    int pendingDestroysSeen;
    EngineObject? lastPendingDestroySeen;

    internal PhysicsWorld(GameWorld owner)
    {
        this.owner = owner;
        contacts = new ContactTracker(owner.physicsSettings);
        rayTree = new SceneryRayTree(this);
        // The filters Jitter calls back, made once per world: they read this world's running query.
        rayPre = accepts;
        sweepPre = accepts;
        rayCollect = collectRayHit;
        sweepCollect = collectSweepHit;
        untilAnyHit = collider => !anyHitFound && (anyHitFilter?.Invoke(collider) ?? true);
        sweepCollectUntilFound = collectSweepHitUntilFound;
        // Gravity is applied per body by the step (only to bodies that ask for it).
        world = new JWorld { AllowDeactivation = false, Gravity = JVector.Zero };
        world.BroadPhaseFilter = contacts;
        world.NarrowPhaseFilter = contacts;
    }

    /// <summary>Frees the Jitter world's body and contact memory; the world's objects have left it by then.</summary>
    public void Dispose() => world.Dispose();

    internal int colliderCount => colliders.Count;

    /// <summary>A body's pose was written (or a physics step moved the bodies): the scenery tree's searches compare the bodies' poses again.</summary>
    internal void bodyMoved() => rayTree.bodyMoves++;

    /// <summary>Something besides transforms changed (a collider or body came or went, a shape or a mass changed): the next sync looks at everything.</summary>
    internal void markChanged() => changed = true;

    internal static JVector toJ(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static Vector3 fromJ(in JVector v) => new(v.X, v.Y, v.Z);

    internal static JQuaternion toJ(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion fromJ(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    // ----- colliders joining and leaving -----

    internal void addCollider(Collider c)
    {
        if (c.worldIndex >= 0 || isBeingDestroyed(c)) return;
        c.worldIndex = colliders.Count;
        c.judgedInRound = 0;
        colliders.Add(c);
        passableOwners.Add(null);
        changed = true;
        attach(c, findRigidbody(c));
    }

    internal void removeCollider(Collider c)
    {
        if (c.worldIndex < 0) return;
        changed = true;
        detach(c);
        contacts.forget(c);
        int last = colliders.Count - 1;
        passableOwners[c.worldIndex] = passableOwners[last];
        passableOwners.RemoveAt(last);
        PhysicsChecks.swapRemove(colliders, c.worldIndex, static (moved, index) => moved.worldIndex = index);
        c.worldIndex = -1;
    }

    /// <summary>The nearest rigid body in the world on the collider's object or an ancestor.</summary>
    internal static Rigidbody? findRigidbody(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            Rigidbody? rb = t.gameObject.GetComponent<Rigidbody>();
            if (rb is { worldIndex: >= 0 }) return rb;
        }

        return null;
    }

    static bool isBeingDestroyed(Component component)
    {
        if (component.isDestroyPending || component.isDestroyed) return true;
        for (Transform? t = component.transform; t != null; t = t.parent)
        {
            if (t.gameObject.isDestroyPending) return true;
        }

        return false;
    }

    // Rises as any collider's shapes are built or resized (Collider.shapesBuiltAt).
    long shapeBuilds;

    /// <summary>Builds the collider's shapes for its current scale and puts them into the world.</summary>
    void attach(Collider c, Rigidbody? rb)
    {
        Transform t = c.transform;
        Vector3 scale = t.lossyScale;
        c.builtScale = scale;
        c.syncedVersion = t.version;
        c.shapeDirty = false;
        c.movedSinceAttach = false;
        c.owner = rb;
        rb?.attached.Add(c);
        shapeChanges++;
        c.shapesBuiltAt = ++shapeBuilds;
        try
        {
            if (rb == null || c.isTriangleMesh) attachOwnBody(c, rb, scale);
            else attachToRigidbody(c, rb, scale);
        }
        catch (Exception e)
        {
            // A shape that cannot be built leaves the collider in place without shapes until it changes.
            Debug.LogException(e);
            detachShapes(c);
        }

        notePassableOwner(c);
    }

    void notePassableOwner(Collider c)
    {
        if (c.worldIndex >= 0) passableOwners[c.worldIndex] = c.ownsBody ? null : c.owner;
    }

    void attachOwnBody(Collider c, Rigidbody? rb, Vector3 scale)
    {
        if (c is MeshCollider { isTriangleMesh: true } mesh)
        {
            mesh.createTriangleShapes(scale, c.shapes);
            c.shapeCenter = Vector3.Zero;
            c.shapeTurn = Quaternion.Identity;
        }
        else if (c.createSolidShape(scale, out c.shapeCenter, out c.shapeTurn) is { } solid)
        {
            c.shapes.Add(solid);
        }

        if (c.shapes.Count == 0) return;
        RigidBody body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = rb == null ? MotionType.Static : MotionType.Kinematic;
        c.body = body;
        c.ownsBody = true;
        placeOwnBody(c);
        body.AddShapes(c.shapes, MassInertiaUpdateMode.Preserve);
        // Scenery sleeps from the start: the world never lets bodies fall asleep, and an awake static body has the
        // bounds of every one of its shapes refitted each sub-step (thousands for a terrain mesh) though it never
        // moves. Awake bodies still meet it as before.
        if (rb == null) world.ForceSleepIsland(body.Island);
    }

    void attachToRigidbody(Collider c, Rigidbody rb, Vector3 scale)
    {
        if (c.createSolidShape(scale, out c.shapeCenter, out c.shapeTurn) is not { } solid) return;
        relativePose(c, rb, out JVector translation, out JMatrix rotation);
        c.placedChainStamp = chainStamp(c, rb);
        var shape = new ColliderTransformedShape(c, solid, translation, rotation);
        c.shapes.Add(shape);
        c.body = rb.body;
        c.ownsBody = false;
        rb.body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        rb.massDirty = true;
    }

    void detach(Collider c)
    {
        detachShapes(c);
        c.owner?.attached.Remove(c);
        c.owner = null;
        notePassableOwner(c);
    }

    void detachShapes(Collider c)
    {
        shapeChanges++;
        RigidBody? body = c.body;
        if (body != null)
        {
            if (c.ownsBody)
            {
                world.Remove(body);
            }
            else
            {
                foreach (RigidBodyShape shape in c.shapes) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
                if (c.owner != null) c.owner.massDirty = true;
            }
        }

        c.shapes.Clear();
        c.body = null;
        c.ownsBody = false;
    }

    void placeOwnBody(Collider c)
    {
        ownBodyPose(c, out JVector position, out JQuaternion orientation);
        RigidBody body = c.body!;
        body.Position = position;
        body.Orientation = orientation;
        bodyMoved();
    }

    /// <summary>Where the collider's transform puts its own body: the shape's centre and turn carried by the transform.</summary>
    static void ownBodyPose(Collider c, out JVector position, out JQuaternion orientation)
    {
        Transform t = c.transform;
        Quaternion r = t.rotation;
        position = toJ(t.position + Vector3.Transform(c.shapeCenter, r));
        orientation = toJ(r * c.shapeTurn);
    }

    /// <summary>
    /// Places the collider's own body where its transform now puts it, writing only a position or orientation the body
    /// does not have yet, as <see cref="syncBody"/> does: a turret's transforms are written every step though its base
    /// never moves, and each pose write would put every shape into the tree again and wake the sleeping body.
    /// </summary>
    void placeOwnBodyIfMoved(Collider c)
    {
        ownBodyPose(c, out JVector position, out JQuaternion orientation);
        RigidBody body = c.body!;
        placeIfMoved(body, position, orientation);
    }

    /// <summary>Writes only the position or orientation the body does not have yet.</summary>
    void placeIfMoved(RigidBody body, in JVector position, in JQuaternion orientation)
    {
        if (!samePosition(body.Position, position))
        {
            body.Position = position;
            bodyMoved();
        }

        if (!sameOrientation(body.Orientation, orientation))
        {
            body.Orientation = orientation;
            bodyMoved();
        }
    }

    /// <summary>Pose of the collider's shape in its rigid body's frame (the body frame has no scale).</summary>
    static void relativePose(Collider c, Rigidbody rb, out JVector translation, out JMatrix rotation)
    {
        Transform ct = c.transform, bt = rb.transform;
        Quaternion inverse = Quaternion.Conjugate(bt.rotation);
        Quaternion cr = ct.rotation;
        Vector3 center = ct.position + Vector3.Transform(c.shapeCenter, cr);
        translation = toJ(Vector3.Transform(center - bt.position, inverse));
        rotation = JMatrix.CreateFromQuaternion(toJ(Rotations.Normalize(inverse * cr * c.shapeTurn)));
    }

    // ----- rigid bodies joining and leaving -----

    internal void addRigidbody(Rigidbody rb)
    {
        if (rb.worldIndex >= 0 || isBeingDestroyed(rb)) return;
        rb.worldIndex = rigidbodies.Count;
        rigidbodies.Add(rb);
        changed = true;
        RigidBody body = world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        rb.body = body;
        Transform t = rb.transform;
        body.Position = toJ(t.position);
        body.Orientation = toJ(t.rotation);
        bodyMoved();
        rb.syncedVersion = t.version;
        rb.applyToBody();
        rb.massDirty = true;

        // Colliders below that were scenery (or belonged to a rigid body further up) now move with this one.
        rb.GetComponentsInChildren(false, scratchColliders);
        foreach (Collider c in scratchColliders)
        {
            if (c.worldIndex < 0 || c.owner == rb || findRigidbody(c) != rb) continue;
            detach(c);
            attach(c, rb);
        }

        scratchColliders.Clear();
    }

    internal void removeRigidbody(Rigidbody rb)
    {
        if (rb.worldIndex < 0) return;
        changed = true;
        rb.readBack();
        var orphans = rb.attached.ToArray();
        foreach (Collider c in orphans) detach(c);
        world.Remove(rb.body!);
        rb.body = null;
        rb.pendingPosition = null;
        rb.pendingRotation = null;
        PhysicsChecks.swapRemove(rigidbodies, rb.worldIndex, static (moved, index) => moved.worldIndex = index);
        rb.worldIndex = -1;

        // The colliders stay as scenery (or join a rigid body further up), unless they are going away too.
        foreach (Collider c in orphans)
        {
            if (c.worldIndex < 0) continue;
            if (c.gameObject.activeInHierarchy && !isBeingDestroyed(c)) attach(c, findRigidbody(c));
            else removeCollider(c);
        }
    }

    // ----- keeping up with the scene -----

    /// <summary>Brings the world up to date: destroys asked for this frame, moved and rescaled objects, changed shapes, masses.</summary>
    internal void sync()
    {
        syncDestroys();
        if (!changed && owner.transformChanges == syncedTransformChanges) return;
        bool onlyTransformsMoved = !changed;
        bool onlyBodyPosesMoved = onlyTransformsMoved && onlyBodyPosesMovedSinceSync();
        if (changed) membershipLooks++;
        changed = false;
        long lastLook = syncedTransformChanges;
        long checkedChanges = syncedTransformChanges = owner.transformChanges;
        syncedBodyPoseWrites = bodyPoseWrites;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rb = rigidbodies[i];
            syncBody(rb);
            Transform t = rb.transform;
            Vector3 scale = t.lossyScale;
            rb.lossyScaleChanged = scale != rb.syncedLossyScale;
            rb.syncedLossyScale = scale;
            // Every sync leaves each collider's chain stamp at most the count its last look was made at (a chain that
            // changed since a look is looked at again), so a body with no local change below it since the last sync,
            // whose scale stayed, has only colliders the test below would pass over: they are not read.
            rb.syncPassesOver = onlyTransformsMoved && !rb.lossyScaleChanged && (onlyBodyPosesMoved || t.descendantChangeStamp <= lastLook);
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            if (passableOwners[i] is { syncPassesOver: true }) continue;
            Collider c = colliders[i];
            // Every body moves each step, which makes each of its colliders' transforms look moved: a collider whose own
            // transforms up to its body have not changed since it was last looked at, on a body that kept its scale, would
            // come out of the look below as it is, so it is not looked at (nor its transform brought up to date, which
            // whoever reads it next does). When nothing but bodies' own poses moved, none of those transforms did; when no
            // transform below the body changed locally since the look, none of the chain's did, and it is not walked.
            if (onlyTransformsMoved && c.owner is { lossyScaleChanged: false } owner && !c.ownsBody && !c.shapeDirty
                && (onlyBodyPosesMoved || owner.transform.descendantChangeStamp <= c.checkedTransformChanges
                    || chainStamp(c, owner) <= c.checkedTransformChanges))
                continue;
            c.checkedTransformChanges = checkedChanges;
            Transform t = c.transform;
            int version = t.version;
            if (version != c.syncedVersion || c.shapeDirty) updateCollider(c, t, version);
        }

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rb = rigidbodies[i];
            if (!rb.massDirty) continue;
            rb.massDirty = false;
            rb.body!.SetMassInertia(rb.mass);
        }
    }

    /// <summary>
    /// Whether every transform change since the last look was a body pose written together with its body (the step's
    /// write-back moves every body so): then no transform between a collider and its rigid body has changed since.
    /// </summary>
    bool onlyBodyPosesMovedSinceSync() => owner.transformChanges - syncedTransformChanges == bodyPoseWrites - syncedBodyPoseWrites;

    /// <summary>
    /// Puts a body's own pose on its transform, which the body holds already or takes from it at once (the caller marks
    /// the body placed from that transform version); counted only when it was the transform's one change.
    /// </summary>
    internal void placeBodyTransform(Transform t, Vector3 position, Quaternion rotation)
    {
        long before = owner.transformChanges;
        t.SetPositionAndRotation(position, rotation);
        if (owner.transformChanges == before + 1) bodyPoseWrites++;
    }

    /// <summary>
    /// Moves the body to its transform if the transform moved since the body was last placed. Each pose write
    /// refits every shape of the body in the tree, so a position or orientation the body already has is not
    /// written again.
    /// </summary>
    internal void syncBody(Rigidbody rb)
    {
        RigidBody? body = rb.body;
        if (body == null) return;
        Transform t = rb.transform;
        int version = t.version;
        if (version == rb.syncedVersion) return;
        rb.syncedVersion = version;
        JVector position = toJ(t.position);
        JQuaternion orientation = toJ(t.rotation);
        placeIfMoved(body, position, orientation);
    }

    /// <summary>
    /// What Jitter does to a body after a pose write (inertia, contact cache, broad phase, waking), for values written
    /// straight into the body's data; <see cref="sweepBody"/> is the broad phase part alone, after a velocity change with
    /// continuous detection on.
    /// </summary>
    internal static void moveBody(RigidBody body)
    {
        updateWorldInertia(body);
        body.ClearContactCache();
        sweepBody(body);
        activateBodyNextStep(body.World, body, true);
    }

    /// <summary>
    /// Brings the body's shapes' boxes up to date in the broad phase. Jitter's own write takes each shape out of its tree
    /// and puts it back at once, with an overlap search of the tree on either side, holding the shape's box with no room
    /// to grow; its step then finds the moved shape outside that box and moves it once more, with room. An aircraft's
    /// pose is written every step, so every one of its shapes went through the tree twice a step. A shape whose new box
    /// still lies inside the box the tree holds for it now stays where it is, marked for the step's own broad phase update
    /// to move it as it moved it before (with its random growth drawn in the same turn); until then the pairs the step
    /// looks at for it are those of the box it was in, which holds its new one.
    /// </summary>
    internal static void sweepBody(RigidBody body)
    {
        JWorld world = body.World;
        DynamicTree tree = world.DynamicTree;
        float dt = broadphaseStepDtOf(world);
        foreach (RigidBodyShape shape in body.Shapes)
        {
            int leaf = ((IDynamicTreeProxy)shape).NodePtr;
            if (leaf >= 0)
            {
                shape.UpdateWorldBoundingBox(dt);
                ref DynamicTree.Node node = ref nodesOf(tree)[leaf];
                JBoundingBox box = shape.WorldBoundingBox;
                if (!node.ForceUpdate && node.ExpandedBox.Contains(in box))
                {
                    node.ForceUpdate = true;
                    continue;
                }
            }

            tree.Update(shape, dt);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "nodes")]
    static extern ref DynamicTree.Node[] nodesOf(DynamicTree tree);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "UpdateWorldInertia")]
    static extern void updateWorldInertia(RigidBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ActivateBodyNextStep")]
    static extern void activateBodyNextStep(JWorld world, RigidBody body, bool activate);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_BroadphaseStepDt")]
    static extern float broadphaseStepDtOf(JWorld world);

    static bool samePosition(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;

    static bool sameOrientation(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    void updateCollider(Collider c, Transform t, int version)
    {
        c.syncedVersion = version;
        Rigidbody? rb = findRigidbody(c);
        if (c.shapeDirty || rb != c.owner || t.lossyScale != c.builtScale)
        {
            // A scale change alone (a distant aircraft drawn larger changes its scale every frame) resizes the shape
            // where it is: building it again would make a new body or shape for every collider each frame.
            if (!c.shapeDirty && rb == c.owner && rescale(c, rb, t.lossyScale)) return;
            detach(c);
            attach(c, rb);
            return;
        }

        if (c.body == null) return;
        if (c.ownsBody)
        {
            placeOwnBodyIfMoved(c);
            // A static body that moves is no longer scenery: the ray search takes it out of its scenery hierarchy
            // once, at its next build, and from then on keeps it with the moving shapes, whose boxes follow their
            // bodies' poses, instead of building the whole hierarchy again each time it moves.
            if (c.owner == null && !c.movedSinceAttach)
            {
                c.movedSinceAttach = true;
                shapeChanges++;
            }

            return;
        }

        // Only a local change between the collider and its body moves the shape in the body. Recomputing the pose
        // from world poses after the body moved gives the same pose up to rounding, which at kilometre coordinates
        // is far above the tolerance below: every child shape would be refitted in the tree and every body's mass
        // recomputed after each step, for nothing.
        long stamp = chainStamp(c, rb!);
        if (stamp == c.placedChainStamp) return;
        c.placedChainStamp = stamp;
        relativePose(c, rb!, out JVector translation, out JMatrix rotation);
        var shape = (ColliderTransformedShape)c.shapes[0];
        if (near(shape.Translation, translation) && near(shape.Transformation, rotation)) return;
        shape.Translation = translation;
        shape.Transformation = rotation;
        rayTree.shapeMoves++;
        refitInTree(shape);
        rb!.massDirty = true;
    }

    /// <summary>
    /// Resizes the collider's one solid shape for <paramref name="scale"/> and places it again, leaving body and shape
    /// as a rebuild would have left them; false (nothing changed) when the shape cannot be resized in place.
    /// </summary>
    bool rescale(Collider c, Rigidbody? rb, Vector3 scale)
    {
        if (c.body == null || c.isTriangleMesh || c.shapes.Count != 1) return false;
        RigidBodyShape shape = c.shapes[0];
        RigidBodyShape solid = shape is ColliderTransformedShape transformed ? transformed.OriginalShape : shape;
        if (!c.rescaleSolidShape(solid, scale, out Vector3 center)) return false;
        c.shapesBuiltAt = ++shapeBuilds;
        c.builtScale = scale;
        c.shapeCenter = center;
        if (c.ownsBody)
        {
            placeOwnBody(c);
            if (c.owner == null) shapeChanges++;
        }
        else
        {
            relativePose(c, rb!, out JVector translation, out JMatrix rotation);
            c.placedChainStamp = chainStamp(c, rb!);
            var placed = (ColliderTransformedShape)shape;
            placed.Translation = translation;
            placed.Transformation = rotation;
            rb!.massDirty = true;
        }

        rayTree.shapeMoves++;
        refitInTree(shape);
        return true;
    }

    /// <summary>
    /// Brings the box of a shape that moved in its body or changed its size up to date, and the tree with it only when
    /// the new box leaves the room the tree holds for the shape. Jitter's own update takes the shape out of its tree and
    /// puts it back, with an overlap search on either side; a distant aircraft is drawn a little larger every frame and
    /// its control surfaces move, so every one of its shapes went through the tree each frame. A box the tree's room
    /// still holds is found by every search that finds that room, and the pairs kept for it are those of the room.
    /// </summary>
    void refitInTree(RigidBodyShape shape)
    {
        shape.UpdateWorldBoundingBox();
        DynamicTree tree = world.DynamicTree;
        int leaf = ((IDynamicTreeProxy)shape).NodePtr;
        if (leaf >= 0)
        {
            JBoundingBox box = shape.WorldBoundingBox;
            if (nodesOf(tree)[leaf].ExpandedBox.Contains(in box)) return;
        }

        tree.Update(shape);
    }

    /// <summary>The latest local change stamp of the transforms from the collider's up to its rigid body's, that one left out.</summary>
    static long chainStamp(Collider c, Rigidbody rb)
    {
        long stamp = 0;
        Transform bodyTransform = rb.transform;
        for (Transform? t = c.transform; t != null && t != bodyTransform; t = t.parent) stamp = Math.Max(stamp, t.localChangeStamp);
        return stamp;
    }

    static bool near(in JVector a, in JVector b) => (a - b).LengthSquared() < 1e-12f;

    static bool near(in JMatrix a, in JMatrix b) =>
        near(a.GetColumn(0), b.GetColumn(0)) && near(a.GetColumn(1), b.GetColumn(1)) && near(a.GetColumn(2), b.GetColumn(2));

    /// <summary>
    /// Takes out at once what <see cref="EngineObject.Destroy(EngineObject?)"/> was called on this frame, so
    /// queries stop seeing it before the end of the frame destroys it.
    /// </summary>
    void syncDestroys()
    {
        List<EngineObject> pending = owner.objects.pendingDestroys;
        int count = pending.Count;
        if (count == 0)
        {
            pendingDestroysSeen = 0;
            lastPendingDestroySeen = null;
            return;
        }

        bool sameList = pendingDestroysSeen > 0 && pendingDestroysSeen <= count && pending[pendingDestroysSeen - 1] == lastPendingDestroySeen;
        if (sameList && pendingDestroysSeen == count) return;
        for (int i = sameList ? pendingDestroysSeen : 0; i < count; i++) exclude(pending[i]);
        pendingDestroysSeen = count;
        lastPendingDestroySeen = pending[count - 1];
    }

    void exclude(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                go.GetComponentsInChildren(true, scratchColliders);
                foreach (Collider c in scratchColliders) removeCollider(c);
                scratchColliders.Clear();
                go.GetComponentsInChildren(true, scratchBodies);
                foreach (Rigidbody rb in scratchBodies) removeRigidbody(rb);
                scratchBodies.Clear();
                break;
            case Collider c:
                removeCollider(c);
                break;
            case Rigidbody rb:
                removeRigidbody(rb);
                break;
        }
    }
}
