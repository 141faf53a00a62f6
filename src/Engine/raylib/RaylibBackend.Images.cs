/*
 * Turns encoded image bytes into a texture, choosing the decoder from the leading bytes; the name
 * only labels the result. JPEG pixels pass through two raylib allocations, the image and its
 * colour array, which nested finally blocks free even when a step throws.
 */
using RL = Raylib_cs.Raylib;

namespace Engine;

public sealed partial class RaylibBackend
{
    /// <summary>PNG through the managed decoder, as headless runs read it; JPEG through raylib.</summary>
    public Texture2D decodeImage(ReadOnlySpan<byte> encoded, string name)
    {
        if (PngDecoder.hasSignature(encoded)) return PngDecoder.decode(encoded, name);
        if (encoded.Length < 3 || encoded[0] != 0xFF || encoded[1] != 0xD8 || encoded[2] != 0xFF)
            throw new InvalidDataException("neither a PNG nor a JPEG image");
        return decodeJpeg(encoded.ToArray(), name);
    }

    static unsafe Texture2D decodeJpeg(byte[] data, string name)
    {
        Raylib_cs.Image image = RL.LoadImageFromMemory(".jpg", data);
        try
        {
            // A failed decode comes back as an image without data, not as an exception, so it must
            // be caught before the pixels are read.
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) throw new InvalidDataException("a damaged JPEG image");
            var texture = new Texture2D(image.Width, image.Height) { name = name };
            Span<Color32> pixels = texture.writablePixels;
            Raylib_cs.Color* colors = RL.LoadImageColors(image);
            try
            {
                // raylib's rows run from the top; ours from the bottom.
                for (int y = 0; y < image.Height; y++)
                {
                    // Picks the mirrored source row: with a height of 4, y = 0 reads row 3 and y =
                    // 3 reads row 0.
                    Raylib_cs.Color* row = colors + (image.Height - 1 - y) * image.Width;
                    for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = new Color32(row[x].R, row[x].G, row[x].B, row[x].A);
                }
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }

            texture.Apply();
            return texture;
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
