/*
 * Runs analyzers in memory over small C# fixtures and checks which fixtures draw a report. The
 * static helper reported compiles a source text against the runtime's own assemblies, insists that
 * it has no compile errors, runs one analyzer and returns its findings as strings. The other
 * analyzer test classes call it too, so the shape of those strings is a contract between them.
 * Here a theory puts one statement per row into a fixed class, and a fact covers ToString
 * overrides.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Generators.Tests;

/// <summary>
/// The analyzer that keeps log lines and error texts in the invariant culture, and the one that refuses
/// <c>lock (this)</c>, run on small fixtures as the build runs them on the game's code.
/// </summary>
public class InvariantTextGuardTests
{
    static readonly CSharpParseOptions parseOptions = new(LanguageVersion.Latest);

    /// <summary>
    /// Built once, on first use, and then shared by the calls of reported, from whichever test
    /// class they come.
    /// </summary>
    static readonly Lazy<ImmutableArray<MetadataReference>> framework = new(() =>
    {
        string folder = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The host lists the assemblies it can load as paths in one string. Keeping those that lie
        // beside the core library leaves the framework and drops packages from other folders, so a
        // fixture cannot bind to them by accident.
        return [.. ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(path => Path.GetDirectoryName(path) == folder)
            .Select(path => (MetadataReference)MetadataReference.CreateFromFile(path))];
    });

    /// <summary>The places <paramref name="analyzer"/> reports in <paramref name="source"/>, which must compile.</summary>
    internal static string[] reported(DiagnosticAnalyzer analyzer, string source, params AdditionalText[] additionalFiles)
    {
        var compilation = CSharpCompilation.Create("Fixture", [CSharpSyntaxTree.ParseText(source, parseOptions, path: "Fixture.cs")],
            framework.Value, new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        // If a fixture did not compile, a missing report would prove nothing, so errors fail the
        // test here. Warnings pass, because many fixtures declare variables they do not use.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Select(d => d.ToString()));
        var options = new AnalyzerOptions([.. additionalFiles]);
        ImmutableArray<Diagnostic> diagnostics = compilation.WithAnalyzers([analyzer], options).GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
        // A finding reads like "SKYLOCK001 8: message". The line counts from zero, and the message
        // is rendered in the invariant culture so that comparisons do not depend on the machine.
        return [.. diagnostics.Select(d => d.Id + " " + d.Location.GetLineSpan().StartLinePosition.Line + ": " + d.GetMessage(System.Globalization.CultureInfo.InvariantCulture))];
    }

    /// <summary>
    /// Each row pairs a statement with whether it must be reported. Some rows mark the borders of
    /// the rule: login begins with the letters of log yet passes, WriteLine(width) is refused on
    /// the console but not on a StringWriter, and an interpolated object is refused while a string,
    /// an enum and a bool pass.
    /// </summary>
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
        // Doubled braces mark the inserted statement, so single ones stay plain C#. The parameters
        // of run supply the operands the statements use.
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
        // The class name is needed because the bool parameter reported hides the method.
        string[] places = InvariantTextGuardTests.reported(new CultureTextAnalyzer(), source);
        // Comparison binds tighter than equality, so this is (Length > 0) == reported: a true row
        // accepts one report or several, a false row accepts none.
        Assert.True(places.Length > 0 == reported, "Reported: " + string.Join("; ", places));
    }

    [Fact]
    public void TheCheckReadsToStringOverrides()
    {
        // The structs differ in how ToString formats the float: concatenation uses the current
        // culture, the other passes the invariant one. One report is expected for the pair.
        const string source = """
            struct Plain { public float x; public override string ToString() => "x " + x; }
            struct Invariant { public float x; public override string ToString() => x.ToString(System.Globalization.CultureInfo.InvariantCulture); }
            """;
        Assert.Single(reported(new CultureTextAnalyzer(), source));
    }
}
