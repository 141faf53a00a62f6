/*
 * Checks that LanguageKeywordTypeAnalyzer refuses a framework type name such as Int32 where a
 * keyword exists, and passes other uses of the same word. Each row's statement goes into one
 * fixture, which the shared helper reported compiles and analyzes.
 */
namespace Generators.Tests;

public class LanguageKeywordTypeAnalyzerTests
{
    [Theory]
    [InlineData("Int32 count = 0;", "'Int32' names the type the keyword 'int' names")]
    [InlineData("System.Int32 count = 0;", "'System.Int32' names the type the keyword 'int' names")]
    [InlineData("var longest = Int64.MaxValue;", "'Int64' names the type the keyword 'long' names")]
    [InlineData("var empty = String.Empty;", "'String' names the type the keyword 'string' names")]
    [InlineData("var empty = System.String.Empty;", "'System.String' names the type the keyword 'string' names")]
    [InlineData("var list = new List<Boolean>();", "'Boolean' names the type the keyword 'bool' names")]
    [InlineData("Single[] samples = [];", "'Single' names the type the keyword 'float' names")]
    [InlineData("int count = 0;", null)]
    [InlineData("var text = string.Empty;", null)]
    [InlineData("var name = nameof(Int32);", null)]
    [InlineData("var kind = typeof(DateTime);", null)]
    [InlineData("var Int32 = 3; var doubled = Int32 * 2;", null)]
    public void A_framework_type_name_is_refused_where_the_language_has_a_keyword(string statement, string? message)
    {
        // The alias and the cref name Int32 in each fixture. Rows with a null message expect no
        // report at all, so they also prove that these two places are let through.
        string source = $$"""
            using System;
            using System.Collections.Generic;
            using Whole = System.Int32;

            /// <summary>Counts in <see cref="Int32"/>.</summary>
            sealed class Fixture
            {
                void run() { {{statement}} }
            }
            """;
        string[] places = InvariantTextGuardTests.reported(new LanguageKeywordTypeAnalyzer(), source);
        // The message begins with the quoted name, so a report on 'System.Int32' cannot satisfy a
        // row that expects 'Int32'.
        Assert.True(message == null ? places.Length == 0 : places.Length == 1 && places[0].Contains(message, StringComparison.Ordinal),
            "Reported: " + string.Join("; ", places));
    }
}
