namespace Engine;

/// <summary>Base of the components that draw; the back-end walks the running ones for each camera.</summary>
public abstract class Renderer : Behaviour
{
    internal static readonly List<Renderer> runningRenderers = new();

    [Copied] Material? _sharedMaterial;
    bool ownsMaterial;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterial;
        set
        {
            _sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                _sharedMaterial = _sharedMaterial != null ? new Material(_sharedMaterial) : new Material(Color.white);
                ownsMaterial = true;
            }

            return _sharedMaterial!;
        }
        set
        {
            _sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>The drawn box in world space.</summary>
    public abstract Bounds bounds { get; }

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) runningRenderers.Add(this);
        else runningRenderers.Remove(this);
    }

    /// <summary>The box of local bounds turned into world space (the box around its eight corners).</summary>
    protected Bounds worldBounds(Bounds local)
    {
        Matrix4x4 m = transform.localToWorldMatrix;
        Vector3 center = Vector3.Transform(local.center, m);
        Vector3 e = local.extents;
        var extents = new Vector3(
            MathF.Abs(m.M11 * e.X) + MathF.Abs(m.M21 * e.Y) + MathF.Abs(m.M31 * e.Z),
            MathF.Abs(m.M12 * e.X) + MathF.Abs(m.M22 * e.Y) + MathF.Abs(m.M32 * e.Z),
            MathF.Abs(m.M13 * e.X) + MathF.Abs(m.M23 * e.Y) + MathF.Abs(m.M33 * e.Z));
        return new Bounds { center = center, extents = extents };
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    [Copied] Mesh? _sharedMesh;
    bool ownsMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            ownsMesh = false;
        }
    }

    /// <summary>This filter's own mesh: the shared one is copied on first use, so changes stay local.</summary>
    public Mesh mesh
    {
        get
        {
            if (!ownsMesh)
            {
                _sharedMesh = _sharedMesh?.Copy() ?? new Mesh();
                ownsMesh = true;
            }

            return _sharedMesh!;
        }
        set
        {
            _sharedMesh = value;
            ownsMesh = true;
        }
    }
}

/// <summary>Draws the mesh of the game object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    public override Bounds bounds
    {
        get
        {
            Mesh? mesh = GetComponent<MeshFilter>()?.sharedMesh;
            return mesh == null ? new Bounds(transform.position, Vector3.Zero) : worldBounds(mesh.bounds);
        }
    }
}
