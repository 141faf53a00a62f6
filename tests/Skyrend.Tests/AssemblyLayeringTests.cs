using System.Reflection;

namespace Skyrend.Tests;

/// <summary>
/// The game's assemblies reference each other one way only: the model both hosts share knows neither host, and the
/// match server and the client never know each other. Only the composition joins them.
/// </summary>
public sealed class AssemblyLayeringTests
{
    static readonly Assembly shared = typeof(SkyrendSharedRealtimeSimulation).Assembly;
    static readonly Assembly server = typeof(SkyrendNativeServerRealtimeSimulation).Assembly;
    static readonly Assembly client = typeof(SkyrendNativeClientRealtimeSimulation).Assembly;
    static readonly Assembly composition = typeof(SkyrendComposition).Assembly;

    static HashSet<string> referencedNames(Assembly assembly) =>
        assembly.GetReferencedAssemblies().Select(name => name.Name!).ToHashSet(StringComparer.Ordinal);

    public static TheoryData<string, string[], string[]> layers() => new()
    {
        // assembly, what it must reference, what it must not
        { shared.GetName().Name!, ["Platform", "Engine"], [server.GetName().Name!, client.GetName().Name!, composition.GetName().Name!] },
        { server.GetName().Name!, [shared.GetName().Name!], [client.GetName().Name!, composition.GetName().Name!] },
        { client.GetName().Name!, [shared.GetName().Name!], [server.GetName().Name!, composition.GetName().Name!] },
        { composition.GetName().Name!, [shared.GetName().Name!, server.GetName().Name!, client.GetName().Name!], [] },
    };

    [Theory]
    [MemberData(nameof(layers))]
    public void EachAssemblyReferencesOnlyTheLayersBelowIt(string assemblyName, string[] required, string[] forbidden)
    {
        var assembly = new[] { shared, server, client, composition }.Single(a => a.GetName().Name == assemblyName);
        var references = referencedNames(assembly);
        string[] wrongWay = forbidden.Where(references.Contains).ToArray();
        string[] missing = required.Where(name => !references.Contains(name)).ToArray();
        Assert.True(wrongWay.Length == 0 && missing.Length == 0,
            assemblyName + " references " + string.Join(", ", wrongWay) + "; does not reference " + string.Join(", ", missing));
    }
}
