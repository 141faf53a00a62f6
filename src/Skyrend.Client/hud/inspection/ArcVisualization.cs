using System.Numerics;
using Engine;

namespace Skyrend.HUD;

/// <summary>
/// A slice of a thick spherical shell around an axis, for developer views of directions and sectors: outer and
/// inner radius, a horizontal and a vertical opening and their subdivisions. The mesh is rebuilt only after a
/// parameter has really changed, so owners may set the parameters every frame.
/// </summary>
public sealed class ArcVisualization : Behaviour
{
    /// <summary>A float parameter closer than this to its value is no change.</summary>
    public const float minimumFloatDifference = 0.001f;

    [Copied] float _outerRadius = 1f;
    [Copied] float _innerRadius = 0.5f;
    [Copied] float _angle = 45f;
    [Copied] int _divisions = 8;
    [Copied] float _verticalAngle = 5f;
    [Copied] int _verticalDivisions = 2;
    [Copied] bool _includeFront = true;
    [Copied] bool _includeBack = true;
    [Copied] bool _needsUpdate;
    [Copied] public MeshRenderer? meshRenderer;
    [Copied] public MeshFilter? meshFilter;

    public float outerRadius { get => _outerRadius; set => setFloat(ref _outerRadius, value); }
    public float innerRadius { get => _innerRadius; set => setFloat(ref _innerRadius, value); }
    public float angle { get => _angle; set => setFloat(ref _angle, value); }
    public int divisions { get => _divisions; set => set(ref _divisions, value); }
    public float verticalAngle { get => _verticalAngle; set => setFloat(ref _verticalAngle, value); }
    public int verticalDivisions { get => _verticalDivisions; set => set(ref _verticalDivisions, value); }
    public bool includeFront { get => _includeFront; set => set(ref _includeFront, value); }
    public bool includeBack { get => _includeBack; set => set(ref _includeBack, value); }

    /// <summary>A parameter changed since the last build.</summary>
    public bool needsUpdate => _needsUpdate;

    void setFloat(ref float field, float value)
    {
        if (MathF.Abs(field - value) <= minimumFloatDifference) return;
        field = value;
        _needsUpdate = true;
    }

    void set<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        _needsUpdate = true;
    }

    public void updateMeshIfNeeded()
    {
        if (_needsUpdate) updateMesh();
    }

    /// <summary>
    /// The point at radius r on the arc: (0, r, 0) turned by yaw about z, then by pitch about x (degrees). At pitch
    /// 90 it lies on the horizontal plane, yaw degrees from forward towards -x.
    /// </summary>
    public static Vector3 arcPoint(float pitch, float yaw, float r)
    {
        float p = pitch * MathF.PI / 180f, y = yaw * MathF.PI / 180f;
        return new Vector3(-r * MathF.Sin(y), r * MathF.Cos(y) * MathF.Cos(p), r * MathF.Cos(y) * MathF.Sin(p));
    }

    /// <summary>
    /// Rebuilds the mesh now: per row the caps of the first and last row, the outer and inner faces per column, then
    /// the row's two end walls. Every quad has its own four corners and one normal (given in the arc's unpitched
    /// frame); the engine draws triangles, so each quad becomes two in its corner order.
    /// </summary>
    public void updateMesh()
    {
        _needsUpdate = false;
        float outer = MathF.Max(_outerRadius, 0.0001f);
        float inner = MathF.Max(0f, MathF.Min(outer - 0.0001f, _innerRadius));
        float a = _angle, v = _verticalAngle;
        int n = _divisions, m = _verticalDivisions;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();

        void quad(Vector3 c0, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 normal, bool forward)
        {
            int first = vertices.Count;
            vertices.Add(c0);
            vertices.Add(c1);
            vertices.Add(c2);
            vertices.Add(c3);
            for (int i = 0; i < 4; i++) normals.Add(normal);
            // Forward names the corners 0, 1, 2, 3; reversed 3, 2, 1, 0; each order as two triangles.
            if (forward) triangles.AddRange([first, first + 1, first + 2, first, first + 2, first + 3]);
            else triangles.AddRange([first + 3, first + 2, first + 1, first + 3, first + 1, first]);
        }

        for (int i = 0; i <= m; i++)
        {
            float p0 = 90f - v / 2f + v * i / (m + 1), p1 = 90f - v / 2f + v * (i + 1) / (m + 1);
            for (int j = 0; j <= n; j++)
            {
                float y0 = -a / 2f + a * j / (n + 1), y1 = -a / 2f + a * (j + 1) / (n + 1);
                float ym = (y0 + y1) / 2f * MathF.PI / 180f;
                if (i == 0)
                {
                    quad(arcPoint(p0, y0, inner), arcPoint(p0, y1, inner), arcPoint(p0, y1, outer), arcPoint(p0, y0, outer), -Vector3.UnitZ, true);
                }

                if (i == m)
                {
                    quad(arcPoint(p1, y0, inner), arcPoint(p1, y1, inner), arcPoint(p1, y1, outer), arcPoint(p1, y0, outer), Vector3.UnitZ, false);
                }

                if (_includeFront)
                {
                    quad(arcPoint(p1, y0, outer), arcPoint(p1, y1, outer), arcPoint(p0, y1, outer), arcPoint(p0, y0, outer),
                        new Vector3(-MathF.Sin(ym), MathF.Cos(ym), 0f), false);
                }

                if (_includeBack && inner > 0.001f)
                {
                    quad(arcPoint(p1, y0, inner), arcPoint(p1, y1, inner), arcPoint(p0, y1, inner), arcPoint(p0, y0, inner),
                        new Vector3(MathF.Sin(ym), -MathF.Cos(ym), 0f), true);
                }
            }

            float ys = -a / 2f, ye = a / 2f;
            float ysr = ys * MathF.PI / 180f, yer = ye * MathF.PI / 180f;
            quad(arcPoint(p1, ys, inner), arcPoint(p0, ys, inner), arcPoint(p0, ys, outer), arcPoint(p1, ys, outer),
                new Vector3(MathF.Cos(ysr), MathF.Sin(ysr), 0f), true);
            quad(arcPoint(p1, ye, inner), arcPoint(p0, ye, inner), arcPoint(p0, ye, outer), arcPoint(p1, ye, outer),
                new Vector3(-MathF.Cos(yer), -MathF.Sin(yer), 0f), false);
        }

        var mesh = new Mesh { name = "arc-visualization", vertices = vertices.ToArray(), normals = normals.ToArray(), triangles = triangles.ToArray() };
        mesh.RecalculateBounds();
        if (meshFilter == null) return;
        Mesh? replaced = meshFilter.sharedMesh;
        meshFilter.sharedMesh = mesh;
        if (replaced != null) EngineObject.Destroy(replaced);
    }
}
