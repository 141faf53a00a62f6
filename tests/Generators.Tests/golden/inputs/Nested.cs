using System.Collections.Generic;
using Platform;

namespace Golden;

[UseStaticSerialization(allowDiffSerialization: true)]
public class Notice
{
    [StaticSerializationField(nullable: true)]
    public Dictionary<string, string>? replacements;
}

public partial class Envelope
{
    // Nested: its error texts name it with a dot; a map that may be null sends the full form when it goes to or
    // from null, its own and its base's alike.
    [UseStaticSerialization(allowDiffSerialization: true)]
    public class Row : Notice
    {
        public string speaker = "";

        [StaticSerializationField(nullable: true)]
        public Dictionary<int, int>? counts;
    }
}

// Its readers make it with the constructor that takes the reader's marker: they assign every field next, so the
// map the other constructor makes would be dropped.
[UseStaticSerialization(allowDiffSerialization: true)]
public class Tally
{
    public Dictionary<int, int> counts;

    public Tally()
    {
        counts = new();
    }

    internal Tally(FieldsReadAfter _)
    {
        counts = null!;
    }
}
