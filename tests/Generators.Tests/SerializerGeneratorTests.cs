/*
 * Guards the output of SerializerGenerator in two ways. The golden test reads an input file, runs
 * the generator, requires a result without diagnostics or warnings and compares each generated
 * file with its checked-in counterpart, or rewrites the counterparts when an environment variable
 * asks for it. The other test feeds declarations that cannot be serialized and pins the
 * diagnostics and the files that are still emitted. Both go through run, whose references
 * SerializerSurfaceTests uses as well.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Generators.Tests;

/// <summary>
/// Runs the serializer generator over fixture sources and compares what it emits with the checked-in expected
/// files, so that every change of the generated code shows as a reviewable diff.
/// </summary>
public class SerializerGeneratorTests
{
    /// <summary>
    /// Set to 1, this environment variable makes the golden test rewrite the expected files instead
    /// of comparing.
    /// </summary>
    private const string updateVariable = "UPDATE_GOLDEN";

    /// <summary>
    /// The compiler fills in the path of the calling source file, so call this without an argument.
    /// It leads to the source tree and not to the build output, which is what lets update mode
    /// change the checked-in files.
    /// </summary>
    private static string testDirectory([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;

    /// <summary>The runtime, Platform and Engine, which the fixtures and the generated code compile against.</summary>
    internal static readonly Lazy<ImmutableArray<MetadataReference>> references = new(() =>
    {
        // A set, because Platform and Engine may already be among the host's assemblies and should
        // not be referenced twice.
        var paths = new HashSet<string>(((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator));
        paths.Add(typeof(Platform.StaticSerializer).Assembly.Location);
        paths.Add(typeof(Engine.Color).Assembly.Location);
        return [.. paths.Where(File.Exists).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))];
    });

    /// <summary>
    /// Returns both views of a run: the result holds the generator's diagnostics and sources, the
    /// output is the fixture compiled together with those sources.
    /// </summary>
    private static (GeneratorDriverRunResult result, Compilation output) run(string source)
    {
        CSharpCompilation compilation = CSharpCompilation.Create(
            "Golden",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: "Input.cs")],
            references.Value,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // The call returns a new driver that holds the results, and that one must be asked for
        // them. The discarded diagnostics are available from the run result too.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new SerializerGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out _);
        return (driver.GetRunResult(), output);
    }

    /// <summary>
    /// Each name stands for a source golden/inputs/&lt;name&gt;.cs and a directory
    /// golden/expected/&lt;name&gt;. A new input needs its name here, and its expected files can
    /// then be written in update mode.
    /// </summary>
    public static TheoryData<string> inputs => new(["Animation", "AllKinds", "Polymorphic", "Nested", "EmptyRecords"]);

    [Theory]
    [MemberData(nameof(inputs))]
    public void Emitted_source_matches_the_expected_files(string input)
    {
        string directory = Path.Combine(testDirectory(), "golden");
        (GeneratorDriverRunResult result, Compilation output) = run(File.ReadAllText(Path.Combine(directory, "inputs", input + ".cs")));

        // These checks come before update mode, so output that draws a diagnostic or a compiler
        // warning cannot become the new expectation.
        Assert.Empty(result.Diagnostics);
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity >= DiagnosticSeverity.Warning));

        string expectedDirectory = Path.Combine(directory, "expected", input);
        // Hint names are unique within a generator, which makes them fit as keys. They also serve
        // as the file names in the expected directory.
        var generated = result.Results.Single().GeneratedSources.ToDictionary(s => s.HintName, s => s.SourceText.ToString());
        if (Environment.GetEnvironmentVariable(updateVariable) == "1")
        {
            if (Directory.Exists(expectedDirectory))
            {
                // Removing the whole directory first also removes expected files that are no
                // longer generated.
                Directory.Delete(expectedDirectory, recursive: true);
            }
            Directory.CreateDirectory(expectedDirectory);
            foreach ((string hint, string text) in generated)
            {
                File.WriteAllText(Path.Combine(expectedDirectory, hint), text);
            }
            // Nothing is compared in update mode: the test passes, and the review happens in the
            // diff.
            return;
        }

        // Differences are collected and reported together, so one run shows the state of each file
        // of this input.
        var problems = new StringBuilder();
        // A missing directory counts as empty, so a new input fails with its files listed as newly
        // generated.
        string[] expectedFiles = Directory.Exists(expectedDirectory) ? Directory.GetFiles(expectedDirectory) : [];
        foreach (string file in expectedFiles)
        {
            string hint = Path.GetFileName(file);
            if (!generated.TryGetValue(hint, out string? text))
            {
                problems.Append("no longer generated: ").AppendLine(hint);
            }
            else if (text != File.ReadAllText(file))
            {
                // The comparison is exact, line endings included; LineDiff just makes the mismatch
                // readable.
                problems.AppendLine(LineDiff.describe(hint, File.ReadAllText(file), text));
            }
        }
        // The loop above starts from the expected files and cannot see additions, so this one
        // looks from the generated side.
        foreach (string hint in generated.Keys.Where(h => !expectedFiles.Any(f => Path.GetFileName(f) == h)))
        {
            problems.Append("newly generated: ").AppendLine(hint);
        }
        if (problems.Length > 0)
        {
            Assert.Fail("The generator's output for " + input + ".cs differs from golden/expected/" + input + ":\n" + problems
                + "\nIf the change is intended, rewrite the expected files with\n    " + updateVariable
                + "=1 dotnet test tests/Generators.Tests\nand review them with git diff.");
        }
    }

    [Fact]
    public void Unsupported_declarations_are_reported_and_not_emitted()
    {
        // Each declaration breaks one rule, except Shape and DiffOnTopOfFull, which are valid.
        // Fields allows diffs, and that is why its polymorphic field is refused. DiffChild allows
        // them while its base Shape does not.
        const string source = """
            using System.Collections.Generic;
            using Platform;
            namespace Bad;
            [UseStaticSerialization] public record RecordType { public int x; }
            [UseStaticSerialization] public struct Value { public int x; }
            [UseStaticSerialization] public class NoConstructor { public NoConstructor(int x) { } }
            [UseStaticSerialization] public class Shape { }
            [UseStaticSerialization(allowDiffSerialization: true)]
            public class Fields
            {
                public List<List<int>> nestedLists = null!;
                public object anything = null!;
                public Dictionary<float, int> floatKeys = null!;
                public readonly int fixedValue;
                private int hidden;
                [StaticSerializationField(polymorphic: true)] public Shape shape = null!;
                [StaticSerializationField(exclude: true)] public int skipped;
                [StaticSerializationField(floatSerializationMode: FloatSerializationMode.Byte)] public int notAFloat;
                [StaticSerializationField(nullable: true)] public int notAReference;
                public int Hidden() => hidden;
            }
            public class DiffOnTopOfFull : Shape { }
            [UseStaticSerialization(allowDiffSerialization: true)] public class DiffChild : Shape { }
            """;
        (GeneratorDriverRunResult result, _) = run(source);

        // Sorting by ordinal value frees the expected list from the order in which the generator
        // visits types and fields.
        string[] reported = result.Diagnostics.Select(d => d.Id + " " + d.GetMessage(CultureInfo.InvariantCulture)).OrderBy(m => m, StringComparer.Ordinal).ToArray();
        Assert.Equal(
        [
            "SKYSER001 'Bad.RecordType' is not a plain, non-generic class; serializable records must be plain classes",
            "SKYSER001 'Bad.Value' is not a plain, non-generic class; serializable records must be plain classes",
            "SKYSER002 'Fields.hidden' must be public or internal to be serialized",
            "SKYSER003 'Bad.NoConstructor' needs a public or internal parameterless constructor to be read",
            "SKYSER004 Field 'anything' of type 'object' cannot be serialized: no encoding for this type",
            "SKYSER004 Field 'floatKeys' of type 'System.Collections.Generic.Dictionary<float, int>' cannot be serialized: map keys are bytes, ints or strings",
            "SKYSER004 Field 'nestedLists' of type 'System.Collections.Generic.List<System.Collections.Generic.List<int>>' cannot be serialized: list items cannot be lists or maps",
            "SKYSER004 Field 'notAFloat' of type 'int' cannot be serialized: only float fields can be quantized to a byte",
            "SKYSER004 Field 'notAReference' of type 'int' cannot be serialized: only reference fields take the nullable option; use a nullable value type",
            "SKYSER004 Field 'shape' of type 'Bad.Shape' cannot be serialized: polymorphic fields have no diff form",
            "SKYSER005 Field 'skipped': exclude, longList and the Short float mode have no encoding",
            "SKYSER006 Field 'fixedValue' is read-only and cannot be filled when read",
            "SKYSER007 'Bad.DiffChild' allows diffs but its serializable base type 'Bad.Shape' does not",
        ], reported);

        // One bad field keeps the whole class Fields from being emitted, yet the valid classes and
        // the module still are. DiffOnTopOfFull carries no attribute itself and gets a serializer
        // through its base Shape. The names join namespace and class: Bad.Shape becomes
        // Bad_Shape.g.cs.
        string[] emitted = result.Results.Single().GeneratedSources.Select(s => s.HintName).OrderBy(h => h, StringComparer.Ordinal).ToArray();
        Assert.Equal(["Bad_DiffOnTopOfFull.g.cs", "Bad_Shape.g.cs", "SerializerModule.g.cs"], emitted);
    }
}
