using Engine;

namespace Skyrend;

/// <summary>
/// Draws one sub-mesh of a mesh in place of the object's own mesh renderer, whose materials and shadow settings
/// serve as its settings. Parts keep these in their levels of detail for normal and X-ray display.
/// </summary>
public sealed class SubMeshRenderer : Behaviour
{
    [Copied] public Mesh? sharedMesh;
    [Copied] public int subMeshIndex;

    internal MeshRenderer? cachedMeshRenderer;
    internal Transform? cachedTransform;
}

/// <summary>Draws several sub-meshes of a mesh, entry i of <see cref="subMeshIndexList"/> with the renderer's
/// material i.</summary>
public sealed class SubMeshRenderer_MultipleMaterials : Behaviour
{
    [Copied] public Mesh? sharedMesh;
    int[] _subMeshIndexList = [];

    /// <summary>The sub-meshes to draw; set as a copy of the given array, so copies of the object never share it.</summary>
    [Copied]
    public int[] subMeshIndexList
    {
        get => _subMeshIndexList;
        set => _subMeshIndexList = (int[])value.Clone();
    }

    internal MeshRenderer? cachedMeshRenderer;
    internal Transform? cachedTransform;
}
