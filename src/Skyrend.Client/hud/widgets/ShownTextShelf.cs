namespace Skyrend.HUD;

/// <summary>
/// The texts labels have shown, kept by their characters, so that a label whose text goes back to one shown before
/// (a distance that comes and goes as an aircraft circles) takes that string again instead of a new one. Holds at
/// most <see cref="capacity"/> texts; past that a text is made each time as it would be without the shelf.
/// </summary>
public sealed class ShownTextShelf
{
    public const int capacity = 4096;

    readonly Dictionary<string, string> texts = new(StringComparer.Ordinal);
    readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> byCharacters;

    public ShownTextShelf() => byCharacters = texts.GetAlternateLookup<ReadOnlySpan<char>>();

    public int count => texts.Count;

    /// <summary>The string of these characters: the one kept for them, or a new one kept while there is room.</summary>
    public string textOf(ReadOnlySpan<char> characters)
    {
        if (characters.IsEmpty) return "";
        if (byCharacters.TryGetValue(characters, out string? kept)) return kept;
        string text = characters.ToString();
        if (texts.Count < capacity) texts.Add(text, text);
        return text;
    }
}
