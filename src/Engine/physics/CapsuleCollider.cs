using System.Globalization;
using Jitter2.Collision.Shapes;

namespace Engine;

/// <summary>
/// A capsule of total <see cref="height"/> (caps included) along one local axis (<see cref="direction"/>:
/// 0 X, 1 Y, 2 Z). The height scales with that axis of the object's scale, the radius with the larger of the
/// other two.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Copied] Vector3 _center;
    [Copied] float _radius = 0.5f;
    [Copied] float _height = 2f;
    [Copied] int _direction = 1;

    // Jitter's capsule runs along Y; these turn Y onto the X and Z axes.
    static readonly Quaternion yToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    static readonly Quaternion yToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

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
            _radius = PhysicsChecks.requireNonNegative(value, "A capsule radius");
            shapeChanged();
        }
    }

    public float height
    {
        get => _height;
        set
        {
            _height = PhysicsChecks.requireNonNegative(value, "A capsule height");
            shapeChanged();
        }
    }

    /// <summary>The local axis of the capsule: 0 X, 1 Y, 2 Z.</summary>
    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "A capsule direction is 0 (X), 1 (Y) or 2 (Z)");
            _direction = value;
            shapeChanged();
        }
    }

    /// <summary>Scaled radius and half length of the straight part.</summary>
    (float radius, float halfSegment) scaled(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        float axis = _direction == 0 ? s.X : _direction == 1 ? s.Y : s.Z;
        float radial = _direction == 0 ? MathF.Max(s.Y, s.Z) : _direction == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Max(_radius * radial, minimumExtent);
        return (r, MathF.Max(_height * axis * 0.5f - r, 0f));
    }

    Quaternion axisRotation => _direction == 0 ? yToX : _direction == 1 ? Quaternion.Identity : yToZ;

    internal override RigidBodyShape createSolidShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = _center * scale;
        rotation = axisRotation;
        (float r, float half) = scaled(scale);
        return new ColliderCapsuleShape(this, r, 2f * half);
    }

    internal override Bounds computeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        (float r, float half) = scaled(scale);
        Vector3 axis = Vector3.Transform(_direction == 0 ? Vector3.UnitX : _direction == 1 ? Vector3.UnitY : Vector3.UnitZ, rotation);
        return new Bounds(position + Vector3.Transform(_center * scale, rotation), 2f * (Vector3.Abs(axis) * half + new Vector3(r)));
    }
}
