/*
 * Feeds small C# sources, built as strings, to a Roslyn analyzer that limits the size of methods,
 * parameter lists and types, and matches what it reports. `reported` adds an in-memory list file
 * and passes everything to the helper in `InvariantTextGuardTests`, which returns the diagnostics
 * as texts that start with their rule id. SKYSIZE001 means a member over its limits, SKYSIZE002 a
 * type with too many lines, and SKYSIZE003 a list entry whose member no longer exists. The limits
 * are inclusive, so the cases sit at a limit and just above it.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Generators.Tests;

public class SizeAnalyzerTests
{
    /// <summary>
    /// Takes its name from the analyzer's own constant, so the analyzer finds the list even if that
    /// name changes.
    /// </summary>
    sealed class ListFile(string text) : AdditionalText
    {
        public override string Path => "/repo/" + SizeAnalyzer.ListFileName;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    /// <summary>A method whose declaration spans exactly <paramref name="lines"/> lines.</summary>
    static string method(string name, int lines, int parameters = 0) =>
        "void " + name + "(" + string.Join(", ", Enumerable.Range(0, parameters).Select(i => "int p" + i)) + ")\n{\n"
        + string.Concat(Enumerable.Repeat("    _ = 1;\n", lines - 3)) + "}\n";

    /// <summary>
    /// The '# left' line is there even when a test lists nothing; the cases that expect no
    /// diagnostics also show that it is not read as an entry.
    /// </summary>
    static string[] reported(string source, string list = "") =>
        InvariantTextGuardTests.reported(new SizeAnalyzer(), source, new ListFile("# left\n" + list));

    /// <summary>
    /// The getter counts from `get`: that line, the brace, 99 statements and the line with the
    /// return make 102. The constructor breaks both limits and expects one message that joins them.
    /// </summary>
    public static TheoryData<string, string?> methods => new()
    {
        { method("m", 100), null },
        { method("m", 101), "'M:Fixture.m' has 101 lines (at most 100)" },
        { method("m", 3, parameters: 8), null },
        { method("m", 3, parameters: 9), "'M:Fixture.m(System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32)' has 9 parameters (at most 8)" },
        { method("m", 102, parameters: 9).Replace("void m(", "Fixture(", StringComparison.Ordinal),
            "'M:Fixture.#ctor(System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32,System.Int32)' has 102 lines (at most 100) and 9 parameters (at most 8)" },
        { "int p { get\n{\n" + string.Concat(Enumerable.Repeat("_ = 1;\n", 99)) + "return 1; } }", "'M:Fixture.get_p' has 102 lines (at most 100)" },
    };

    [Theory]
    [MemberData(nameof(methods))]
    public void Long_methods_and_long_parameter_lists_are_reported(string member, string? expected)
    {
        string[] places = reported("sealed class Fixture\n{\n" + member + "}\n");
        // Exactly one diagnostic is allowed, so a member over both limits must not be reported
        // twice.
        if (expected == null) Assert.Empty(places);
        else Assert.True(places.Length == 1 && places[0].StartsWith("SKYSIZE001 ", StringComparison.Ordinal) && places[0].Contains(expected, StringComparison.Ordinal),
            "Reported: " + string.Join("; ", places));
    }

    [Fact]
    public void A_record_with_many_positional_parameters_is_reported_for_its_parameters_only()
    {
        string[] places = reported("sealed record Fixture(int a, int b, int c, int d, int e, int f, int g, int h, int i);");
        // A joined message would read 'has N lines ... and 9 parameters', so 'has 9 parameters'
        // also rules out a complaint about lines.
        Assert.Single(places, p => p.StartsWith("SKYSIZE001 ", StringComparison.Ordinal) && p.Contains("has 9 parameters", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(750, 750, false)]
    [InlineData(750, 751, true)]
    public void A_types_partial_declarations_are_summed(int firstLines, int secondLines, bool over)
    {
        // Three lines are fixed and the rest are comments, which count too: 750 + 751 = 1501, one
        // over the limit.
        static string part(int lines) => "partial class Fixture\n{\n" + string.Concat(Enumerable.Repeat("// line\n", lines - 3)) + "}\n";
        string[] places = reported(part(firstLines) + part(secondLines));
        Assert.Equal(over ? ["SKYSIZE002 0: 'T:Fixture' has 1501 lines, its partial declarations summed (at most 1500); split it into types of its own"] : [], places);
    }

    [Fact]
    public void Listed_offenders_pass_and_listed_ones_that_are_gone_are_reported()
    {
        // An entry is an assembly name and a member id. The second entry names another assembly,
        // so it neither excuses `added` nor counts as gone.
        string[] places = reported("sealed class Fixture\n{\n" + method("kept", 101) + method("added", 101) + "}\n",
            "Fixture M:Fixture.kept\nOtherAssembly M:Fixture.added\nFixture M:Fixture.splitLongAgo\n");
        Assert.Equal(2, places.Length);
        Assert.Contains(places, p => p.StartsWith("SKYSIZE001 ", StringComparison.Ordinal) && p.Contains("'M:Fixture.added'", StringComparison.Ordinal));
        Assert.Contains(places, p => p.StartsWith("SKYSIZE003 ", StringComparison.Ordinal) && p.Contains("'M:Fixture.splitLongAgo'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_project_without_the_list_is_not_checked()
    {
        // No list file is passed, so even a method over both limits goes unreported.
        Assert.Empty(InvariantTextGuardTests.reported(new SizeAnalyzer(), "sealed class Fixture\n{\n" + method("m", 101, parameters: 9) + "}\n"));
    }
}
