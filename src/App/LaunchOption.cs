using System.Globalization;

namespace App;

/// <summary>What an option takes after its name on the command line.</summary>
public enum LaunchOptionValue
{
    /// <summary>Nothing: the option is a flag.</summary>
    none,

    /// <summary>Any text that is not itself an option.</summary>
    text,

    /// <summary>A whole number of 1 or more.</summary>
    positiveNumber,

    /// <summary>A UDP port, 1 to 65535.</summary>
    port,

    /// <summary>One of the option's <see cref="LaunchOption.choices"/>.</summary>
    choice,
}

/// <summary>
/// One option of the command line as declared for the whole program: its name, what it takes, the part of the
/// program that reads it and the lines <c>--help</c> prints for it. A whole number may have a largest value. A choice's
/// <paramref name="listedChoices"/> are the ones <c>--help</c> names when its help text names the rest another way.
/// </summary>
public sealed record LaunchOption(string name, LaunchOptionValue value, string readBy, string placeholder, string help, IReadOnlyCollection<string>? choices = null,
    int? maximum = null, IReadOnlyCollection<string>? listedChoices = null)
{
    /// <summary>The widest line <c>--help</c> prints, so that it reads in a terminal of that many columns.</summary>
    public const int helpWidth = 100;

    /// <summary>Where the description starts; a longer name and value take a line of their own above it.</summary>
    public const int helpDescriptionColumn = 28;

    /// <summary>The value's fault in one line naming the option, or null when the value is of the declared kind.</summary>
    public string? checkValue(string text)
    {
        switch (value)
        {
            case LaunchOptionValue.text:
                return text.Length == 0 ? $"{name} needs {placeholder}, not an empty text" : null;
            case LaunchOptionValue.positiveNumber when maximum is int most:
                return number(text) is > 0 and var n && n <= most ? null : $"{name} needs a whole number from 1 to {most}, not '{text}'";
            case LaunchOptionValue.positiveNumber:
                return number(text) is > 0 ? null : $"{name} needs a positive whole number, not '{text}'";
            case LaunchOptionValue.port:
                return number(text) is >= 1 and <= 65535 ? null : $"{name} needs a port number from 1 to 65535, not '{text}'";
            case LaunchOptionValue.choice:
                return choices!.Contains(text) ? null : $"{name} takes {string.Join(" or ", choices!.Select(choice => "'" + choice + "'"))}, not '{text}'";
            default:
                return null;
        }
    }

    /// <summary>
    /// The lines of <c>--help</c>: name and value, then what it does, the choices it takes (unless its value already
    /// spells them) and who reads it, wrapped under the description's column to <see cref="helpWidth"/>.
    /// </summary>
    public IEnumerable<string> helpLines()
    {
        string usage = value == LaunchOptionValue.none ? name : name + " " + placeholder;
        string text = help;
        if ((listedChoices ?? choices) is { Count: > 0 } named && !placeholder.Contains('|', StringComparison.Ordinal))
            text += " (" + placeholder + ": " + string.Join(", ", named) + ")";

        string indent = new(' ', helpDescriptionColumn);
        var line = new System.Text.StringBuilder();
        if (usage.Length <= helpDescriptionColumn - 2)
        {
            line.Append(usage.PadRight(helpDescriptionColumn));
        }
        else
        {
            yield return usage;
            line.Append(indent);
        }

        bool lineHasWords = false;
        // Who reads the option stays in one piece at the end.
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries).Append("[" + readBy + "]"))
        {
            if (lineHasWords && line.Length + 1 + word.Length > helpWidth)
            {
                yield return line.ToString();
                line.Clear().Append(indent);
                lineHasWords = false;
            }

            if (lineHasWords) line.Append(' ');
            line.Append(word);
            lineHasWords = true;
        }

        yield return line.ToString();
    }

    static int? number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : null;
}
