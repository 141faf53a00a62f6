using System.Numerics;
using Engine;
using NLua;

namespace Platform;

/// <summary>
/// The native face of the Lua app's asset loader: every operation calls one of the loader's Lua functions
/// and checks and converts its answer. The Lua side answers nil for "not there (yet)", a string for an error,
/// or the asset. The asset kind reaches Lua as its full type name. Nothing is cached here: each call asks Lua again. Main thread only.
/// </summary>
public sealed class AssetBundleLoader
{
    public readonly LuaTable luaAssetBundleLoader;
    public readonly LuaFunction loadAssetUntypedForNative;
    public readonly LuaFunction removeAssetReferenceForNative;
    public readonly LuaFunction createAssetReferenceForNative;
    public readonly LuaFunction getFilePathForNative;
    public readonly LuaFunction requestAssetDownloadForNative;
    public readonly LuaFunction isAssetAvailableWithoutDownloadForNative;

    static readonly Func<bool> neverCancel = () => false;

    public AssetBundleLoader(LuaTable? luaAssetBundleLoader)
    {
        this.luaAssetBundleLoader = luaAssetBundleLoader ?? throw new InvalidOperationException("AssetBundleLoader: luaAssetBundleLoader is null");
        loadAssetUntypedForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_loadAssetUntypedForNative");
        removeAssetReferenceForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_removeAssetReferenceForNative");
        createAssetReferenceForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_createAssetReferenceForNative");
        getFilePathForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_getFilePathForNative");
        requestAssetDownloadForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_requestAssetDownloadForNative");
        isAssetAvailableWithoutDownloadForNative = luaAssetBundleLoader.getFunction("AssetBundleLoader_isAssetAvailableWithoutDownloadForNative");
    }

    /// <summary>
    /// Whether this loader is what one made now would be: the global still names its table, and the table still
    /// holds each of the functions it calls. Nothing is allocated to tell.
    /// </summary>
    internal bool isCurrentIn(LuaBridge bridge, string globalName) =>
        LuaIdentity.globalIs(bridge, globalName, luaAssetBundleLoader)
        && holds(bridge, "AssetBundleLoader_loadAssetUntypedForNative", loadAssetUntypedForNative)
        && holds(bridge, "AssetBundleLoader_removeAssetReferenceForNative", removeAssetReferenceForNative)
        && holds(bridge, "AssetBundleLoader_createAssetReferenceForNative", createAssetReferenceForNative)
        && holds(bridge, "AssetBundleLoader_getFilePathForNative", getFilePathForNative)
        && holds(bridge, "AssetBundleLoader_requestAssetDownloadForNative", requestAssetDownloadForNative)
        && holds(bridge, "AssetBundleLoader_isAssetAvailableWithoutDownloadForNative", isAssetAvailableWithoutDownloadForNative);

    bool holds(LuaBridge bridge, string key, LuaFunction function) => LuaIdentity.fieldIs(bridge, luaAssetBundleLoader, key, function);

    /// <summary>Loads the asset now; a missing asset or a Lua error fails.</summary>
    public T loadAsset<T>(string? assetPath, LuaTable? reference = null, LuaFunction? shouldSkipDependenciesOfAssetBundle = null) where T : class
    {
        if (assetPath == null) throw new InvalidOperationException("loadAsset: assetPath is null");
        object? result = loadAssetUntypedForNative.invokeForResult(luaAssetBundleLoader, assetPath, typeof(T).FullName, reference, shouldSkipDependenciesOfAssetBundle);
        return result switch
        {
            null => throw new InvalidOperationException("Got null from Lua asset bundle loader for " + assetPath + ", " + typeof(T).FullName),
            string error => throw new InvalidOperationException("Got error from call to loadAssetUntypedForNative (loadAsset): " + error),
            _ => cast<T>(result, assetPath),
        };
    }

    /// <summary>Asks for the asset without waiting: null while it is not available yet.</summary>
    public T? requestAssetDownload<T>(string? assetPath, LuaTable? reference = null, bool preferAsyncLoad = false) where T : class
    {
        if (assetPath == null) throw new InvalidOperationException("loadAsset: assetPath is null");
        object? result = requestAssetDownloadForNative.invokeForResult(luaAssetBundleLoader, assetPath, typeof(T).FullName, reference, preferAsyncLoad);
        return result switch
        {
            null => null,
            string error => throw new InvalidOperationException("Got error from call to loadAssetUntypedForNative (requestAssetDownload): " + error),
            _ => cast<T>(result, assetPath),
        };
    }

    static T cast<T>(object result, string assetPath) where T : class
    {
        if (result is T asset && result is not EngineObject { isDestroyed: true }) return asset;
        throw new InvalidOperationException("Failed to cast result from Lua asset bundle loader for " + assetPath + ", " + typeof(T).FullName
            + ", " + result.GetType().FullName);
    }

    /// <summary>
    /// Calls <paramref name="done"/> with the asset: at once when it is already available, else from the run
    /// loop, polled every 0.25 s until it arrives or <paramref name="shouldCancel"/> answers true.
    /// </summary>
    public void loadAssetAsync<T>(string? assetPath, LuaTable? reference, bool preferAsyncLoad, Func<bool> shouldCancel, Action<T> done) where T : class
    {
        T? asset = requestAssetDownload<T>(assetPath, reference, preferAsyncLoad);
        if (asset != null)
        {
            done(asset);
            return;
        }

        RunLoop.repeatAfterIntervalUntilFalse(0.25, "loadAssetAsync: " + assetPath, () =>
        {
            if (shouldCancel()) return false;
            T? arrived = requestAssetDownload<T>(assetPath, reference, preferAsyncLoad);
            if (arrived == null) return true;
            done(arrived);
            return false;
        });
    }

    public void loadAssetAsync<T>(string? assetPath, Action<T> done) where T : class =>
        loadAssetAsync(assetPath, null, false, neverCancel, done);

    public void loadAssetAsync<T>(string? assetPath, Func<bool> shouldCancel, Action<T> done) where T : class =>
        loadAssetAsync(assetPath, null, false, shouldCancel, done);

    public void loadAssetAsync<T>(string? assetPath, LuaTable? reference, Action<T> done) where T : class =>
        loadAssetAsync(assetPath, reference, false, neverCancel, done);

    public void loadAssetAsync<T>(string? assetPath, bool preferAsyncLoad, Func<bool> shouldCancel, Action<T> done) where T : class =>
        loadAssetAsync(assetPath, null, preferAsyncLoad, shouldCancel, done);

    public void loadAssetAsync<T>(string? assetPath, LuaTable? reference, bool preferAsyncLoad, Action<T> done) where T : class =>
        loadAssetAsync(assetPath, reference, preferAsyncLoad, neverCancel, done);

    /// <summary>A new, reset, active instance of the template, prepared as the pool prepares new instances; not pooled.</summary>
    public GameObject instantiatePrefab(string prefabPath, LuaTable? reference = null, LuaFunction? shouldSkipDependenciesOfAssetBundle = null)
    {
        GameObject template = loadAsset<GameObject>(prefabPath, reference, shouldSkipDependenciesOfAssetBundle);
        GameObject instance = EngineObject.Instantiate(template);
        instance.transform.reset();
        instance.SetActive(true);
        PrefabInstancePool.setupGameObjectBeforeFirstUse(instance);
        return instance;
    }

    /// <summary>An instance of the template from the pool, keyed by its path.</summary>
    public PooledGameObject instantiatePooledPrefab(string? prefabPath)
    {
        if (prefabPath == null) throw new InvalidOperationException("instantiatePooledPrefab: assetPath is null");
        return PrefabInstancePool.requestGameObject(prefabPath, () =>
        {
            GameObject template = loadAsset<GameObject>(prefabPath);
            template.transform.reset();
            return template;
        });
    }

    public string getFilePath(string relativeFilePath) =>
        LuaExtensions.toText(KotlinLuaRuntime.extractValueOrError(getFilePathForNative.invokeForResult(luaAssetBundleLoader, relativeFilePath))!);

    /// <summary>A new reference table for an owner; null when Lua gives none.</summary>
    public LuaTable? createAssetReference(string name) =>
        createAssetReferenceForNative.invokeForResult(luaAssetBundleLoader, name) as LuaTable;

    public void removeAssetReference(string assetPath, LuaTable? reference)
    {
        if (reference == null) return;
        removeAssetReferenceForNative.invoke(luaAssetBundleLoader, assetPath, reference);
    }

    public bool isAssetAvailableWithoutDownload(string assetPath) =>
        LuaField.toFlag(isAssetAvailableWithoutDownloadForNative.invokeForResult(luaAssetBundleLoader, assetPath));

    public Sprite loadTextureAsSprite(string assetPath, float? pixelsPerUnit = null, Rect? rect = null, Vector2? pivot = null,
        Vector4? border = null, LuaTable? reference = null) =>
        makeSprite(loadAsset<Texture2D>(assetPath, reference), assetPath, pixelsPerUnit, rect, pivot, border);

    public void loadTextureAsSpriteAsync(string assetPath, Action<Sprite> done, bool preferAsyncLoad = false, float? pixelsPerUnit = null,
        Rect? rect = null, Vector2? pivot = null, Vector4? border = null, LuaTable? reference = null) =>
        loadAssetAsync<Texture2D>(assetPath, reference, preferAsyncLoad,
            texture => done(makeSprite(texture, assetPath, pixelsPerUnit, rect, pivot, border)));

    static Sprite makeSprite(Texture2D texture, string assetPath, float? pixelsPerUnit, Rect? rect, Vector2? pivot, Vector4? border)
    {
        Sprite sprite = Sprite.Create(texture, rect ?? new Rect(0, 0, texture.width, texture.height), pivot ?? new Vector2(0.5f, 0.5f),
            pixelsPerUnit ?? 100f, border ?? Vector4.Zero);
        sprite.name = assetPath;
        return sprite;
    }
}
