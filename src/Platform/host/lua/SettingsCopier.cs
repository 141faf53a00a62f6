using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Copies a settings object, so that a new world can start with the values a loaded one read from Lua without
/// running Lua again, and a test can put values back. Every instance field is copied, the class's own and its
/// bases'; an array or a list is copied too (one level deep), so that the copy never shares one with the source.
/// </summary>
public static class SettingsCopier
{
    static readonly Func<object, object> memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Func<object, object>>();

    static readonly ConcurrentDictionary<Type, Layout> layouts = new();

    /// <summary>A new object of the source's class with the source's values.</summary>
    public static T copy<T>(T source) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        var result = memberwiseClone(source);
        foreach (var field in layoutOf(source.GetType()).collections)
        {
            field.SetValue(result, copyCollection(field.GetValue(source)));
        }

        return (T)result;
    }

    /// <summary>Gives the target the source's values; both must be of the same class.</summary>
    public static void copyInto<T>(T source, T target) where T : class
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        if (source.GetType() != target.GetType())
        {
            throw new ArgumentException($"Cannot copy a {source.GetType().FullName} into a {target.GetType().FullName}", nameof(target));
        }

        var layout = layoutOf(source.GetType());
        foreach (var field in layout.fields)
        {
            var value = field.GetValue(source);
            field.SetValue(target, layout.collections.Contains(field) ? copyCollection(value) : value);
        }
    }

    static object? copyCollection(object? value) => value switch
    {
        null => null,
        Array array => array.Clone(),
        IList list => Activator.CreateInstance(list.GetType(), list)!,
        _ => throw new InvalidOperationException("Cannot copy a collection of type " + value.GetType().FullName),
    };

    static Layout layoutOf(Type type) => layouts.GetOrAdd(type, key => new Layout(key));

    sealed class Layout
    {
        public readonly FieldInfo[] fields;
        public readonly HashSet<FieldInfo> collections;

        public Layout(Type type)
        {
            var all = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            {
                all.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            }

            fields = all.ToArray();
            collections = all.Where(field => isCopiedCollection(field.FieldType)).ToHashSet();
        }

        static bool isCopiedCollection(Type type) =>
            type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>));
    }
}
