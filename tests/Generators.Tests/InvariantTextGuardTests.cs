using System.Collections.Immutable;
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Generators.Tests;

/// <summary>
/// Log lines and error texts format their numbers in the invariant culture, so that they read the same on every
/// machine. The check compiles the game's sources as the build does (the serializer generator included) and walks,
/// with the compiler's types, every text given to an exception, an exception factory, a log (the engine's, a log
/// class's, a method or callback named log...) or the console, and every ToString override: a number, a vector or
/// any other formattable value that reaches such a text through a plain interpolation, a concatenation or a
/// provider-less ToString or Format is reported.
/// </summary>
public class InvariantTextGuardTests
{
    static string sourceRoot([CallerFilePath] string path = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, "..", "..", "src"));

    // The projects in build order, with the global usings each adds to the SDK's implicit ones.
    static readonly (string folder, string[] usings)[] projects =
    [
        ("Engine", ["System.Numerics"]),
        ("Platform", []),
        ("Skyrend.Shared", []),
        ("Skyrend.Server", []),
        ("Skyrend.Client", []),
        ("Skyrend", []),
        ("App", []),
    ];

    static readonly string[] implicitUsings =
        ["System", "System.Collections.Generic", "System.IO", "System.Linq", "System.Net.Http", "System.Threading", "System.Threading.Tasks"];

    // Folders whose texts this check does not cover yet (relative to src/).
    static readonly string[] notCovered = [];

    static readonly CSharpParseOptions parseOptions = new(LanguageVersion.Latest);

    static readonly Lazy<ImmutableArray<MetadataReference>> libraries = new(() =>
    {
        // The framework, and the packages the game's projects take (copied here with the projects this one uses).
        string framework = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        IEnumerable<string> paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetDirectoryName(path) == framework)
            .Concat(new[] { "Jitter2", "Raylib-cs", "NLua", "KeraLua" }.Select(name => Path.Combine(AppContext.BaseDirectory, name + ".dll")));
        return [.. paths.Where(File.Exists).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p))];
    });

    static CSharpCompilation compile(string name, IEnumerable<SyntaxTree> trees, IEnumerable<MetadataReference> references)
    {
        var compilation = CSharpCompilation.Create(name, trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable, allowUnsafe: true));
        CSharpGeneratorDriver.Create([new SerializerGenerator().AsSourceGenerator()], parseOptions: parseOptions)
            .RunGeneratorsAndUpdateCompilation(compilation, out Compilation output, out _);
        return (CSharpCompilation)output;
    }

    static SyntaxTree globalUsings(string project, IEnumerable<string> usings) =>
        CSharpSyntaxTree.ParseText(string.Concat(usings.Select(u => "global using " + u + ";\n")), parseOptions, path: project + ".GlobalUsings.g.cs");

    static IEnumerable<string> sourceFiles(string folder) =>
        Directory.EnumerateFiles(folder, "*.cs", SearchOption.AllDirectories)
            .Where(file => !Path.GetRelativePath(folder, file).Split(Path.DirectorySeparatorChar).Any(part => part is "bin" or "obj" or "generated"));

    static readonly Lazy<List<CSharpCompilation>> gameCompilations = new(() =>
    {
        string root = sourceRoot();
        var references = new List<MetadataReference>(libraries.Value);
        var compilations = new List<CSharpCompilation>();
        foreach ((string folder, string[] usings) in projects)
        {
            var trees = sourceFiles(Path.Combine(root, folder))
                .Select(file => CSharpSyntaxTree.ParseText(File.ReadAllText(file), parseOptions, path: Path.GetRelativePath(root, file)))
                .Append(globalUsings(folder, implicitUsings.Concat(usings)));
            CSharpCompilation compilation = compile(folder, trees, references);
            compilations.Add(compilation);
            references.Add(compilation.ToMetadataReference());
        }
        return compilations;
    });

    [Fact]
    public void NoLogOrErrorTextOfTheGameFormatsANumberWithTheCurrentCulture()
    {
        var offenders = new List<string>();
        foreach (CSharpCompilation compilation in gameCompilations.Value)
        {
            // Unresolved types would hide the texts' operands from the check. The native imports' bodies come from
            // the SDK's interop generator, which this compilation does not run; their absence hides no type.
            Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Select(d => d.ToString()));
            offenders.AddRange(CultureTextFinder.find(compilation)
                .Where(place => !notCovered.Any(folder => place.StartsWith(folder, StringComparison.Ordinal))));
        }
        Assert.True(offenders.Count == 0, "Numbers formatted with the current culture in log or error texts:\n" + string.Join("\n", offenders));
    }

    public static TheoryData<string, bool> fixtures => new()
    {
        { """throw new System.ArgumentException($"size {width}");""", true },
        { """throw new System.ArgumentException("size " + width);""", true },
        { """throw new System.ArgumentException("size " + width.ToString());""", true },
        { """throw new System.ArgumentException(string.Format("size {0}", width));""", true },
        { """throw new System.ArgumentOutOfRangeException(nameof(width), width, "too small");""", true },
        { """throw new System.ArgumentException($"at {position}");""", true },
        { """throw fail($"size {width}");""", true },
        { """System.Console.Error.WriteLine("size " + width);""", true },
        { """logError("size " + width);""", true },
        { """logCallback?.Invoke($"size {width}");""", true },
        { """System.Console.WriteLine($"key {key}");""", true },
        { """System.Console.WriteLine(width);""", true },
        { """System.Console.Out.WriteLine("{0}", width);""", true },
        { """login("size " + width);""", false },
        { """throw new System.ArgumentException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"size {width} at {position}"));""", false },
        { """throw new System.ArgumentException(System.FormattableString.Invariant($"size {width}"));""", false },
        { """throw new System.ArgumentException("size " + width.ToString(System.Globalization.CultureInfo.InvariantCulture));""", false },
        { """throw new System.ArgumentOutOfRangeException(nameof(width), width.ToString(System.Globalization.CultureInfo.InvariantCulture), "too small");""", false },
        { """throw new System.ArgumentException($"{name} is {kind}, {flag}");""", false },
        { """using var file = new System.IO.StringWriter(); file.WriteLine(width);""", false },
    };

    [Theory]
    [MemberData(nameof(fixtures))]
    public void TheCheckFindsWhatItLooksFor(string statement, bool reported)
    {
        string source = $$"""
            enum Kind { A }
            static class Fixture
            {
                static System.Exception fail(string reason) => new System.InvalidOperationException(reason);
                static void logError(string text) { }
                static void login(string account) { }
                static void run(int width, System.Numerics.Vector3 position, object key, string name, Kind kind, bool flag,
                    System.Action<string>? logCallback) { {{statement}} }
            }
            """;
        CSharpCompilation compilation = compile("Fixture", [CSharpSyntaxTree.ParseText(source, parseOptions, path: "Fixture.cs")], libraries.Value);
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()));
        string[] places = CultureTextFinder.find(compilation).ToArray();
        Assert.True(places.Length > 0 == reported, "Reported: " + string.Join("; ", places));
    }

    [Fact]
    public void TheCheckReadsToStringOverrides()
    {
        const string source = """
            struct Plain { public float x; public override string ToString() => "x " + x; }
            struct Invariant { public float x; public override string ToString() => x.ToString(System.Globalization.CultureInfo.InvariantCulture); }
            """;
        CSharpCompilation compilation = compile("Fixture", [CSharpSyntaxTree.ParseText(source, parseOptions, path: "Fixture.cs")], libraries.Value);
        Assert.Single(CultureTextFinder.find(compilation));
    }
}
