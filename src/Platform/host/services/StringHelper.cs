using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using NLua;

namespace Platform;

/// <summary>
/// Unicode-aware text work for the Lua app, which handles text as bytes: lengths and cuts in UTF-16 units, word
/// splitting, search prefixes, the bad-word filter with its white list, and edit distance.
/// </summary>
public static class StringHelper
{
    /// <summary>The word lists the app of the world the thread runs in loaded.</summary>
    static WordLists wordLists => Engine.GameWorld.current.part<WordLists>();

    sealed class WordLists
    {
        internal List<string> BadWordList = new();
        internal List<string> WordWhiteList = new();
    }

    /// <summary>How long one bad-word pattern may search one text: the patterns come from the Lua app, so one of them
    /// must not be able to hang the frame.</summary>
    public static readonly TimeSpan badWordMatchTimeout = TimeSpan.FromMilliseconds(100);

    /// <summary>Regular-expression patterns of words the filter reports.</summary>
    public static List<string> BadWordList
    {
        get => wordLists.BadWordList;
        set => wordLists.BadWordList = value;
    }

    /// <summary>Words or phrases inside which a bad-word match is allowed.</summary>
    public static List<string> WordWhiteList
    {
        get => wordLists.WordWhiteList;
        set => wordLists.WordWhiteList = value;
    }

    public static int cs_length(string text) => text.Length;

    public static string cs_subString(string text, int startIndex, int length) => text.Substring(startIndex, length);

    public static string cs_toLower(string text) => text.ToLower(CultureInfo.CurrentCulture);

    public static string cs_toUpper(string text) => text.ToUpper(CultureInfo.CurrentCulture);

    /// <summary>The replacement overwrites as many units as it has, starting at <paramref name="startIndex"/>.</summary>
    public static string cs_substitute(string text, int startIndex, string replacement)
    {
        if (startIndex < 0 || startIndex > text.Length || replacement.Length > text.Length - startIndex)
        {
            throw new ArgumentOutOfRangeException(nameof(startIndex),
                "cs_substitute out of range: " + startIndex.ToString(CultureInfo.InvariantCulture));
        }

        return string.Concat(text.AsSpan(0, startIndex), replacement, text.AsSpan(startIndex + replacement.Length));
    }

    /// <summary>Decomposes, keeps only lower-case letters, other letters and digits, and recomposes.</summary>
    public static string removeDiacritics(string text)
    {
        var decomposed = text.Normalize(NormalizationForm.FormKD);
        var kept = new StringBuilder(decomposed.Length);
        foreach (var c in decomposed)
        {
            if (isKeptCategory(CharUnicodeInfo.GetUnicodeCategory(c)))
            {
                kept.Append(c);
            }
        }

        return kept.ToString().Normalize(NormalizationForm.FormC);
    }

    public static string sanitize(string text) => removeDiacritics(cs_toLower(text));

    public static bool isWordBreak(char c) => !isKeptCategory(CharUnicodeInfo.GetUnicodeCategory(char.ToLower(c, CultureInfo.CurrentCulture)));

    static bool isKeptCategory(UnicodeCategory category) =>
        category is UnicodeCategory.LowercaseLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber;

    /// <summary>The runs of word characters, unchanged; runs of breaks give no empty words.</summary>
    public static string[] getWordsFromString(string text)
    {
        var words = new List<string>();
        var wordStart = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (!isWordBreak(text[i]))
            {
                continue;
            }

            if (i != wordStart)
            {
                words.Add(text[wordStart..i]);
            }

            wordStart = i + 1;
        }

        if (wordStart < text.Length)
        {
            words.Add(text[wordStart..]);
        }

        return words.ToArray();
    }

    /// <summary>The prefixes of the sanitized text, shortest first.</summary>
    public static string[] getStringPrefixesForRedis(string text)
    {
        var sanitized = sanitize(text);
        var prefixes = new string[sanitized.Length];
        for (var i = 1; i <= sanitized.Length; i++)
        {
            prefixes[i - 1] = sanitized[..i];
        }

        return prefixes;
    }

    /// <summary>The sanitized prefixes of each word, then one group of the prefixes that run from the first word's
    /// start into each later word.</summary>
    public static List<List<string>> getStringPrefixGroups(string text)
    {
        var firstWordStart = 0;
        var wordStart = 0;
        var current = new List<string>();
        var groups = new List<List<string>>();
        var spanning = new List<string>();
        for (var i = 1; i <= text.Length; i++)
        {
            if (isWordBreak(text[i - 1]))
            {
                if (current.Count > 0)
                {
                    groups.Add(current);
                    current = new List<string>();
                }

                if (i - 1 == firstWordStart)
                {
                    firstWordStart = i;
                }

                wordStart = i;
            }
            else
            {
                current.Add(sanitize(text[wordStart..i]));
                if (wordStart != 0 && firstWordStart != wordStart)
                {
                    spanning.Add(sanitize(text[firstWordStart..i]));
                }
            }
        }

        if (current.Count > 0)
        {
            groups.Add(current);
        }

        if (spanning.Count > 0)
        {
            groups.Add(spanning);
        }

        return groups;
    }

    public static LuaTable getStringPrefixesWithBreaksForRedis(string text) =>
        getStringPrefixGroups(text).toLuaArray(group => group.toLuaArray());

    public static void updateBadWordList(LuaTable words) => BadWordList = words.luaArrayMap(LuaExtensions.toText);

    public static void updateBadWordList(IEnumerable<string> words) => BadWordList = words.ToList();

    public static void updateWordWhiteList(LuaTable words) => WordWhiteList = words.luaArrayMap(LuaExtensions.toText);

    public static void updateWordWhiteList(IEnumerable<string> words) => WordWhiteList = words.ToList();

    /// <summary>True when the match lies inside an occurrence, in the text, of a white-listed entry that contains it.</summary>
    public static bool isWhiteListed(string text, (string matchText, int matchIndex) match)
    {
        var (matchText, matchIndex) = match;
        if (string.IsNullOrWhiteSpace(matchText))
        {
            return false;
        }

        foreach (var entry in WordWhiteList)
        {
            if (entry.Length == 0 || !entry.Contains(matchText, StringComparison.Ordinal))
            {
                continue;
            }

            for (var p = text.IndexOf(entry, StringComparison.Ordinal); p >= 0;
                 p = p + 1 < text.Length ? text.IndexOf(entry, p + 1, StringComparison.Ordinal) : -1)
            {
                if (p <= matchIndex && p + entry.Length >= matchIndex + matchText.Length)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The match as Lua holds it: [1] the matched text, [2] its start index.</summary>
    public static bool isWhiteListed(string text, LuaTable match) =>
        isWhiteListed(text, (LuaExtensions.toText(match.get(1L) ?? ""), LuaExtensions.toInt(match.get(2L))));

    /// <summary>The matches of every pattern, in pattern and then text order, less those the white list allows. A
    /// pattern that runs past its time-out is logged and yields the matches found until then.</summary>
    public static List<(string matchText, int matchIndex)> findBadWords(string text)
    {
        var found = new List<(string, int)>();
        foreach (var pattern in BadWordList)
        {
            var regex = new Regex(pattern, RegexOptions.None, badWordMatchTimeout);
            try
            {
                for (var match = regex.Match(text); match.Success; match = match.NextMatch())
                {
                    var pair = (match.Value, match.Index);
                    if (!isWhiteListed(text, pair))
                    {
                        found.Add(pair);
                    }
                }
            }
            catch (RegexMatchTimeoutException)
            {
                Engine.Debug.LogWarning("[StringHelper] bad-word pattern timed out: " + pattern);
            }
        }

        return found;
    }

    public static LuaTable applyBadWordFilter(string text) =>
        findBadWords(text).toLuaArray(pair => new object[] { pair.matchText, (long)pair.matchIndex }.toLuaArray());

    /// <summary>Unit-cost edit distance over UTF-16 units, with two alternating rows.</summary>
    public static int getLevenshteinDistance(string first, string second)
    {
        if (first.Length == 0)
        {
            return second.Length;
        }

        if (second.Length == 0)
        {
            return first.Length;
        }

        var previous = new int[second.Length + 1];
        var current = new int[second.Length + 1];
        for (var j = 0; j <= second.Length; j++)
        {
            previous[j] = j;
        }

        for (var i = 1; i <= first.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= second.Length; j++)
            {
                var cost = first[i - 1] == second[j - 1] ? 0 : 1;
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + cost);
            }

            (previous, current) = (current, previous);
        }

        return previous[second.Length];
    }
}
