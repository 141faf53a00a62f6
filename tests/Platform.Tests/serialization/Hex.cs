namespace Platform.Tests.Serialization;

/// <summary>Hand-written byte strings ("01 FF 7F") and what a writer produced, for comparing encodings.</summary>
internal static class Hex
{
    public static byte[] bytes(string hex)
    {
        string[] parts = hex.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var result = new byte[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            result[i] = Convert.ToByte(parts[i], 16);
        }
        return result;
    }

    public static string of(ReadOnlySpan<byte> bytes) => Convert.ToHexString(bytes).Chunk(2).Aggregate("", (text, pair) => text + (text.Length > 0 ? " " : "") + new string(pair)).Trim();

    /// <summary>The bytes a write produces, as spaced hex.</summary>
    public static string written(Action<ExtendedBinaryWriter> write, int capacity = 4096)
    {
        var buffer = new byte[capacity];
        var writer = new ExtendedBinaryWriter(buffer);
        write(writer);
        writer.Flush();
        return of(buffer.AsSpan(0, writer.bytesWritten));
    }

    public static ExtendedBinaryReader reader(string hex) => new(bytes(hex));

    /// <summary>Joins hex fragments written with comments in mind ("01", "00 00 80 3F").</summary>
    public static string join(params string[] parts) => string.Join(" ", parts.Where(p => p.Length > 0));
}
