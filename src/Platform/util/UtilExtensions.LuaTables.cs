using System.Collections;
using NLua;

namespace Platform;

public static partial class UtilExtensions
{
    // The table's enumerator copies every pair out of the VM (with its next-key primitive) before the first
    // callback runs, so a failing callback leaves no iteration state behind on the Lua stack. Keys and values
    // arrive as the binding converts them: integers as long, floats as double, tables as LuaTable.

    /// <summary>The value of <paramref name="transform"/>(key, value) for each pair of the table, in traversal order.</summary>
    public static List<R> map<R>(this LuaTable self, Func<object, object, R> transform)
    {
        var result = new List<R>();
        IDictionaryEnumerator pairs = self.GetEnumerator();
        while (pairs.MoveNext()) result.Add(transform(pairs.Key, pairs.Value!));
        return result;
    }

    /// <summary>A dictionary of the records that <paramref name="transform"/> makes of each pair; the last of equal keys wins.</summary>
    public static Dictionary<K, V> associate<K, V>(this LuaTable self, Func<object, object, KeyValuePair<K, V>> transform) where K : notnull
    {
        var result = new Dictionary<K, V>();
        IDictionaryEnumerator pairs = self.GetEnumerator();
        while (pairs.MoveNext())
        {
            KeyValuePair<K, V> pair = transform(pairs.Key, pairs.Value!);
            result[pair.Key] = pair.Value;
        }
        return result;
    }
}
