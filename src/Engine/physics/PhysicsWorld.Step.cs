using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>One <see cref="Physics.simulate"/> call: sync, sub-steps, write-back, trigger test, reports.</summary>
    internal void simulate(float deltaTime)
    {
        sync();
        int steps = Math.Max(1, (int)MathF.Ceiling(deltaTime / (Physics.maxSubstepSeconds * (1f + Physics.substepAllowance))));
        float step = deltaTime / steps;
        foreach (Rigidbody rb in rigidbodies) prepare(rb, deltaTime, step);
        chooseContinuousDetection(deltaTime);

        contacts.beginSimulation();
        JVector gravityStep = toJ(owner.physicsSettings.gravity * step);
        for (int i = 0; i < steps; i++)
        {
            contacts.beginSubstep(i);
            applyGravity(gravityStep);
            world.Step(step, false);
            bodyMoved();
        }

        foreach (Rigidbody rb in rigidbodies) writeBack(rb);
        contacts.findTriggerOverlaps(world, colliders);
        contacts.finishSimulation();
    }

    /// <summary>
    /// With <see cref="Physics.sweepOnlyWithinReach"/>, turns Jitter's swept detection on for a continuous body only when
    /// something lies within what it can reach during this call (without it, every continuous body sweeps): sweeping
    /// costs tree queries for every shape in every sub-step, while an aircraft is far from everything nearly all the time. The reach is conservative: the body's bounds grown by its speed plus twice the
    /// fastest body's (what a contact could give it) over the whole call, the turn of its farthest point, gravity and
    /// a margin. A sweep that can meet nothing finds no contact, so a body left unswept moves exactly as a swept one.
    /// Another rigid body counts by its own reach, anything else (scenery, which does not move during a step) by its
    /// bounds in the tree.
    /// </summary>
    void chooseContinuousDetection(float deltaTime)
    {
        if (!owner.physicsSettings.sweepOnlyWithinReach)
        {
            // Switched back: every continuous body sweeps again.
            foreach (Rigidbody rb in rigidbodies)
            {
                if (rb.collisionDetectionMode != CollisionDetectionMode.Discrete && !rb.body!.EnableCcd) rb.body.EnableCcd = true;
            }
        }

        measureReach(deltaTime);
        measureSceneryBounds();
        if (!owner.physicsSettings.sweepOnlyWithinReach)
        {
            // Every continuous body sweeps, unless none can reach anything in this call: then no sweep could find a contact,
            // and Jitter is left without its list of sweeping bodies for the call instead (see holdSweeps).
            if (anyContinuousBodyReachesAnything()) releaseSweeps();
            else holdSweeps();
            return;
        }

        releaseSweeps();
        // Which bodies reach another, found for all at once: asked body by body, every body's reach was tested against
        // every other's, which grows with the square of the bodies.
        List<bool> reachesOther = scratchReachesAnother;
        reachesOther.Clear();
        for (int i = 0; i < rigidbodies.Count; i++) reachesOther.Add(false);
        bool swept = reachSweep.find(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchReach),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchHasShapes), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(reachesOther));
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            Rigidbody rb = rigidbodies[i];
            if (rb.collisionDetectionMode == CollisionDetectionMode.Discrete || rb.body!.Shapes.Count == 0) continue;
            bool needed = (swept ? reachesOther[i] : reachesAnotherBody(i)) || reachesScenery(i);
            if (rb.body.EnableCcd != needed) rb.body.EnableCcd = needed;
        }
    }

    bool anyContinuousBodyReachesAnything()
    {
        // The same answer as asking each body in turn whether it reaches anything, with the cheap part first: another
        // body's reach is a box to compare, the scenery a search of the tree.
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (sweeps(i) && reachesAnotherBody(i)) return true;
        }

        for (int i = 0; i < rigidbodies.Count; i++)
        {
            if (sweeps(i) && reachesScenery(i)) return true;
        }

        return false;
    }

    bool sweeps(int index)
    {
        RigidBody body = rigidbodies[index].body!;
        return body.EnableCcd && body.Shapes.Count > 0;
    }

    // Jitter's own list and set of the bodies its step sweeps. Each sweeping body keeps its swept boxes in the broad phase
    // whether listed or not, so taking the whole list away for a step in which no sweep could meet anything leaves
    // everything as the sweeps would have left it (they would find no contact, and with none Jitter does nothing more),
    // while their tree queries are not made. The list comes back whole, in its order, before any step that might sweep
    // into something.
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdBodies")]
    static extern ref List<RigidBody> sweepingBodiesOf(JWorld world);

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ccdBodySet")]
    static extern ref HashSet<RigidBody> sweepingBodySetOf(JWorld world);

    readonly List<RigidBody> heldSweepingBodies = new();
    bool sweepsHeld;

    void holdSweeps()
    {
        List<RigidBody> listed = sweepingBodiesOf(world);
        // Still held and no body started sweeping since: giving the list back and taking it again would leave the same
        // held bodies in the same order (those that left the world or stopped sweeping are dropped when it is given back).
        if (sweepsHeld && listed.Count == 0) return;
        // Bodies that started sweeping since the last hold join the held ones where Jitter would have listed them.
        releaseSweeps();
        heldSweepingBodies.AddRange(listed);
        listed.Clear();
        sweepingBodySetOf(world).Clear();
        sweepsHeld = true;
    }

    /// <summary>
    /// Gives Jitter its list back as it would be now: the held bodies that are still in the world and sweeping, in their
    /// order, then those it listed since (a body that stopped and started again moved to the end, as in Jitter's own list).
    /// </summary>
    void releaseSweeps()
    {
        if (!sweepsHeld) return;
        sweepsHeld = false;
        List<RigidBody> listed = sweepingBodiesOf(world);
        HashSet<RigidBody> set = sweepingBodySetOf(world);
        List<RigidBody> since = scratchSweepingBodies;
        since.AddRange(listed);
        listed.Clear();
        foreach (RigidBody body in heldSweepingBodies)
        {
            if (body.IsValid && body.World == world && body.EnableCcd && !set.Contains(body)) listed.Add(body);
        }

        listed.AddRange(since);
        set.Clear();
        foreach (RigidBody body in listed) set.Add(body);
        heldSweepingBodies.Clear();
        since.Clear();
    }

    readonly List<RigidBody> scratchSweepingBodies = new();

    /// <summary>Every rigid body's bounds grown by what it can reach during the call, into the scratch reach list.</summary>
    void measureReach(float deltaTime)
    {
        List<JBoundingBox> reach = scratchReach;
        reach.Clear();
        scratchSpeeds.Clear();
        scratchHasShapes.Clear();
        float fastest = 0f;
        foreach (Rigidbody rb in rigidbodies)
        {
            RigidBody body = rb.body!;
            if (body.Shapes.Count == 0)
            {
                // Nothing to meet anything with.
                reach.Add(default);
                scratchSpeeds.Add(0f);
                scratchHasShapes.Add(false);
                continue;
            }

            JBoundingBox bounds = JBoundingBox.SmallBox;
            foreach (RigidBodyShape shape in body.Shapes) JBoundingBox.CreateMerged(bounds, shape.WorldBoundingBox, out bounds);
            float radius = JVector.Max(JVector.Abs(bounds.Min - body.Position), JVector.Abs(bounds.Max - body.Position)).Length();
            float speed = body.Velocity.Length() + body.AngularVelocity.Length() * radius;
            fastest = MathF.Max(fastest, speed);
            reach.Add(bounds);
            scratchSpeeds.Add(speed);
            scratchHasShapes.Add(true);
        }

        float fall = (rigidbodiesUseGravity() ? owner.physicsSettings.gravity.Length() : 0f) * deltaTime * deltaTime;
        for (int i = 0; i < rigidbodies.Count; i++)
        {
            float grow = (scratchSpeeds[i] + 2f * fastest) * deltaTime + fall + reachMargin;
            JBoundingBox bounds = reach[i];
            reach[i] = new JBoundingBox(bounds.Min - new JVector(grow), bounds.Max + new JVector(grow));
        }
    }

    /// <summary>Room beyond the reach for Jitter's own allowances (its tree boxes grow by 0.1 m, its sweeps by a little).</summary>
    const float reachMargin = 1f;

    readonly List<JBoundingBox> scratchReach = new();
    readonly List<float> scratchSpeeds = new();
    // Whether each body had shapes when its reach was measured: the pairwise reach test asks it of every other body.
    readonly List<bool> scratchHasShapes = new();

    bool rigidbodiesUseGravity()
    {
        foreach (Rigidbody rb in rigidbodies)
        {
            if (rb.useGravity && !rb.isKinematic) return true;
        }

        return false;
    }

    readonly ReachSweep reachSweep = new();
    readonly List<bool> scratchReachesAnother = new();

    // Read from the measurement's own lists: the pairs are compared for every body, so no body object is visited.
    bool reachesAnotherBody(int index) => ReachSweep.reachesAnother(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchReach),
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchHasShapes), index);

    /// <summary>Whether the body's reach meets anything in the tree that is not a rigid body's shape (those are weighed by their reach).</summary>
    /// <remarks>
    /// Walks Jitter's tree as its box query does (the same node and proxy box tests), but stops at the first such proxy:
    /// only whether there is one is asked, and the query would go on through every other node the reach overlaps.
    /// </remarks>
    bool reachesScenery(int index)
    {
        DynamicTree tree = world.DynamicTree;
        if (tree.Root == DynamicTree.NullNode) return false;
        ReadOnlySpan<DynamicTree.Node> nodes = tree.Nodes;
        ref readonly JBoundingBox reach = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratchReach)[index];
        // Every proxy the walk could stop at is a shape of a collider's own body, and lies within these bounds (when every
        // box is made of finite numbers, which a box test orders).
        if (sceneryBoundsHold && isFinite(in reach) && (!anyRestingScenery || JBoundingBox.Disjoint(in reach, in restingSceneryBounds))
            && (!anyMovingScenery || JBoundingBox.Disjoint(in reach, in movingSceneryBounds)))
            return false;
        var box = new TreeBox(in reach);
        int[] pending = reachStack;
        int top = 0;
        pending[top++] = tree.Root;
        while (top > 0)
        {
            ref readonly DynamicTree.Node node = ref nodes[pending[--top]];
            if (node.IsLeaf)
            {
                IDynamicTreeProxy proxy = node.Proxy!;
                if (!JBoundingBox.Disjoint(proxy.WorldBoundingBox, in reach) && proxy is not RigidBodyShape { RigidBody.Tag: Rigidbody }) return true;
                continue;
            }

            if (top + 2 > pending.Length)
            {
                Array.Resize(ref reachStack, pending.Length * 2);
                pending = reachStack;
            }

            int left = node.Left, right = node.Right;
            if (!TreeBox.Disjoint(in nodes[left].ExpandedBox, in box)) pending[top++] = left;
            if (!TreeBox.Disjoint(in nodes[right].ExpandedBox, in box)) pending[top++] = right;
        }

        return false;
    }

    int[] reachStack = new int[64];

    // The bounds of every shape the scenery walk stops at (the shapes of the colliders' own bodies), for this call: those of
    // static bodies that never moved, gathered again only when shapes come, go or are resized or a static body moves for
    // the first time (nothing else moves them), and those of the others (kinematic ones under a rigid body, static ones
    // that have moved), which can move with any write and are gathered every call.
    long restingSceneryFor = -1;
    JBoundingBox restingSceneryBounds;
    bool anyRestingScenery;
    readonly List<Collider> movingScenery = new();
    JBoundingBox movingSceneryBounds;
    bool anyMovingScenery;
    bool restingSceneryFinite, sceneryBoundsHold;

    static bool isFinite(in JBoundingBox box) =>
        float.IsFinite(box.Min.X) && float.IsFinite(box.Min.Y) && float.IsFinite(box.Min.Z)
        && float.IsFinite(box.Max.X) && float.IsFinite(box.Max.Y) && float.IsFinite(box.Max.Z);

    void measureSceneryBounds()
    {
        if (restingSceneryFor != shapeChanges)
        {
            restingSceneryFor = shapeChanges;
            movingScenery.Clear();
            anyRestingScenery = false;
            restingSceneryFinite = true;
            restingSceneryBounds = JBoundingBox.SmallBox;
            foreach (Collider c in colliders)
            {
                if (!c.ownsBody || c.shapes.Count == 0) continue;
                if (c.owner != null || c.movedSinceAttach)
                {
                    movingScenery.Add(c);
                    continue;
                }

                foreach (RigidBodyShape shape in c.shapes)
                {
                    restingSceneryFinite &= isFinite(shape.WorldBoundingBox);
                    JBoundingBox.CreateMerged(restingSceneryBounds, shape.WorldBoundingBox, out restingSceneryBounds);
                }

                anyRestingScenery = true;
            }
        }

        anyMovingScenery = false;
        sceneryBoundsHold = restingSceneryFinite;
        movingSceneryBounds = JBoundingBox.SmallBox;
        foreach (Collider c in movingScenery)
        {
            foreach (RigidBodyShape shape in c.shapes)
            {
                sceneryBoundsHold &= isFinite(shape.WorldBoundingBox);
                JBoundingBox.CreateMerged(movingSceneryBounds, shape.WorldBoundingBox, out movingSceneryBounds);
                anyMovingScenery = true;
            }
        }
    }

    /// <summary>
    /// Gravity goes straight into the velocities before each sub-step: Jitter applies forces (its own gravity
    /// too) one step late, which would leave a falling body a step behind.
    /// </summary>
    void applyGravity(JVector velocityChange)
    {
        foreach (Rigidbody rb in rigidbodies)
        {
            if (!rb.useGravity || rb.isKinematic) continue;
            RigidBody body = rb.body!;
            body.Velocity += velocityChange;
        }
    }

    /// <summary>Damping for the sub-step length, and the velocities that carry a kinematic move to its target.</summary>
    static void prepare(Rigidbody rb, float deltaTime, float step)
    {
        var body = rb.body!;
        body.Damping = (Math.Clamp(rb.drag * step, 0f, 1f), Math.Clamp(rb.angularDrag * step, 0f, 1f));
        if (!rb.isKinematic) return;
        if (rb.pendingPosition is { } target) body.Velocity = toJ((target - fromJ(body.Position)) / deltaTime);
        if (rb.pendingRotation is { } turnTo)
        {
            Quaternion delta = turnTo * Quaternion.Conjugate(fromJ(body.Orientation));
            if (delta.W < 0f) delta = Quaternion.Negate(delta);
            float sinHalf = new Vector3(delta.X, delta.Y, delta.Z).Length();
            float angle = 2f * MathF.Atan2(sinHalf, delta.W);
            Vector3 axis = sinHalf > 1e-9f ? new Vector3(delta.X, delta.Y, delta.Z) / sinHalf : Vector3.Zero;
            body.AngularVelocity = toJ(axis * (angle / deltaTime));
        }
    }

    /// <summary>Puts the body's new pose on its transform; a kinematic move ends exactly on its target.</summary>
    void writeBack(Rigidbody rb)
    {
        var body = rb.body!;
        Transform t = rb.transform;
        if (rb.isKinematic)
        {
            if (rb.pendingPosition == null && rb.pendingRotation == null) return;
            if (rb.pendingPosition is { } target) body.Position = toJ(target);
            if (rb.pendingRotation is { } turnTo) body.Orientation = toJ(turnTo);
            bodyMoved();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.pendingPosition = null;
            rb.pendingRotation = null;
        }

        placeBodyTransform(t, fromJ(body.Position), Rotations.Normalize(fromJ(body.Orientation)));
        rb.syncedVersion = t.version;
    }
}
