using System.Numerics;

namespace Engine;

/// <summary>One contact point of a collision, as seen from the receiving side.</summary>
public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
    {
        this.point = point;
        this.normal = normal;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
        this.separation = separation;
    }

    /// <summary>The contact point in world space (midway between the two surfaces).</summary>
    public Vector3 point { get; }

    /// <summary>Unit normal pointing from the other collider into this one.</summary>
    public Vector3 normal { get; }

    /// <summary>The receiving side's collider.</summary>
    public Collider thisCollider { get; }

    /// <summary>The collider on the other side.</summary>
    public Collider otherCollider { get; }

    /// <summary>Signed distance between the surfaces; negative while they overlap.</summary>
    public float separation { get; }
}
