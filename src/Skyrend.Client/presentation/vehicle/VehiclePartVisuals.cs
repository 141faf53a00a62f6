using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Skyrend;

/// <summary>
/// What one part of a client's rig draws: its renderers by level of detail for the normal and the X-ray view, the
/// renderers its collision meshes hide, the template materials its skin starts from, and the X-ray materials and
/// copies made the first time it shows in X-ray. Found by a scan of the part's objects that follows the shared scan's
/// levels; a server rig has none of it.
/// </summary>
public sealed partial class VehiclePartVisuals
{
    public const string xRayGeneratedMaterialPath = "damage-model/material_collision_generated.mat";
    public const string xRaySkinZWriteMaterialPath = "damage-model/material_collision_skin_zwrite.mat";
    public const string xRaySkinZTestMaterialPath = "damage-model/material_collision_skin_ztest.mat";
    public const string emissionPropertyName = "_Emission";

    public readonly VehiclePart part;
    public readonly List<VehiclePartLevelOfDetail> levelsOfDetail = new();
    public readonly List<Renderer> hiddenRenderers = new();
    public readonly List<OriginalMaterialEntry> originalMaterialEntries = new();
    public bool hasGeneratedXRayDependencies;

    /// <summary>A renderer's materials as the scan found them, with the level it belongs to: what skinning starts from.</summary>
    public readonly record struct OriginalMaterialEntry(
        VehiclePartLevelOfDetail levelOfDetail,
        Material[] originalSharedMaterials,
        Renderer meshRenderer,
        SubMeshRenderer? meshRenderer_submesh,
        SubMeshRenderer_MultipleMaterials? meshRenderer_submesh_multi);

    /// <summary>Scans the part's objects for what they draw; effect objects stay off until an effect shows them.</summary>
    // Compiled optimized from the start, as the rig builder's passes are.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public VehiclePartVisuals(VehiclePart part)
    {
        this.part = part;
        foreach (GameObject sceneObject in part.sceneObjects)
        {
            if (sceneObject.GetComponent<ParticleSystem>() != null) sceneObject.SetActive(false);
        }

        levelAt(0);
        scan(part.rootTransform, null);
    }

    /// <summary>The shared scan's walk: marker objects draw nothing, and nothing under a keyframe marker is looked at.</summary>
    void scan(Transform transform, int? parentLevel)
    {
        IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(transform.gameObject);
        int level = VehiclePart.getLodIndexForTransformSingle(transform, components) ?? parentLevel ?? 0;
        switch (components[0])
        {
            case "anim":
                return;
            case "raycast" or "cond" or "fx":
            case "afterburner" when part.isLegacy:
                break;
            default:
                scanRenderers(transform, level);
                break;
        }

        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (part.sceneObjectsSet.Contains(child.gameObject)) scan(child, level);
        }
    }

    /// <summary>The level of detail, the levels up to it made as needed, each over the shared rig's animators of that level.</summary>
    VehiclePartLevelOfDetail levelAt(int level)
    {
        while (levelsOfDetail.Count <= level) levelsOfDetail.Add(new VehiclePartLevelOfDetail(part.animatorsAt(levelsOfDetail.Count)));
        return levelsOfDetail[level];
    }

    void scanRenderers(Transform transform, int level)
    {
        VehiclePartLevelOfDetail lod = levelAt(level);
        GameObject sceneObject = transform.gameObject;
        Renderer? renderer = sceneObject.GetComponent<Renderer>();
        if (renderer?.sharedMaterial is not Material material) return;
        SubMeshRenderer? subMesh = sceneObject.GetComponent<SubMeshRenderer>();
        SubMeshRenderer_MultipleMaterials? multi = sceneObject.GetComponent<SubMeshRenderer_MultipleMaterials>();
        bool subMeshCase = subMesh is { enabled: true };
        bool multiCase = !subMeshCase && multi is { enabled: true };
        if (!subMeshCase && !multiCase && !renderer.enabled) return;

        string materialName = VehicleLocatorsExtensions.sanitizedName(material.name);
        string shaderName = VehicleLocatorsExtensions.sanitizedName(material.shader.name);
        originalMaterialEntries.Add(new OriginalMaterialEntry(lod, renderer.sharedMaterials, renderer, subMesh, multi));
        if (shaderName.Contains("engine_cone", StringComparison.Ordinal)) shareEngineCone(lod, renderer, material);

        bool xRayOnly = materialName.StartsWith("material_xray", StringComparison.Ordinal);
        bool collision = materialName.StartsWith("material_collision", StringComparison.Ordinal);
        if (subMeshCase)
        {
            if (xRayOnly)
            {
                lod.meshRenderersForXRayOnly_submesh.Add(subMesh!);
                subMesh!.gameObject.SetActive(false);
            }
            else if (collision) subMesh!.enabled = false;
            else lod.meshRenderersForXRayAndNormal_submesh.Add(subMesh!);
        }
        else if (multiCase)
        {
            if (xRayOnly)
            {
                lod.meshRenderersForXRayOnly_submesh_multi.Add(multi!);
                multi!.gameObject.SetActive(false);
            }
            else if (collision) multi!.enabled = false;
            else lod.meshRenderersForXRayAndNormal_submesh_multi.Add(multi!);
        }
        else if (xRayOnly) lod.renderersForXRayOnly.Add(renderer);
        else if (collision)
        {
            renderer.enabled = false;
            hiddenRenderers.Add(renderer);
        }
        else lod.renderersForXRayAndNormal.Add(renderer);
    }

    /// <summary>All engine cones of one level share one copy of the material, whose emission the engine kinds drive.</summary>
    static void shareEngineCone(VehiclePartLevelOfDetail lod, Renderer renderer, Material material)
    {
        if (SkyrendClientSettings.current.disableVehicleSkinMaterialInstantiation) return;
        if (lod.engineConeMaterial == null)
        {
            var copy = new Material(material);
            renderer.sharedMaterial = copy;
            lod.engineConeMaterial = copy;
            lod.originalEngineConeMaterialEmission = copy.GetFloat(emissionPropertyName);
        }
        else
        {
            renderer.sharedMaterial = lod.engineConeMaterial;
        }

        lod.overrideMaterialsByRenderer[renderer] = [lod.engineConeMaterial];
    }

    // ----- X-ray -----

    /// <summary>The first time the part shows in X-ray mode: X-ray materials for its meshes, and the extra X-ray copies.</summary>
    public void generateXRayDependenciesIfNeeded()
    {
        if (hasGeneratedXRayDependencies) return;
        hasGeneratedXRayDependencies = true;
        foreach (GameObject sceneObject in part.sceneObjects)
        {
            IReadOnlyList<string> components = VehicleLocatorsExtensions.nameComponents(sceneObject);
            if (components[0] is "cond" or "fx" or "anim" || (components[0] == "afterburner" && part.isLegacy)) continue;
            if (isUnderKeyframeMarker(sceneObject.transform)) continue;

            int? found = VehiclePart.getLodIndexForTransform(sceneObject.transform);
            VehiclePartLevelOfDetail lod = levelAt(found ?? 0);
            Animator? animator = sceneObject.GetComponent<Animator>();
            if (animator != null)
            {
                animator.speed = 0f;
                // The first scan listed most animators already; listing one twice would play it twice a call.
                List<Animator> animators = found != null ? lod.animators : part.baseAnimators;
                if (!animators.Contains(animator)) animators.Add(animator);
            }

            Renderer? renderer = sceneObject.GetComponent<Renderer>();
            if (renderer?.sharedMaterial is not Material material) continue;
            string materialName = VehicleLocatorsExtensions.sanitizedName(material.name);
            if (materialName.StartsWith("material_collision", StringComparison.Ordinal))
            {
                if (!materialName.Contains("visible", StringComparison.Ordinal)) continue;
                GameObject? copy = copySceneObjectWithMaterial(sceneObject, xRayGeneratedMaterialPath, "visible_collision");
                if (copy == null) continue;
                levelAt(2);
                foreach (VehiclePartLevelOfDetail level in levelsOfDetail) level.renderersForXRayOnly.Add(copy.GetComponent<Renderer>()!);
                continue;
            }

            bool skin = part.visualStyle == VehiclePartVisualStyle.Skin;
            var xRayMaterial = new Material(part.loadAsset<Material>(skin ? xRaySkinZWriteMaterialPath : xRayGeneratedMaterialPath));
            lod.xRayMaterialsByRenderer[renderer] = Enumerable.Repeat(xRayMaterial, renderer.sharedMaterials.Length).ToArray();
            if (!skin) continue;
            GameObject? zTest = copySceneObjectWithMaterial(sceneObject, xRaySkinZTestMaterialPath, "ztest");
            if (zTest != null) lod.renderersForXRayOnly.Add(zTest.GetComponent<Renderer>()!);
        }
    }

    static bool isUnderKeyframeMarker(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (VehicleLocatorsExtensions.nameComponents(t.gameObject)[0] == "anim") return true;
        }

        return false;
    }

    /// <summary>A copy of the object's mesh drawn with the material at <paramref name="materialPath"/>, as a child of
    /// the object; null for an object without a renderer or a mesh to copy, or when the copy fails (logged).</summary>
    public GameObject? copySceneObjectWithMaterial(GameObject? sceneObject, string materialPath, string suffix)
    {
        try
        {
            if (sceneObject == null) return null;
            Renderer? renderer = sceneObject.GetComponent<Renderer>();
            if (renderer == null) return null;
            MeshFilter? filter = sceneObject.GetComponent<MeshFilter>();
            SubMeshRenderer? subMesh = sceneObject.GetComponent<SubMeshRenderer>();
            SubMeshRenderer_MultipleMaterials? multi = sceneObject.GetComponent<SubMeshRenderer_MultipleMaterials>();
            GameObject copy;
            if (filter != null)
            {
                copy = newChild(sceneObject, sceneObject.name + "_" + suffix);
                copy.AddComponent<MeshFilter>().sharedMesh = filter.sharedMesh;
                copy.AddComponent<MeshRenderer>().sharedMaterial = part.loadAsset<Material>(materialPath);
            }
            else if (subMesh != null)
            {
                copy = newChild(sceneObject, sceneObject.name + "_" + suffix + "_single");
                var copyRenderer = copy.AddComponent<MeshRenderer>();
                copyRenderer.enabled = false;
                copyRenderer.sharedMaterial = part.loadAsset<Material>(materialPath);
                var copySubMesh = copy.AddComponent<SubMeshRenderer>();
                copySubMesh.sharedMesh = subMesh.sharedMesh;
                copySubMesh.subMeshIndex = subMesh.subMeshIndex;
            }
            else if (multi != null)
            {
                copy = newChild(sceneObject, sceneObject.name + "_" + suffix + "_multi");
                var copyRenderer = copy.AddComponent<MeshRenderer>();
                copyRenderer.enabled = false;
                Material loaded = part.loadAsset<Material>(materialPath);
                copyRenderer.sharedMaterials = Enumerable.Repeat(loaded, renderer.sharedMaterials.Length).ToArray();
                var copyMulti = copy.AddComponent<SubMeshRenderer_MultipleMaterials>();
                copyMulti.sharedMesh = multi.sharedMesh;
                copyMulti.subMeshIndexList = (int[])multi.subMeshIndexList.Clone();
            }
            else
            {
                return null;
            }

            part.generatedSceneObjects.Add(copy);
            return copy;
        }
        catch (Exception e)
        {
            Debug.LogError(nameof(copySceneObjectWithMaterial) + " got exception: " + e.Message);
            return null;
        }
    }

    static GameObject newChild(GameObject parent, string name)
    {
        var child = new GameObject(name);
        EngineObject.DontDestroyOnLoad(child);
        child.transform.SetParent(parent.transform, false);
        child.transform.localPosition = Vector3.Zero;
        child.transform.localRotation = Quaternion.Identity;
        child.transform.localScale = Vector3.One;
        child.layer = parent.layer;
        return child;
    }
}
