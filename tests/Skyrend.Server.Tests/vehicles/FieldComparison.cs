using System.Collections;
using System.Reflection;
using Engine;
using Platform;

namespace Skyrend.Tests;

/// <summary>
/// Compares two objects field for field, every instance field of every class in their hierarchy, backing fields
/// included, so a field added later is compared without being named here. Values are equal when they are the same
/// object (the configurations two rigs share), equal values, engine objects at the same place of their rigs' trees,
/// parts of the same index (below the compared objects themselves), collections equal item for item, or objects whose own fields compare equal.
/// </summary>
static class FieldComparison
{
    const int maxDepth = 8;

    /// <summary>Each field path whose values differ, with both values; empty when the objects compare equal.</summary>
    public static List<string> differences(object expected, List<EngineObject> expectedTree, object actual, List<EngineObject> actualTree)
    {
        var found = new List<string>();
        compare(expected, expectedTree, actual, actualTree, expected.GetType().Name, 0, found);
        return found;
    }

    static void compare(object? expected, List<EngineObject> expectedTree, object? actual, List<EngineObject> actualTree, string path, int depth,
        List<string> found)
    {
        if (expected == null || actual == null)
        {
            if (!ReferenceEquals(expected, actual)) found.Add($"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }

        if (ReferenceEquals(expected, actual)) return;
        Type type = expected.GetType();
        if (type != actual.GetType())
        {
            found.Add($"{path}: a {type.Name} against a {actual.GetType().Name}");
            return;
        }

        switch (expected)
        {
            case EngineObject engineObject:
                int at = expectedTree.IndexOf(engineObject), atActual = actualTree.IndexOf((EngineObject)actual);
                if (at != atActual || at < 0) found.Add($"{path}: tree place {at} against {atActual}");
                return;
            case VehiclePart part when depth > 0:
                if (part.index != ((VehiclePart)actual).index) found.Add($"{path}: part {part.index} against {((VehiclePart)actual).index}");
                return;
            case AssetBundleLoader:
                // A wrapper of the app's one loader, made anew at each ask.
                return;
            // Pairs and tuples may hold objects of the rig: those are compared by their fields.
            case string or ValueType when !type.IsGenericType:
                if (!expected.Equals(actual)) found.Add($"{path}: {expected} against {actual}");
                return;
            case IEnumerable items:
                List<object?> expectedItems = items.Cast<object?>().ToList(), actualItems = ((IEnumerable)actual).Cast<object?>().ToList();
                if (expectedItems.Count != actualItems.Count)
                {
                    found.Add($"{path}: {expectedItems.Count} items against {actualItems.Count}");
                    return;
                }

                for (int i = 0; i < expectedItems.Count; i++) compare(expectedItems[i], expectedTree, actualItems[i], actualTree, $"{path}[{i}]", depth + 1, found);
                return;
        }

        if (depth >= maxDepth)
        {
            found.Add($"{path}: distinct {type.Name} objects too deep to compare");
            return;
        }

        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                compare(field.GetValue(expected), expectedTree, field.GetValue(actual), actualTree, path + "." + field.Name, depth + 1, found);
            }
        }
    }
}
