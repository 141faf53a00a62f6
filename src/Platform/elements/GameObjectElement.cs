using System.Numerics;
using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// An element that owns one scene object: a fresh empty one, a pooled instance of a template asset named by
/// its path, a pooled instance of a template held in memory, or an instance its maker took from a pool of its own.
/// The object sits under the transform of the element's mount, is switched off and on with the element's
/// visibility, and goes back to the pool (or is destroyed) with the element. Elements placed under this one
/// attach to its object.
/// </summary>
public class GameObjectElement : Element
{
    GameObject? _gameObject;
    Transform? _transform;
    public PooledGameObject? pooledGameObject;
    public readonly int? layer;
    public bool allowGameObjectReturn;

    public GameObjectElement(
        Element? parent,
        string? name = null,
        string? prefabPath = null,
        GameObject? prefab = null,
        Element? mountParent = null,
        bool useRectTransform = false,
        bool allowGameObjectReturn = true,
        GameObjectPlacement? placement = null)
        : base(parent, mountParent, name ?? "game-object-element")
    {
        placement ??= GameObjectPlacement.standard;
        layer = placement.layer;
        createGameObject(prefabPath, prefab, null, placement, allowGameObjectReturn, useRectTransform);
    }

    /// <summary>An element on an instance its maker took from a pool of its own, handed out as a new object would be; it goes back with the element.</summary>
    public GameObjectElement(Element? parent, string name, PooledGameObject pooledInstance) : base(parent, null, name)
    {
        createGameObject(null, null, pooledInstance, GameObjectPlacement.standard, true, false);
    }

    public GameObject? gameObject
    {
        get => _gameObject;
        set => _gameObject = value;
    }

    public Transform? transform
    {
        get => _transform;
        set => _transform = value;
    }

    void createGameObject(string? prefabPath, GameObject? prefab, PooledGameObject? pooledInstance, GameObjectPlacement placement, bool allowReturn,
        bool useRectTransform)
    {
        Vector3 position = placement.position ?? Vector3.Zero, scale = placement.scale ?? Vector3.One;
        Quaternion rotation = placement.rotation ?? Quaternion.Identity;
        ValueContainer<Transform?>? parentTransformOverride = placement.parentTransformOverride;
        destroyGameObject();
        GameObject go;
        if (prefab is { isDestroyed: false })
        {
            string key = prefab.name + ":" + prefab.GetInstanceID().ToString(CultureInfo.InvariantCulture);
            pooledGameObject = PrefabInstancePool.requestGameObject(key, () => prefab);
            go = pooledGameObject.gameObject;
            go.name = name + ":" + key;
        }
        else if (pooledInstance != null)
        {
            // Its maker's pool hands it out as a new object would be, the name included.
            pooledGameObject = pooledInstance;
            go = pooledInstance.gameObject;
        }
        else if (prefabPath != null)
        {
            pooledGameObject = UnityIntegration.assetLoader.instantiatePooledPrefab(prefabPath);
            go = pooledGameObject.gameObject;
            // A pooled instance mostly comes back to an element of the name it had: it keeps the text it has.
            if (!isJoinedName(go.name, name, prefabPath)) go.name = name + ":" + prefabPath;
        }
        else
        {
            go = new GameObject(name ?? "");
            EngineObject.DontDestroyOnLoad(go);
        }

        _gameObject = go;
        allowGameObjectReturn = allowReturn;
        _transform = useRectTransform ? go.GetOrAddComponent<RectTransform>() : go.transform;
        if (placement.positionIsWorld) _transform.position = position;
        else _transform.localPosition = position;
        if (placement.rotationIsWorld) _transform.rotation = rotation;
        else _transform.localRotation = rotation;
        mountForChildren = new TransformMount(this);

        Transform? parentTransform = parentTransformOverride != null ? parentTransformOverride.value : mountTransform;
        takeLayer(go, parentTransform);

        if (placement.scaleIsWorld && parentTransform != null)
        {
            Vector3 parentScale = parentTransform.lossyScale;
            float smallest = MathF.Min(parentScale.X, MathF.Min(parentScale.Y, parentScale.Z));
            _transform.localScale = scale / smallest;
        }
        else
        {
            _transform.localScale = scale;
        }

        if (parentTransform != null) _transform.SetParent(parentTransform, false);
    }

    /// <summary>Whether <paramref name="current"/> reads <paramref name="first"/>, a colon and <paramref name="second"/>.</summary>
    internal static bool isJoinedName(string? current, string? first, string second)
    {
        first ??= "";
        return current != null && current.Length == first.Length + 1 + second.Length && current[first.Length] == ':'
            && current.AsSpan(0, first.Length).SequenceEqual(first) && current.AsSpan(first.Length + 1).SequenceEqual(second);
    }

    /// <summary>The transform of the element's mount, where its object attaches; none for a mount of another kind.</summary>
    Transform? mountTransform => mount is TransformMount transformMount ? transformMount.transform() : null;

    /// <summary>The object and all under it on the element's forced layer, else on the layer of the transform it attaches to.</summary>
    void takeLayer(GameObject go, Transform? parentTransform)
    {
        if (layer is int forced) setLayerOnTree(go, forced);
        else if (parentTransform != null) setLayerOnTree(go, parentTransform.gameObject.layer);
    }

    static void setLayerOnTree(GameObject go, int layer)
    {
        go.layer = layer;
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++) setLayerOnTree(t.GetChild(i).gameObject, layer);
    }

    /// <summary>Gives the scene object back to the pool or destroys it; the element then holds none.</summary>
    public void destroyGameObject()
    {
        if (pooledGameObject != null && allowGameObjectReturn)
        {
            beforeGameObjectDestroyed();
            pooledGameObject.returnCallback();
        }
        else if (_gameObject is { isDestroyed: false } live)
        {
            beforeGameObjectDestroyed();
            EngineObject.Destroy(live);
        }

        _gameObject = null;
        _transform = null;
        pooledGameObject = null;
    }

    /// <summary>The scene object's component of kind T, added when it has none.</summary>
    public T getOrAddComponent<T>() where T : Component, new()
    {
        if (_gameObject is not { isDestroyed: false } go) throw new InvalidOperationException("getOrAddComponent game object is null: " + name);
        return go.GetOrAddComponent<T>();
    }

    protected override void onDestroy()
    {
        destroyGameObject();
        virtualOnDestroy();
    }

    // Its object goes under the new placement's transform as a new one is attached there: local placement kept, the
    // layer taken from the new parent unless forced.
    protected override void onMoved()
    {
        if (_transform == null || _gameObject == null) return;
        Transform? parentTransform = mountTransform;
        takeLayer(_gameObject, parentTransform);
        _transform.SetParent(parentTransform, false);
    }

    protected override void onHide() => _gameObject?.SetActive(false);

    protected override void onUnhide() => _gameObject?.SetActive(true);

    /// <summary>Subclasses release what they hold here, after the scene object is gone.</summary>
    protected virtual void virtualOnDestroy()
    {
    }

    /// <summary>Last work on the still existing scene object before it is returned or destroyed.</summary>
    protected virtual void beforeGameObjectDestroyed()
    {
    }
}
