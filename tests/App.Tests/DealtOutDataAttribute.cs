using System.Reflection;

namespace App.Tests;

/// <summary>
/// A theory's table dealt out over the test classes that derive from the (abstract) class declaring the theory: the
/// k-th of them, by name, takes every n-th row from the k-th. xunit runs the cases of one class one after another and
/// the classes side by side, so a long table of cases that each launch the game runs as several shorter ones at once.
/// The table is a static property or field of the declaring class.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class DealtOutDataAttribute(string tableName) : Xunit.Sdk.DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod)
    {
        Type table = testMethod.DeclaringType!;
        Type testClass = testMethod.ReflectedType!;
        object? rows = table.GetProperty(tableName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null)
                       ?? table.GetField(tableName, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null);
        if (rows is not IEnumerable<object[]> all) throw new ArgumentException($"{table.Name} has no static table of rows named {tableName}");
        List<Type> hands = handsOf(table);
        int hand = hands.IndexOf(testClass);
        if (hand < 0) throw new ArgumentException($"{testClass.Name} does not derive from {table.Name}, whose table {tableName} is dealt out");
        return all.Where((_, row) => row % hands.Count == hand).ToList();
    }

    /// <summary>The classes a table of <paramref name="table"/> is dealt to, in the order they take their rows.</summary>
    public static List<Type> handsOf(Type table) =>
        table.Assembly.GetTypes().Where(type => type.BaseType == table && !type.IsAbstract).OrderBy(type => type.FullName, StringComparer.Ordinal).ToList();
}
