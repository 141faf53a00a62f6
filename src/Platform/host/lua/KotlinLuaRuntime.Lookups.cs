using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

// The lookups of the Lua tables REGISTRY, VALUES_REGISTRY and RUNTIME, the Lua classes, and the calls the
// rest of the system makes into the app.
public sealed partial class KotlinLuaRuntime
{
    /// <summary>The open Lua state's bridge; fails with "The Lua runtime is closed." once it is closed.</summary>
    public LuaBridge server => luaServer ?? throw new InvalidOperationException("The Lua runtime is closed.");

    /// <summary><c>REGISTRY[name]</c>; the caller owns a returned handle.</summary>
    public object GetRegistryValue(string name) =>
        globalTableValue("REGISTRY", name) ?? throw new InvalidOperationException("REGISTRY value is null: " + name);

    /// <summary>The function <c>REGISTRY[name]</c>; the caller owns the handle.</summary>
    public LuaFunction GetRegistryFunction(string name) =>
        globalTableValue("REGISTRY", name) as LuaFunction
        ?? throw new InvalidOperationException("Failed to get Lua function from registry: " + name);

    public object GetValuesRegistryValue(string name) =>
        globalTableValue("VALUES_REGISTRY", name) ?? throw new InvalidOperationException("VALUES_REGISTRY value is null: " + name);

    public float GetValuesRegistryFloat(string name) => (float)LuaExtensions.toDouble(GetValuesRegistryValue(name));

    public void SetValuesRegistryValue(string name, object? value)
    {
        using var table = server.getGlobal("VALUES_REGISTRY") as LuaTable
                          ?? throw new InvalidOperationException("Lua global VALUES_REGISTRY is not a table");
        server.setValue(table, name, value);
    }

    /// <summary>The function <c>RUNTIME[name]</c> of the Lua class runtime.</summary>
    public LuaFunction GetRuntimeFunction(string name) =>
        globalTableValue("RUNTIME", name) as LuaFunction
        ?? throw new InvalidOperationException("Failed to get Lua function from runtime: " + name);

    /// <summary>Calls a global Lua function; its results, none when it failed.</summary>
    public object?[] CallGlobalFunction(string name, object?[]? arguments = null) =>
        server.callGlobal(name, arguments) ?? throw new InvalidOperationException("Lua function not found: " + name);

    /// <summary>The localized text of a key; empty when the Lua function fails or gives nil.</summary>
    public string localizeKey(string localizationKey, IDictionary<string, string>? replacements)
    {
        using var replacementsTable = replacements?.toLuaTable(server.lua, entry => (entry.Key, (object?)entry.Value));
        var result = localizeKeyFunction!.invokeForResult(localizationKey, replacementsTable);
        return result == null ? "" : LuaExtensions.toText(result);
    }

    public void signpostEvent(string name) => signpostEventFunction!.invoke(name);

    public string getAddressableConfigId(LuaTable configTable, bool allowInvalidConfig)
    {
        var result = getAddressableConfigIdFunction!.invokeForResult(configTable, allowInvalidConfig);
        try
        {
            var value = extractValueOrError(result) ?? throw new InvalidOperationException("getAddressableConfigId: got null result");
            var text = LuaExtensions.toText(value);
            return text.Length > 0 ? text : throw new InvalidOperationException("getAddressableConfigId: resultString is empty");
        }
        finally
        {
            (result as IDisposable)?.Dispose();
        }
    }

    /// <summary>The field "value" of a value-or-error table; its "errorMessage" is raised.</summary>
    public static object? extractValueOrError(object? value)
    {
        if (value == null)
        {
            throw new InvalidOperationException("extractValueOrError: input is null");
        }

        if (value is not LuaTable table)
        {
            throw new InvalidOperationException("extractValueOrError: input is not a table");
        }

        if (table.get("errorMessage") is { } errorMessage)
        {
            throw new InvalidOperationException("Got error from Lua: " + LuaExtensions.toText(errorMessage));
        }

        return table.get("value");
    }

    public OnDemandDownloadInfoForNative? getOnDemandDownloadInfo()
    {
        if (getOnDemandDownloadInfoFunction!.invokeForResult() is not LuaTable table)
        {
            return null;
        }

        using (table)
        {
            return new OnDemandDownloadInfoForNative { downloadSizeRemainingMb = table.getFloat("downloadSizeRemainingMb") };
        }
    }

    /// <summary>Reloads the app's code into the same state and calls its hot-swap function.</summary>
    public void reloadLuaForHotSwap(Action? hotSwapFunctionStarted = null)
    {
        CallGlobalFunction("bootstrap_loadLua");
        using var hotSwap = GetRegistryFunction("unity_lua_on_hot_swap");
        hotSwapFunctionStarted?.Invoke();
        hotSwap.invoke();
    }

    /// <summary>The class table of a full Lua class name, from <c>RUNTIME.get_class_for_name</c>.</summary>
    public LuaTable GetLuaClassTableForName(string name)
    {
        using var getClassForName = GetRuntimeFunction("get_class_for_name");
        return getClassForName.invokeForResult(name) as LuaTable
               ?? throw new InvalidOperationException("Attempt to get Kotlin singleton returned null: " + name);
    }

    /// <summary>The class view of a class table, cached by class name for the life of the runtime.</summary>
    public KotlinLuaClass GetUnityLuaTypeForClassLuaTable(LuaTable classTable)
    {
        if (classTable.get("name") is not string name)
        {
            throw new InvalidOperationException("Unable to identify UnityLua type table");
        }

        if (!cachedTypesByClassName.TryGetValue(name, out var luaClass))
        {
            luaClass = new KotlinLuaClass(this, server.newHandle(classTable));
            cachedTypesByClassName[name] = luaClass;
        }

        return luaClass;
    }

    public KotlinLuaClass getUnityLuaTypeForLuaClassName(string name)
    {
        using var classTable = GetLuaClassTableForName(name);
        return GetUnityLuaTypeForClassLuaTable(classTable);
    }

    public LuaTable getSingletonObjectForLuaClassName(string name) =>
        getUnityLuaTypeForLuaClassName(name).getKotlinSingletonObject();

    /// <summary>An enumeration entry: the singleton of the class named by the enumeration's name, "." and the entry's.</summary>
    public LuaTable getUnityLuaEnum(string enumClassName, string entryName) =>
        getSingletonObjectForLuaClassName(enumClassName + "." + entryName);

    /// <summary>Resolves a property's type table: a native class when it carries "__fullname", else a Lua class.</summary>
    public void GetTypeFromLuaTable(LuaTable typeTable, out Type? runtimeType, out KotlinLuaClass? luaClass)
    {
        if (typeTable.get("__fullname") is { } fullName)
        {
            var name = LuaExtensions.toText(fullName);
            runtimeType = nativeTypeOrNull(name) ?? throw new InvalidOperationException("Unable to find native type for Lua type: " + name);
            luaClass = null;
            return;
        }

        runtimeType = null;
        luaClass = GetUnityLuaTypeForClassLuaTable(typeTable);
    }

    /// <summary>The loaded class of that full name, or null.</summary>
    internal static Type? nativeTypeOrNull(string fullName) =>
        AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetType(fullName, false)).FirstOrDefault(type => type != null);

    object? globalTableValue(string tableName, string name)
    {
        using var table = server.getGlobal(tableName) as LuaTable;
        return table == null ? null : server.getValue(table, name);
    }
}
