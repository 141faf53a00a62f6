using System.Globalization;

namespace Engine;

/// <summary>One visible character of a parsed text with the style its tags give it.</summary>
public struct StyledChar
{
    public int codepoint;
    public bool bold;
    public bool italic;
    /// <summary>Font size from a size tag, or 0 when the text's own size applies.</summary>
    public float size;
    public bool hasColor;
    public Color color;
}

/// <summary>
/// Turns text with the tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;noparse&gt; into styled
/// characters. A tag counts only when it is well formed and has its partner (an opening tag with a later closing
/// tag of the same kind, and the other way round); anything else, unknown tags included, shows as plain text.
/// Inside &lt;noparse&gt;...&lt;/noparse&gt; everything is plain text.
/// </summary>
public sealed class RichTextParser
{
    enum TagKind { None, Bold, Italic, Size, Color }

    struct Token
    {
        public int start;
        public int length;
        public TagKind kind;
        public bool closing;
        public float size;
        public Color color;
        /// <summary>True once the tag has found its partner; unmatched tags are written out as text.</summary>
        public bool matched;
        /// <summary>Plain text token (text run, or the inside of a noparse block).</summary>
        public bool IsText => kind == TagKind.None;
    }

    readonly List<Token> tokens = new();
    readonly List<int> openStack = new();
    readonly List<float> sizeStack = new();
    readonly List<Color> colorStack = new();

    /// <summary>Parses <paramref name="text"/> into <paramref name="output"/> (cleared first).</summary>
    public void Parse(string? text, bool richText, List<StyledChar> output)
    {
        output.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!richText)
        {
            AppendPlain(text, 0, text.Length, default, output);
            return;
        }

        Tokenize(text);
        MatchTags();

        int bold = 0, italic = 0;
        sizeStack.Clear();
        colorStack.Clear();
        for (int t = 0; t < tokens.Count; t++)
        {
            Token token = tokens[t];
            if (token.IsText || !token.matched)
            {
                var style = new StyledChar
                {
                    bold = bold > 0,
                    italic = italic > 0,
                    size = sizeStack.Count > 0 ? sizeStack[^1] : 0,
                    hasColor = colorStack.Count > 0,
                    color = colorStack.Count > 0 ? colorStack[^1] : default,
                };
                AppendPlain(text, token.start, token.length, style, output);
                continue;
            }
            switch (token.kind)
            {
                case TagKind.Bold: bold += token.closing ? -1 : 1; break;
                case TagKind.Italic: italic += token.closing ? -1 : 1; break;
                case TagKind.Size:
                    if (token.closing) sizeStack.RemoveAt(sizeStack.Count - 1); else sizeStack.Add(token.size);
                    break;
                case TagKind.Color:
                    if (token.closing) colorStack.RemoveAt(colorStack.Count - 1); else colorStack.Add(token.color);
                    break;
            }
        }
    }

    /// <summary>The text with every recognised tag removed, as it shows on screen.</summary>
    public string StripTags(string? text, bool richText)
    {
        var chars = new List<StyledChar>();
        Parse(text, richText, chars);
        var builder = new System.Text.StringBuilder(chars.Count);
        foreach (StyledChar c in chars) builder.Append(char.ConvertFromUtf32(c.codepoint));
        return builder.ToString();
    }

    static void AppendPlain(string text, int start, int length, StyledChar style, List<StyledChar> output)
    {
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int codepoint = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            style.codepoint = codepoint;
            output.Add(style);
        }
    }

    void Tokenize(string text)
    {
        tokens.Clear();
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            // A '<' inside the would-be tag starts a new candidate: "a <b <b>" has its tag at the second '<'.
            int inner = text.IndexOf('<', i + 1, close - i - 1);
            if (inner >= 0)
            {
                i = inner;
                continue;
            }

            int tagLength = close - i + 1;
            if (string.CompareOrdinal(text, i, "<noparse>", 0, tagLength) == 0 && tagLength == 9)
            {
                int end = text.IndexOf("</noparse>", close + 1, StringComparison.Ordinal);
                if (end >= 0)
                {
                    AddText(runStart, i - runStart);
                    AddText(close + 1, end - close - 1);
                    i = end + "</noparse>".Length;
                    runStart = i;
                    continue;
                }
            }

            if (TryReadTag(text, i, tagLength, out Token tag))
            {
                AddText(runStart, i - runStart);
                tokens.Add(tag);
                runStart = close + 1;
            }
            i = close + 1;
        }
        AddText(runStart, text.Length - runStart);
    }

    void AddText(int start, int length)
    {
        if (length > 0) tokens.Add(new Token { start = start, length = length, kind = TagKind.None });
    }

    static bool TryReadTag(string text, int start, int length, out Token tag)
    {
        tag = new Token { start = start, length = length };
        ReadOnlySpan<char> body = text.AsSpan(start + 1, length - 2);
        if (body.Length > 0 && body[0] == '/')
        {
            tag.closing = true;
            body = body[1..];
            tag.kind = body switch
            {
                "b" => TagKind.Bold,
                "i" => TagKind.Italic,
                "size" => TagKind.Size,
                "color" => TagKind.Color,
                _ => TagKind.None,
            };
            return tag.kind != TagKind.None;
        }
        if (body.SequenceEqual("b")) { tag.kind = TagKind.Bold; return true; }
        if (body.SequenceEqual("i")) { tag.kind = TagKind.Italic; return true; }
        if (body.StartsWith("size="))
        {
            if (!float.TryParse(body[5..], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float size)
                || !(size > 0) || float.IsInfinity(size))
                return false;
            tag.kind = TagKind.Size;
            tag.size = size;
            return true;
        }
        if (body.StartsWith("color="))
        {
            if (!TryParseHexColor(body[6..], out Color color)) return false;
            tag.kind = TagKind.Color;
            tag.color = color;
            return true;
        }
        return false;
    }

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHexColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length is not (7 or 9) || value[0] != '#') return false;
        Span<float> channels = stackalloc float[4];
        channels[3] = 1f;
        for (int c = 0; c < (value.Length - 1) / 2; c++)
        {
            if (!byte.TryParse(value.Slice(1 + 2 * c, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                return false;
            channels[c] = b / 255f;
        }
        color = new Color(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>Pairs every opening tag with the first later closing tag of its kind that is still free.</summary>
    void MatchTags()
    {
        openStack.Clear();
        for (int t = 0; t < tokens.Count; t++)
        {
            Token token = tokens[t];
            if (token.IsText) continue;
            if (!token.closing)
            {
                openStack.Add(t);
                continue;
            }
            for (int s = openStack.Count - 1; s >= 0; s--)
            {
                int open = openStack[s];
                if (tokens[open].kind != token.kind) continue;
                MarkMatched(open);
                MarkMatched(t);
                openStack.RemoveAt(s);
                break;
            }
        }
    }

    void MarkMatched(int index)
    {
        Token token = tokens[index];
        token.matched = true;
        tokens[index] = token;
    }
}
