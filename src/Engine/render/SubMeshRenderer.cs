using System.Numerics;

namespace Engine;

/// <summary>
/// Draws one sub-mesh of a mesh in place of the object's own mesh renderer, whose materials and shadow settings
/// serve as its settings. A vehicle part keeps these in its levels of detail for normal and X-ray display.
/// </summary>
public sealed class SubMeshRenderer : Behaviour, IPresentationComponent
{
    [Copied] public Mesh? sharedMesh;
    [Copied] public int subMeshIndex;

    internal MeshRenderer? cachedMeshRenderer;
    internal Transform? cachedTransform;

    protected override void Awake()
    {
        cachedMeshRenderer = GetComponent<MeshRenderer>();
        cachedTransform = transform;
    }

    protected override void LateUpdate()
    {
        if (sharedMesh == null || cachedMeshRenderer?.sharedMaterial is not { } material) return;
        Graphics.DrawMesh(sharedMesh, (cachedTransform ?? transform).localToWorldMatrix, material, gameObject.layer, null, subMeshIndex);
    }

    /// <summary>Draws the sub-mesh once with the given material, where the object would be with its container at the vehicle's pose.</summary>
    public void renderWithMaterialReplacements(Material material, Quaternion containerInverseRotation, Vector3 containerPosition, Vector3 vehicleLocation,
        Quaternion vehicleRotation)
    {
        if (sharedMesh == null) return;
        Graphics.DrawMesh(sharedMesh, SubMeshPlacement.atVehiclePose(cachedTransform ?? transform, containerInverseRotation, containerPosition, vehicleLocation,
            vehicleRotation), material, gameObject.layer, null, subMeshIndex);
    }
}

/// <summary>Draws several sub-meshes of a mesh, entry i of <see cref="subMeshIndexList"/> with the renderer's
/// material i.</summary>
public sealed class SubMeshRenderer_MultipleMaterials : Behaviour, IPresentationComponent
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
    readonly List<Material> materials = new();

    protected override void Awake()
    {
        cachedMeshRenderer = GetComponent<MeshRenderer>();
        cachedTransform = transform;
    }

    /// <summary>As many sub-meshes as there are both indices and materials: an index without a material draws nothing.</summary>
    protected override void LateUpdate()
    {
        if (sharedMesh == null || cachedMeshRenderer is not { isDestroyed: false } renderer) return;
        renderer.GetSharedMaterials(materials);
        Matrix4x4 matrix = (cachedTransform ?? transform).localToWorldMatrix;
        for (int i = 0; i < _subMeshIndexList.Length && i < materials.Count; i++)
        {
            if (materials[i] is { } material) Graphics.DrawMesh(sharedMesh, matrix, material, gameObject.layer, null, _subMeshIndexList[i]);
        }
    }

    /// <summary>Draws the sub-meshes once with the given material, where the object would be with its container at the vehicle's pose.</summary>
    public void renderWithMaterialReplacements(Material material, Quaternion containerInverseRotation, Vector3 containerPosition, Vector3 vehicleLocation,
        Quaternion vehicleRotation)
    {
        if (sharedMesh == null || cachedMeshRenderer is not { isDestroyed: false } renderer) return;
        Matrix4x4 matrix = SubMeshPlacement.atVehiclePose(cachedTransform ?? transform, containerInverseRotation, containerPosition, vehicleLocation, vehicleRotation);
        renderer.GetSharedMaterials(materials);
        int materialCount = materials.Count;
        for (int i = 0; i < _subMeshIndexList.Length && i < materialCount; i++)
        {
            Graphics.DrawMesh(sharedMesh, matrix, material, gameObject.layer, null, _subMeshIndexList[i]);
        }
    }
}

/// <summary>Where a sub-mesh object is drawn when its vehicle's container is moved to another pose (the X-ray copy).</summary>
internal static class SubMeshPlacement
{
    /// <summary>
    /// The object's pose relative to its container, carried over to the vehicle's location and rotation, at unit scale.
    /// </summary>
    public static Matrix4x4 atVehiclePose(Transform objectTransform, Quaternion containerInverseRotation, Vector3 containerPosition, Vector3 vehicleLocation,
        Quaternion vehicleRotation)
    {
        Vector3 position = vehicleLocation + Rotations.Rotate(vehicleRotation, Rotations.Rotate(containerInverseRotation, objectTransform.position - containerPosition));
        Quaternion rotation = vehicleRotation * (containerInverseRotation * objectTransform.rotation);
        return Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
    }
}
