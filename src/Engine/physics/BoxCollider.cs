/*
 * Supplies box geometry to the collider base class: the setters validate and store unscaled
 * values, then flag the shape for rebuilding, while the overrides apply the scale passed in to
 * build, resize or bound the box.
 */
using System.Globalization;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, scaled per axis by the object's scale.</summary>
public sealed class BoxCollider : Collider
{
    [Copied] Vector3 _center;
    [Copied] Vector3 _size = Vector3.One;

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

    /// <summary>Full size along the object's local axes.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            // NaN < 0 is false, so the sign tests alone would let NaN through; zero is accepted
            // and widened later by scaledSize.
            if (!PhysicsChecks.finite(value) || value.X < 0f || value.Y < 0f || value.Z < 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value.ToString(null, CultureInfo.InvariantCulture), "A box size is finite and not negative");
            _size = value;
            shapeChanged();
        }
    }

    /// <summary>
    /// Abs undoes mirroring: size (2, 0, 1) at scale (-3, 1, 1) gives (6, 0.0001, 1).
    /// </summary>
    Vector3 scaledSize(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(minimumExtent));

    internal override RigidBodyShape createSolidShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        // Unlike the size, the offset keeps the scale's sign, so mirroring moves the box across
        // the origin.
        center = _center * scale;
        rotation = Quaternion.Identity;
        Vector3 s = scaledSize(scale);
        return new ColliderBoxShape(this, new JVector(s.X, s.Y, s.Z));
    }

    internal override bool rescaleSolidShape(RigidBodyShape shape, Vector3 scale, out Vector3 center)
    {
        center = _center * scale;
        if (shape is not ColliderBoxShape boxShape) return false;
        Vector3 s = scaledSize(scale);
        boxShape.Size = new JVector(s.X, s.Y, s.Z);
        return true;
    }

    /// <summary>
    /// Halved for rotatedExtents, then doubled back to a full size: a 2-unit cube turned 45 degrees
    /// about Y spans about 2.83 in X and Z.
    /// </summary>
    internal override Bounds computeBounds(Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(position + Vector3.Transform(_center * scale, rotation), 2f * rotatedExtents(rotation, scaledSize(scale) * 0.5f));
}
