namespace Engine.Tests.physics;

/// <summary>Small builders for scenes of colliders (the engine reset gives each test fresh physics settings).</summary>
public abstract class PhysicsTestBase : EngineTestBase
{
    protected static SphereCollider sphere(Vector3 position, float radius, string name = "sphere", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var collider = go.AddComponent<SphereCollider>();
        collider.radius = radius;
        return collider;
    }

    protected static BoxCollider box(Vector3 position, Vector3 size, string name = "box", int layer = 0)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = position;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = size;
        return collider;
    }

    /// <summary>A dynamic body with a sphere collider.</summary>
    protected static Rigidbody ball(Vector3 position, float radius, string name = "ball")
    {
        SphereCollider collider = sphere(position, radius, name);
        return collider.gameObject.AddComponent<Rigidbody>();
    }
}

/// <summary>
/// A height field of n × n square cells, each split along the diagonal from (i + 1, j) to (i, j + 1) into two
/// clockwise triangles that face up; the expected height under a point is the plane of the triangle holding it.
/// </summary>
internal sealed class TerrainFixture
{
    public readonly int cells;
    public readonly float cellSize;
    public readonly Vector3[] vertices;
    public readonly int[] triangles;

    public TerrainFixture(int cells, float cellSize)
    {
        this.cells = cells;
        this.cellSize = cellSize;
        int row = cells + 1;
        vertices = new Vector3[row * row];
        for (int j = 0; j <= cells; j++)
        {
            for (int i = 0; i <= cells; i++) vertices[j * row + i] = new Vector3(i * cellSize, height(i * cellSize, j * cellSize), j * cellSize);
        }

        triangles = new int[cells * cells * 6];
        int t = 0;
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row, d = c + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = b; triangles[t++] = c; triangles[t++] = d;
            }
        }
    }

    static float height(float x, float z) => 20f * MathF.Sin(x * 0.021f) + 12f * MathF.Cos(z * 0.017f) + 0.003f * x;

    public MeshCollider build(string name = "terrain")
    {
        var collider = new GameObject(name).AddComponent<MeshCollider>();
        collider.SetMesh(vertices, triangles);
        return collider;
    }

    /// <summary>The height of the mesh surface under (x, z), in double precision from the stored vertices.</summary>
    public double heightAt(double x, double z, out int triangle)
    {
        int i = Math.Min((int)(x / cellSize), cells - 1), j = Math.Min((int)(z / cellSize), cells - 1);
        double u = x / cellSize - i, v = z / cellSize - j;
        int row = cells + 1, a = j * row + i;
        double ha = vertices[a].Y, hb = vertices[a + 1].Y, hc = vertices[a + row].Y, hd = vertices[a + row + 1].Y;
        int cell = 2 * (j * cells + i);
        if (u + v <= 1)
        {
            triangle = cell;
            return ha + u * (hb - ha) + v * (hc - ha);
        }

        triangle = cell + 1;
        return hd + (1 - u) * (hc - hd) + (1 - v) * (hb - hd);
    }
}
