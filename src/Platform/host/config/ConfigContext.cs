using System.Reflection;
using NLua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// Native configuration records built from the Lua app's config context on first request, by identifier and as
/// the record class the caller asks for, and kept for the context's life. Its ordered identifiers seed the string
/// library of both network ends, so identifiers travel as short indices. Main thread only.
/// </summary>
public class ConfigContext
{
    public readonly LuaTable luaConfigContext;
    public readonly LuaFunction getConfigOrNullUntypedLuaFunction;
    public readonly List<string> orderedConfigIds;
    public readonly Dictionary<string, Config> cachedConfigsById = new(StringComparer.Ordinal);

    // The identifiers whose records are being built right now, outermost first. A record only enters the cache once
    // built, so content whose records refer back to one another would otherwise recurse until the stack dies.
    readonly List<string> configIdsBeingBuilt = [];

    /// <summary>Whether records may call Lua localisation while being built; without it they leave their
    /// localised texts unset.</summary>
    public readonly bool allowLocalization;

    public ConfigContext(LuaTable? luaConfigContext, bool allowLocalization)
    {
        this.luaConfigContext = luaConfigContext ?? throw new ArgumentNullException(null, "ConfigContext: luaConfigContext is null");
        this.allowLocalization = allowLocalization;
        using (var getOrderedConfigIds = luaConfigContext.getFunction("getOrderedConfigIds"))
        {
            using var idsTable = getOrderedConfigIds.invokeForTableOrNull(luaConfigContext)
                                 ?? throw new InvalidOperationException("orderedConfigIdsTable is null");
            orderedConfigIds = idsTable.luaArrayMap(LuaExtensions.toText);
        }

        getConfigOrNullUntypedLuaFunction = luaConfigContext.getFunction("getConfigOrNullUntyped");
    }

    public T getConfig<T>(string configId) where T : Config =>
        getConfigOrNull<T>(configId) ?? throw new InvalidOperationException("Got null for config: " + configId + ", " + typeof(T).FullName);

    public T? getConfigNullable<T>(string? configId) where T : Config => configId == null ? null : getConfig<T>(configId);

    /// <summary>The record of the identifier as exactly the class T, built on first request; null when Lua does not
    /// know the identifier (nothing is cached then).</summary>
    public T? getConfigOrNull<T>(string? configId) where T : Config
    {
        if (configId == null)
        {
            throw new InvalidOperationException("getConfigOrNull configId is null, " + typeof(T).FullName);
        }

        if (configId.Length == 0)
        {
            throw new InvalidOperationException("getConfigOrNull configId is empty, " + typeof(T).FullName);
        }

        if (cachedConfigsById.TryGetValue(configId, out var cached))
        {
            return cached as T ?? throw new InvalidOperationException(
                "Cached config type did not match requested type: " + cached.GetType().FullName + ", requested: " + typeof(T).FullName);
        }

        if (getConfigOrNullUntypedLuaFunction.invokeForTableOrNull(luaConfigContext, configId) is not { } table)
        {
            return null;
        }

        var build = ConfigFactory<T>.build ?? throw new InvalidOperationException("Got null config constructor for " + typeof(T).FullName);
        if (configIdsBeingBuilt.Contains(configId))
        {
            table.Dispose();
            throw new InvalidOperationException("Config refers back to itself while being built: "
                                                + string.Join(" -> ", configIdsBeingBuilt) + " -> " + configId);
        }

        T config;
        configIdsBeingBuilt.Add(configId);
        try
        {
            config = build(table, this);
        }
        catch (Exception e)
        {
            table.Dispose();
            throw new InvalidOperationException("Exception while building config: " + typeof(T).FullName + ": " + configId, e);
        }
        finally
        {
            configIdsBeingBuilt.RemoveAt(configIdsBeingBuilt.Count - 1);
        }

        cachedConfigsById[configId] = config;
        return config;
    }

    /// <summary>Adds every configuration identifier, in order, as known strings of the library.</summary>
    public void addKnownStringsToLibrary(StringLibrary outboundStringLibrary) => outboundStringLibrary.addKnownStrings(orderedConfigIds);

    /// <summary>
    /// The constructor of a record class, found once per class: (table, context) when it has one, else (table). It
    /// is called through reflection, without wrapping what it throws: a record is built once per configuration id,
    /// and a constructor compiled per class kept the expression compiler's code in memory for good.
    /// </summary>
    static class ConfigFactory<T> where T : Config
    {
        public static readonly Func<LuaTable, ConfigContext, T>? build = find();

        static Func<LuaTable, ConfigContext, T>? find()
        {
            var withContext = typeof(T).GetConstructor([typeof(LuaTable), typeof(ConfigContext)]);
            var tableOnly = withContext == null ? typeof(T).GetConstructor([typeof(LuaTable)]) : null;
            if (typeof(T).IsAbstract || (withContext ?? tableOnly) == null)
            {
                return null;
            }

            if (withContext != null)
            {
                return (table, context) => (T)withContext.Invoke(BindingFlags.DoNotWrapExceptions, null, [table, context], null);
            }

            return (table, _) => (T)tableOnly!.Invoke(BindingFlags.DoNotWrapExceptions, null, [table], null);
        }
    }
}
