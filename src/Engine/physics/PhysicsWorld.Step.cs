using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

internal sealed partial class PhysicsWorld
{
    /// <summary>One <see cref="Physics.simulate"/> call: sync, sub-steps, write-back, trigger test, reports.</summary>
    internal void simulate(float deltaTime)
    {
        sync();
        int steps = Math.Max(1, (int)MathF.Ceiling(deltaTime / Physics.maxSubstepSeconds - 1e-3f));
        float step = deltaTime / steps;
        foreach (Rigidbody rb in rigidbodies) prepare(rb, deltaTime, step);

        contacts.beginSimulation();
        JVector gravityStep = toJ(Physics.gravity * step);
        for (int i = 0; i < steps; i++)
        {
            contacts.beginSubstep(i);
            applyGravity(gravityStep);
            world.Step(step, false);
        }

        foreach (Rigidbody rb in rigidbodies) writeBack(rb);
        contacts.findTriggerOverlaps(world, colliders);
        contacts.finishSimulation();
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
    static void writeBack(Rigidbody rb)
    {
        var body = rb.body!;
        Transform t = rb.transform;
        if (rb.isKinematic)
        {
            if (rb.pendingPosition == null && rb.pendingRotation == null) return;
            if (rb.pendingPosition is { } target) body.Position = toJ(target);
            if (rb.pendingRotation is { } turnTo) body.Orientation = toJ(turnTo);
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb.pendingPosition = null;
            rb.pendingRotation = null;
        }

        t.SetPositionAndRotation(fromJ(body.Position), Rotations.Normalize(fromJ(body.Orientation)));
        rb.syncedVersion = t.version;
    }
}
