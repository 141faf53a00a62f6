using Engine;

namespace Skyrend.Tests;

/// <summary>The list of methods the round start prepares for the first steps, as it ships beside the host's assemblies.</summary>
public sealed class FirstStepMethodsTests
{
    static string shippedList => Path.Combine(AppContext.BaseDirectory, RoundStartWarmUp.firstStepMethodsFileName);

    // A line that names no method is a method the first steps call that the round start no longer prepares: the
    // code changed since the list was recorded. Record it again (MatchBench --write-first-step-methods; see the
    // performance notes, "A preparation of what the first steps compile"). The compiler numbers the methods it makes
    // for lambdas and iterators (their names hold '<') in the order of their file, so an edit anywhere in a class
    // renames them: such a line may name nothing, or another of them, until the next recording; that method then
    // compiles at its first call, as it would without the list.
    [Fact]
    public void EveryLineOfTheShippedListNamesAMethodOfTheHost()
    {
        Assert.True(File.Exists(shippedList), $"{shippedList} is not beside the host's assemblies");
        var lines = File.ReadAllLines(shippedList);

        var methods = MethodList.resolve(lines, out _);

        var unnamed = lines.Where(line => line.Length > 0 && line[0] != '#' && !line.Contains('<', StringComparison.Ordinal) && MethodList.resolve(line) == null).ToList();
        Assert.True(unnamed.Count == 0, $"{unnamed.Count} lines name no method, among them:\n" + string.Join("\n", unnamed.Take(10)));
        Assert.Equal(methods.Count, methods.Distinct().Count());
        // The round's own spawn and step code is there, not only the libraries'.
        Assert.Contains(methods, method => method.DeclaringType == typeof(SkyrendNativeServerRealtimeSimulation) && method.Name == "update");
        Assert.Contains(methods, method => method.DeclaringType?.Assembly == typeof(Physics).Assembly && method.DeclaringType.Namespace == "Engine");
    }
}
