using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>One hit of a ray cast or sphere cast (a default value, from a cast that hit nothing, has no collider).</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider, in world space.</summary>
    public Vector3 point;

    /// <summary>The surface normal at the hit, pointing out of the collider (unit length).</summary>
    public Vector3 normal;

    /// <summary>Distance along the cast from its origin to the hit.</summary>
    public float distance;

    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The triangle of a triangle-mesh collider that was hit (its index in the collider's triangle list), else -1.</summary>
    public int triangleIndex;

    public readonly Transform transform => collider.transform;
    public readonly GameObject gameObject => collider.gameObject;
    public readonly Rigidbody? rigidbody => collider.attachedRigidbody;

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"RaycastHit({collider?.gameObject.name}, d={distance}, p={point}, n={normal})");
}
