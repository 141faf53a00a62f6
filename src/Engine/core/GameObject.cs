using System.Globalization;

namespace Engine;

/// <summary>A node of the scene graph: a name, an active flag, a layer, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> components;
    internal bool activeInHierarchyFlag;
    internal Scene ownerScene;
    /// <summary>True while the object is a root of a scene or a child of a placed object.</summary>
    internal bool placed;
    bool _activeSelf = true;
    int _layer;
    string _name;

    /// <summary>Makes an active root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, SceneManager.GetActiveScene(), true, null)
    {
    }

    /// <summary>Makes an active root object in the active scene with the given components added in order.</summary>
    public GameObject(string name, params Type[] componentTypes) : this(name)
    {
        foreach (Type type in componentTypes) AddComponent(type);
    }

    /// <summary>Makes an object; unplaced ones are inactive in hierarchy until the caller places them.</summary>
    internal GameObject(string name, Scene scene, bool place, Type? transformType, int componentCapacity = 4)
    {
        components = new List<Component>(componentCapacity);
        _name = name;
        world = scene.world;
        var t = transformType == null ? new Transform() : (Transform)Activator.CreateInstance(transformType)!;
        t.attach(this);
        transform = t;
        components.Add(t);
        world.objects.structureChanged();
        ownerScene = scene;
        if (place)
        {
            scene.addRoot(this);
            activeInHierarchyFlag = true;
        }
    }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public Transform transform { get; private set; }

    /// <summary>The world the object was made in: it, its components and its children live there for good.</summary>
    public GameWorld world { get; }

    /// <summary>The scene of this object's root.</summary>
    public Scene scene => transform.root.gameObject.ownerScene;

    public string tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => this.tag == tag;

    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value.ToString(CultureInfo.InvariantCulture), "A layer is 0..31");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => activeInHierarchyFlag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        world.requireCurrent(this, "activate or deactivate");
        _activeSelf = value;
        world.objects.refreshActive(this);
    }

    /// <summary>Every component, the transform first.</summary>
    public int componentCount => components.Count;

    public Component GetComponentAt(int index) => components[index];

    public T AddComponent<T>() where T : Component, new()
    {
        world.requireCurrent(this, "add a component to");
        if (typeof(Transform).IsAssignableFrom(typeof(T))) return (T)(Component)world.objects.replaceTransform(this, typeof(T));
        return (T)world.objects.addComponent(this, new T());
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        world.requireCurrent(this, "add a component to");
        if (typeof(Transform).IsAssignableFrom(type)) return world.objects.replaceTransform(this, type);
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.FullName} cannot be created", nameof(type)));
        return world.objects.addComponent(this, component);
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public T? GetComponent<T>() where T : class
    {
        List<Component> list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T found) return found;
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in components)
        {
            if (type.IsInstanceOfType(c)) return c;
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        appendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var results = new List<T>();
        appendComponents(results);
        return results.ToArray();
    }

    /// <summary>Replaces the list's items with this object's components, in order.</summary>
    internal void copyComponentsTo(List<Component> results)
    {
        results.Clear();
        results.AddRange(components);
    }

    internal void appendComponents<T>(List<T> results) where T : class
    {
        List<Component> list = components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is T found) results.Add(found);
        }
    }

    /// <summary>The first T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return null;
        T? own = GetComponent<T>();
        if (own != null) return own;
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            T? found = t.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }

        return null;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every T of this tree, depth first.</summary>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        appendInChildren(includeInactive, results);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        appendInChildren(includeInactive, results);
        return results.ToArray();
    }

    void appendInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !activeInHierarchyFlag) return;
        appendComponents(results);
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.appendInChildren(includeInactive, results);
    }

    /// <summary>The first T on this object or its ancestors; inactive objects only when asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            GameObject go = t.gameObject;
            if (!includeInactive && !go.activeInHierarchyFlag) continue;
            T? found = go.GetComponent<T>();
            if (found != null) return found;
        }

        return null;
    }

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        for (Transform? t = transform; t != null; t = t.parent)
        {
            if (includeInactive || t.gameObject.activeInHierarchyFlag) t.gameObject.appendComponents(results);
        }
    }

    /// <summary>
    /// The first active object named <paramref name="name"/> in the loaded scenes, depth first. A name with
    /// slashes is a path from a root ("/root/child" or "root/child").
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            string path = name.TrimStart('/');
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            string rootName = slash < 0 ? path : path[..slash];
            foreach (Scene scene in SceneManager.loadedScenes)
            {
                foreach (GameObject root in scene.roots)
                {
                    if (root.name != rootName || !root.activeInHierarchyFlag) continue;
                    Transform? found = slash < 0 ? root.transform : root.transform.Find(path[(slash + 1)..]);
                    if (found != null && found.gameObject.activeInHierarchyFlag) return found.gameObject;
                }
            }

            return null;
        }

        foreach (Scene scene in SceneManager.loadedScenes)
        {
            foreach (GameObject root in scene.roots)
            {
                GameObject? found = findActive(root, name);
                if (found != null) return found;
            }
        }

        return null;
    }

    static GameObject? findActive(GameObject go, string name)
    {
        if (!go.activeInHierarchyFlag) return null;
        if (go.name == name) return go;
        Transform t = go.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            GameObject? found = findActive(t.GetChild(i).gameObject, name);
            if (found != null) return found;
        }

        return null;
    }

    internal void setTransform(Transform t)
    {
        components[components.IndexOf(transform)] = t;
        transform = t;
        world.objects.structureChanged();
    }

    internal void setActiveSelfSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Brings this destroyed object back as the unplaced object of a new copy, holding exactly what the internal
    /// constructor gives a new one (its transform brought back the same way, no other component), with the ids a new
    /// object and its new transform would draw now, in that order.
    /// </summary>
    internal void reviveAsCopy(string name, Scene scene, int componentCapacity)
    {
        drawInstanceIdAgain();
        isDestroyed = false;
        isDestroyPending = false;
        _name = name;
        _activeSelf = true;
        _layer = 0;
        tag = "Untagged";
        activeInHierarchyFlag = false;
        placed = false;
        components.Clear();
        components.Capacity = componentCapacity;
        transform.reviveAsNew(this);
        components.Add(transform);
        world.objects.structureChanged();
        ownerScene = scene;
    }
}
