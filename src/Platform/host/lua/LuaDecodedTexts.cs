using System.Text;

namespace Platform;

/// <summary>
/// The texts of the short Lua strings that native members are handed again and again (key names, asset kinds, ids):
/// each is decoded from its UTF-8 bytes once and kept, so that a call with a text it has had before makes no new
/// string. A slot pair is picked by the bytes' hash and a hit is decided by the bytes themselves; a miss decodes
/// anew and takes the pair's first place, moving what was there to the second. Strings longer than Lua's short ones
/// are decoded each time. Entries never change once made and a slot is replaced whole, so the Lua states of several
/// threads may share the slots: a lost race only loses an entry.
/// </summary>
static unsafe class LuaDecodedTexts
{
    /// <summary>The longest string kept, in bytes: Lua's bound on the strings it keeps a single copy of.</summary>
    public const int maxBytes = 40;

    const int pairCount = 1024;

    sealed class Entry(byte[] bytes, string text)
    {
        public readonly byte[] bytes = bytes;
        public readonly string text = text;
    }

    [Engine.ProcessWide("decoded texts of short Lua strings, shared by every Lua state: each entry is immutable, and a slot is replaced whole")]
    static readonly Entry?[] slots = new Entry?[2 * pairCount];

    /// <summary>The text of <paramref name="length"/> UTF-8 bytes at <paramref name="bytes"/>, as <see cref="Encoding.UTF8"/> decodes them.</summary>
    public static string decode(byte* bytes, int length)
    {
        if (length > maxBytes) return Encoding.UTF8.GetString(bytes, length);
        var span = new ReadOnlySpan<byte>(bytes, length);
        uint hash = 2166136261;
        foreach (byte b in span) hash = (hash ^ b) * 16777619;
        int first = (int)(hash & (pairCount - 1)) * 2;
        var entry = Volatile.Read(ref slots[first]);
        if (entry != null && span.SequenceEqual(entry.bytes)) return entry.text;
        var second = Volatile.Read(ref slots[first + 1]);
        if (second != null && span.SequenceEqual(second.bytes)) return second.text;
        var decoded = Encoding.UTF8.GetString(span);
        Volatile.Write(ref slots[first + 1], entry);
        Volatile.Write(ref slots[first], new Entry(span.ToArray(), decoded));
        return decoded;
    }
}
