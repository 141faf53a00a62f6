using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// The game's assemblies reference each other one way only: the model both hosts share knows neither host, and the
/// match server and the client never know each other. Only the composition joins them. What draws, sounds or
/// emits particles belongs to the client and the engine: the shared model names none of it.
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

    /// <summary>The engine's drawing, sound and particle resources that are not components.</summary>
    static readonly Type[] presentationResources =
    [
        typeof(Material), typeof(MaterialPropertyBlock), typeof(Shader), typeof(Texture), typeof(Texture2D), typeof(RenderTexture), typeof(Mesh),
        typeof(Graphics), typeof(GL), typeof(Screen), typeof(ShadowCastingMode), typeof(AudioClip), typeof(AudioMixer), typeof(AudioRolloffMode),
        typeof(MinMaxCurve), typeof(MinMaxGradient), typeof(ParticleSystemShapeType), typeof(ParticleSystemScalingMode),
    ];

    static bool isPresentation(Type type) =>
        typeof(IPresentationComponent).IsAssignableFrom(type) || presentationResources.Contains(type)
        || (type.DeclaringType is { } outer && isPresentation(outer));

    /// <summary>Every engine type the assembly's code names anywhere (signatures, bodies, attributes), by its metadata.</summary>
    static List<Type> engineTypesReferencedBy(Assembly assembly)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var reader = new PEReader(stream);
        MetadataReader metadata = reader.GetMetadataReader();
        Assembly engine = typeof(GameObject).Assembly;
        string engineName = engine.GetName().Name!;
        var found = new List<Type>();
        foreach (TypeReferenceHandle handle in metadata.TypeReferences)
        {
            if (resolve(metadata, handle, engine, engineName) is { } type) found.Add(type);
        }

        return found;
    }

    static Type? resolve(MetadataReader metadata, TypeReferenceHandle handle, Assembly engine, string engineName)
    {
        TypeReference reference = metadata.GetTypeReference(handle);
        string name = metadata.GetString(reference.Name);
        if (reference.ResolutionScope.Kind == HandleKind.TypeReference)
        {
            return resolve(metadata, (TypeReferenceHandle)reference.ResolutionScope, engine, engineName)?.GetNestedType(name, BindingFlags.Public | BindingFlags.NonPublic);
        }

        if (reference.ResolutionScope.Kind != HandleKind.AssemblyReference) return null;
        AssemblyReference scope = metadata.GetAssemblyReference((AssemblyReferenceHandle)reference.ResolutionScope);
        if (metadata.GetString(scope.Name) != engineName) return null;
        return engine.GetType(metadata.GetString(reference.Namespace) + "." + name, throwOnError: true);
    }

    [Fact]
    public void TheSharedModelNamesNoDrawingSoundOrParticleType()
    {
        string[] named = engineTypesReferencedBy(shared).Where(isPresentation).Select(type => type.FullName!).Order(StringComparer.Ordinal).ToArray();
        Assert.True(named.Length == 0, shared.GetName().Name + " names " + string.Join(", ", named));

        // The check sees what it is meant to: the client draws with these very types.
        List<Type> clientTypes = engineTypesReferencedBy(client);
        Assert.Contains(typeof(Renderer), clientTypes);
        Assert.Contains(typeof(AudioSource), clientTypes);
        Assert.Contains(typeof(ParticleSystem), clientTypes);
    }
}
