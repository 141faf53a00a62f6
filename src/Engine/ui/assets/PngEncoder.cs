/*
 * Builds a PNG file in memory from pixels in the texture's own order. The encode method lays out
 * the rows top first, compresses them whole, then writes the signature and three chunks through
 * writeChunk, which adds length and checksum. The checksum table is built once, when the class is
 * initialised, and only read afterwards.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Writes 8-bit RGBA PNG images in managed code (headless runs save pictures too): one header, one data chunk
/// of unfiltered rows, top row first, and the end chunk.
/// </summary>
internal static class PngEncoder
{
    static readonly uint[] crcTable = buildCrcTable();

    static uint[] buildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // One step per bit of the reflected CRC-32, so that writeChunk can handle a whole byte
            // with one lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }

        return table;
    }

    /// <summary>The image of pixels given bottom row first.</summary>
    public static byte[] encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        // Each row takes a filter byte and 4 bytes per pixel: 2 x 3 pixels need 3 * 9 = 27.
        var raw = new byte[(long)height * (1 + width * 4) is var size && size <= int.MaxValue ? (int)size : throw new ArgumentException("The image is too large to encode")];
        int at = 0;
        for (int y = height - 1; y >= 0; y--)
        {
            raw[at++] = 0; // filter: none
            foreach (Color32 p in pixels.Slice(y * width, width))
            {
                raw[at++] = p.r;
                raw[at++] = p.g;
                raw[at++] = p.b;
                raw[at++] = p.a;
            }
        }

        var compressed = new MemoryStream();
        // Disposing the compressor writes its last bytes, so it must happen before the length is
        // read; leaveOpen keeps the memory stream usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) zlib.Write(raw);

        var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8; // bits per sample
        header[9] = 6; // RGBA
        header[10] = header[11] = header[12] = 0; // deflate, adaptive filtering, not interlaced
        writeChunk(output, "IHDR"u8, header);
        // The internal buffer can be longer than the data, hence the cut to Length.
        writeChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        writeChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    static void writeChunk(MemoryStream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(word, (uint)body.Length);
        output.Write(word);
        output.Write(type);
        output.Write(body);
        uint crc = 0xFFFFFFFFu;
        // The checksum covers type and body but not the length, which counts the body alone; an
        // empty chunk is 12 bytes.
        foreach (byte b in type) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (byte b in body) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc ^ 0xFFFFFFFFu);
        output.Write(word);
    }
}
