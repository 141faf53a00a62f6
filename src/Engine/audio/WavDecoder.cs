/*
 * Turns the bytes of a WAVE file into an AudioClip in one pass over its chunks, then one over its
 * samples. The chunk walk only notes the format fields and where the sample bytes lie; encoding
 * and layout are judged after it, so the two chunks may come in either order. No state is kept
 * between calls.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// Reads RIFF WAVE files of 8-, 16- or 32-bit integer PCM or 32-bit float, mono or stereo. Every length is
/// checked against the bytes present, so a damaged file fails with <see cref="InvalidDataException"/>.
/// </summary>
public static class WavDecoder
{
    public static AudioClip decode(ReadOnlySpan<byte> file, string name)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("Not a WAVE file: " + name);
        int channels = 0, rate = 0, bits = 0, format = 0;
        ReadOnlySpan<byte> pcm = default;
        bool haveFormat = false, haveData = false;
        int at = 12;
        while (at + 8 <= file.Length)
        {
            ReadOnlySpan<byte> id = file.Slice(at, 4);
            // Kept unsigned so that a huge size fails the bounds check below instead of turning
            // negative; once past it, the size fits an int.
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            at += 8;
            if (size > (uint)(file.Length - at)) throw new InvalidDataException("WAVE chunk runs past the end: " + name);
            ReadOnlySpan<byte> body = file.Slice(at, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (body.Length < 16) throw new InvalidDataException("WAVE format chunk is short: " + name);
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                pcm = body;
                haveData = true;
            }
            // Chunks are padded to an even length: a size of 5 moves on by 6. Chunks with other
            // ids are skipped here too, and a repeated one replaces the earlier.
            at += (int)size + (int)(size & 1);
        }

        if (!haveFormat || !haveData) throw new InvalidDataException("WAVE file lacks its format or data: " + name);
        bool isFloat = format == 3 && bits == 32;
        if (!(format == 1 && bits is 8 or 16 or 32) && !isFloat) throw new InvalidDataException("Unsupported WAVE encoding: " + name);
        // Must come before the divisions below, which a channel count of 0 would break.
        if (channels is < 1 or > 2 || rate <= 0) throw new InvalidDataException("Unsupported WAVE layout: " + name);
        int bytesPerSample = bits / 8;
        // Rounds down to whole frames: 7 bytes of 16-bit stereo give 3 samples, cut to 2.
        int count = pcm.Length / bytesPerSample / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            ReadOnlySpan<byte> s = pcm.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit samples are unsigned around 128, so 0 gives −1 and 255 about 0.992. Floats are
            // taken as stored, without clamping.
            samples[i] = bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                _ when isFloat => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }

        return new AudioClip(name, samples, channels, rate);
    }
}
