using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Platform;

/// <summary>
/// Appends little-endian primitives, varints, byte blocks and library strings to a fixed region of a byte
/// array (from a start position to the end of the array). The region never grows: a write that does not fit
/// fails and leaves the bytes written before it in place.
/// </summary>
public sealed class ExtendedBinaryWriter
{
    private static readonly UTF8Encoding strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _buffer;
    private int _start;
    private int _position;
    private int _depth;

    public ExtendedBinaryWriter(byte[] buffer) : this(buffer, 0)
    {
    }

    public ExtendedBinaryWriter(byte[] buffer, int start)
    {
        _buffer = buffer;
        _start = start;
        _position = start;
        checkRegion(buffer, start);
    }

    /// <summary>The array written into.</summary>
    public byte[] buffer => _buffer;

    /// <summary>The index in <see cref="buffer"/> of the first byte written.</summary>
    public int start => _start;

    /// <summary>The index in <see cref="buffer"/> where the next byte goes.</summary>
    public int position => _position;

    /// <summary>The number of bytes written since the start.</summary>
    public int bytesWritten => _position - _start;

    /// <summary>Points the writer at a new region and forgets everything written before.</summary>
    internal void reset(byte[] buffer, int start)
    {
        checkRegion(buffer, start);
        _buffer = buffer;
        _start = start;
        _position = start;
        _depth = 0;
    }

    private static void checkRegion(byte[] buffer, int start)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if ((uint)start > (uint)buffer.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(start), start.ToString(CultureInfo.InvariantCulture), "Writer start lies outside the buffer of " + buffer.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
    }

    /// <summary>Everything is written straight into the array; kept so callers can flush before reading the position.</summary>
    public void Flush()
    {
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int reserve(int count)
    {
        int at = _position;
        if (count > _buffer.Length - at)
        {
            throw overflow(count);
        }
        _position = at + count;
        return at;
    }

    private NotSupportedException overflow(int count) =>
        new("Serialization region is full: " + count.ToString(CultureInfo.InvariantCulture) + " more bytes needed, " + (_buffer.Length - _position).ToString(CultureInfo.InvariantCulture) + " left of " + (_buffer.Length - _start).ToString(CultureInfo.InvariantCulture));

    public void Write(bool value) => _buffer[reserve(1)] = value ? (byte)1 : (byte)0;

    public void Write(byte value) => _buffer[reserve(1)] = value;

    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(_buffer.AsSpan(reserve(2), 2), value);

    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(reserve(4), 4), value);

    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(reserve(8), 8), value);

    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(reserve(4), 4), value);

    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(reserve(8), 8), value);

    /// <summary>One UTF-16 code unit as UTF-8 (1 to 3 bytes); a lone surrogate fails to encode.</summary>
    public void Write(char value)
    {
        if (value < 0x80)
        {
            Write((byte)value);
            return;
        }
        ReadOnlySpan<char> one = [value];
        int count = strictUtf8.GetByteCount(one);
        strictUtf8.GetBytes(one, _buffer.AsSpan(reserve(count), count));
    }

    /// <summary>A text: varint count of UTF-8 bytes, then the bytes.</summary>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        int count = strictUtf8.GetByteCount(value);
        strictUtf8.GetBytes(value, _buffer.AsSpan(reserveWithLength(count), count));
    }

    /// <summary>Writes a varint length and reserves that many bytes after it, or fails having written neither.</summary>
    private int reserveWithLength(int count)
    {
        int size = count + Varint.size(count);
        if (size > _buffer.Length - _position)
        {
            throw overflow(size);
        }
        Write7BitEncodedIntPublic(count);
        return reserve(count);
    }

    /// <summary>Raw bytes without a length.</summary>
    public void Write(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Write(value, 0, value.Length);
    }

    /// <summary>Raw bytes without a length.</summary>
    public void Write(byte[] value, int position, int length)
    {
        ArgumentNullException.ThrowIfNull(value);
        ReadOnlySpan<byte> source = value.AsSpan(position, length);
        source.CopyTo(_buffer.AsSpan(reserve(length), length));
    }

    /// <summary>Raw bytes without a length.</summary>
    public void Write(ReadOnlySpan<byte> value) => value.CopyTo(_buffer.AsSpan(reserve(value.Length), value.Length));

    /// <summary>A varint: the value as unsigned, 7 bits per byte, lowest group first; negative values take five bytes.</summary>
    public void Write7BitEncodedIntPublic(int value)
    {
        int size = Varint.size(value);
        Varint.write(_buffer.AsSpan(reserve(size), size), value);
    }

    /// <summary>A byte block: varint length, then the whole array.</summary>
    public void writeBytesWithShortLength(byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        writeBytesWithShortLength(value, 0, value.Length);
    }

    /// <summary>A byte block of <paramref name="length"/> bytes of <paramref name="value"/> from <paramref name="position"/>.</summary>
    public void writeBytesWithShortLength(byte[] value, int position, int length)
    {
        ArgumentNullException.ThrowIfNull(value);
        ReadOnlySpan<byte> source = value.AsSpan(position, length);
        source.CopyTo(_buffer.AsSpan(reserveWithLength(length), length));
    }

    /// <summary>
    /// A library string: the text's int16 index when the library holds it, else -1 and the text inline.
    /// Texts whose index does not fit a signed 16-bit number travel inline, which every reader understands.
    /// </summary>
    public void writeStringWithLibrary(string value, StringLibrary? stringLibrary)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (stringLibrary != null && stringLibrary.getStringIndex(value) is int index && index <= short.MaxValue)
        {
            Write((short)index);
            return;
        }
        int count = strictUtf8.GetByteCount(value);
        if (2 + count + Varint.size(count) > _buffer.Length - _position)
        {
            throw overflow(2 + count + Varint.size(count));
        }
        Write((short)-1);
        strictUtf8.GetBytes(value, _buffer.AsSpan(reserveWithLength(count), count));
    }

    /// <summary>Counts one more level of nested records, failing on a structure deeper than the format allows (a cycle).</summary>
    public void beginNestedWrite()
    {
        if (++_depth > SerializerSupport.maxNestingDepth)
        {
            throw new InvalidOperationException("Serialized records nest deeper than " + SerializerSupport.maxNestingDepth.ToString(CultureInfo.InvariantCulture) + " levels (is a record its own descendant?)");
        }
    }

    public void endNestedWrite() => _depth--;
}
