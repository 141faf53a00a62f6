/*
 * Collects generated source in one buffer: Open and Close move the indent that Line applies, so
 * each Open needs its own Close, and all three return the builder so that calls can be chained.
 */
using System.Text;

namespace Generators;

/// <summary>Builds indented C# text line by line.</summary>
internal sealed class CodeBuilder
{
    private readonly StringBuilder _text = new();
    private int _indent;
    private int _nextName;

    /// <summary>A local name not used before in this file.</summary>
    public string Name(string stem) => stem + (_nextName++);

    public CodeBuilder Line(string line = "")
    {
        // An empty line gets no indent, which avoids trailing spaces; at indent 2, other text
        // starts after 8 spaces.
        if (line.Length > 0)
        {
            _text.Append(' ', _indent * 4);
        }
        _text.Append(line).Append('\n');
        return this;
    }

    public CodeBuilder Open(string line)
    {
        Line(line);
        Line("{");
        _indent++;
        return this;
    }

    public CodeBuilder Close(string suffix = "")
    {
        _indent--;
        return Line("}" + suffix);
    }

    public override string ToString() => _text.ToString();
}
