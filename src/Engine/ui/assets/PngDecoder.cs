/*
 * Turns the bytes of a PNG into a Texture2D in two stages. First decode walks the chunks in order,
 * collecting the header, palette, transparency and the joined compressed data in locals; the end
 * chunk then hands them to buildTexture. That method works out how many bytes the image must have,
 * inflates that many, undoes the row filters in place and converts the samples pixel by pixel.
 * Nothing is kept between calls. Bad input is reported as an InvalidDataException, which the
 * loading methods of Texture2D catch.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Decodes PNG images in managed code, so that reading a picture needs no native library: every colour type and
/// bit depth, palettes, transparency chunks and interlacing, into 8-bit RGBA with the bottom row first. Samples of
/// 16 bits keep their high byte; samples of fewer than 8 bits are scaled to the full range. Ancillary chunks other
/// than transparency are skipped and checksums are not verified. The data may come from a peer: sizes are checked
/// before anything is allocated, and the pixel buffer grows only as far as the compressed data really fills it.
/// </summary>
internal static class PngDecoder
{
    /// <summary>The largest width or height accepted.</summary>
    internal const int maxDimension = 16384;

    /// <summary>The largest number of pixels accepted (a 256 MiB texture).</summary>
    internal const long maxPixels = 1L << 26;

    /// <summary>
    /// Chunk names are compared as big-endian numbers of their four ASCII letters: I, H, D, R are
    /// 0x49, 0x48, 0x44, 0x52.
    /// </summary>
    const uint chunkIHDR = 0x49484452;
    const uint chunkPLTE = 0x504C5445;
    const uint chunkTRNS = 0x74524E53;
    const uint chunkIDAT = 0x49444154;
    const uint chunkIEND = 0x49454E44;

    // Adam7 passes: first column, first row, column step, row step.
    static readonly (int x0, int y0, int dx, int dy)[] adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>
    /// A plain image is treated as one pass that covers every pixel, so buildTexture needs a single
    /// loop for both layouts.
    /// </summary>
    static readonly (int x0, int y0, int dx, int dy)[] singlePass = [(0, 0, 1, 1)];

    static ReadOnlySpan<byte> signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool hasSignature(ReadOnlySpan<byte> data) => data.StartsWith(signature);

    sealed class Header
    {
        public int width, height, bitDepth, colorType, channels;
        public bool interlaced;
        public int bitsPerPixel => channels * bitDepth;
        /// <summary>
        /// Rows are padded to a whole byte: 3 pixels of 4 bits are 12 bits, and (12 + 7) / 8 gives
        /// 2 bytes.
        /// </summary>
        public long rowBytes(int pixels) => ((long)pixels * bitsPerPixel + 7) / 8;
    }

    public static Texture2D decode(ReadOnlySpan<byte> data, string name)
    {
        if (!hasSignature(data)) throw fail("not a PNG image");
        Header? header = null;
        var palette = new Color32[256];
        int paletteCount = 0;
        bool hasKey = false;
        // The transparent colour as raw samples at the file's depth; a grey image uses only the
        // first.
        Span<int> key = stackalloc int[3];
        var compressed = new MemoryStream();
        int pos = signature.Length;
        while (true)
        {
            // A chunk takes at least 12 bytes: length, type and checksum of 4 each. This check
            // also keeps the subtraction in the next length test from going negative.
            if (data.Length - pos < 12) throw fail("the data ends inside a chunk");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            uint type = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 4)..]);
            // Compared unsigned, so a length beyond the int range is refused here and the casts
            // below lose nothing.
            if (length > (uint)(data.Length - pos - 12)) throw fail("a chunk runs past the end of the data");
            ReadOnlySpan<byte> body = data.Slice(pos + 8, (int)length);
            pos += 12 + (int)length;
            // From here on the header exists for every other chunk type, which is what the header!
            // uses below rely on.
            if (header == null && type != chunkIHDR) throw fail("the first chunk is not the header");
            switch (type)
            {
                case chunkIHDR:
                    if (header != null) throw fail("a second header");
                    header = readHeader(body);
                    break;
                case chunkPLTE:
                    if (body.Length % 3 != 0 || body.Length / 3 > 256 || body.Length == 0) throw fail("a palette of the wrong size");
                    paletteCount = body.Length / 3;
                    // Entries start opaque; a later transparency chunk overwrites the alpha.
                    for (int i = 0; i < paletteCount; i++) palette[i] = new Color32(body[i * 3], body[i * 3 + 1], body[i * 3 + 2], 255);
                    break;
                case chunkTRNS:
                    readTransparency(header!, body, palette, paletteCount, key);
                    // For palette images the transparency went into the palette's alpha, so there
                    // is no key colour to compare.
                    hasKey = header!.colorType != 3;
                    break;
                case chunkIDAT:
                    // The compressed stream may be cut at any byte between data chunks, so the
                    // pieces are joined before inflating.
                    compressed.Write(body);
                    break;
                // The only way out without an exception; bytes after the end chunk are ignored,
                // and data without one fails at the length check above.
                case chunkIEND:
                    return buildTexture(header!, compressed, palette, paletteCount, hasKey, key, name);
                // The tested bit is what separates lower from upper case in the first letter: 'g'
                // (0x67) has it and is skipped, 'I' (0x49) lacks it.
                default:
                    // A chunk whose name starts with a capital letter is needed to read the image.
                    if ((type & 0x20000000) == 0) throw fail("an unknown critical chunk");
                    break;
            }
        }
    }

    static Header readHeader(ReadOnlySpan<byte> body)
    {
        if (body.Length != 13) throw fail("a header of the wrong size");
        uint width = BinaryPrimitives.ReadUInt32BigEndian(body);
        uint height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        // The sides are tested as unsigned values before the casts to int. Both limits matter:
        // 16384 x 4096 is exactly 2^26 pixels and passes, 16384 x 16384 has allowed sides but too
        // many pixels.
        if (width == 0 || height == 0 || width > maxDimension || height > maxDimension || (long)width * height > maxPixels)
            throw fail(string.Create(CultureInfo.InvariantCulture, $"an unsupported size {width} x {height}"));
        int depth = body[8], colorType = body[9];
        // A palette pixel has one sample, its index. Unknown types get 0 channels and are refused
        // by the depth check.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        bool depthFits = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (!depthFits) throw fail(string.Create(CultureInfo.InvariantCulture, $"an unsupported colour type {colorType} with bit depth {depth}"));
        if (body[10] != 0 || body[11] != 0 || body[12] > 1) throw fail("an unknown compression, filter or interlace method");
        return new Header
        {
            width = (int)width, height = (int)height, bitDepth = depth, colorType = colorType, channels = channels, interlaced = body[12] == 1,
        };
    }

    static void readTransparency(Header header, ReadOnlySpan<byte> body, Color32[] palette, int paletteCount, Span<int> key)
    {
        switch (header.colorType)
        {
            case 3:
                if (paletteCount == 0) throw fail("transparency before the palette");
                if (body.Length > paletteCount) throw fail("more transparency entries than palette entries");
                // The chunk may be shorter than the palette; the remaining entries stay opaque.
                for (int i = 0; i < body.Length; i++) palette[i].a = body[i];
                break;
            case 0:
                if (body.Length != 2) throw fail("a grey transparency chunk of the wrong size");
                // The key stays at the file's depth, because pixel compares it with samples before
                // they are scaled.
                key[0] = BinaryPrimitives.ReadUInt16BigEndian(body);
                break;
            case 2:
                if (body.Length != 6) throw fail("a colour transparency chunk of the wrong size");
                for (int c = 0; c < 3; c++) key[c] = BinaryPrimitives.ReadUInt16BigEndian(body[(c * 2)..]);
                break;
            default:
                throw fail("a transparency chunk in an image with alpha");
        }
    }

    static Texture2D buildTexture(Header header, MemoryStream compressed, Color32[] palette, int paletteCount, bool hasKey,
        ReadOnlySpan<int> key, string name)
    {
        if (header.colorType == 3 && paletteCount == 0) throw fail("a palette image without a palette");
        if (compressed.Length == 0) throw fail("no image data");
        (int x0, int y0, int dx, int dy)[] passes = header.interlaced ? adam7 : singlePass;
        // Each non-empty pass adds its rows times one filter byte plus the row's bytes: a plain 5
        // x 5 RGBA image of 8 bits needs 5 * (1 + 20) = 105. The header limits keep the sum within
        // an int.
        long expected = 0;
        foreach ((int x0, int y0, int dx, int dy) in passes)
        {
            int pw = passSize(header.width, x0, dx), ph = passSize(header.height, y0, dy);
            if (pw > 0 && ph > 0) expected += ph * (1 + header.rowBytes(pw));
        }

        // Inflating comes before the texture is made, so data that ends early fails without
        // allocating its pixels.
        byte[] raw = inflate(compressed, expected);
        var texture = new Texture2D(header.width, header.height) { name = name };
        Span<Color32> pixels = texture.writablePixels;
        int offset = 0;
        foreach ((int x0, int y0, int dx, int dy) in passes)
        {
            int pw = passSize(header.width, x0, dx), ph = passSize(header.height, y0, dy);
            // An empty pass has no bytes in the stream, not even filter bytes, so the offset must
            // not move.
            if (pw == 0 || ph == 0) continue;
            int rowBytes = (int)header.rowBytes(pw);
            // Filters look back by whole bytes: 3 for 8-bit RGB, 8 for 16-bit RGBA, and 1 when a
            // pixel is smaller than a byte.
            int filterStride = Math.Max(1, header.bitsPerPixel / 8);
            for (int r = 0; r < ph; r++)
            {
                Span<byte> row = raw.AsSpan(offset + 1, rowBytes);
                // The offset stands on this row's filter byte, right behind the previous row,
                // which is already unfiltered as the filters need. The first row of each pass has
                // none above it.
                ReadOnlySpan<byte> previous = r == 0 ? default : raw.AsSpan(offset - rowBytes, rowBytes);
                unfilter(raw[offset], row, previous, filterStride);
                int y = y0 + r * dy;
                // The file runs from the top and the texture from the bottom: with height 4 and
                // width 10, file row 0 starts at pixel 30.
                int rowStart = (header.height - 1 - y) * header.width;
                for (int i = 0; i < pw; i++)
                    pixels[rowStart + x0 + i * dx] = pixel(header, row, i, palette, paletteCount, hasKey, key);
                offset += 1 + rowBytes;
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Counts the columns or rows a pass touches, rounding up: size 10, start 0, step 8 gives 17 /
    /// 8 = 2 (positions 0 and 8). A start at or past the size gives 0.
    /// </summary>
    static int passSize(int size, int start, int step) => size > start ? (size - start + step - 1) / step : 0;

    /// <summary>Inflates exactly <paramref name="expected"/> bytes, growing the buffer only as the data fills it.</summary>
    static byte[] inflate(MemoryStream compressed, long expected)
    {
        // Writing left the position at the end of the stream.
        compressed.Position = 0;
        using var zlib = new ZLibStream(compressed, CompressionMode.Decompress);
        // Starts at 64 KiB or four times the compressed size, whichever is larger, but not above
        // the expected size, so a small file claiming huge dimensions gets a small buffer first.
        var raw = new byte[(int)Math.Min(expected, Math.Max(1 << 16, compressed.Length * 4))];
        int filled = 0;
        while (filled < expected)
        {
            // Growing a full buffer before reading keeps the requested count above zero; a read of
            // 0 bytes then really means the end of the data. The cap makes the final length
            // exactly the expected one.
            if (filled == raw.Length) Array.Resize(ref raw, (int)Math.Min(expected, (long)raw.Length * 2));
            int read;
            try
            {
                read = zlib.Read(raw, filled, raw.Length - filled);
            }
            catch (InvalidDataException)
            {
                throw fail("the compressed image data is damaged");
            }

            if (read == 0) throw fail("the image data ends early");
            filled += read;
        }

        return raw;
    }

    /// <summary>
    /// Restores a row in place by adding a prediction to each byte, modulo 256. Going left to right
    /// matters, since the left neighbour must already be restored.
    /// </summary>
    static void unfilter(byte filter, Span<byte> row, ReadOnlySpan<byte> previous, int stride)
    {
        bool hasPrevious = !previous.IsEmpty;
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has no left neighbour, which counts as 0, so its bytes stay as
                // they are.
                for (int i = stride; i < row.Length; i++) row[i] += row[i - stride];
                break;
            case 2:
                if (!hasPrevious) break;
                for (int i = 0; i < row.Length; i++) row[i] += previous[i];
                break;
            case 3:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= stride ? row[i - stride] : 0;
                    int up = hasPrevious ? previous[i] : 0;
                    // The sum is taken as an int to keep its carry: 200 and 100 average to 150.
                    row[i] += (byte)((left + up) >> 1);
                }
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int left = i >= stride ? row[i - stride] : 0;
                    int up = hasPrevious ? previous[i] : 0;
                    int upLeft = i >= stride && hasPrevious ? previous[i - stride] : 0;
                    row[i] += paeth(left, up, upLeft);
                }
                break;
            default:
                throw fail(string.Create(CultureInfo.InvariantCulture, $"an unknown row filter {filter}"));
        }
    }

    /// <summary>
    /// Picks the neighbour closest to left + up - upper left, with ties going to left, then up. For
    /// 10, 20 and 12 the estimate is 18, the distances are 8, 2 and 6, and the result is 20.
    /// </summary>
    static byte paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
    }

    /// <summary>Sample <paramref name="channel"/> of pixel <paramref name="index"/> of a row, at the file's bit depth.</summary>
    static int sample(Header header, ReadOnlySpan<byte> row, int index, int channel)
    {
        int depth = header.bitDepth;
        int n = index * header.channels + channel;
        if (depth == 8) return row[n];
        if (depth == 16) return row[n * 2] << 8 | row[n * 2 + 1];
        int bit = n * depth;
        // Small samples are packed from the high bits down. At depth 2, sample 5 starts at bit 10:
        // byte 1, shifted right by 8 - 2 - 2 = 4 and masked with 3.
        return row[bit >> 3] >> (8 - depth - (bit & 7)) & ((1 << depth) - 1);
    }

    /// <summary>A sample at the file's depth brought to 8 bits.</summary>
    static byte to8(int value, int depth) => depth switch
    {
        16 => (byte)(value >> 8),
        8 => (byte)value,
        _ => (byte)(value * (255 / ((1 << depth) - 1))),
    };

    static Color32 pixel(Header header, ReadOnlySpan<byte> row, int i, Color32[] palette, int paletteCount, bool hasKey, ReadOnlySpan<int> key)
    {
        int depth = header.bitDepth;
        switch (header.colorType)
        {
            case 0:
            {
                int g = sample(header, row, i, 0);
                // Small depths are multiplied so that the largest value becomes 255: at depth 4
                // the factor is 17, so 7 becomes 119.
                byte v = to8(g, depth);
                return new Color32(v, v, v, hasKey && g == key[0] ? (byte)0 : (byte)255);
            }
            case 2:
            {
                int r = sample(header, row, i, 0), g = sample(header, row, i, 1), b = sample(header, row, i, 2);
                // Compared before scaling, since different 16-bit samples can share a high byte
                // and only an exact match is transparent.
                bool transparent = hasKey && r == key[0] && g == key[1] && b == key[2];
                return new Color32(to8(r, depth), to8(g, depth), to8(b, depth), transparent ? (byte)0 : (byte)255);
            }
            case 3:
            {
                int index = sample(header, row, i, 0);
                // An index past the palette is a damaged file; it shows as opaque black.
                return index < paletteCount ? palette[index] : new Color32(0, 0, 0, 255);
            }
            case 4:
            {
                byte v = to8(sample(header, row, i, 0), depth);
                return new Color32(v, v, v, to8(sample(header, row, i, 1), depth));
            }
            // Only type 6, RGBA, gets here, as readHeader refuses the types not listed.
            default:
                return new Color32(to8(sample(header, row, i, 0), depth), to8(sample(header, row, i, 1), depth),
                    to8(sample(header, row, i, 2), depth), to8(sample(header, row, i, 3), depth));
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// sees that the path ends.
    /// </summary>
    static InvalidDataException fail(string reason) => new("PNG: " + reason);
}
