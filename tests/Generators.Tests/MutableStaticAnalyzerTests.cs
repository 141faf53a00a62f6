/*
 * Checks how MutableStaticAnalyzer treats static state: unmarked mutable state is refused, state
 * marked with ProcessWide is listed with its reason, and a text file can excuse single members.
 * The local helper reported wraps the given members in a class, adds the attribute's declaration
 * and passes the list as an additional file to the shared helper in InvariantTextGuardTests. Its
 * findings come back as strings with an id, a zero-based line and a message. The last test goes
 * round the local helper to leave the list out.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Generators.Tests;

public class MutableStaticAnalyzerTests
{
    /// <summary>
    /// Serves the list from memory; the analyzer sees a path and a text as it would for a file on
    /// disk.
    /// </summary>
    sealed class ListFile(string path, string text) : AdditionalText
    {
        public override string Path => path;

        public override SourceText GetText(CancellationToken cancellationToken = default) => SourceText.From(text);
    }

    const string fixtureHeader = """
        using System;

        [AttributeUsage(AttributeTargets.All)]
        sealed class ProcessWideAttribute(string why) : Attribute { public string why { get; } = why; }

        """;

    /// <summary>
    /// The list file is passed even when it has no entries, because without it the analyzer reports
    /// nothing. Its first line is a # comment, which must not be taken for an entry.
    /// </summary>
    static string[] reported(string members, string list = "") =>
        InvariantTextGuardTests.reported(new MutableStaticAnalyzer(), fixtureHeader + "sealed class Fixture\n{\n" + members + "\n}\n",
            new ListFile("/repo/" + MutableStaticAnalyzer.ListFileName, "# statics left\n" + list));

    /// <summary>
    /// What counts is whether the static itself can be assigned. A readonly array passes although
    /// its cells can change, and so do a property that stores into such an array and an event with
    /// its own accessors. A ThreadStatic field and a private setter are refused all the same.
    /// </summary>
    [Theory]
    [InlineData("static int count;", "F:Fixture.count")]
    [InlineData("[ThreadStatic] static int scratch;", "F:Fixture.scratch")]
    [InlineData("public static int level { get; set; }", "P:Fixture.level")]
    [InlineData("public static int level { get; private set; }", "P:Fixture.level")]
    [InlineData("public static event Action? changed;", "E:Fixture.changed")]
    [InlineData("static readonly int[] table = new int[4];", null)]
    [InlineData("const int limit = 4;", null)]
    [InlineData("int instanceCount;", null)]
    [InlineData("public static int level { get; } = 3;", null)]
    [InlineData("static readonly int[] cells = new int[1]; public static int first { get => cells[0]; set => cells[0] = value; }", null)]
    [InlineData("public static event Action? changed { add { } remove { } }", null)]
    [InlineData("[ProcessWide(\"the native library is loaded once\")] static IntPtr handle;", null)]
    public void Only_unmarked_mutable_static_state_is_refused(string member, string? refused)
    {
        // SKYSTATE003 merely lists marked state. It is left out so that the ProcessWide row can
        // expect no refusal.
        string[] places = [.. reported(member).Where(p => !p.StartsWith("SKYSTATE003 ", StringComparison.Ordinal))];
        Assert.True(refused == null ? places.Length == 0 : places.Length == 1 && places[0].StartsWith("SKYSTATE001 ", StringComparison.Ordinal) && places[0].Contains("'" + refused + "'", StringComparison.Ordinal),
            "Reported: " + string.Join("; ", places));
    }

    [Fact]
    public void The_list_lets_its_own_assemblys_entries_pass_and_reports_the_ones_that_are_gone()
    {
        // An entry is an assembly name and a member id, and the fixture's assembly is called
        // Fixture. The entry for count therefore excuses it. The entry for other belongs to
        // another assembly, so other is still refused, and that entry is not reported as gone. The
        // third names no member and is.
        string[] places = reported("static int count;\nstatic int other;",
            "Fixture F:Fixture.count\nSomeOtherAssembly F:Fixture.other\nFixture F:Fixture.removedLongAgo\n");
        Assert.Equal(2, places.Length);
        Assert.Contains(places, p => p.StartsWith("SKYSTATE001 ", StringComparison.Ordinal) && p.Contains("'F:Fixture.other'", StringComparison.Ordinal));
        Assert.Contains(places, p => p.StartsWith("SKYSTATE002 ", StringComparison.Ordinal) && p.Contains("'F:Fixture.removedLongAgo'", StringComparison.Ordinal));
    }

    [Fact]
    public void Marked_state_and_marked_holders_are_listed_with_their_reasons()
    {
        string[] places = reported("""
            [ProcessWide("the native library is loaded once")] static IntPtr handle;
            [ProcessWide("the window's size")] public static int width { get; private set; }
            [ProcessWide("the window's input devices")] static readonly object devices = new();
            static readonly int[] table = new int[4];
            """);
        Assert.Equal(
            [
                "SKYSTATE003 6: 'F:Fixture.handle' is process-wide (a static field that is not readonly): the native library is loaded once",
                "SKYSTATE003 7: 'P:Fixture.width' is process-wide (a static property with a setter that stores the value): the window's size",
                "SKYSTATE003 8: 'F:Fixture.devices' is process-wide (a readonly static holding process-wide state): the window's input devices",
            ],
            places.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Fact]
    public void A_project_without_the_list_is_not_checked()
    {
        // The same field is refused in the first row of the theory, where the list is present.
        string[] places = InvariantTextGuardTests.reported(new MutableStaticAnalyzer(), "sealed class Fixture { static int count; }");
        Assert.Empty(places);
    }
}
