using System.Collections;
using NLua;

namespace Platform;

public static partial class UtilExtensions
{
    // Every pair is copied out of the VM before the first callback runs, so a failing callback leaves no
    // iteration state behind on the Lua stack. Keys and values arrive as the binding converts them: integers as
    // long, floats as double, tables as LuaTable, and, in the app's own state, native objects as themselves.

    /// <summary>The value of <paramref name="transform"/>(key, value) for each pair of the table, in traversal order.</summary>
    public static List<R> map<R>(this LuaTable self, Func<object, object, R> transform)
    {
        List<(object key, object? value)> pairs = pairsOf(self);
        var result = new List<R>(pairs.Count);
        foreach ((object key, object? value) in pairs) result.Add(transform(key, value!));
        return result;
    }

    /// <summary>A dictionary of the records that <paramref name="transform"/> makes of each pair; the last of equal keys wins.</summary>
    public static Dictionary<K, V> associate<K, V>(this LuaTable self, Func<object, object, KeyValuePair<K, V>> transform) where K : notnull
    {
        var result = new Dictionary<K, V>();
        foreach ((object key, object? value) in pairsOf(self))
        {
            KeyValuePair<K, V> pair = transform(key, value!);
            result[pair.Key] = pair.Value;
        }
        return result;
    }

    // The app's bridged states convert native objects; a plain state has none to convert and walks with the
    // table's own enumerator.
    static List<(object key, object? value)> pairsOf(LuaTable table)
    {
        if (LuaBridge.tryOf(table) != null) return table.pairs();
        var result = new List<(object key, object? value)>();
        IDictionaryEnumerator pairs = table.GetEnumerator();
        while (pairs.MoveNext()) result.Add((pairs.Key, pairs.Value));
        return result;
    }
}
