/*
 * Checks which tags the rich text parser turns into character styles and which it leaves in the
 * text as typed. Each test has a new parser fill a list of styled characters. Describe folds that
 * list into one string of styled runs, so a whole parse is compared with one expected string; the
 * surrogate pair test reads the code point itself.
 */
using System.Text;

namespace Engine.Tests.UI.TextLayout;

public class RichTextParserTests
{
    /// <summary>Runs of equal style as "STYLE:text" joined by '|'; B bold, I italic, S size, C colour bytes.</summary>
    static string Describe(List<StyledChar> chars)
    {
        var builder = new StringBuilder();
        // Null differs from every style, even the empty one, so the first character opens a run
        // without a '|' before it.
        string? current = null;
        foreach (StyledChar c in chars)
        {
            string style = (c.bold ? "B" : "") + (c.italic ? "I" : "") + (c.size > 0 ? "S" + c.size : "");
            if (c.hasColor)
            {
                Color32 b = c.color;
                style += $"C{b.r},{b.g},{b.b},{b.a}";
            }
            if (style != current)
            {
                if (current != null) builder.Append('|');
                // A plain run gets no prefix, so inputs must not contain '|' or ':' themselves or
                // the result becomes ambiguous.
                if (style.Length > 0) builder.Append(style).Append(':');
                current = style;
            }
            builder.Append(char.ConvertFromUtf32(c.codepoint));
        }
        return builder.ToString();
    }

    /// <summary>
    /// A closing tag pairs with the nearest open tag of its kind: in
    /// "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;" the second &lt;b&gt; styles x and the first stays as three
    /// plain characters. Closing an inner size or colour brings back the outer one, and a colour of
    /// six digits gets alpha 255.
    /// </summary>
    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("a<b>b</b>c", "a|B:b|c")]
    [InlineData("<i>x</i>", "I:x")]
    [InlineData("<b>a<i>b</i></b>", "B:a|BI:b")]
    [InlineData("<size=20>x</size>y", "S20:x|y")]
    [InlineData("<size=10>a<size=20>b</size>c</size>", "S10:a|S20:b|S10:c")]
    [InlineData("<color=#FF000080>x</color>", "C255,0,0,128:x")]
    [InlineData("<color=#00ff00>g<color=#0000FF>b</color>g</color>", "C0,255,0,255:g|C0,0,255,255:b|C0,255,0,255:g")]
    [InlineData("<b>unclosed", "<b>unclosed")]
    [InlineData("stray</b>", "stray</b>")]
    [InlineData("<b><b>x</b>", "<b>|B:x")]
    [InlineData("<u>x</u>", "<u>x</u>")]
    [InlineData("<color=#12345>x</color>", "<color=#12345>x</color>")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("<size=0>x</size>", "<size=0>x</size>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<noparse><b>x</b></noparse>", "<b>x</b>")]
    [InlineData("<b>a<noparse></b></noparse>b</b>", "B:a</b>b")]
    [InlineData("<noparse>open <b>x</b>", "<noparse>open |B:x")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 <b>x</b>", "1 <2 |B:x")]
    [InlineData("<b", "<b")]
    [InlineData("<>", "<>")]
    public void ParsesTagsAndShowsTheRestAsText(string input, string expected)
    {
        var chars = new List<StyledChar>();
        new RichTextParser().Parse(input, richText: true, chars);
        Assert.Equal(expected, Describe(chars));
    }

    [Fact]
    public void WithoutRichTextEveryTagIsText()
    {
        var chars = new List<StyledChar>();
        new RichTextParser().Parse("<b>x</b>", richText: false, chars);
        Assert.Equal("<b>x</b>", Describe(chars));
    }

    [Fact]
    public void SurrogatePairsBecomeOneCharacter()
    {
        var chars = new List<StyledChar>();
        // The emoji takes two UTF-16 chars in the string but must arrive as one entry.
        new RichTextParser().Parse("<b>\U0001F600</b>", richText: true, chars);
        Assert.Equal(0x1F600, Assert.Single(chars).codepoint);
    }
}
