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
/// program that reads it and the line <c>--help</c> prints for it. A whole number may have a largest value.
/// </summary>
public sealed record LaunchOption(string name, LaunchOptionValue value, string readBy, string placeholder, string help, IReadOnlyCollection<string>? choices = null,
    int? maximum = null)
{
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

    /// <summary>The line of <c>--help</c>: name and value, then what it does and who reads it.</summary>
    public string helpLine(int nameWidth)
    {
        string usage = value == LaunchOptionValue.none ? name : name + " " + placeholder;
        return usage.PadRight(nameWidth) + "  " + help + " [" + readBy + "]";
    }

    static int? number(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int parsed) ? parsed : null;
}
