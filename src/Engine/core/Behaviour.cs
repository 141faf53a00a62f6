using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// A component that can be enabled and receives the life-cycle calls. Order: Awake once, when first added to
/// (or first activated in) an active tree, even if disabled; OnEnable each time it becomes active and enabled;
/// Start once before its first Update (at the start of the next frame's update pass); Update and LateUpdate every
/// frame while active and enabled; OnGUI in the GUI pass; OnDisable each time it stops being active and enabled;
/// OnDestroy when destroyed, if it was awoken. Only the hooks a type overrides are called.
/// </summary>
public abstract class Behaviour : Component
{
    [Copied] bool _enabled = true;
    internal bool awoken;
    internal bool running;
    internal bool started;
    internal bool startQueued;
    internal readonly BehaviourHooks hooks;
    internal int updateSlot = -1;
    internal int lateUpdateSlot = -1;
    internal int guiSlot = -1;

    protected Behaviour()
    {
        hooks = BehaviourHooksCache.of(GetType());
    }

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (!isAttached || isDestroyed)
            {
                _enabled = value;
                return;
            }

            GameWorld world = gameObject.world;
            world.requireCurrent(this, value ? "enable" : "disable");
            _enabled = value;
            if (value) world.objects.tryEnable(this);
            else world.objects.disable(this);
        }
    }

    /// <summary>True between OnEnable and OnDisable: the game object is active in the hierarchy and this is enabled.</summary>
    public bool isActiveAndEnabled => running;

    /// <summary>Called by the engine when this starts or stops running (engine components keep their registries with it).</summary>
    internal virtual void onRunningChanged(bool isRunning)
    {
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnGUI()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// On a camera's object: called once the camera has drawn, to turn its picture (<paramref name="source"/>) into
    /// <paramref name="destination"/> (null: the screen). Several such behaviours chain in component order.
    /// </summary>
    protected virtual void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
    }

    /// <summary>As <see cref="OnRenderImage"/>, at the camera's opaque stage: after opaque geometry, before transparent geometry.</summary>
    protected virtual void OnRenderImageOpaque(RenderTexture source, RenderTexture destination)
    {
    }

    internal void invokeAwake()
    {
        if ((hooks & BehaviourHooks.Awake) == 0) return;
        try { Awake(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeOnEnable()
    {
        if ((hooks & BehaviourHooks.OnEnable) == 0) return;
        try { OnEnable(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeStart()
    {
        if ((hooks & BehaviourHooks.Start) == 0) return;
        try { Start(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeUpdate()
    {
        try { Update(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeLateUpdate()
    {
        try { LateUpdate(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeOnGUI()
    {
        try { OnGUI(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeOnDisable()
    {
        if ((hooks & BehaviourHooks.OnDisable) == 0) return;
        try { OnDisable(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeOnDestroy()
    {
        if ((hooks & BehaviourHooks.OnDestroy) == 0) return;
        try { OnDestroy(); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokePause(bool paused)
    {
        try { OnApplicationPause(paused); } catch (Exception e) { Debug.LogException(e); }
    }

    internal void invokeFocus(bool focused)
    {
        try { OnApplicationFocus(focused); } catch (Exception e) { Debug.LogException(e); }
    }

    // Image hooks are called without a guard: the camera logs a failure and passes its picture through.
    internal void invokeRenderImage(RenderTexture source, RenderTexture? destination) => OnRenderImage(source, destination);

    internal void invokeRenderImageOpaque(RenderTexture source, RenderTexture destination) => OnRenderImageOpaque(source, destination);

    internal void invokeQuit()
    {
        try { OnApplicationQuit(); } catch (Exception e) { Debug.LogException(e); }
    }
}

/// <summary>The life-cycle methods a behaviour type overrides.</summary>
[Flags]
internal enum BehaviourHooks
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    LateUpdate = 1 << 4,
    OnGUI = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnApplicationPause = 1 << 8,
    OnApplicationFocus = 1 << 9,
    OnApplicationQuit = 1 << 10,
    OnRenderImage = 1 << 11,
    OnRenderImageOpaque = 1 << 12,
}

/// <summary>Finds once per type which hooks it overrides, so the loop calls only those.</summary>
internal static class BehaviourHooksCache
{
    static readonly ConcurrentDictionary<Type, BehaviourHooks> cache = new();

    public static BehaviourHooks of(Type type) => cache.GetOrAdd(type, detect);

    static BehaviourHooks detect(Type type)
    {
        var hooks = BehaviourHooks.None;
        foreach (BehaviourHooks hook in Enum.GetValues<BehaviourHooks>())
        {
            if (hook == BehaviourHooks.None) continue;
            for (Type? t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            {
                MethodInfo? method = t.GetMethod(hook.ToString(), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
                if (method != null && method.IsVirtual && method.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                {
                    hooks |= hook;
                    break;
                }
            }
        }

        return hooks;
    }
}

/// <summary>
/// Behaviours that receive one per-frame call, in the order they were enabled. Removal leaves a hole that
/// is closed after the pass, so the list can change while it is walked.
/// </summary>
internal sealed class BehaviourList
{
    readonly List<Behaviour?> items = new();
    readonly Func<Behaviour, int> getSlot;
    readonly Action<Behaviour, int> setSlot;
    int holes;

    public BehaviourList(Func<Behaviour, int> getSlot, Action<Behaviour, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int count => items.Count;

    public Behaviour? this[int index] => items[index];

    public void add(Behaviour b)
    {
        if (getSlot(b) >= 0) return;
        setSlot(b, items.Count);
        items.Add(b);
    }

    public void remove(Behaviour b)
    {
        int slot = getSlot(b);
        if (slot < 0) return;
        items[slot] = null;
        setSlot(b, -1);
        holes++;
    }

    public void compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Behaviour? b = items[read];
            if (b == null) continue;
            items[write] = b;
            setSlot(b, write);
            write++;
        }

        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    public void clear()
    {
        foreach (Behaviour? b in items)
        {
            if (b != null) setSlot(b, -1);
        }

        items.Clear();
        holes = 0;
    }
}
