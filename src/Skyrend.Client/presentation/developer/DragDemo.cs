/*
 * Enabling emits one particle and restarts the object at the world origin with the system's z
 * velocity; step then integrates drag and motion each frame.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>Moves the object along the path one particle of its system takes under the system's quadratic drag.</summary>
internal sealed class DragDemo : Behaviour
{
    [Copied] public ParticleSystem? particleSystem;
    [Copied(CopyMode.Value)] public Vector3 velocity;

    protected override void OnEnable()
    {
        if (particleSystem == null) return;
        particleSystem.Emit(1);
        transform.position = Vector3.Zero;
        velocity = new Vector3(0f, 0f, particleSystem.velocityOverLifetime.z.constant);
    }

    protected override void Update() => step(Time.deltaTime);

    public void step(float deltaTime)
    {
        if (particleSystem == null) return;
        float drag = particleSystem.limitVelocityOverLifetime.drag.constant;
        // Speed falls by its square times drag and time: 10 with drag 0.1 over 0.1 s becomes 9.
        // The position then uses the reduced velocity.
        velocity -= Vectors.normalized(velocity) * velocity.LengthSquared() * drag * deltaTime;
        transform.position += velocity * deltaTime;
    }
}
