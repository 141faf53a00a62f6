using Engine;
using NLua;

namespace Platform;

/// <summary>
/// A scene component that holds Lua-class components: it creates their Lua instances in the current runtime,
/// forwards the engine's life-cycle events to them, and rebinds them to a new runtime when it is next enabled
/// (or through <see cref="ResetAllActiveContainers"/>). Dispatches walk a snapshot of the list, so Lua may add or
/// remove components while one runs.
/// </summary>
public sealed class UnityLuaComponentContainer : Behaviour
{
    [Copied(CopyMode.Elements)] public List<ContainedUnityLuaComponent> containedUnityLuaComponents = new();
    ContainedUnityLuaComponent[]? containedUnityLuaComponentsCopyForEnumeration;
    KotlinLuaRuntime? _backingKotlinLuaRuntime;
    Action<Camera>? preCullListener, preRenderListener, postRenderListener;

    /// <summary>The runtime the instances belong to; null until the first dispatch after a reset.</summary>
    public KotlinLuaRuntime? backingKotlinLuaRuntime => _backingKotlinLuaRuntime;

    /// <summary>The snapshot array of the list, rebuilt after every change.</summary>
    public ContainedUnityLuaComponent[] GetContainedUnityLuaComponentsCopyForEnumeration() =>
        containedUnityLuaComponentsCopyForEnumeration ??= containedUnityLuaComponents.ToArray();

    /// <summary>Calls the Lua method of that name on every instance that has one, with the instance and this container.</summary>
    public void CallMethodsOnUnityLuaComponents(string name)
    {
        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded || isDestroyed || gameObject.isDestroyed)
        {
            return;
        }

        var current = KotlinLuaRuntimeDriver.runtime;
        _backingKotlinLuaRuntime ??= current;
        if (_backingKotlinLuaRuntime.isClosed || _backingKotlinLuaRuntime != current)
        {
            return;
        }

        foreach (var component in GetContainedUnityLuaComponentsCopyForEnumeration())
        {
            if (!component.RequireHasUnityLuaInstance(this) || component.backingUnityLuaInstance is not { } instance)
            {
                continue;
            }

            using var method = instance.get(name) as NLua.LuaFunction;
            method?.invoke(instance, this);
        }
    }

    /// <summary>A target for engine events that call methods by name (animation events).</summary>
    public void Callback(string name) => CallMethodsOnUnityLuaComponents(name);

    /// <summary>The instance of the first contained component of the class (created if needed), or null.</summary>
    public LuaTable? GetUnityLuaComponent(string className)
    {
        var component = containedUnityLuaComponents.FirstOrDefault(c => c.unityLuaComponentClassName == className);
        return component != null && component.RequireHasUnityLuaInstance(this) ? component.backingUnityLuaInstance : null;
    }

    /// <summary>Adds a component of the Lua class and creates its instance; enables it when this container is enabled.</summary>
    public ContainedUnityLuaComponent AddUnityLuaComponent(string className)
    {
        var component = new ContainedUnityLuaComponent { unityLuaComponentClassName = className };
        containedUnityLuaComponents.Add(component);
        containedUnityLuaComponentsCopyForEnumeration = null;
        if (!component.RequireHasUnityLuaInstance(this))
        {
            throw new InvalidOperationException("AddComponentForUnityLua: Failed to create unityLua instance for unityLua component");
        }

        if (isActiveAndEnabled)
        {
            component.OnEnable();
        }

        return component;
    }

    /// <summary>Destroys every contained component of the class, in list order, and removes them.</summary>
    public void RemoveUnityLuaComponent(string className)
    {
        var removed = containedUnityLuaComponents.Where(c => c.unityLuaComponentClassName == className).ToList();
        containedUnityLuaComponents.RemoveAll(removed.Contains);
        containedUnityLuaComponentsCopyForEnumeration = null;
        removed.ForEach(c => c.OnDestroy());
    }

    /// <summary>Destroys the component and removes it.</summary>
    public void RemoveUnityLuaComponent(ContainedUnityLuaComponent component)
    {
        containedUnityLuaComponents.Remove(component);
        containedUnityLuaComponentsCopyForEnumeration = null;
        component.OnDestroy();
    }

    /// <summary>Forgets the backing runtime and resets every contained component.</summary>
    public void Reset()
    {
        _backingKotlinLuaRuntime = null;
        foreach (var component in containedUnityLuaComponents)
        {
            component.Reset();
        }
    }

    /// <summary>Resets every active container of the loaded scenes, then enables each again, in the same order:
    /// after a reset of the Lua app this binds all scene components to the new runtime.</summary>
    public static void ResetAllActiveContainers()
    {
        var containers = EngineObject.FindObjectsOfType<UnityLuaComponentContainer>();
        foreach (var container in containers)
        {
            container.Reset();
        }

        foreach (var container in containers)
        {
            container.enableStep();
        }
    }

    // The camera steps: while enabled, the container listens to the engine's camera hooks and passes on those of
    // a camera on its own object.

    public void OnPreCull() => CallMethodsOnUnityLuaComponents("dispatchOnPreCull");

    public void OnPreRender() => CallMethodsOnUnityLuaComponents("dispatchOnPreRender");

    public void OnPostRender() => CallMethodsOnUnityLuaComponents("dispatchOnPostRender");

    protected override void Awake() => CallMethodsOnUnityLuaComponents("dispatchAwake");

    protected override void Start() => CallMethodsOnUnityLuaComponents("dispatchStart");

    protected override void OnEnable()
    {
        listenToCameras(true);
        enableStep();
    }

    protected override void OnDisable()
    {
        listenToCameras(false);
        if (KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            forEachWithInstance(c => c.OnDisable());
        }
    }

    protected override void OnDestroy()
    {
        if (KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            forEachWithInstance(c => c.OnDestroy());
        }
    }

    void listenToCameras(bool listen)
    {
        preCullListener ??= camera => { if (camera.gameObject == gameObject) OnPreCull(); };
        preRenderListener ??= camera => { if (camera.gameObject == gameObject) OnPreRender(); };
        postRenderListener ??= camera => { if (camera.gameObject == gameObject) OnPostRender(); };
        Camera.onPreCull -= preCullListener;
        Camera.onPreRender -= preRenderListener;
        Camera.onPostRender -= postRenderListener;
        if (!listen) return;
        Camera.onPreCull += preCullListener;
        Camera.onPreRender += preRenderListener;
        Camera.onPostRender += postRenderListener;
    }

    void enableStep()
    {
        if (_backingKotlinLuaRuntime != null &&
            (!KotlinLuaRuntimeDriver.isRuntimeLoaded || KotlinLuaRuntimeDriver.runtime != _backingKotlinLuaRuntime))
        {
            Reset();
        }

        if (!KotlinLuaRuntimeDriver.isRuntimeLoaded)
        {
            return;
        }

        foreach (var component in GetContainedUnityLuaComponentsCopyForEnumeration())
        {
            component.RequireHasUnityLuaInstance(this);
            component.OnEnable();
        }
    }

    void forEachWithInstance(Action<ContainedUnityLuaComponent> action)
    {
        foreach (var component in GetContainedUnityLuaComponentsCopyForEnumeration())
        {
            if (component.backingUnityLuaInstance != null)
            {
                action(component);
            }
        }
    }
}
