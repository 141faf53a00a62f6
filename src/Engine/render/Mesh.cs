using System.Globalization;

namespace Engine;

/// <summary>
/// Triangle geometry: vertices with optional normals, uvs and colours, and triangles as index triples. Front
/// faces wind clockwise seen from the front (the left-handed convention): the normal of (a, b, c) is
/// cross(b - a, c - a). The arrays are held, not copied: assign them again (or call <see cref="MarkModified"/>)
/// after changing them in place so the back-end uploads them again. The triangles fall into sub-meshes (one by
/// default); a renderer draws sub-mesh i with its material i.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[]? _normals;
    Vector2[]? _uv;
    Color[]? _colors;
    int[][] _subMeshes = [[]];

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

    /// <summary>
    /// Index triples into the vertices: every sub-mesh's in turn. Setting them makes one sub-mesh of them, checks the
    /// indices and recalculates the bounds.
    /// </summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Length == 1) return _subMeshes[0];
            var all = new int[_subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (int[] part in _subMeshes)
            {
                part.CopyTo(all, at);
                at += part.Length;
            }

            return all;
        }
        set
        {
            int[] checkedValue = checkTriangles(value ?? []);
            _subMeshes = [checkedValue];
            RecalculateBounds();
            MarkModified();
        }
    }

    /// <summary>How many index lists the mesh has. Growing adds empty ones; shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), string.Create(CultureInfo.InvariantCulture, $"A mesh has at least one sub-mesh, not {value}"));
            if (value == _subMeshes.Length) return;
            int[][] resized = new int[value][];
            for (int i = 0; i < value; i++) resized[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = resized;
            MarkModified();
        }
    }

    /// <summary>Replaces one sub-mesh's triangles (the array is held); the indices are checked, the bounds recalculated.</summary>
    public void SetTriangles(int[] triangles, int subMesh)
    {
        checkSubMesh(subMesh);
        _subMeshes[subMesh] = checkTriangles(triangles ?? []);
        RecalculateBounds();
        MarkModified();
    }

    /// <summary>One sub-mesh's triangles (the array held, not a copy).</summary>
    public int[] GetTriangles(int subMesh)
    {
        checkSubMesh(subMesh);
        return _subMeshes[subMesh];
    }

    void checkSubMesh(int subMesh)
    {
        if ((uint)subMesh >= (uint)_subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(subMesh), string.Create(CultureInfo.InvariantCulture, $"Sub-mesh {subMesh} is outside the {_subMeshes.Length} sub-meshes"));
    }

    int[] checkTriangles(int[] value)
    {
        if (value.Length % 3 != 0) throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Triangle indices come in threes, not {value.Length}"), nameof(value));
        foreach (int index in value)
        {
            if ((uint)index >= (uint)_vertices.Length)
                throw new ArgumentException(string.Create(CultureInfo.InvariantCulture, $"Triangle index {index} is outside the {_vertices.Length} vertices"), nameof(value));
        }

        return value;
    }

    public void MarkModified() => version++;

    public void Clear()
    {
        _vertices = [];
        _normals = null;
        _uv = null;
        _colors = null;
        _subMeshes = [[]];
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
        int[] all = triangles;
        for (int i = 0; i + 2 < all.Length; i += 3)
        {
            int a = all[i], b = all[i + 1], c = all[i + 2];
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
        _subMeshes = _subMeshes.Select(part => (int[])part.Clone()).ToArray(),
        bounds = bounds,
    };
}
