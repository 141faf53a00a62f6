using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The two surface materials a rig's colliders take (a wheel's and the body's), kept by the thread from one build to
/// the next. Each was a call into the Lua app's loader for every part of every rig, which answers them from the asset
/// store's cache; a kept answer serves while the same runtime's same loader function would be asked and the store's
/// cache reads as it did (a new content root or a generator registered again loads afresh), and while the material is
/// not destroyed.
/// </summary>
internal sealed class ColliderMaterials
{
    [ThreadStatic]
    [ProcessWide("each thread's answers of the asset loader for the colliders' two materials, checked against the loader and the store at each use")]
    static ColliderMaterials? thread;

    int runtimeIndex = -1;
    LuaFunction? loadFunction;
    int storeVersion;
    PhysicsMaterial? bodyMaterial;
    PhysicsMaterial? wheelMaterial;

    /// <summary>The material of a collider, a wheel's or the body's, as <paramref name="loader"/> would load it.</summary>
    internal static PhysicsMaterial of(AssetBundleLoader loader, bool forWheel)
    {
        ColliderMaterials materials = thread ??= new ColliderMaterials();
        materials.checkLoader(loader);
        ref PhysicsMaterial? kept = ref forWheel ? ref materials.wheelMaterial : ref materials.bodyMaterial;
        if (kept is { isDestroyed: false }) return kept;
        // Read before the load: a store changed while it runs leaves the answer unkept for the next call.
        int version = AssetStore.cacheVersion;
        PhysicsMaterial loaded = loader.loadAsset<PhysicsMaterial>(forWheel ? PhysicsGlobals.wheelMaterial : PhysicsGlobals.vehicleMaterial);
        if (version == materials.storeVersion) kept = loaded;
        return loaded;
    }

    /// <summary>Forgets both materials unless the loader, its runtime and the store are those they were loaded with.</summary>
    void checkLoader(AssetBundleLoader loader)
    {
        int runtime = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        int version = AssetStore.cacheVersion;
        // A function of another runtime is not compared: its references name another Lua state's registry.
        if (runtime == runtimeIndex && version == storeVersion && loadFunction != null
            && (ReferenceEquals(loadFunction, loader.loadAssetUntypedForNative) || loadFunction.Equals(loader.loadAssetUntypedForNative))) return;
        runtimeIndex = runtime;
        storeVersion = version;
        loadFunction = loader.loadAssetUntypedForNative;
        bodyMaterial = null;
        wheelMaterial = null;
    }

    /// <summary>Whether the thread keeps a material (tests read that a changed loader or store forgets them).</summary>
    internal static bool keepsAny => thread is { } t && (t.bodyMaterial != null || t.wheelMaterial != null);
}
