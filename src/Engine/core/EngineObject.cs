namespace Engine;

/// <summary>
/// Base of every scene object and component. Instance ids rise in creation order; destroyed objects stay
/// reachable as C# references, so check <see cref="isDestroyed"/> (equality is plain reference equality).
/// </summary>
public abstract class EngineObject
{
    [ProcessWide("instance ids stay unique across every world of the process, and still rise in each world's creation order")]
    static int lastInstanceId;

    int instanceId = Interlocked.Increment(ref lastInstanceId);

    /// <summary>Gives a destroyed object brought back as part of a new copy the id a new object made now would get.</summary>
    internal void drawInstanceIdAgain() => instanceId = Interlocked.Increment(ref lastInstanceId);

    /// <summary>True once the object has been destroyed (after the end of the frame for <see cref="Destroy(EngineObject?)"/>).</summary>
    public bool isDestroyed { get; internal set; }

    /// <summary>True from a <see cref="Destroy(EngineObject?)"/> call until the object is destroyed.</summary>
    public bool isDestroyPending { get; internal set; }

    public virtual string name { get; set; } = "";

    public int GetInstanceID() => instanceId;

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj == null || obj.isDestroyed || obj.isDestroyPending) return;
        checkDestroyable(obj);
        // An asset belongs to no world: the end of the thread's world's frame frees it.
        GameWorld world = worldOf(obj) ?? GameWorld.current;
        obj.isDestroyPending = true;
        world.objects.pendingDestroys.Add(obj);
    }

    /// <summary>Destroys the object at the end of the first frame at least <paramref name="delaySeconds"/> of game time from now.</summary>
    public static void Destroy(EngineObject? obj, float delaySeconds)
    {
        if (delaySeconds <= 0f)
        {
            Destroy(obj);
            return;
        }

        if (obj == null || obj.isDestroyed) return;
        checkDestroyable(obj);
        GameWorld world = worldOf(obj) ?? GameWorld.current;
        world.objects.delayedDestroys.Add((obj, world.clock.timeAsDouble + delaySeconds));
    }

    /// <summary>
    /// Destroys now. For a game object: OnDisable on every running behaviour of the tree (parents first),
    /// then OnDestroy on every behaviour that was awoken (parents first), then the tree is detached.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj == null || obj.isDestroyed) return;
        checkDestroyable(obj);
        if (worldOf(obj) is { } world) world.objects.destroyNow(obj);
        else if (obj is Component) obj.isDestroyed = true;
        else
        {
            // assets (meshes, materials): the back-end frees what it holds for them
            obj.isDestroyed = true;
            obj.onAssetDestroyed();
        }
    }

    /// <summary>Called once when an asset (not a game object or component) is destroyed.</summary>
    internal virtual void onAssetDestroyed()
    {
    }

    static void checkDestroyable(EngineObject obj)
    {
        if (obj is Transform t && t.isAttached)
            throw new InvalidOperationException($"The Transform of '{t.gameObject.name}' cannot be destroyed; destroy its game object instead");
        worldOf(obj)?.requireCurrent(obj, "destroy");
    }

    /// <summary>The world of a game object or an attached component; null for assets and loose components.</summary>
    static GameWorld? worldOf(EngineObject obj) => obj switch
    {
        GameObject go => go.world,
        Component { isAttached: true } component => component.gameObject.world,
        _ => null,
    };

    /// <summary>Keeps the root of <paramref name="obj"/> (and so all of its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.isDestroyed) return;
        obj.world.requireCurrent(obj, "keep across scene loads");
        GameObject root = obj.transform.root.gameObject;
        Scene target = obj.world.scenes.dontDestroyOnLoadScene;
        if (root.scene == target) return;
        root.scene.removeRoot(root);
        target.addRoot(root);
        root.ownerScene = target;
    }

    /// <summary>
    /// Deep copy of <paramref name="original"/> with its children and components. Objects and components are
    /// created depth first, so instance ids ascend in tree order. Every component is created fresh and then
    /// takes the original's members marked <see cref="CopiedAttribute"/>. The copy keeps the
    /// original's name and its local pose under <paramref name="parent"/>, or its world pose without one.
    /// Awake and OnEnable run after the whole tree is copied.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) =>
        GameWorld.current.objects.instantiate(original, parent, null);

    /// <summary>
    /// Copies <paramref name="original"/> as <see cref="Instantiate(GameObject, Transform?)"/> does, every node kept, but
    /// without its <see cref="IPresentationComponent"/>s: for a host that draws and plays nothing. A copied reference
    /// to a component left out is null.
    /// </summary>
    public static GameObject InstantiateWithoutPresentation(GameObject original, Transform? parent = null) =>
        GameWorld.current.objects.instantiate(original, parent, null, withoutPresentation: true);

    /// <summary>
    /// Copies <paramref name="original"/> as <see cref="InstantiateWithoutPresentation(GameObject, Transform?)"/> does,
    /// made in the objects of <paramref name="destroyedCopy"/> when that is a destroyed copy of the same template that
    /// can be made again (see <see cref="ReusableCopy"/>), else in new ones. <paramref name="copy"/> is the copy's own
    /// record, to hand to a later copy once this one is destroyed.
    /// </summary>
    public static GameObject InstantiateWithoutPresentation(GameObject original, ReusableCopy? destroyedCopy, out ReusableCopy copy) =>
        GameWorld.current.objects.instantiateReusable(original, destroyedCopy, out copy);

    /// <summary>Copies <paramref name="original"/> and places the copy at a world pose.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        GameWorld.current.objects.instantiate(original, parent, (position, rotation));

    /// <summary>Copies the game object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        GameObject source = original.gameObject;
        int index = source.components.IndexOf(original);
        GameObject copy = GameWorld.current.objects.instantiate(source, parent, null);
        return (T)copy.components[index];
    }

    /// <summary>Every component (or game object, for T = GameObject) of type T in the loaded scenes, in tree order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GameWorld.current.objects.collect(results, includeInactive);
        return results.ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GameWorld.current.objects.collect(results, includeInactive);
        return results.Count > 0 ? results[0] : null;
    }
}
