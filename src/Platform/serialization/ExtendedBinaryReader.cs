using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;

namespace Platform;

/// <summary>
/// Reads what <see cref="ExtendedBinaryWriter"/> wrote, from a region of a byte array. Reads never go past the
/// region: a primitive that does not fit fails with <see cref="EndOfStreamException"/>, and no length read from
/// the data makes the reader allocate more than the remaining bytes can fill.
/// </summary>
public sealed class ExtendedBinaryReader
{
    private byte[] _buffer;
    private int _position;
    private int _end;
    private int _depth;

    public ExtendedBinaryReader(byte[] buffer) : this(buffer, 0, buffer?.Length ?? 0)
    {
    }

    public ExtendedBinaryReader(byte[] buffer, int position, int length)
    {
        checkRegion(buffer, position, length);
        _buffer = buffer;
        _position = position;
        _end = position + length;
    }

    /// <summary>The index in the array of the next byte to read.</summary>
    public int position => _position;

    /// <summary>The bytes left in the region.</summary>
    public int remaining => _end - _position;

    public void reset(byte[] buffer, int position, int length)
    {
        checkRegion(buffer, position, length);
        _buffer = buffer;
        _position = position;
        _end = position + length;
        _depth = 0;
    }

    internal static void checkRegion(byte[] buffer, int position, int length)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (position < 0 || length < 0 || position > buffer.Length - length)
        {
            throw new ArgumentOutOfRangeException(nameof(position), "Region of " + length.ToString(CultureInfo.InvariantCulture) + " bytes at " + position.ToString(CultureInfo.InvariantCulture) + " lies outside the buffer of " + buffer.Length.ToString(CultureInfo.InvariantCulture) + " bytes");
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int take(int count)
    {
        int at = _position;
        if (count > _end - at)
        {
            throw endOfData(count);
        }
        _position = at + count;
        return at;
    }

    private EndOfStreamException endOfData(int count) =>
        new("Unable to read beyond the end of the serialized data: " + count.ToString(CultureInfo.InvariantCulture) + " bytes wanted, " + (_end - _position).ToString(CultureInfo.InvariantCulture) + " left");

    public bool ReadBoolean() => _buffer[take(1)] != 0;

    public byte ReadByte() => _buffer[take(1)];

    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(_buffer.AsSpan(take(2), 2));

    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(_buffer.AsSpan(take(4), 4));

    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(_buffer.AsSpan(take(8), 8));

    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(_buffer.AsSpan(take(4), 4));

    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(_buffer.AsSpan(take(8), 8));

    /// <summary>One UTF-16 code unit from 1 to 3 UTF-8 bytes; a malformed sequence reads as U+FFFD.</summary>
    public char ReadChar()
    {
        byte first = ReadByte();
        if (first < 0x80)
        {
            return (char)first;
        }
        int extra = first >= 0xE0 ? (first < 0xF0 ? 2 : 0) : (first >= 0xC2 ? 1 : 0);
        if (extra == 0)
        {
            return '\uFFFD';
        }
        int value = first & (extra == 1 ? 0x1F : 0x0F);
        for (int i = 0; i < extra; i++)
        {
            byte next = ReadByte();
            if ((next & 0xC0) != 0x80)
            {
                return '\uFFFD';
            }
            value = (value << 6) | (next & 0x3F);
        }
        bool overlong = extra == 2 && value < 0x800;
        bool surrogate = value >= 0xD800 && value <= 0xDFFF;
        return overlong || surrogate ? '\uFFFD' : (char)value;
    }

    /// <summary>A text: varint count of UTF-8 bytes, then the bytes.</summary>
    public string ReadString()
    {
        int count = Read7BitEncodedIntPublic();
        if (count < 0)
        {
            throw new InvalidDataException("Negative text length in serialized data: " + count.ToString(CultureInfo.InvariantCulture));
        }
        int at = take(count);
        return count == 0 ? string.Empty : Encoding.UTF8.GetString(_buffer, at, count);
    }

    /// <summary>Raw bytes without a length; fails when fewer remain.</summary>
    public byte[] ReadBytes(int count)
    {
        if (count < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count.ToString(CultureInfo.InvariantCulture), "Negative byte count");
        }
        int at = take(count);
        return _buffer.AsSpan(at, count).ToArray();
    }

    /// <summary>A varint of at most five bytes, as a signed 32-bit integer.</summary>
    public int Read7BitEncodedIntPublic()
    {
        uint result = 0;
        int shift = 0;
        byte b;
        do
        {
            if (shift == 35)
            {
                throw new FormatException("Too many bytes in what should have been a 7-bit encoded integer");
            }
            b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            shift += 7;
        }
        while ((b & 0x80) != 0);
        return (int)result;
    }

    /// <summary>
    /// Set while a record is read into an instance that was read before and whose reader is done with it (a lent
    /// message): its byte blocks are then read into the arrays it holds when they have the block's length.
    /// </summary>
    public bool reusesHeldByteArrays { get; set; }

    /// <summary>Blocks of other lengths that fields read with <see cref="reusesHeldByteArrays"/> gave up.</summary>
    private ByteBlockShelf? _shelf;

    private ByteBlockShelf shelf => _shelf ??= new ByteBlockShelf();

    /// <summary>
    /// <see cref="readBytesWithShortLength()"/> for a field that holds <paramref name="held"/>: with
    /// <see cref="reusesHeldByteArrays"/> set, a block of the same length is read into it instead of a new array; a
    /// block of another length goes into one such a field gave up before, and <paramref name="held"/> is kept for a
    /// later block of its length.
    /// </summary>
    public byte[] readBytesWithShortLength(byte[]? held)
    {
        if (!reusesHeldByteArrays || held == null) return readBytesWithShortLength();
        int start = _position;
        int length = Read7BitEncodedIntPublic();
        if (length < 0)
        {
            _position = start;
            return readBytesWithShortLength();
        }
        int count = Math.Min(length, _end - _position);
        byte[]? into = count == held.Length ? held : shelf.take(count);
        if (into == null)
        {
            _position = start;
            into = readBytesWithShortLength();
        }
        else
        {
            _buffer.AsSpan(take(count), count).CopyTo(into);
        }
        if (!ReferenceEquals(into, held) && held.Length > 0) shelf.give(held);
        return into;
    }

    /// <summary>A byte block; a length beyond the region yields only the bytes that remain.</summary>
    public byte[] readBytesWithShortLength()
    {
        int length = Read7BitEncodedIntPublic();
        if (length < 0)
        {
            throw new InvalidDataException("Negative byte block length in serialized data: " + length.ToString(CultureInfo.InvariantCulture));
        }
        int count = Math.Min(length, _end - _position);
        return _buffer.AsSpan(take(count), count).ToArray();
    }

    /// <summary>A library string: a negative index is followed by the text inline, any other names a library entry.</summary>
    public string readStringWithLibrary(StringLibrary? stringLibrary)
    {
        short index = ReadInt16();
        if (index < 0)
        {
            return ReadString();
        }
        if (stringLibrary == null)
        {
            throw new StringReadWantLibraryButNoneProvided(string.Format(CultureInfo.InvariantCulture, "String read wants library, but none provided: libraryIndex = {0}", index));
        }
        return stringLibrary.getString(index);
    }

    /// <summary>Counts one more level of nested records, failing on data that nests deeper than any record does.</summary>
    public void beginNestedRead()
    {
        if (++_depth > SerializerSupport.maxNestingDepth)
        {
            throw new InvalidDataException("Serialized records nest deeper than " + SerializerSupport.maxNestingDepth.ToString(CultureInfo.InvariantCulture) + " levels");
        }
    }

    public void endNestedRead() => _depth--;
}

/// <summary>A library string with an index was read without a string library.</summary>
public sealed class StringReadWantLibraryButNoneProvided(string message) : Exception(message);
