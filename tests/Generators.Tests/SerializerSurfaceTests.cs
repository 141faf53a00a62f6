/*
 * Compiles fixtures together with the generator's output and looks at which generated members
 * other code can reach. One test builds a library and a game that refers to it, with and without
 * the build property that opens the library's serializers to other assemblies, and compares the
 * compile errors of the game. The other builds a single assembly with hand-written callers and
 * inspects the symbols that stay visible. The helper compile does both builds, and BuildProperties
 * stands in for the project settings the generator reads.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Generators.Tests;

/// <summary>
/// How far the generated serializers are seen: private unless a record of the same assembly, hand-written code
/// of the assembly that names them, or (in an assembly marked as used by others) another assembly calls them.
/// </summary>
public class SerializerSurfaceTests
{
    /// <summary>Compiles <paramref name="source"/> with the generator's output, as the build does.</summary>
    private static Compilation compile(string name, string source, bool usedByOtherAssemblies, params MetadataReference[] extra)
    {
        CSharpCompilation compilation = CSharpCompilation.Create(
            name,
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: name + ".cs")],
            SerializerGeneratorTests.references.Value.AddRange(extra),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // When the flag is false the property is absent, not set to "false", so the generator
        // meets the same state as in a project that does not mention it.
        var options = new BuildProperties(usedByOtherAssemblies
            ? new Dictionary<string, string> { ["build_property.SkyrendSerializersUsedByOtherAssemblies"] = "true" }
            : []);
        // The Create overload that accepts an options provider takes source generators, hence the
        // AsSourceGenerator wrapper around an incremental one.
        CSharpGeneratorDriver.Create([new SerializerGenerator().AsSourceGenerator()], optionsProvider: options)
            .RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out ImmutableArray<Diagnostic> diagnostics);
        // This covers the generator's own diagnostics. Compile errors are left for the callers,
        // since one case expects them.
        Assert.Empty(diagnostics);
        return output;
    }

    /// <summary>
    /// Distinct ids are enough here: however many generated lines run into an inaccessible member,
    /// the result is a single CS0122.
    /// </summary>
    private static string[] errors(Compilation compilation) =>
        compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.Id).Distinct().ToArray();

    private const string library = """
        using Platform;
        namespace Library;
        [UseStaticSerialization(allowDiffSerialization: true)]
        public class Part { public int x; }
        """;

    // Derives from the other assembly's record and carries it as a field, in a list and as a nullable one.
    private const string game = """
        using System.Collections.Generic;
        using Platform;
        namespace Game;
        public class Wing : Library.Part { public float span; }
        [UseStaticSerialization(allowDiffSerialization: true)]
        public class Plane
        {
            public Library.Part part = new();
            public List<Library.Part> parts = new();
            [StaticSerializationField(nullable: true)] public Library.Part? spare;
        }
        """;

    [Theory]
    [InlineData(true, new string[0])]
    // CS0122: the library's statics and codec are internal to it.
    [InlineData(false, new[] { "CS0122" })]
    public void Another_assemblys_records_reach_the_statics_only_of_an_assembly_marked_as_used_by_others(bool usedByOthers, string[] expected)
    {
        // The result includes the generated sources, so the reference made from it below exposes
        // the library's serializers just as a built assembly would. It has to compile on its own
        // in both cases; the setting may only affect those who use it.
        Compilation part = compile("Library", library, usedByOthers);
        Assert.Empty(errors(part));

        // The game itself is unmarked in both cases, so the library's setting alone decides the
        // outcome.
        Compilation plane = compile("Game", game, usedByOtherAssemblies: false, part.ToMetadataReference());

        Assert.Equal(expected, errors(plane));
    }

    [Fact]
    public void Hand_written_code_keeps_the_members_it_names_and_nothing_else()
    {
        // Reader names three members in three ways: read_diff by the plain class name, read by a
        // global:: path, and Codec as a type argument. The generator must recognize each form, or
        // the member turns private and this source stops compiling.
        const string source = """
            using Platform;
            namespace Golden;
            [UseStaticSerialization(allowDiffSerialization: true)]
            public class Thing { public int x; }
            internal static class Reader
            {
                public static Thing refill(ExtendedBinaryReader reader, Thing previous, Thing into)
                {
                    Golden_Thing_StaticSerialization.read_diff(reader, previous, into, false, null, false, null);
                    return global::Golden.Golden_Thing_StaticSerialization.read(reader, false, null);
                }
                public static int bytes() => default(MinimumOf<Thing, Golden_Thing_StaticSerialization.Codec>).minBytes;
            }
            internal readonly struct MinimumOf<T, C> where C : struct, IValueCodec<T>
            {
                public int minBytes => default(C).minBytes;
            }
            """;

        Compilation output = compile("Golden", source, usedByOtherAssemblies: false);

        Assert.Empty(errors(output));
        INamedTypeSymbol statics = output.GetTypeByMetadataName("Golden.Golden_Thing_StaticSerialization")!;
        // Compiler-made members are left out, and Distinct folds overloads into one name.
        string[] visible = statics.GetMembers()
            .Where(m => m.DeclaredAccessibility != Accessibility.Private && !m.IsImplicitlyDeclared)
            .Select(m => m.Name).Distinct().OrderBy(n => n, StringComparer.Ordinal).ToArray();
        // Codec, read and read_diff are the members Reader names. Reader does not mention
        // register, which stays visible regardless.
        Assert.Equal(["Codec", "read", "read_diff", "register"], visible);
        INamedTypeSymbol codec = statics.GetTypeMembers("Codec").Single();
        // The codec's contract is implemented explicitly: nothing of it is reachable by name.
        Assert.All(codec.GetMembers().Where(m => !m.IsImplicitlyDeclared), m => Assert.Equal(Accessibility.Private, m.DeclaredAccessibility));
    }

    /// <summary>
    /// Gives the generator its build properties from a dictionary, with the same answers globally,
    /// per syntax tree and per additional file.
    /// </summary>
    private sealed class BuildProperties(Dictionary<string, string> values) : AnalyzerConfigOptionsProvider
    {
        private readonly Options _options = new(values);

        public override AnalyzerConfigOptions GlobalOptions => _options;

        public override AnalyzerConfigOptions GetOptions(SyntaxTree tree) => _options;

        public override AnalyzerConfigOptions GetOptions(AdditionalText textFile) => _options;

        private sealed class Options(Dictionary<string, string> values) : AnalyzerConfigOptions
        {
            /// <summary>
            /// On a missing key the value is null in spite of its type, so the returned bool has to
            /// be checked first. Keys must match exactly, including case.
            /// </summary>
            public override bool TryGetValue(string key, out string value) => values.TryGetValue(key, out value!);
        }
    }
}
