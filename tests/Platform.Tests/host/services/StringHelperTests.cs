/*
 * Pins down the text helpers: cutting and replacing by UTF-16 units, splitting into words,
 * sanitizing, building search prefixes, edit distance and the bad word filter. The plain helpers
 * are checked as input and expected output. The filter depends on two static lists, one of regular
 * expressions to report and one of words that protect a match inside them. Its test class fills
 * both lists before each case and empties them afterwards.
 */
using System.Text.RegularExpressions;

namespace Platform.Tests.host.services;

[Collection("Process-wide state")]
public class StringHelperTests
{
    /// <summary>
    /// The replacement covers as many units as it is long: at 2, "XY" takes the place of "cd". A
    /// start equal to the text's length is allowed when the replacement is empty.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 2, "XY", "abXYef")]
    [InlineData("abcdef", 0, "", "abcdef")]
    [InlineData("abcdef", 4, "YZ", "abcdYZ")]
    [InlineData("abcdef", 6, "", "abcdef")]
    public void SubstituteOverwritesAsManyUnitsAsTheReplacementHas(string text, int start, string replacement, string expected) =>
        Assert.Equal(expected, StringHelper.cs_substitute(text, start, replacement));

    /// <summary>
    /// In the first case 4 + 4 is 8, past the six units of the text. A start of 7 is refused even
    /// with nothing to write.
    /// </summary>
    [Theory]
    [InlineData("abcdef", 4, "WXYZ")]
    [InlineData("abcdef", -1, "X")]
    [InlineData("abcdef", 7, "")]
    public void SubstitutePastTheTextRaises(string text, int start, string replacement) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => StringHelper.cs_substitute(text, start, replacement));

    [Fact]
    public void LengthsAndCutsCountUtf16Units()
    {
        // The clef is one code point but two UTF-16 units; "é" precomposed is one.
        Assert.Equal(4, StringHelper.cs_length("é\U0001D11Ex"));
        // The arguments are a start and a length, both in units: "é" is unit 0, the clef units 1
        // and 2, "x" unit 3.
        Assert.Equal("\U0001D11E", StringHelper.cs_subString("é\U0001D11Ex", 1, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => StringHelper.cs_subString("abc", 2, 2));
    }

    [Theory]
    [InlineData("  hi  there ", new[] { "hi", "there" })]
    [InlineData("a b", new[] { "a", "b" })]
    [InlineData("a", new[] { "a" })]
    [InlineData("", new string[0])]
    [InlineData("Hello, wörld!", new[] { "Hello", "wörld" })]
    public void WordsAreRunsOfWordCharacters(string text, string[] expected) =>
        Assert.Equal(expected, StringHelper.getWordsFromString(text));

    [Theory]
    [InlineData("Crème Brûlée 42", "cremebrulee42")]
    [InlineData("ÀÉÎ", "aei")]
    [InlineData("ﬁ", "fi")] // compatibility decomposition splits the ligature
    [InlineData("日本語", "日本語")]
    public void SanitizeLowerCasesAndStripsMarksAndBreaks(string text, string expected) =>
        Assert.Equal(expected, StringHelper.sanitize(text));

    /// <summary>
    /// A capital letter is lost here, not lowered, so text has to be lower-cased before this call
    /// if its capitals are to survive.
    /// </summary>
    [Fact]
    public void RemovingDiacriticsDropsUpperCaseLettersWithTheirAccents() =>
        Assert.Equal("a", StringHelper.removeDiacritics("Éa"));

    /// <summary>
    /// The text is sanitized first, so "Ab c" becomes "abc" and yields its prefixes of one, two and
    /// three characters.
    /// </summary>
    [Theory]
    [InlineData("Ab c", new[] { "a", "ab", "abc" })]
    [InlineData("", new string[0])]
    public void PrefixesOfTheSanitizedText(string text, string[] expected) =>
        Assert.Equal(expected, StringHelper.getStringPrefixesForRedis(text));

    /// <summary>
    /// Each word gives a group of its prefixes. With more than one word, a last group runs across
    /// the joined text and starts one character past the first word: "a b c" adds "ab" and "abc". A
    /// single word has no such group.
    /// </summary>
    public static TheoryData<string, string[][]> prefixGroupCases => new()
    {
        { "hello world", [["h", "he", "hel", "hell", "hello"], ["w", "wo", "wor", "worl", "world"],
            ["hellow", "hellowo", "hellowor", "helloworl", "helloworld"]] },
        { " hi", [["h", "hi"]] },
        { "a b c", [["a"], ["b"], ["c"], ["ab", "abc"]] },
        { "", [] },
    };

    [Theory]
    [MemberData(nameof(prefixGroupCases))]
    public void PrefixGroupsPerWordThenTheSpanningGroup(string text, string[][] expected) =>
        Assert.Equal(expected, StringHelper.getStringPrefixGroups(text).Select(g => g.ToArray()).ToArray());

    [Theory]
    [InlineData("book", "back", 2)]
    [InlineData("", "abc", 3)]
    [InlineData("abc", "", 3)]
    [InlineData("kitten", "sitting", 3)]
    [InlineData("Abc", "abc", 1)]
    [InlineData("flaw", "lawn", 2)]
    [InlineData("same", "same", 0)]
    public void LevenshteinDistance(string first, string second, int expected)
    {
        Assert.Equal(expected, StringHelper.getLevenshteinDistance(first, second));
        // The distance must be the same in both directions, so each case also runs with its texts
        // swapped.
        Assert.Equal(expected, StringHelper.getLevenshteinDistance(second, first));
    }
}

/// <summary>The filter's lists are process-wide.</summary>
[Collection("Process-wide state")]
public sealed class BadWordFilterTests : IDisposable
{
    public BadWordFilterTests()
    {
        StringHelper.updateBadWordList(["ass"]);
        StringHelper.updateWordWhiteList(["classic"]);
    }

    public void Dispose()
    {
        StringHelper.BadWordList = new();
        StringHelper.WordWhiteList = new();
    }

    /// <summary>
    /// The number is the zero-based position of the match. Matching respects case, so "Ass" passes,
    /// and needs no word boundary, so "asses" is reported at 0.
    /// </summary>
    public static TheoryData<string, (string, int)[]> filterCases => new()
    {
        // The match at 2 lies inside "classic"; the one at 8 does not.
        { "classic ass", [("ass", 8)] },
        // "classic" contains the match but does not occur in the text.
        { "ass", [("ass", 0)] },
        // An entry that ends at the last character still protects.
        { "the classic", [] },
        { "classic classic", [] },
        { "Ass", [] },
        { "asses", [("ass", 0)] },
    };

    [Theory]
    [MemberData(nameof(filterCases))]
    public void MatchesOutsideWhiteListedWordsAreReported(string text, (string, int)[] expected) =>
        Assert.Equal(expected, StringHelper.findBadWords(text));

    [Fact]
    public void MatchesComeInPatternOrderThenTextOrder()
    {
        StringHelper.updateBadWordList(["b+", "a"]);
        StringHelper.updateWordWhiteList([]);
        // The first pattern's matches come before the second's, though "a" occurs earlier in the
        // text. The greedy "b+" takes "bb" at 1 as one match.
        Assert.Equal([("bb", 1), ("b", 4), ("a", 0), ("a", 3)], StringHelper.findBadWords("abbab"));
    }

    [Fact]
    public void AnEmptyListFindsNothing()
    {
        StringHelper.updateBadWordList([]);
        Assert.Empty(StringHelper.findBadWords("anything at all"));
    }

    [Fact]
    public void AnInvalidPatternRaises()
    {
        // Storing a broken pattern does not raise; the error appears only when a search uses it.
        StringHelper.updateBadWordList(["(unclosed"]);
        Assert.Throws<RegexParseException>(() => StringHelper.findBadWords("text"));
    }

    [Fact]
    public void ACatastrophicPatternStopsAtItsTimeOutAndTheOthersStillRun()
    {
        // The nested repetition makes a backtracking matcher try a huge number of ways to split
        // the 40 letters, since "!" keeps "$" from matching. The time-out ends that pattern
        // without a result, and "x" is still found at 41, after 40 letters and the "!".
        StringHelper.updateBadWordList(["(a+)+$", "x"]);
        var text = new string('a', 40) + "!x";
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var found = StringHelper.findBadWords(text);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), watch.Elapsed.ToString());
        Assert.Equal([("x", 41)], found);
    }

    /// <summary>
    /// "classic" covers positions 0 to 6. A match of three at 2 ends inside it; one at 5 would
    /// reach position 7 and is not protected. Blank match texts are never protected.
    /// </summary>
    [Theory]
    [InlineData(" ", 0, false)]
    [InlineData("", 0, false)]
    [InlineData("ass", 2, true)]
    [InlineData("ass", 5, false)]
    public void WhiteListTest(string matchText, int index, bool expected) =>
        Assert.Equal(expected, StringHelper.isWhiteListed("classic ass", (matchText, index)));
}
