using System.Reflection;

namespace Platform.Tests;

/// <summary>The values of the settable public static fields of some classes, put back on dispose.</summary>
public sealed class StaticFieldsSnapshot : IDisposable
{
    readonly List<(FieldInfo field, object? value)> values;

    public StaticFieldsSnapshot(params Type[] types)
    {
        values = types.SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
            .Where(field => !field.IsLiteral && !field.IsInitOnly)
            .Select(field => (field, field.GetValue(null)))
            .ToList();
    }

    public void Dispose()
    {
        foreach (var (field, value) in values)
        {
            field.SetValue(null, value);
        }
    }
}
