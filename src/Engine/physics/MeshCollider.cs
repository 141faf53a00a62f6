using System.Globalization;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// A collider made of a mesh's triangles (terrain, static scenery) or, with <see cref="convex"/>, of the convex
/// hull of its vertices. Triangle meshes never move as part of a dynamic body: under a <see cref="Rigidbody"/>
/// they follow their transform and push other bodies without being pushed. Triangles face the side from
/// which their corners run clockwise (the normal is cross(b - a, c - a)); rays only hit front faces.
/// </summary>
public sealed class MeshCollider : Collider
{
    static readonly Vector3[] noVertices = [];
    static readonly int[] noTriangles = [];

    [Copied] Vector3[] _vertices = noVertices;
    [Copied] int[] _triangles = noTriangles;
    [Copied] Vector3 localMin, localMax;
    [Copied] bool _convex;
    [Copied] Mesh? _sharedMesh;

    /// <summary>
    /// The mesh to collide with. Assigning takes its current vertices and triangles; assign it again after
    /// changing the mesh. Null empties the collider.
    /// </summary>
    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            if (value == null) SetMesh(noVertices, noTriangles);
            else SetMesh(value.vertices, value.triangles);
            _sharedMesh = value;
        }
    }

    /// <summary>The mesh's vertices in the object's local frame (shared, not copied: call <see cref="SetMesh"/> again after changing them).</summary>
    public Vector3[] vertices => _vertices;

    /// <summary>Three vertex indices per triangle (shared like <see cref="vertices"/>).</summary>
    public int[] triangles => _triangles;

    public int triangleCount => _triangles.Length / 3;

    /// <summary>Collide with the convex hull of the vertices instead of the triangles; convex colliders can move with dynamic bodies.</summary>
    public bool convex
    {
        get => _convex;
        set
        {
            if (_convex == value) return;
            _convex = value;
            shapeChanged();
        }
    }

    /// <summary>Sets the mesh from vertices and triangle indices (three per triangle); <see cref="sharedMesh"/> becomes null.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"A triangle list holds three indices per triangle; {triangles.Length} is not a multiple of 3"), nameof(triangles));
        for (int i = 0; i < triangles.Length; i++)
        {
            if ((uint)triangles[i] >= (uint)vertices.Length)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Triangle index {triangles[i]} at {i} is outside the {vertices.Length} vertices"), nameof(triangles));
        }

        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 v = vertices[i];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Vertex {i} is not finite: {v}"), nameof(vertices));
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        _vertices = vertices;
        _triangles = triangles;
        _sharedMesh = null;
        (localMin, localMax) = vertices.Length > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
        shapeChanged();
    }

    internal override bool isTriangleMesh => !_convex;

    internal override RigidBodyShape? createSolidShape(Vector3 scale, out Vector3 center, out Quaternion rotation)
    {
        center = Vector3.Zero;
        rotation = Quaternion.Identity;
        if (_vertices.Length == 0) return null;
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = PhysicsWorld.toJ(_vertices[i] * scale);
        try
        {
            return new ColliderPointCloudShape(this, points);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            throw new InvalidOperationException($"The convex mesh collider of '{name}' needs vertices that span a volume", e);
        }
    }

    /// <summary>
    /// Makes one shape per non-degenerate triangle at the given scale. A mirroring scale turns the winding
    /// around so the triangles keep facing outwards.
    /// </summary>
    internal void createTriangleShapes(Vector3 scale, List<RigidBodyShape> shapes)
    {
        int count = triangleCount;
        if (count == 0) return;
        var points = new JVector[_vertices.Length];
        for (int i = 0; i < points.Length; i++) points[i] = PhysicsWorld.toJ(_vertices[i] * scale);
        bool mirrored = scale.X * scale.Y * scale.Z < 0f;
        var indices = new List<int>(_triangles.Length);
        var sources = new List<int>(count);
        for (int t = 0; t < count; t++)
        {
            int a = _triangles[3 * t], b = _triangles[3 * t + 1], c = _triangles[3 * t + 2];
            if (mirrored) (b, c) = (c, b);
            JVector n = JVector.Cross(points[b] - points[a], points[c] - points[a]);
            if (!(n.LengthSquared() > 1e-20f)) continue;
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
            sources.Add(t);
        }

        if (sources.Count == 0) return;
        var mesh = new TriangleMesh(points, indices.ToArray(), ignoreDegenerated: true);
        ReadOnlySpan<TriangleMesh.Triangle> built = mesh.Indices;
        ReadOnlySpan<JVector> builtVertices = mesh.Vertices;
        // The mesh may drop triangles it finds degenerate; match the rest to their source triangles in order.
        int next = 0;
        for (int i = 0; i < built.Length; i++)
        {
            JVector a = builtVertices[built[i].IndexA];
            while (next < sources.Count && !(points[indices[3 * next]] == a
                && points[indices[3 * next + 1]] == builtVertices[built[i].IndexB]
                && points[indices[3 * next + 2]] == builtVertices[built[i].IndexC]))
            {
                next++;
            }

            int source = next < sources.Count ? sources[next] : -1;
            shapes.Add(new MeshTriangleShape(this, mesh, i, source));
            next++;
        }
    }

    internal override Bounds computeBounds(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 a = localMin * scale, b = localMax * scale;
        Vector3 min = Vector3.Min(a, b), max = Vector3.Max(a, b);
        Vector3 center = (min + max) * 0.5f;
        return new Bounds(position + Vector3.Transform(center, rotation), 2f * rotatedExtents(rotation, (max - min) * 0.5f));
    }
}
