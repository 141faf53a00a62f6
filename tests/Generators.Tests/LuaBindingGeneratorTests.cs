/*
 * Runs LuaBindingGenerator over a fixture whose binding table is filled in by each test, then
 * checks the diagnostics or the generated text. The helper run splices the given lines into the
 * table, compiles in memory and returns the generator's findings with its sources. One theory
 * covers lines that must be refused with a precise message. The facts cover the text parameter,
 * the need for unsafe code, and the registration of a method, a property and a constructor. The
 * generated text is matched by fragments, so a change of its wording shows up here.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace Generators.Tests;

/// <summary>The binding table lines are compiled: a line the generator cannot read or a member it cannot call is
/// a build error that names it, and a compiled line registers its thunks.</summary>
public class LuaBindingGeneratorTests
{
    /// <summary>
    /// Returns what the generator itself reports. Compile errors of the fixture are not looked at,
    /// so a typo in it may surface as a puzzling generator diagnostic or as none.
    /// </summary>
    private static (ImmutableArray<Diagnostic> diagnostics, string[] sources) run(string lines, bool allowUnsafe = true)
    {
        // The members of Target each stand for a case: a plain call, a by-reference parameter, a
        // pointer, a ref struct, one text, two texts, a non-public method, and a property with a
        // private setter. The lines land inside a collection expression, so a test may pass
        // several, separated by commas, or a spread.
        SyntaxTree tree = CSharpSyntaxTree.ParseText($$"""
            using Platform;
            namespace Fixture;
            public class Target
            {
                public static int add(int a, int b) => a + b;
                public static void byReference(ref int a) { }
                public static unsafe void pointer(int* a) { }
                public static void span(System.Span<byte> bytes) { }
                public static void text(System.ReadOnlySpan<char> text) { }
                public static void twoTexts(System.ReadOnlySpan<char> first, System.ReadOnlySpan<char> second) { }
                internal static void hidden() { }
                public float speed { get; private set; }
                public static string[] names => ["add", nameof(speed)];
            }
            public static class Table
            {
                static string computed() => "add";
                public static readonly LuaBinding[] bindings = [{{lines}}];
            }
            """);
        // Dynamic and in-memory assemblies have no file to reference and are skipped. Platform is
        // added by name because a list of what happens to be loaded does not promise it, and
        // without it LuaBinding would not resolve.
        MetadataReference[] references = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => !a.IsDynamic && a.Location.Length > 0)
            .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Platform.LuaBinding).Assembly.Location))
            .ToArray();
        var compilation = CSharpCompilation.Create("Fixture", [tree], references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: allowUnsafe));
        // Drivers are immutable: the results belong to the driver that RunGenerators returns, not
        // to the one it was called on.
        GeneratorDriver driver = CSharpGeneratorDriver.Create(new LuaBindingGenerator()).RunGenerators(compilation);
        GeneratorDriverRunResult result = driver.GetRunResult();
        return (result.Diagnostics, result.GeneratedTrees.Select(t => t.ToString()).ToArray());
    }

    /// <summary>
    /// In the SKYLUA001 rows the value would be known at run time: computed() does return "add",
    /// the name of a real member. It is refused because the generator needs a constant it can read
    /// from the source.
    /// </summary>
    [Theory]
    [InlineData("LuaBinding.member(typeof(Target), \"missing\")", "SKYLUA002", "Lua binding names no public member: Fixture.Target.missing")]
    [InlineData("LuaBinding.member(typeof(Target), nameof(Target.hidden))", "SKYLUA002", "Lua binding names no public member: Fixture.Target.hidden")]
    [InlineData("LuaBinding.member(typeof(Target), nameof(Target.byReference))", "SKYLUA003", "Lua binding Fixture.Target.byReference cannot be compiled: parameter 'a' is passed by reference")]
    [InlineData("LuaBinding.member(typeof(Target), nameof(Target.pointer))", "SKYLUA003", "Lua binding Fixture.Target.pointer cannot be compiled: parameter 'a': pointers cannot cross to Lua")]
    [InlineData("LuaBinding.member(typeof(Target), nameof(Target.span))", "SKYLUA003", "Lua binding Fixture.Target.span cannot be compiled: parameter 'bytes': 'System.Span<byte>' is a ref struct")]
    [InlineData("LuaBinding.member(typeof(Target), nameof(Target.twoTexts))", "SKYLUA003", "Lua binding Fixture.Target.twoTexts cannot be compiled: parameter 'second': a call takes one lent text at the most")]
    [InlineData("LuaBinding.member(typeof(Target), computed())", "SKYLUA001", "member names must be constants")]
    [InlineData("LuaBinding.member(System.Type.GetType(\"x\"), \"add\")", "SKYLUA001", "the type must be written as typeof(...)")]
    public void ALineThatCannotBeCompiledIsABuildErrorNamingIt(string line, string id, string message)
    {
        (ImmutableArray<Diagnostic> diagnostics, _) = run(line);

        // A bad line must give one diagnostic, with no follow-up errors beside it.
        Diagnostic error = Assert.Single(diagnostics);
        Assert.Equal(id, error.Id);
        Assert.Equal(DiagnosticSeverity.Error, error.Severity);
        // Matching a part lets a row quote just the end of a message, as the SKYLUA001 rows do.
        Assert.Contains(message, error.GetMessage(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    [Fact]
    public void ATextParameterIsReadAsALentTextOfTheLuaString()
    {
        (ImmutableArray<Diagnostic> diagnostics, string[] sources) = run("LuaBinding.member(typeof(Target), nameof(Target.text))");

        Assert.Empty(diagnostics);
        string thunks = Assert.Single(sources);
        // The local starts out as an empty span and is filled through the out argument of
        // tryLentText, so both lines have to agree on its name.
        Assert.Contains("global::System.ReadOnlySpan<char> o0_0 = default;", thunks, StringComparison.Ordinal);
        Assert.Contains("if (global::Platform.LuaThunk.tryLentText(L, 1, out o0_0))", thunks, StringComparison.Ordinal);
    }

    [Fact]
    public void ThunksAreUnmanagedEntryPointsSoTheProjectMustAllowUnsafeCode()
    {
        (ImmutableArray<Diagnostic> diagnostics, _) = run("LuaBinding.member(typeof(Target), nameof(Target.add))", allowUnsafe: false);

        // The same member is accepted in the next test, where unsafe code is allowed, so the
        // compilation option alone causes this error.
        Assert.Equal("SKYLUA004", Assert.Single(diagnostics).Id);
    }

    /// <summary>
    /// The spread takes its names from the initializer of Target.names, which mixes a literal with
    /// a nameof. The generator has to follow that property in the source to find add and speed.
    /// </summary>
    [Fact]
    public void NamesComeFromListsTheGeneratorCanReadAndEachIsRegisteredAndListed()
    {
        (ImmutableArray<Diagnostic> diagnostics, string[] sources) = run("""
            .. LuaBindingTable.bindMembers(typeof(Target), [.. Target.names]), LuaBinding.constructor(typeof(Target))
            """);

        Assert.Empty(diagnostics);
        string thunks = Assert.Single(sources);
        // The generated file opens its account of each member with a comment line: a dot joins the
        // type to a static method, a colon to an instance property.
        Assert.Contains("//   Fixture.Target.add(int a, int b) -> int  static method", thunks, StringComparison.Ordinal);
        Assert.Contains("//   Fixture.Target:speed: float  instance property", thunks, StringComparison.Ordinal);
        Assert.Contains("//   Fixture.Target()  constructor", thunks, StringComparison.Ordinal);
        // Registration is keyed by type and member name. A method fills staticCall and a property
        // fills getter, while the constructor goes under the name "new".
        Assert.Contains("register(typeof(global::Fixture.Target), \"add\", new global::Platform.LuaCompiledMember { staticCall = ", thunks, StringComparison.Ordinal);
        Assert.Contains("register(typeof(global::Fixture.Target), \"speed\", new global::Platform.LuaCompiledMember { getter = ", thunks, StringComparison.Ordinal);
        Assert.Contains("register(typeof(global::Fixture.Target), \"new\", ", thunks, StringComparison.Ordinal);
        // A private setter of a public property is reached as the lookup of public members reaches it.
        Assert.Contains("UnsafeAccessorKind.Method, Name = \"set_speed\"", thunks, StringComparison.Ordinal);
    }
}
