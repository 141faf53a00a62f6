using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Skyrend;

// The part's scan of its own objects: colliders, effect anchors, keyframe markers, levels of detail and renderers,
// all recognised by their sanitized names; and the X-ray materials and meshes made the first time it shows in X-ray.
public sealed partial class VehiclePart
{
    public const string xRayGeneratedMaterialPath = "damage-model/material_collision_generated.mat";
    public const string xRaySkinZWriteMaterialPath = "damage-model/material_collision_skin_zwrite.mat";
    public const string xRaySkinZTestMaterialPath = "damage-model/material_collision_skin_ztest.mat";
    public const string emissionPropertyName = "_Emission";

    /// <summary>Runs once per part after the builder made every part, before the skin: on the server and the client.</summary>
    // Compiled optimized from the start, as the rig builder's passes are (see VehicleLocators.RigBuilder).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void generateDependencies(bool forServer)
    {
        foreach (GameObject sceneObject in sceneObjects)
        {
            if (sceneObject.GetComponent<ParticleSystem>() != null) sceneObject.SetActive(false);
        }

        raycastTargets = new List<Transform> { rootTransform };

        var found = new List<Collider>();
        foreach (GameObject sceneObject in sceneObjects)
        {
            foreach (Collider collider in sceneObject.GetComponents<Collider>())
            {
                if (collider.enabled) found.Add(collider);
            }
        }

        shouldIgnoreColliders = !forServer && partType.shouldIgnoreCollidersOnClient;
        foreach (Collider collider in found)
        {
            if (shouldIgnoreColliders) collider.enabled = false;
            string path = isColliderNameForWheel(collider.gameObject.name) ? PhysicsGlobals.wheelMaterial : PhysicsGlobals.vehicleMaterial;
            collider.sharedMaterial = loadAsset<PhysicsMaterial>(path);
        }

        colliders.AddRange(found);
        originalMaterialEntries = new List<OriginalMaterialEntry>();
        scan(rootTransform, null);

        minAnimation = animationsByName.GetValueOrDefault("min");
        maxAnimation = animationsByName.GetValueOrDefault("max");
        defaultAnimation = animationsByName.GetValueOrDefault("default");
        hasAnySimpleAnimation = minAnimation != null || maxAnimation != null || defaultAnimation != null;
    }

    T loadAsset<T>(string path) where T : class =>
        (assetLoader ?? throw new InvalidOperationException("VehiclePart " + debugName + " has no asset loader for " + path)).loadAsset<T>(path);

    static string? component(List<string> components, int index) => index < components.Count ? components[index] : null;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void scan(Transform transform, int? parentLevel)
    {
        List<string> components = VehicleLocatorsExtensions.sanitizedNameComponents(transform.gameObject);
        string c0 = components[0];
        int? ownLevel = getLodIndexForTransformSingle(transform, components);
        int level = ownLevel ?? parentLevel ?? 0;
        switch (c0)
        {
            case "raycast":
                raycastTargets.Add(transform);
                break;
            case "cond":
                addCondensationMarker(transform, components);
                break;
            case "afterburner" when isLegacy:
                afterburnerLocators.Add(new AfterburnerLocator(Vector3.Zero, transform, 1f, 1.5f, 0f));
                break;
            case "fx":
                addEffectLocator(transform, components);
                break;
            case "anim":
                addKeyframeMarker(transform, components);
                return;
            default:
                scanRenderersAndAnimator(transform, level, ownLevel != null);
                break;
        }

        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (sceneObjectsSet.Contains(child.gameObject)) scan(child, level);
        }
    }

    void addEffectLocator(Transform transform, List<string> components)
    {
        string? kind = component(components, 1);
        if (kind == null) return;
        if (kind.StartsWith("afterburner", StringComparison.Ordinal)) addAfterburnerAnchor(transform, components);
        else if (kind.StartsWith("wingtiptrail", StringComparison.Ordinal)) wingTipTrailLocators.Add(transform);
        else if (kind.StartsWith("rocketbooster", StringComparison.Ordinal)) rocketBoosterLocators.Add(transform);
        else if (kind.StartsWith("specialflare", StringComparison.Ordinal)) specialFlareLocators.Add(transform);
        else if (kind.StartsWith("dmgovertime", StringComparison.Ordinal)) damageOverTimeLocators.Add(transform);
    }

    /// <summary>"fx_afterburner[_side]_minWidth_maxWidth_baseLength", each number optional from the right.</summary>
    void addAfterburnerAnchor(Transform transform, List<string> components)
    {
        int j = component(components, 2) is "r" or "l" ? 3 : 2;
        float minWidth = numberOr(components, j, 1f, "afterburner minWidthComponent");
        float maxWidth = numberOr(components, j + 1, 1.3f, "afterburner maxWidthComponent");
        float baseLength = numberOr(components, j + 2, 8f, "afterburner baseLengthComponent");
        Vector3 scaleInPrefab = transform.localScale;
        transform.localScale = Vector3.One;
        afterburnerLocators.Add(new AfterburnerLocator(scaleInPrefab, transform, minWidth, maxWidth, baseLength));
    }

    static float numberOr(List<string> components, int index, float fallback, string hint) =>
        component(components, index) is string text ? tryConvertSingle(text, hint) : fallback;

    /// <summary>A strip runs from pair n - 1 to pair n; its front marker of pair n makes it once the other three
    /// corners are found among the children of its nearest ancestors.</summary>
    void addCondensationMarker(Transform transform, List<string> components)
    {
        string pairId = component(components, 1) ?? throw new InvalidOperationException("Condensation locator has no pair id: " + transform.gameObject.name);
        string previousPairId = (int.Parse(pairId, NumberStyles.Integer, CultureInfo.InvariantCulture) - 1).ToString(CultureInfo.InvariantCulture);
        if (component(components, 2) is not (null or "front")) return;
        Transform? endBack = findCondensationMarker(transform, c => component(c, 1) == pairId && component(c, 2) == "back");
        Transform? startFront = findCondensationMarker(transform, c => component(c, 1) == previousPairId && component(c, 2) is null or "front");
        Transform? startBack = findCondensationMarker(transform, c => component(c, 1) == previousPairId && component(c, 2) == "back");
        if (endBack != null && startFront != null && startBack != null)
            condensationLocatorGroups.Add(new CondensationLocatorGroup(startFront, startBack, transform, endBack));
    }

    static Transform? findCondensationMarker(Transform marker, Func<List<string>, bool> filter)
    {
        for (Transform? ancestor = marker.parent; ancestor != null; ancestor = ancestor.parent)
        {
            for (int i = 0; i < ancestor.childCount; i++)
            {
                Transform child = ancestor.GetChild(i);
                if (!VehicleLocatorsExtensions.sanitizedName(child.gameObject.name).StartsWith("cond_", StringComparison.Ordinal)) continue;
                if (filter(VehicleLocatorsExtensions.sanitizedNameComponents(child.gameObject))) return child;
            }
        }

        return null;
    }

    /// <summary>"anim_name_milliseconds": a keyframe of the named animation for the marker's parent, at its local pose.</summary>
    void addKeyframeMarker(Transform transform, List<string> components)
    {
        string name = component(components, 1) ?? "default";
        float time = component(components, 2) is string text ? tryConvertSingle(text, "anim time") / 1000f : 1f;
        if (!animationsByName.TryGetValue(name, out SimpleAnimation? animation)) animationsByName[name] = animation = new SimpleAnimation(name);
        Transform moved = transform.parent ?? throw new InvalidOperationException("Animation marker has no parent: " + transform.gameObject.name);
        SimpleAnimationTrack track = animation.getOrAddTrack(moved);
        transform.gameObject.SetActive(false);
        track.addKeyframe(new SimpleAnimationKeyframe(transform.localRotation, transform.localPosition, time));
    }

    VehiclePartLevelOfDetail levelAt(int level)
    {
        while (levelsOfDetail.Count <= level) levelsOfDetail.Add(new VehiclePartLevelOfDetail());
        return levelsOfDetail[level];
    }

    void scanRenderersAndAnimator(Transform transform, int level, bool hasOwnLevel)
    {
        VehiclePartLevelOfDetail lod = levelAt(level);
        GameObject sceneObject = transform.gameObject;
        Animator? animator = sceneObject.GetComponent<Animator>();
        if (animator != null)
        {
            animator.speed = 0f;
            (hasOwnLevel ? lod.animators : baseAnimators).Add(animator);
        }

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
        foreach (GameObject sceneObject in sceneObjects)
        {
            List<string> components = VehicleLocatorsExtensions.sanitizedNameComponents(sceneObject);
            if (components[0] is "cond" or "fx" or "anim" || (components[0] == "afterburner" && isLegacy)) continue;
            if (isUnderKeyframeMarker(sceneObject.transform)) continue;

            int? found = getLodIndexForTransform(sceneObject.transform);
            VehiclePartLevelOfDetail lod = levelAt(found ?? 0);
            Animator? animator = sceneObject.GetComponent<Animator>();
            if (animator != null)
            {
                animator.speed = 0f;
                // The first scan listed most animators already; listing one twice would play it twice a call.
                List<Animator> animators = found != null ? lod.animators : baseAnimators;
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

            bool skin = visualStyle == VehiclePartVisualStyle.Skin;
            var xRayMaterial = new Material(loadAsset<Material>(skin ? xRaySkinZWriteMaterialPath : xRayGeneratedMaterialPath));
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
            if (VehicleLocatorsExtensions.sanitizedNameComponents(t.gameObject)[0] == "anim") return true;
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
                copy.AddComponent<MeshRenderer>().sharedMaterial = loadAsset<Material>(materialPath);
            }
            else if (subMesh != null)
            {
                copy = newChild(sceneObject, sceneObject.name + "_" + suffix + "_single");
                var copyRenderer = copy.AddComponent<MeshRenderer>();
                copyRenderer.enabled = false;
                copyRenderer.sharedMaterial = loadAsset<Material>(materialPath);
                var copySubMesh = copy.AddComponent<SubMeshRenderer>();
                copySubMesh.sharedMesh = subMesh.sharedMesh;
                copySubMesh.subMeshIndex = subMesh.subMeshIndex;
            }
            else if (multi != null)
            {
                copy = newChild(sceneObject, sceneObject.name + "_" + suffix + "_multi");
                var copyRenderer = copy.AddComponent<MeshRenderer>();
                copyRenderer.enabled = false;
                Material loaded = loadAsset<Material>(materialPath);
                copyRenderer.sharedMaterials = Enumerable.Repeat(loaded, renderer.sharedMaterials.Length).ToArray();
                var copyMulti = copy.AddComponent<SubMeshRenderer_MultipleMaterials>();
                copyMulti.sharedMesh = multi.sharedMesh;
                copyMulti.subMeshIndexList = (int[])multi.subMeshIndexList.Clone();
            }
            else
            {
                return null;
            }

            generatedSceneObjects.Add(copy);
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

    /// <summary>A number from a template name, read the same on every machine ("2,5" is not a number).</summary>
    public static float tryConvertSingle(string value, string hint)
    {
        try
        {
            return float.Parse(value, NumberStyles.Float, CultureInfo.InvariantCulture);
        }
        catch (FormatException e)
        {
            throw new FormatException("Exception while convert string to float: " + value + " (" + hint + ")", e);
        }
    }

    // ----- level numbers -----

    /// <summary>The level of detail an object's own name gives ("..._lod2"), or null; keyframe markers have none.</summary>
    public static int? getLodIndexForTransformSingle(Transform transform, List<string> components)
    {
        if (components[0] == "anim") return null;
        string last = components[^1];
        if (!last.StartsWith("lod", StringComparison.Ordinal)) return null;
        string text = last.Replace("lod", "", StringComparison.Ordinal);
        int level;
        try
        {
            level = int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            throw new FormatException("Exception while converting LOD object name to index: " + text + " from " + transform.gameObject.name, e);
        }

        if (level < 0 || level > VehiclePartLevelOfDetail.maxLevel)
        {
            throw new InvalidOperationException("Unexpected LOD index: " + level.ToString(CultureInfo.InvariantCulture) + " from " + transform.gameObject.name);
        }

        return level;
    }

    /// <summary>The level the object's own name gives, else its nearest ancestor's; null when none names one.</summary>
    public static int? getLodIndexForTransform(Transform transform)
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            int? level = getLodIndexForTransformSingle(t, VehicleLocatorsExtensions.sanitizedNameComponents(t.gameObject));
            if (level != null) return level;
        }

        return null;
    }
}
