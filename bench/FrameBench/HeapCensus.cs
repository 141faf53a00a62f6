using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace FrameBench;

/// <summary>
/// What lives in the oldest generation, by type: every object reachable from the loaded types' static fields is
/// walked (through fields and array elements) and counted by its type and generation. Two counts, before and after
/// the full pass, tell which types the pass left in the oldest generation; objects only a thread's stack holds are not
/// seen, nor are those that reached it and died again. Slow (seconds), so it runs only outside the timed frames, for
/// <c>--census</c>.
/// </summary>
sealed class HeapCensus
{
    readonly Dictionary<Type, (long count, long bytes)>[] byGeneration = [new(), new(), new()];
    static readonly ConcurrentDictionary<Type, FieldInfo[]> referenceFields = new();
    static readonly Func<object, nuint>? rawDataSize = typeof(RuntimeHelpers)
        .GetMethod("GetRawObjectDataSize", BindingFlags.Static | BindingFlags.NonPublic, [typeof(object)])?.CreateDelegate<Func<object, nuint>>();

    public static HeapCensus take()
    {
        var census = new HeapCensus();
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<object>();
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }

            foreach (Type type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (FieldInfo field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsPointer || field.FieldType.IsByRefLike || field.IsLiteral) continue;
                    object? value;
                    try
                    {
                        value = field.GetValue(null);
                    }
                    catch (Exception)
                    {
                        continue;
                    }

                    if (value != null) pending.Push(value);
                }
            }
        }

        while (pending.Count > 0)
        {
            object item = pending.Pop();
            if (!seen.Add(item)) continue;
            census.count(item);
            walkInto(item, pending);
        }

        return census;
    }

    void count(object item)
    {
        int generation = Math.Min(2, GC.GetGeneration(item));
        Type type = item.GetType();
        // The runtime's own count of an object's data where it offers one (its header and method table pointer besides).
        long bytes = rawDataSize != null ? 16 + (long)rawDataSize(item) : item switch
        {
            string text => 22 + 2L * text.Length,
            Array array => 24 + (long)array.Length * elementSize(type.GetElementType()!),
            _ => 16 + 8L * allFields(type).Length,
        };
        var table = byGeneration[generation];
        table.TryGetValue(type, out var sum);
        table[type] = (sum.count + 1, sum.bytes + bytes);
    }

    static int elementSize(Type element) =>
        !element.IsValueType ? 8 : element.IsPrimitive ? Math.Max(1, System.Runtime.InteropServices.Marshal.SizeOf(element == typeof(bool) ? typeof(byte) : element == typeof(char) ? typeof(short) : element)) : 16;

    static void walkInto(object item, Stack<object> pending)
    {
        if (item is string) return;
        if (item is Array array)
        {
            Type element = array.GetType().GetElementType()!;
            if (element.IsPrimitive || element.IsPointer || element.IsEnum) return;
            foreach (object? value in array)
            {
                if (value == null) continue;
                if (element.IsValueType) walkInto(value, pending);
                else pending.Push(value);
            }

            return;
        }

        foreach (FieldInfo field in allFields(item.GetType()))
        {
            object? value;
            try
            {
                value = field.GetValue(item);
            }
            catch (Exception)
            {
                continue;
            }

            if (value == null) continue;
            // A struct's boxed copy is not an object of the heap: only what it refers to is.
            if (field.FieldType.IsValueType) walkInto(value, pending);
            else pending.Push(value);
        }
    }

    static FieldInfo[] allFields(Type type) => referenceFields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? at = t; at != null; at = at.BaseType)
        {
            foreach (FieldInfo field in at.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                Type ft = field.FieldType;
                if (ft.IsPointer || ft.IsByRefLike || ft.IsPrimitive || ft.IsEnum) continue;
                if (ft.IsValueType && !containsReferences(ft)) continue;
                fields.Add(field);
            }
        }

        return fields.ToArray();
    });

    static bool containsReferences(Type valueType) =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!.MakeGenericMethod(valueType).Invoke(null, null)!;

    /// <summary>The types whose objects in the oldest generation grew most from <paramref name="before"/> to this census.</summary>
    public string oldestGenerationGrowth(HeapCensus before, int top = 40)
    {
        var text = new StringBuilder("the oldest generation's growth by type since the count before the pass (objects reachable from statics; bytes)\n");
        var now = byGeneration[2];
        var then = before.byGeneration[2];
        long total = 0;
        var rows = new List<(Type type, long count, long bytes)>();
        foreach (var (type, sum) in now)
        {
            if (isTheWalksOwn(type)) continue;
            then.TryGetValue(type, out var old);
            long bytes = sum.bytes - old.bytes, count = sum.count - old.count;
            if (bytes <= 0) continue;
            total += bytes;
            rows.Add((type, count, bytes));
        }

        foreach (var row in rows.OrderByDescending(r => r.bytes).Take(top))
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,10} B {1,8} objects  {2}", row.bytes, row.count, row.type));
        }

        text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,10} B in all; walked now: {1}", total, describe()));
        return text.ToString();
    }

    /// <summary>The types with the most bytes in <paramref name="generation"/> now: what lives past young collections without having reached the oldest yet.</summary>
    public string generationTable(int generation, int top = 30)
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "generation {0} by type (objects reachable from statics; bytes)\n", generation));
        foreach (var (type, sum) in byGeneration[generation].Where(p => !isTheWalksOwn(p.Key)).OrderByDescending(p => p.Value.bytes).Take(top))
        {
            text.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,10} B {1,8} objects  {2}", sum.bytes, sum.count, type));
        }

        return text.ToString();
    }

    /// <summary>Reflection's caches, which the walk itself fills, and the bench's own recording.</summary>
    static bool isTheWalksOwn(Type type) =>
        type.Namespace is "System.Reflection" or "System.Reflection.Emit" or "FrameBench" || type.FullName!.StartsWith("FrameBench.", StringComparison.Ordinal) || type.FullName!.StartsWith("System.RuntimeType", StringComparison.Ordinal)
        || type.FullName.Contains("System.Reflection.FieldInfo", StringComparison.Ordinal) || type == typeof(RuntimeTypeHandle);

    string describe() => string.Join(", ", byGeneration.Select((table, g) => string.Format(CultureInfo.InvariantCulture,
        "gen {0} {1} objects {2:F1} MB", g, table.Values.Sum(v => v.count), table.Values.Sum(v => v.bytes) / 1048576.0)));
}
