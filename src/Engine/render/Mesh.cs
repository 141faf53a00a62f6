using System.Globalization;

namespace Engine;

/// <summary>
/// Triangle geometry: vertices with optional normals, uvs and colours, and triangles as index triples. Front
/// faces wind clockwise seen from the front (the left-handed convention): the normal of (a, b, c) is
/// cross(b - a, c - a). The arrays are held, not copied: assign them again (or call <see cref="MarkModified"/>)
/// after changing them in place so the back-end uploads them again.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[]? _normals;
    Vector2[]? _uv;
    Color[]? _colors;
    int[] _triangles = [];

    public Mesh()
    {
        name = "Mesh";
    }

    /// <summary>Rises on every change; back-ends compare it with what they uploaded.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; set; }

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            MarkModified();
        }
    }

    public Vector3[]? normals
    {
        get => _normals;
        set
        {
            _normals = value;
            MarkModified();
        }
    }

    public Vector2[]? uv
    {
        get => _uv;
        set
        {
            _uv = value;
            MarkModified();
        }
    }

    public Color[]? colors
    {
        get => _colors;
        set
        {
            _colors = value;
            MarkModified();
        }
    }

    /// <summary>Index triples into the vertices. Setting them checks the indices and recalculates the bounds.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Triangle indices come in threes, not {value.Length}"), nameof(value));
            foreach (int index in value)
            {
                if ((uint)index >= (uint)_vertices.Length)
                    throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Triangle index {index} is outside the {_vertices.Length} vertices"), nameof(value));
            }

            _triangles = value;
            RecalculateBounds();
            MarkModified();
        }
    }

    public void MarkModified() => version++;

    public void Clear()
    {
        _vertices = [];
        _normals = null;
        _uv = null;
        _colors = null;
        _triangles = [];
        bounds = default;
        MarkModified();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }

        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (Vector3 v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted mean of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (int i = 0; i < result.Length; i++) result[i] = Vectors.normalized(result[i]);
        normals = result;
    }

    /// <summary>A separate mesh with copies of the arrays.</summary>
    public Mesh Copy() => new()
    {
        name = name,
        _vertices = (Vector3[])_vertices.Clone(),
        _normals = (Vector3[]?)_normals?.Clone(),
        _uv = (Vector2[]?)_uv?.Clone(),
        _colors = (Color[]?)_colors?.Clone(),
        _triangles = (int[])_triangles.Clone(),
        bounds = bounds,
    };
}
