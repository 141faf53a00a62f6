/*
 * Derives both the solid shape handed to the physics engine and the world bounds from one local
 * centre and radius, using the same scaled radius for both so that they agree.
 */
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>A sphere around <see cref="center"/>; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Copied] Vector3 _center;
    [Copied] float _radius = 0.5f;

    /// <summary>Centre in the object's local frame.</summary>
    public Vector3 center
    {
        get => _center;
        set
        {
            _center = PhysicsChecks.requireFinite(value, nameof(value));
            shapeChanged();
        }
    }

    public float radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsChecks.requireNonNegative(value, "A sphere radius");
            shapeChanged();
        }
    }

    /// <summary>
    /// The floor keeps a zero radius or zero scale from giving a sphere smaller than minimumExtent;
    /// radius 0.5 at scale (1, 2, 3) gives 1.5, if the floor is lower.
    /// </summary>
    float scaledRadius(Vector3 scale) => MathF.Max(_radius * maxAbs(scale), minimumExtent);

    internal override RigidBodyShape createSolidShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        // The centre scales per axis but the radius by one factor, so uneven scale shifts the
        // sphere without stretching it.
        center = _center * scale;
        rotation = Quaternion.Identity;
        return new ColliderSphereShape(this, scaledRadius(scale));
    }

    /// <summary>
    /// The local centre is scaled before it is rotated, then moved to the position; the size is the
    /// diameter on each axis, whatever the rotation.
    /// </summary>
    internal override Bounds computeBounds(Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(position + Vector3.Transform(_center * scale, rotation), new Vector3(2f * scaledRadius(scale)));
}
