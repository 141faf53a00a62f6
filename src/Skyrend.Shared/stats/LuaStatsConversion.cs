using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The two halves of turning the Lua app's stats tables into native stats records: asking the app's converter in
/// the registry for the native record, and the native helper that the converter calls to build it from the table.
/// </summary>
internal static class LuaStatsConversion
{
    /// <summary>
    /// Calls the registry converter with the stats table and returns its result as <typeparamref name="STATS"/>:
    /// nothing back fails with <paramref name="nullMessage"/>, an object of another type with <paramref name="castMessage"/>.
    /// </summary>
    public static STATS fromLuaStats<STATS>(string converterName, object? luaStats, string nullMessage, string castMessage) where STATS : class
    {
        using var converter = KotlinLuaRuntimeDriver.runtime.GetRegistryFunction(converterName);
        var result = converter.invokeForResult(luaStats);
        if (result == null)
        {
            throw new InvalidOperationException(nullMessage);
        }

        if (result is not STATS stats)
        {
            (result as IDisposable)?.Dispose();
            throw new InvalidOperationException(castMessage);
        }

        return stats;
    }

    /// <summary>A new record with every table entry whose key names one of its fields copied onto that field; fields
    /// without an entry keep their zero default.</summary>
    public static STATS fromLuaTable<STATS>(LuaTable table) where STATS : new()
    {
        ArgumentNullException.ThrowIfNull(table);
        var stats = new STATS();
        ApplyLuaFields.applyInstance(stats, table, static (_, value) => value ?? 0L);
        return stats;
    }
}
