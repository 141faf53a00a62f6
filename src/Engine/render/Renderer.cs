namespace Engine;

/// <summary>How a renderer casts shadows: not at all, from the front faces, from both sides, or only a shadow.</summary>
public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}

/// <summary>Which light probes a renderer uses; kept for light-map tooling, our back-ends light without probes.</summary>
public enum LightProbeUsage
{
    Off = 0,
    BlendProbes = 1,
    UseProxyVolume = 2,
    CustomProvided = 4,
}

/// <summary>Base of the components that draw; the back-end walks the running ones for each camera.</summary>
public abstract class Renderer : Behaviour, IPresentationComponent
{
    /// <summary>The running renderers of the thread's world.</summary>
    internal static List<Renderer> runningRenderers => GameWorld.current.runningRenderers;

    static readonly Material[] noMaterials = [];

    // Never changed in place (the setters store copies), so a copy may share the array.
    [Copied] Material[] _sharedMaterials = noMaterials;
    bool ownsMaterial;

    /// <summary>The first material as assigned, possibly shared with other renderers; null when there is none.
    /// Setting it replaces the first material (setting null removes them all).</summary>
    public Material? sharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            setFirstMaterial(value);
            ownsMaterial = false;
        }
    }

    /// <summary>All materials as assigned, one a sub-mesh; reading gives a copy of the array.</summary>
    public Material[] sharedMaterials
    {
        get => (Material[])_sharedMaterials.Clone();
        set
        {
            _sharedMaterials = value.Length == 0 ? noMaterials : (Material[])value.Clone();
            ownsMaterial = false;
        }
    }

    /// <summary>Fills the list with the materials as assigned, without making an array each call.</summary>
    public void GetSharedMaterials(List<Material> into)
    {
        into.Clear();
        into.AddRange(_sharedMaterials);
    }

    /// <summary>The materials as held, for drawing (never changed in place, never handed out).</summary>
    internal Material[] materialSlots => _sharedMaterials;

    /// <summary>This renderer's own material: the shared one is copied on first use, so changes stay local.</summary>
    public Material material
    {
        get
        {
            if (!ownsMaterial)
            {
                Material? shared = sharedMaterial;
                setFirstMaterial(shared != null ? new Material(shared) : new Material(Color.white));
                ownsMaterial = true;
            }

            return _sharedMaterials[0];
        }
        set
        {
            setFirstMaterial(value);
            ownsMaterial = true;
        }
    }

    /// <summary>Whether and how the drawn meshes cast shadows.</summary>
    [Copied] public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    [Copied] public bool receiveShadows { get; set; } = true;

    // Baked light-map placement: which map and where in it. Recorded for the scenes that carry it; the back-ends
    // draw no baked light maps.
    [Copied] public int lightmapIndex { get; set; } = -1;
    [Copied] public Vector4 lightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);
    [Copied] public int realtimeLightmapIndex { get; set; } = -1;
    [Copied] public Vector4 realtimeLightmapScaleOffset { get; set; } = new(1f, 1f, 0f, 0f);
    [Copied] public LightProbeUsage lightProbeUsage { get; set; } = LightProbeUsage.BlendProbes;

    MaterialPropertyBlock? propertyBlock;

    /// <summary>Draws with a copy of these values over the materials' own; null (or an empty block) removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null || block.isEmpty)
        {
            propertyBlock = null;
            return;
        }

        propertyBlock ??= new MaterialPropertyBlock();
        propertyBlock.copyFrom(block);
    }

    /// <summary>Fills <paramref name="destination"/> with the values set (empties it when there are none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        if (propertyBlock == null) destination.Clear();
        else destination.copyFrom(propertyBlock);
    }

    public bool HasPropertyBlock() => propertyBlock != null;

    /// <summary>The values drawn over the materials, or null.</summary>
    internal MaterialPropertyBlock? drawPropertyBlock => propertyBlock;

    /// <summary>Set while a camera draws: a level-of-detail group showed another of its levels.</summary>
    internal bool hiddenByLod;

    void setFirstMaterial(Material? value)
    {
        if (value == null)
        {
            _sharedMaterials = noMaterials;
            return;
        }

        var materials = _sharedMaterials.Length == 0 ? new Material[1] : (Material[])_sharedMaterials.Clone();
        materials[0] = value;
        _sharedMaterials = materials;
    }

    /// <summary>The drawn box in world space.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>
    /// Whether a camera with this culling mask would draw anything: a running renderer on one of its layers, or a
    /// mesh drawn for this frame on one. A camera that would draw nothing can be left out.
    /// </summary>
    public static bool anythingDrawnOnLayers(int layerMask)
    {
        for (int i = 0; i < runningRenderers.Count; i++)
        {
            if ((layerMask & (1 << runningRenderers[i].gameObject.layer)) != 0) return true;
        }

        IReadOnlyList<DrawMeshRequest> meshes = Graphics.frameDrawMeshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            if ((layerMask & (1 << meshes[i].layer)) != 0) return true;
        }

        return false;
    }

    /// <summary>
    /// Whether a camera with this culling mask would draw nothing at all this frame: nothing <see cref="anythingDrawnOnLayers"/>
    /// finds (lines and trails are renderers) and no particles on its layers.
    /// </summary>
    public static bool nothingDrawnOnLayers(int layerMask) => !anythingDrawnOnLayers(layerMask) && !ParticleSystem.anyDrawnByMask(layerMask);

    internal override void onRunningChanged(bool isRunning)
    {
        if (isRunning) world.runningRenderers.Add(this);
        else world.runningRenderers.Remove(this);
    }

    /// <summary>The box of local bounds turned into world space (the box around its eight corners).</summary>
    protected Bounds worldBounds(Bounds local) => local.transformed(transform.localToWorldMatrix);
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
    MeshFilter? filter;
    long filterFoundAt = -1;

    public override Bounds bounds
    {
        get
        {
            Mesh? mesh = drawnMesh;
            return mesh == null ? new Bounds(transform.position, Vector3.Zero) : worldBounds(mesh.bounds);
        }
    }

    /// <summary>
    /// The mesh of the object's filter. Every camera's draw list asks each renderer for it each frame: the filter
    /// is looked up again only after the world's objects or components changed.
    /// </summary>
    internal Mesh? drawnMesh
    {
        get
        {
            long structure = world.objects.structureVersion;
            if (structure != filterFoundAt) (filter, filterFoundAt) = (GetComponent<MeshFilter>(), structure);
            return filter?.sharedMesh;
        }
    }
}
