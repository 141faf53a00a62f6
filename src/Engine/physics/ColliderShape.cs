using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A shape of the physics world that belongs to one of our colliders. Every proxy in the world's tree
/// implements it, so queries and contact reports can find the collider (and, for triangle meshes, the
/// source triangle) behind a shape without a lookup table.
/// </summary>
internal interface IColliderShape
{
    Collider collider { get; }

    /// <summary>Index of the triangle in the collider's source index list, or -1 for solid shapes.</summary>
    int triangleIndex { get; }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider collider { get; } = owner;
    public int triangleIndex => -1;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider collider { get; } = owner;
    public int triangleIndex => -1;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider collider { get; } = owner;
    public int triangleIndex => -1;
}

internal sealed class ColliderPointCloudShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider collider { get; } = owner;
    public int triangleIndex => -1;
}

/// <summary>A collider's shape placed inside a rigid body's compound, at the collider's pose relative to the body.</summary>
internal sealed class ColliderTransformedShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider collider { get; } = owner;
    public int triangleIndex => -1;

    // The placement as a quaternion, and whether it is a rotation at all, kept with every write of the placement: the
    // boxes of an aircraft's shapes are worked out several times a step, and the placement seldom changes. Set before
    // the base constructor runs, which works out the first box already.
    JQuaternion placementQuaternion = JQuaternion.CreateFromMatrix(in rotation);
    bool rotates = MathHelper.IsRotationMatrix(in rotation);

    /// <summary>
    /// The library's placement, written only through this property, which keeps the quaternion with it (nothing in
    /// the library writes it itself). The quaternion is made first: the write works out the box at once.
    /// </summary>
    public new JMatrix Transformation
    {
        get => base.Transformation;
        set
        {
            placementQuaternion = JQuaternion.CreateFromMatrix(in value);
            rotates = MathHelper.IsRotationMatrix(in value);
            base.Transformation = value;
        }
    }

    /// <summary>The box as the base class works it out, without turning the placement into a quaternion at every call.</summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        if (!rotates)
        {
            base.CalculateBoundingBox(in orientation, in position, out box);
            return;
        }

        JVector offset = Translation;
        OriginalShape.CalculateBoundingBox(orientation * placementQuaternion, JVector.Transform(in offset, in orientation) + position, out box);
    }
}

/// <summary>
/// One triangle of a triangle-mesh collider. The ray test is our own: the stock one lets a ray that runs
/// exactly along a shared edge slip between both triangles, which shows up as holes in terrain at grid
/// lines. Ours works in double precision with a tiny tolerance on the barycentric bounds, so an edge
/// counts for both neighbours, and it culls back faces (a ray from inside a closed mesh leaves it).
/// </summary>
internal sealed class MeshTriangleShape(MeshCollider owner, TriangleMesh mesh, int index, int sourceTriangle)
    : TriangleShape(mesh, index), IColliderShape
{
    private const double BarycentricTolerance = 1e-9;

    public Collider collider { get; } = owner;
    public int triangleIndex { get; } = sourceTriangle;

    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        if (!Intersect(vertices[tri.IndexA], vertices[tri.IndexB], vertices[tri.IndexC], origin, direction, out var t)
            || t > float.MaxValue)
        {
            normal = JVector.Zero;
            lambda = 0f;
            return false;
        }
        normal = tri.Normal;
        lambda = (float)t;
        return true;
    }

    /// <summary>The triangle's front-face normal in world space.</summary>
    internal Vector3 worldNormal
    {
        get
        {
            JVector local = Mesh.Indices[Index].Normal;
            JQuaternion orientation = RigidBody.Orientation;
            JVector.Transform(local, orientation, out JVector world);
            return PhysicsWorld.fromJ(world);
        }
    }

    /// <summary>
    /// Recomputes a ray hit on this triangle's plane in double precision, in the body's frame where the
    /// vertices are exact. A single-precision hit distance loses millimetres on long rays (a height probe
    /// cast from 30 km up); this keeps the point and distance at float precision of their own size.
    /// </summary>
    internal bool refineRayHit(Vector3 origin, Vector3 direction, out Vector3 point, out float distance)
    {
        point = default;
        distance = 0f;
        RigidBody body = RigidBody;
        JQuaternion q = body.Orientation;
        JVector p = body.Position;
        D3 o = D3.rotate(q, new D3((double)origin.X - p.X, (double)origin.Y - p.Y, (double)origin.Z - p.Z), inverse: true);
        D3 d = D3.rotate(q, new D3(direction.X, direction.Y, direction.Z), inverse: true);
        ref readonly var tri = ref Mesh.Indices[Index];
        var vertices = Mesh.Vertices;
        D3 a = new(vertices[tri.IndexA]), b = new(vertices[tri.IndexB]), c = new(vertices[tri.IndexC]);
        D3 n = D3.cross(b - a, c - a);
        double denominator = D3.dot(d, n);
        if (Math.Abs(denominator) < 1e-30) return false;
        double t = D3.dot(a - o, n) / denominator;
        if (!(t >= 0)) return false;
        D3 hit = D3.rotate(q, o + d * t, inverse: false);
        point = new Vector3((float)(hit.x + p.X), (float)(hit.y + p.Y), (float)(hit.z + p.Z));
        distance = (float)t;
        return true;
    }

    /// <summary>
    /// Front-face ray/triangle intersection (Möller–Trumbore) in double precision. The front face is the
    /// one whose normal is cross(b - a, c - a).
    /// </summary>
    internal static bool Intersect(in JVector a, in JVector b, in JVector c, in JVector origin, in JVector direction, out double t)
    {
        t = 0;
        double e1x = b.X - a.X, e1y = b.Y - a.Y, e1z = b.Z - a.Z;
        double e2x = c.X - a.X, e2y = c.Y - a.Y, e2z = c.Z - a.Z;
        double dx = direction.X, dy = direction.Y, dz = direction.Z;
        double px = dy * e2z - dz * e2y, py = dz * e2x - dx * e2z, pz = dx * e2y - dy * e2x;
        double det = e1x * px + e1y * py + e1z * pz;
        if (det <= 0) return false; // back face or parallel
        double sx = origin.X - a.X, sy = origin.Y - a.Y, sz = origin.Z - a.Z;
        double u = (sx * px + sy * py + sz * pz) / det;
        if (u < -BarycentricTolerance || u > 1 + BarycentricTolerance) return false;
        double qx = sy * e1z - sz * e1y, qy = sz * e1x - sx * e1z, qz = sx * e1y - sy * e1x;
        double v = (dx * qx + dy * qy + dz * qz) / det;
        if (v < -BarycentricTolerance || u + v > 1 + BarycentricTolerance) return false;
        t = (e2x * qx + e2y * qy + e2z * qz) / det;
        return t >= 0;
    }
}

/// <summary>A double-precision 3-vector for the few places where single precision loses too much.</summary>
internal readonly record struct D3(double x, double y, double z)
{
    public D3(in JVector v) : this(v.X, v.Y, v.Z)
    {
    }

    public static D3 operator +(D3 a, D3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);

    public static D3 operator -(D3 a, D3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);

    public static D3 operator *(D3 a, double s) => new(a.x * s, a.y * s, a.z * s);

    public static double dot(D3 a, D3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    public static D3 cross(D3 a, D3 b) => new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    /// <summary>Turns v by q (or by q's inverse): v + 2w(u × v) + 2u × (u × v).</summary>
    public static D3 rotate(in JQuaternion q, D3 v, bool inverse)
    {
        double s = inverse ? -1 : 1;
        var u = new D3(s * q.X, s * q.Y, s * q.Z);
        D3 uv = cross(u, v);
        return v + uv * (2.0 * q.W) + cross(u, uv) * 2.0;
    }
}
