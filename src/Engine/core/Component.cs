namespace Engine;

/// <summary>A part of a game object. Components are made with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    GameObject? owner;

    /// <summary>The owner's world, kept beside it for the paths that reach it on every transform write or query.</summary>
    internal GameWorld? attachedWorld;

    internal bool isAttached => owner != null;

    public GameObject gameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform transform => gameObject.transform;

    /// <summary>The world of the component's game object.</summary>
    public GameWorld world => attachedWorld ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public override string name
    {
        get => owner?.name ?? "";
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    internal void attach(GameObject go)
    {
        owner = go;
        attachedWorld = go.world;
    }

    /// <summary>
    /// Copies this component's state from <paramref name="source"/> (a component of the same type) while a tree
    /// is instantiated: every member marked <see cref="CopiedAttribute"/>, with references into the copied tree
    /// mapped to their copies. Runs before Awake.
    /// </summary>
    internal void copyFrom(Component source, CopyContext context) => ComponentCopier.copy(source, this, context);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public void GetComponents<T>(List<T> results) where T : class => gameObject.GetComponents(results);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        gameObject.GetComponentsInChildren(includeInactive, results);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    public void GetComponentsInParent<T>(bool includeInactive, List<T> results) where T : class =>
        gameObject.GetComponentsInParent(includeInactive, results);
}
