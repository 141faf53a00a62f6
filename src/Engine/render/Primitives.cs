/*
 * Builds box, sphere, cylinder, cone, pyramid and plane meshes from formulas. Each shape fills a
 * private Builder with vertices, then asks it for triangles by vertex index, and Builder.build
 * turns the lists into a Mesh. The shape code need not care about winding, because
 * Builder.triangle orders the corners by the vertex normals and drops triangles with almost no
 * area. Unit meshes are made on first request and kept in a static dictionary under a lock, and
 * createObject pairs such a shared mesh with a new material.
 */
namespace Engine;

public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Cone,
    Plane,

    /// <summary>A square pyramid: apex at (0, 0.5, 0), base corners on the x and z axes at y -0.5.</summary>
    Pyramid,
}

/// <summary>
/// Procedural meshes. All are centred on the origin with Y up; the unit shapes fit a 1 m cube (the plane is
/// 1 m square in XZ, facing up). Every mesh has outward normals and uvs, and winds clockwise from the front.
/// </summary>
public static class Primitives
{
    static readonly Dictionary<PrimitiveType, Mesh> unitMeshes = new();

    /// <summary>The shared unit mesh of a kind (do not change it; copy it first).</summary>
    public static Mesh unitMesh(PrimitiveType type)
    {
        // The lock spans lookup, building and storing, so two threads asking for one kind at once
        // get the same mesh.
        lock (unitMeshes)
        {
            // A cached mesh that has been destroyed counts as missing: a new one is built and
            // replaces the entry.
            if (!unitMeshes.TryGetValue(type, out Mesh? mesh) || mesh.isDestroyed)
            {
                // The last arm serves Plane and any value outside the enum. The pyramid is a cone
                // of four segments, whose base corners fall at 0, 90, 180 and 270 degrees.
                mesh = type switch
                {
                    PrimitiveType.Box => box(Vector3.One),
                    PrimitiveType.Sphere => sphere(0.5f),
                    PrimitiveType.Cylinder => cylinder(0.5f, 1f),
                    PrimitiveType.Cone => cone(0.5f, 1f),
                    PrimitiveType.Pyramid => cone(0.5f, 1f, 4),
                    _ => plane(1f, 1f),
                };
                unitMeshes[type] = mesh;
            }

            return mesh;
        }
    }

    /// <summary>A game object in the active scene that draws the unit mesh with a material of its own.</summary>
    public static GameObject createObject(PrimitiveType type, string? name = null, Color? color = null)
    {
        var go = new GameObject(name ?? type.ToString());
        go.AddComponent<MeshFilter>().sharedMesh = unitMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(color ?? Color.white);
        return go;
    }

    public static Mesh box(Vector3 size)
    {
        var b = new Builder();
        Vector3 h = size * 0.5f;
        Vector3[] normals = [Vectors.right, Vectors.left, Vectors.up, Vectors.down, Vectors.forward, Vectors.back];
        // Each face adds four vertices of its own, 24 in all, so normals stay flat and edges
        // sharp.
        foreach (Vector3 n in normals)
        {
            // Two axes across the face, scaled to the box's half size.
            Vector3 u = MathF.Abs(n.Y) > 0.5f ? Vectors.right : Vectors.up;
            // u must not lie along n, or this product would be zero and the face would collapse.
            // For n = (1, 0, 0), u is (0, 1, 0) and v is (0, 0, 1).
            Vector3 v = Vector3.Cross(n, u);
            Vector3 c = n * h, du = u * h, dv = v * h;
            int start = b.count;
            b.vertex(c - du - dv, n, new Vector2(0, 0));
            b.vertex(c - du + dv, n, new Vector2(1, 0));
            b.vertex(c + du + dv, n, new Vector2(1, 1));
            b.vertex(c + du - dv, n, new Vector2(0, 1));
            b.quad(start, start + 1, start + 2, start + 3);
        }

        return b.build("Box");
    }

    public static Mesh sphere(float radius, int longitudeSegments = 24, int latitudeSegments = 16)
    {
        longitudeSegments = Math.Max(3, longitudeSegments);
        latitudeSegments = Math.Max(2, latitudeSegments);
        var b = new Builder();
        for (int lat = 0; lat <= latitudeSegments; lat++)
        {
            float theta = MathF.PI * lat / latitudeSegments;
            // The last column repeats the positions of the first with u = 1 instead of 0, so the
            // texture does not run backwards across the seam. The default segments give 17 rows of
            // 25, or 425 vertices.
            for (int lon = 0; lon <= longitudeSegments; lon++)
            {
                float phi = 2f * MathF.PI * lon / longitudeSegments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.vertex(n * radius, n, new Vector2(lon / (float)longitudeSegments, 1f - lat / (float)latitudeSegments));
            }
        }

        int row = longitudeSegments + 1;
        for (int lat = 0; lat < latitudeSegments; lat++)
        {
            for (int lon = 0; lon < longitudeSegments; lon++)
            {
                int a = lat * row + lon;
                // In the top row a and a + 1 both sit on the pole, so this triangle would have no
                // area; the next line skips its counterpart at the bottom pole. The default
                // segments leave 720 triangles.
                if (lat > 0) b.triangle(a, a + 1, a + row);
                if (lat < latitudeSegments - 1) b.triangle(a + 1, a + row + 1, a + row);
            }
        }

        return b.build("Sphere");
    }

    public static Mesh cylinder(float radius, float height, int segments = 24) => lathe("Cylinder", radius, radius, height, segments);

    /// <summary>A cone with its base at the bottom and its tip at the top.</summary>
    public static Mesh cone(float radius, float height, int segments = 24) => lathe("Cone", radius, 0f, height, segments);

    static Mesh lathe(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float half = height * 0.5f;
        // Upward tilt of the side normals: 0 for a cylinder, and (0.5 - 0) / 1 = 0.5 for the unit
        // cone, which normalizes to about 0.89 outward and 0.45 up. The height must not be zero.
        float slope = (bottomRadius - topRadius) / height;
        for (int i = 0; i <= segments; i++)
        {
            float angle = 2f * MathF.PI * i / segments;
            var radial = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
            Vector3 n = Vector3.Normalize(radial + new Vector3(0f, slope, 0f));
            float u = i / (float)segments;
            b.vertex(radial * bottomRadius + new Vector3(0f, -half, 0f), n, new Vector2(u, 0f));
            b.vertex(radial * topRadius + new Vector3(0f, half, 0f), n, new Vector2(u, 1f));
        }

        for (int i = 0; i < segments; i++)
        {
            // Vertices were added in pairs, bottom then top, so segment 1 joins 2 and 3 to 4 and
            // 5.
            int a = i * 2;
            b.triangle(a, a + 2, a + 1);
            // With a top radius of 0 the top vertices coincide at the tip, and one triangle per
            // segment is enough.
            if (topRadius > 0f) b.triangle(a + 1, a + 2, a + 3);
        }

        cap(b, bottomRadius, -half, Vectors.down, segments);
        if (topRadius > 0f) cap(b, topRadius, half, Vectors.up, segments);
        return b.build(name);
    }

    static void cap(Builder b, float radius, float y, Vector3 normal, int segments)
    {
        // Taken before adding, so it is the centre's index. The cap needs its own ring because the
        // side vertices at the same positions carry other normals.
        int center = b.count;
        b.vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float angle = 2f * MathF.PI * i / segments;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            b.vertex(new Vector3(c * radius, y, s * radius), normal, new Vector2(0.5f + c * 0.5f, 0.5f + s * 0.5f));
        }

        // This order faces down as listed; for the upward cap Builder.triangle swaps two corners,
        // so one loop serves both.
        for (int i = 0; i < segments; i++) b.triangle(center, center + 1 + i, center + 2 + i);
    }

    /// <summary>A flat rectangle in XZ facing up.</summary>
    public static Mesh plane(float width, float depth)
    {
        var b = new Builder();
        float w = width * 0.5f, d = depth * 0.5f;
        b.vertex(new Vector3(-w, 0f, -d), Vectors.up, new Vector2(0, 0));
        b.vertex(new Vector3(-w, 0f, d), Vectors.up, new Vector2(0, 1));
        b.vertex(new Vector3(w, 0f, d), Vectors.up, new Vector2(1, 1));
        b.vertex(new Vector3(w, 0f, -d), Vectors.up, new Vector2(1, 0));
        b.quad(0, 1, 2, 3);
        return b.build("Plane");
    }

    /// <summary>Collects vertices and triangles; each triangle is wound so its face normal agrees with its vertex normals.</summary>
    sealed class Builder
    {
        /// <summary>
        /// The first three lists grow together, so one index means the same vertex in each.
        /// </summary>
        readonly List<Vector3> positions = new();
        readonly List<Vector3> normals = new();
        readonly List<Vector2> uvs = new();
        readonly List<int> indices = new();

        public int count => positions.Count;

        public void vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            positions.Add(position);
            normals.Add(normal);
            uvs.Add(uv);
        }

        public void triangle(int a, int b, int c)
        {
            Vector3 face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            // The cross product's length is twice the area, so triangles under about 5e-8 in area
            // are left out while their vertices stay. A box with zero height loses its four sides
            // this way.
            if (face.LengthSquared() < 1e-14f) return;
            Vector3 outward = normals[a] + normals[b] + normals[c];
            // Swapping two corners reverses the face normal. Only the sign matters here, so the
            // summed normals need no normalizing.
            if (Vector3.Dot(face, outward) < 0f) (b, c) = (c, b);
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public void quad(int a, int b, int c, int d)
        {
            // The corners must run around the outline, since the two triangles share the diagonal
            // from a to c.
            triangle(a, b, c);
            triangle(a, c, d);
        }

        public Mesh build(string name)
        {
            // Vertices go in before triangles, because the triangles setter checks each index
            // against them and computes the bounds from them.
            var mesh = new Mesh { name = name, vertices = positions.ToArray() };
            mesh.normals = normals.ToArray();
            mesh.uv = uvs.ToArray();
            mesh.triangles = indices.ToArray();
            return mesh;
        }
    }
}
