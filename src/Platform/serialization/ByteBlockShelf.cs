namespace Platform;

/// <summary>
/// Byte blocks a reader let go of while reading into lent instances, kept by length for the next block of that
/// length: one array a length, lengths up to <see cref="longestBlock"/>, at most <see cref="mostBytes"/> in all (what a
/// peer sends decides the lengths, so what the shelf keeps is bounded whatever it sends).
/// </summary>
sealed class ByteBlockShelf
{
    internal const int longestBlock = 2048;
    internal const int mostBytes = 64 * 1024;

    readonly byte[]?[] blocksByLength = new byte[]?[longestBlock + 1];
    int keptBytes;

    /// <summary>The kept block of <paramref name="length"/> bytes, which the shelf lets go of, or null.</summary>
    public byte[]? take(int length)
    {
        if (length <= 0 || length > longestBlock) return null;
        var block = blocksByLength[length];
        if (block == null) return null;
        blocksByLength[length] = null;
        keptBytes -= length;
        return block;
    }

    /// <summary>Keeps <paramref name="block"/>, which nobody holds any more, unless one of its length is kept or the shelf is full.</summary>
    public void give(byte[] block)
    {
        int length = block.Length;
        if (length == 0 || length > longestBlock || blocksByLength[length] != null || keptBytes + length > mostBytes) return;
        blocksByLength[length] = block;
        keptBytes += length;
    }
}
