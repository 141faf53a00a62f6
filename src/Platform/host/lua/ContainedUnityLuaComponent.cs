using Engine;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>A reference to an engine object saved with the scene under a key.</summary>
public sealed class SerializedUnityObjectProperty
{
    public string? key;
    public EngineObject? value;
}

/// <summary>An animation curve saved with the scene under a key. The engine has no curve type of its own yet, so
/// the value is whatever curve object the scene holds.</summary>
public sealed class SerializedAnimationCurveProperty
{
    public string? key;
    public object? value;
}

/// <summary>
/// One Lua-class component inside a <see cref="UnityLuaComponentContainer"/>: the values saved with the scene
/// (engine references, curves, JSON of the Lua component's other values, the Lua class name) and, while a runtime
/// lives, the resolved class and the live Lua instance. An instance belongs to the runtime that created it and is
/// never called from another.
/// </summary>
public sealed class ContainedUnityLuaComponent : IDeepCopied
{
    public List<SerializedUnityObjectProperty> serializedUnityObjectProperties = new();
    public List<SerializedAnimationCurveProperty> serializedAnimationCurveProperties = new();
    public string? serializedPropertiesJsonString;
    public string? unityLuaComponentClassName;

    // Live state, not saved with the scene.
    public LuaTable? backingUnityLuaInstance;
    public KotlinLuaClass? _kotlinLuaClass;
    public int runtimeIndexAtLoad;

    /// <summary>The resolved Lua class, cached; null while asset bundles are being built, or outside play mode
    /// when no class name is set.</summary>
    public KotlinLuaClass? kotlinLuaClass
    {
        get
        {
            if (_kotlinLuaClass != null)
            {
                return _kotlinLuaClass;
            }

            if (KotlinLuaRuntimeDriver.isBuildingAssetBundles)
            {
                return null;
            }

            if (string.IsNullOrEmpty(unityLuaComponentClassName))
            {
                if (!LaunchPlatform.isApplicationPlaying)
                {
                    return null;
                }

                throw new InvalidOperationException(unityLuaComponentClassName == null
                    ? "UnityLua component class name is null"
                    : "UnityLua component class name is empty");
            }

            var runtime = KotlinLuaRuntimeDriver.runtime;
            using (var classTable = runtime.GetLuaClassTableForName(unityLuaComponentClassName))
            {
                _kotlinLuaClass = runtime.GetUnityLuaTypeForClassLuaTable(classTable);
            }

            runtimeIndexAtLoad = runtime.runtimeIndex;
            return _kotlinLuaClass;
        }
    }

    /// <summary>Makes sure a Lua instance exists; false when the class does not resolve. A creation that failed in
    /// Lua still answers true, leaving the component without an instance.</summary>
    public bool RequireHasUnityLuaInstance(UnityLuaComponentContainer container)
    {
        if (backingUnityLuaInstance != null)
        {
            return true;
        }

        var luaClass = kotlinLuaClass;
        if (luaClass == null)
        {
            clearInstance();
            return false;
        }

        using (var objects = GetSerializedUnityObjectsAsTable())
        using (var curves = GetSerializedAnimationcurvesAsTable())
        {
            backingUnityLuaInstance = callRegistry("unity_lua_component_create", luaClass.underlyingTable, container,
                serializedPropertiesJsonString, objects, curves) as LuaTable;
        }

        if (!LaunchPlatform.isApplicationPlaying)
        {
            SerializeValuesFromLua();
        }

        return true;
    }

    public void OnEnable() => callLifeCycle("unity_lua_component_enable");

    public void OnDisable() => callLifeCycle("unity_lua_component_disable");

    public void OnDestroy()
    {
        callLifeCycle("unity_lua_component_destroy");
        Reset();
    }

    /// <summary>Switches to another Lua class; the new instance is created but not enabled here.</summary>
    public void ChangeClass(UnityLuaComponentContainer container, string className)
    {
        OnDisable();
        Reset();
        unityLuaComponentClassName = className;
        RequireHasUnityLuaInstance(container);
    }

    /// <summary>Forgets the instance and the class; the saved values stay.</summary>
    public void Reset()
    {
        clearInstance();
        _kotlinLuaClass = null;
    }

    /// <summary>The saved engine references as a new Lua table, each key with "." replaced by ":".</summary>
    public LuaTable GetSerializedUnityObjectsAsTable() =>
        savedTable(serializedUnityObjectProperties.Select(p => (p.key, (object?)p.value)));

    /// <summary>The saved curves as a new Lua table, each key with "." replaced by ":".</summary>
    public LuaTable GetSerializedAnimationcurvesAsTable() =>
        savedTable(serializedAnimationCurveProperties.Select(p => (p.key, p.value)));

    /// <summary>Copies the instance's current values into the saved fields, as the Lua app generates them.</summary>
    public void SerializeValuesFromLua()
    {
        using var result = callRegistry("unity_lua_component_generate_serialized_properties", backingUnityLuaInstance) as LuaTable;
        if (result == null)
        {
            return;
        }

        serializedPropertiesJsonString = result.get("serializedPropertiesJsonString") is { } json ? LuaExtensions.toText(json) : null;
        serializedUnityObjectProperties = pairsOf(result, "unityObjectsMap",
            (key, value) => new SerializedUnityObjectProperty { key = key, value = value as EngineObject });
        serializedAnimationCurveProperties = pairsOf(result, "animationCurvesMap",
            (key, value) => new SerializedAnimationCurveProperty { key = key, value = value });
    }

    /// <summary>Pushes the saved fields into the instance.</summary>
    public void ApplySerializedValuesToLua()
    {
        if (kotlinLuaClass == null)
        {
            return;
        }

        using var objects = GetSerializedUnityObjectsAsTable();
        using var curves = GetSerializedAnimationcurvesAsTable();
        callRegistry("unity_lua_component_apply_serialized_properties", backingUnityLuaInstance, serializedPropertiesJsonString,
            objects, curves);
    }

    /// <summary>The function of that name in the Lua global table "UnityLuaComponent"; the caller owns it.</summary>
    public static LuaFunction GetUnityLuaComponentStaticMethod(string methodName)
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        using var statics = bridge.getGlobal("UnityLuaComponent") as LuaTable;
        return statics?.get(methodName) as LuaFunction
               ?? throw new InvalidOperationException("UnityLuaComponent method not found: " + methodName);
    }

    /// <summary>A copy of the values saved with the scene, with engine references mapped into a copied tree.</summary>
    internal ContainedUnityLuaComponent copySaved(CopyContext context) => new()
    {
        serializedUnityObjectProperties = serializedUnityObjectProperties
            .Select(p => new SerializedUnityObjectProperty { key = p.key, value = context.Remap(p.value) }).ToList(),
        serializedAnimationCurveProperties = serializedAnimationCurveProperties
            .Select(p => new SerializedAnimationCurveProperty { key = p.key, value = p.value }).ToList(),
        serializedPropertiesJsonString = serializedPropertiesJsonString,
        unityLuaComponentClassName = unityLuaComponentClassName,
    };

    object IDeepCopied.copyFor(CopyContext context) => copySaved(context);

    void callLifeCycle(string registryName)
    {
        if (backingUnityLuaInstance != null && KotlinLuaRuntimeDriver.loadedRuntimeIndex == runtimeIndexAtLoad)
        {
            callRegistry(registryName, backingUnityLuaInstance);
        }
    }

    void clearInstance()
    {
        backingUnityLuaInstance?.Dispose();
        backingUnityLuaInstance = null;
    }

    static object? callRegistry(string name, params object?[] arguments)
    {
        using var function = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(name);
        return function.invokeForResult(arguments);
    }

    static LuaTable savedTable(IEnumerable<(string? key, object? value)> properties)
    {
        var bridge = KotlinLuaRuntimeDriver.runtime.server;
        var table = bridge.newTable();
        foreach (var (key, value) in properties)
        {
            if (key != null)
            {
                bridge.setValue(table, key.Replace('.', ':'), value);
            }
        }

        return table;
    }

    static List<T> pairsOf<T>(LuaTable result, string key, Func<string, object?, T> make)
    {
        using var map = result.getTableOrNull(key);
        return map == null ? [] : map.pairs().Select(pair => make(LuaExtensions.toText(pair.key), pair.value)).ToList();
    }
}
