using System.Globalization;
using System.Text;

namespace Platform;

/// <summary>
/// Text a peer chose, made fit for one log line: control characters and line breaks are written as escapes
/// (\n, \r, \t, or \u and the character's four hex digits), so a peer can neither start a line of its own nor
/// hide text, and the result is cut to <see cref="maxLoggedLength"/> characters, so a long field costs the log no
/// more than a short one.
/// </summary>
public static class PeerText
{
    public const int maxLoggedLength = 200;

    /// <summary>The text escaped and cut; "&lt;null&gt;" for none. Text that needs neither comes back as it is.</summary>
    public static string forLog(string? text)
    {
        if (text == null) return "<null>";
        if (text.Length <= maxLoggedLength && !needsEscape(text)) return text;
        var result = new StringBuilder(Math.Min(text.Length, maxLoggedLength) + 32);
        int i = 0;
        for (; i < text.Length && result.Length < maxLoggedLength; i++)
        {
            char c = text[i];
            switch (c)
            {
                case '\n': result.Append("\\n"); break;
                case '\r': result.Append("\\r"); break;
                case '\t': result.Append("\\t"); break;
                case '\\': result.Append("\\\\"); break;
                default:
                    if (isEscaped(c)) result.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    else result.Append(c);
                    break;
            }
        }
        if (i < text.Length) result.Append("... (").Append((text.Length - i).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        return result.ToString();
    }

    static bool needsEscape(string text)
    {
        foreach (char c in text)
        {
            if (c == '\\' || isEscaped(c)) return true;
        }
        return false;
    }

    /// <summary>Control and format characters: line and paragraph separators, direction overrides, zero-width marks.</summary>
    static bool isEscaped(char c) => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format
        or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
