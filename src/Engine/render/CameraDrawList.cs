namespace Engine;

/// <summary>One sub-mesh of one renderer with the material it draws with.</summary>
public readonly struct MeshDraw
{
    public MeshDraw(MeshRenderer renderer, Mesh mesh, int subMesh, Material material, float distanceSquared, int order)
    {
        this.renderer = renderer;
        this.mesh = mesh;
        this.subMesh = subMesh;
        this.material = material;
        this.distanceSquared = distanceSquared;
        this.order = order;
    }

    public MeshRenderer renderer { get; }
    public Mesh mesh { get; }
    public int subMesh { get; }
    public Material material { get; }
    public int queue => material.renderQueue;

    /// <summary>From the camera to the centre of the renderer's bounds.</summary>
    public float distanceSquared { get; }

    /// <summary>Position in the list of running renderers, so that equal draws keep the order they were made in.</summary>
    public int order { get; }

    public bool isTransparent => queue >= Shader.transparentQueue;
}

/// <summary>
/// What a camera draws, in the order it draws it, the same on every back-end: each running mesh renderer of the
/// camera's culling mask that no level-of-detail group hides, sub-mesh i with material i (materials past the
/// sub-meshes draw the last sub-mesh again; sub-meshes past the materials are not drawn; a renderer without any
/// material draws in plain white), and whose world bounds reach into the camera's view volume. Opaque queues first,
/// lowest first, the draws of one queue grouped by shader and then by material (so that a back-end switches programs
/// and uploads material values as seldom as it can), a material's draws without a property block before those with
/// one, in renderer order within each; then the transparent queues
/// (<see cref="Shader.transparentQueue"/> and up), each back to front. The shadow casters are listed apart, for the
/// shadow pass, whether the camera sees them or not (a caster out of view can shade what is in view); the back-end
/// culls them to its shadow volume. The lists are reused: building allocates nothing once they have grown.
/// </summary>
public sealed class CameraDrawList
{
    static readonly Material fallbackMaterial = new(Color.white) { name = "Default" };

    readonly List<MeshDraw> draws = new();
    readonly List<MeshDraw> shadowCasters = new();
    // A cached delegate: sorting through an IComparer makes a new delegate every time.
    static readonly Comparison<MeshDraw> drawOrder = compare;

    /// <summary>Drawn by the camera, in order.</summary>
    public IReadOnlyList<MeshDraw> items => draws;

    /// <summary>Every draw that casts the sun's shadow (those of <see cref="items"/> that cast and the shadow-only ones).</summary>
    public IReadOnlyList<MeshDraw> casters => shadowCasters;

    public void build(Camera camera)
    {
        draws.Clear();
        shadowCasters.Clear();
        Vector3 eye = camera.transform.position;
        var view = Frustum.of(camera);
        List<Renderer> renderers = Renderer.runningRenderers;
        for (int r = 0; r < renderers.Count; r++)
        {
            if (renderers[r] is not MeshRenderer renderer || renderer.hiddenByLod) continue;
            if ((camera.cullingMask & (1 << renderer.gameObject.layer)) == 0) continue;
            Mesh? mesh = renderer.drawnMesh;
            if (mesh == null || mesh.isDestroyed || mesh.vertexCount == 0) continue;
            Bounds bounds = mesh.bounds.transformed(renderer.transform.localToWorldMatrix);
            bool inView = view.intersects(bounds);
            if (!inView && renderer.shadowCastingMode == ShadowCastingMode.Off) continue;
            float distance = Vector3.DistanceSquared(bounds.center, eye);
            Material[] materials = renderer.materialSlots;
            int count = Math.Max(1, materials.Length);
            for (int i = 0; i < count; i++)
            {
                Material material = i < materials.Length && materials[i] is { isDestroyed: false } m ? m : fallbackMaterial;
                int subMesh = Math.Min(i, mesh.subMeshCount - 1);
                if (mesh.GetTriangles(subMesh).Length == 0) continue;
                var draw = new MeshDraw(renderer, mesh, subMesh, material, distance, r);
                if (renderer.shadowCastingMode != ShadowCastingMode.Off) shadowCasters.Add(draw);
                if (inView && renderer.shadowCastingMode != ShadowCastingMode.ShadowsOnly) draws.Add(draw);
            }
        }

        draws.Sort(drawOrder);
    }

    static int compare(MeshDraw a, MeshDraw b)
    {
        int byQueue = a.queue.CompareTo(b.queue);
        if (byQueue != 0) return byQueue;
        if (a.isTransparent)
        {
            int byDistance = b.distanceSquared.CompareTo(a.distanceSquared);
            if (byDistance != 0) return byDistance;
        }
        else
        {
            // By name, so that the order is the same in every run.
            Shader sa = a.material.shader, sb = b.material.shader;
            int byShader = ReferenceEquals(sa, sb) ? 0 : string.CompareOrdinal(sa.name, sb.name);
            if (byShader != 0) return byShader;
            int byMaterial = a.material.GetInstanceID().CompareTo(b.material.GetInstanceID());
            if (byMaterial != 0) return byMaterial;
            // A property block overrides some of its material's values for its own draw only: the material's plain
            // draws go first, so that they keep its values in place from one to the next (and can be one batch).
            int byBlock = (a.renderer.drawPropertyBlock != null).CompareTo(b.renderer.drawPropertyBlock != null);
            if (byBlock != 0) return byBlock;
        }

        int byOrder = a.order.CompareTo(b.order);
        return byOrder != 0 ? byOrder : a.subMesh.CompareTo(b.subMesh);
    }
}
