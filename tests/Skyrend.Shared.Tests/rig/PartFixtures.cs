using System.Numerics;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>Small hand-built template trees and parts cut from them, as the rig builder would.</summary>
internal static class PartFixtures
{
    /// <summary>
    /// Makes a flame of the part kinds' tests with empty scene objects in place of the volume and shimmer templates, which these tests
    /// have no asset loader for; the caller's class sits in the collection that owns the static paths.
    /// </summary>
    public static T withoutFlameAssets<T>(Func<T> make)
    {
        var (volume, shimmer) = (GameplayAssetPaths.current.afterburnerVolumePrefabPath, GameplayAssetPaths.current.engineHeatDistortionPrefabPath);
        (GameplayAssetPaths.current.afterburnerVolumePrefabPath, GameplayAssetPaths.current.engineHeatDistortionPrefabPath) = (null!, null!);
        try
        {
            return make();
        }
        finally
        {
            (GameplayAssetPaths.current.afterburnerVolumePrefabPath, GameplayAssetPaths.current.engineHeatDistortionPrefabPath) = (volume, shimmer);
        }
    }

    public static GameObject node(string name, GameObject? parent = null, Vector3? localPosition = null)
    {
        var sceneObject = new GameObject(name);
        if (parent != null) sceneObject.transform.SetParent(parent.transform, false);
        if (localPosition is Vector3 p) sceneObject.transform.localPosition = p;
        return sceneObject;
    }

    public static List<GameObject> subtree(GameObject root)
    {
        var result = new List<GameObject> { root };
        for (int i = 0; i < root.transform.childCount; i++) result.AddRange(subtree(root.transform.GetChild(i).gameObject));
        return result;
    }

    /// <summary>A part of the kind over the root's whole subtree.</summary>
    public static VehiclePart part(GameObject root, VehiclePartType kind, AssetBundleLoader? loader = null, int index = 0, string? subName = null,
        bool isLegacy = false, float capabilityWeightMultiplier = 1f) =>
        new(new(subtree(root), [], root.transform), kind, subName, index, "part:" + root.name, 0, loader,
            new(capabilityWeightMultiplier: capabilityWeightMultiplier, isLegacy: isLegacy));

    /// <summary>
    /// A control surface whose "max" marker lifts it by 1 and "min" marker lowers it by 1, so after a min/max
    /// animation of v its height is v. Returns the part (scanned, on the server) and the moved surface.
    /// </summary>
    public static (VehiclePart part, Transform surface) animatedPart(VehiclePartType kind, Vector3? rootPosition = null)
    {
        GameObject root = node("p_" + kind.debugName.Replace(" ", "", StringComparison.Ordinal).ToLowerInvariant(), localPosition: rootPosition);
        GameObject surface = node("surface", root);
        node("anim_max", surface, new Vector3(0f, 1f, 0f));
        node("anim_min", surface, new Vector3(0f, -1f, 0f));
        VehiclePart result = part(root, kind);
        result.generateDependencies(true);
        return (result, surface.transform);
    }

    /// <summary>A rig record that is only handed through, never read: the kinds' configure does not look at it.</summary>
    public static VehicleLocators opaqueRig() =>
        (VehicleLocators)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(VehicleLocators));

    public static Animator animator(GameObject sceneObject)
    {
        var result = sceneObject.AddComponent<Animator>();
        result.runtimeAnimatorController = new RuntimeAnimatorController("controller");
        return result;
    }
}
