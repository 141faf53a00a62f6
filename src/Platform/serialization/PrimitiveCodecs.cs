/*
 * Turns single values into bytes and back, with one small struct per value type, so that generic
 * code can take the codec as a type parameter and call it without boxing. Each codec pairs write
 * with read, and the diff codecs add changed, writeChange and readChange. Their change payload has
 * the same form as the full value and takes nothing from previous, so it does not tell whether a
 * change took place: the caller has to ask changed and keep track of the answer. Reads must come
 * in the order of the writes and use the same codecs. StringCodec and PolymorphicCodec use
 * stringLibrary; the others ignore it.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Platform;

/// <summary>
/// A bool as one byte. The change payload carries the new value itself, not a flip of the old one,
/// so readChange gives the right result whatever previous holds.
/// </summary>
public readonly struct BoolCodec : IDiffCodec<bool>
{
    /// <summary>
    /// Fixed for the codec, not for a value. NullableCodec and OptionalCodec hand on the answer of
    /// the codec they wrap, so what is said here also holds for a wrapped value.
    /// </summary>
    public bool holdsCollections => false;
    /// <summary>
    /// The least number of bytes one written value takes, here also its exact size. Keep it in step
    /// with write when a layout changes: it must not exceed the shortest form. The presence
    /// wrappers answer 1 whatever they wrap, because an absent value is the presence byte alone.
    /// </summary>
    public int minBytes => 1;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, bool value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.ReadBoolean();
    public bool changed(bool previous, bool value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, bool previous, bool value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool readChange(ExtendedBinaryReader reader, bool previous, StringLibrary? stringLibrary) => reader.ReadBoolean();
}

/// <summary>
/// A byte as it stands, so 0 to 255 all survive the round trip. Two bytes that differ always have
/// different written forms, which does not hold for EnumCodec or QuantizedFloatCodec.
/// </summary>
public readonly struct ByteCodec : IDiffCodec<byte>
{
    public bool holdsCollections => false;
    public int minBytes => 1;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, byte value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public byte read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.ReadByte();
    public bool changed(byte previous, byte value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, byte previous, byte value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public byte readChange(ExtendedBinaryReader reader, byte previous, StringLibrary? stringLibrary) => reader.ReadByte();
}

/// <summary>An enumeration as one byte: the low 8 bits of its value; read back as 0 to 255.</summary>
public readonly struct EnumCodec<TEnum> : IDiffCodec<TEnum> where TEnum : unmanaged, Enum
{
    public bool holdsCollections => false;
    public int minBytes => 1;

    /// <summary>
    /// In an enumeration wider than a byte only the values 0 to 255 survive the round trip. For
    /// example, 300 is 0x12C, goes out as 0x2C and is read back as 44, and -1 in an int enumeration
    /// comes back as 255. Give larger values another codec.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, TEnum value, StringLibrary? stringLibrary) => writer.Write(lowByte(value));

    /// <summary>
    /// The byte is not checked against the enumeration's declared members: 200 gives the value
    /// numbered 200 even where no member has that number, so code that switches on the result needs
    /// a default case.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TEnum read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => fromByte(reader.ReadByte());

    /// <summary>
    /// Compares the whole values, not the bytes that would be written: 1 and 257 count as changed
    /// although both go out as 1. The default comparer is used because the == operator is not
    /// available on a type parameter constrained to Enum, and it avoids the boxing of
    /// object.Equals.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool changed(TEnum previous, TEnum value) => !EqualityComparer<TEnum>.Default.Equals(previous, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeChange(ExtendedBinaryWriter writer, TEnum previous, TEnum value, StringLibrary? stringLibrary) => writer.Write(lowByte(value));

    /// <summary>
    /// Must mirror writeChange, which writes the low byte of the new value and no difference from
    /// the old one; previous is there only to fit the interface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public TEnum readChange(ExtendedBinaryReader reader, TEnum previous, StringLibrary? stringLibrary) => fromByte(reader.ReadByte());

    /// <summary>The value's lowest 8 bits, whatever the underlying type's size, as the unchecked cast to a byte gives.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte lowByte(TEnum value)
    {
        // The size is a constant for each enumeration type, so the JIT can drop the branches that
        // do not apply. Each branch reinterprets the value as an unsigned integer of exactly its
        // own size, so no bytes outside it are read.
        if (Unsafe.SizeOf<TEnum>() == 1)
        {
            // With a one-byte enumeration nothing is cut off. The bits are kept as they are, so -1
            // in an sbyte enumeration goes out as 255, and fromByte turns the same bits back into
            // -1.
            return Unsafe.As<TEnum, byte>(ref value);
        }
        if (Unsafe.SizeOf<TEnum>() == 2)
        {
            // Reads both bytes as a number and then narrows it. The cast takes the lowest bits by
            // value, so the result does not depend on the machine's byte order, as reading the
            // first byte in memory would: 0x0102 gives 2.
            return (byte)Unsafe.As<TEnum, ushort>(ref value);
        }
        if (Unsafe.SizeOf<TEnum>() == 4)
        {
            return (byte)Unsafe.As<TEnum, uint>(ref value);
        }
        // Only eight-byte enumerations get here, since an underlying type has 1, 2, 4 or 8 bytes.
        return (byte)Unsafe.As<TEnum, ulong>(ref value);
    }

    /// <summary>A byte widened without sign to the enumeration's underlying size, as the cast from a byte does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TEnum fromByte(byte value)
    {
        // These branches must cover the same sizes as those in lowByte, so that each enumeration
        // is read back at its own width.
        if (Unsafe.SizeOf<TEnum>() == 1)
        {
            // Sizes match, so the parameter's own storage can be viewed as the enumeration without
            // widening.
            return Unsafe.As<byte, TEnum>(ref value);
        }
        if (Unsafe.SizeOf<TEnum>() == 2)
        {
            // The byte has to be widened into a local of the enumeration's size first. Viewing the
            // one-byte parameter directly as a larger type would read memory beyond it and put
            // stray bits into the upper bytes.
            ushort wide = value;
            return Unsafe.As<ushort, TEnum>(ref wide);
        }
        if (Unsafe.SizeOf<TEnum>() == 4)
        {
            // The upper three bytes become zero, so byte 255 gives 255 in an int enumeration,
            // never -1.
            uint wide = value;
            return Unsafe.As<uint, TEnum>(ref wide);
        }
        // The eight-byte case, again widened with zeros before the bits are viewed as the
        // enumeration.
        ulong widest = value;
        return Unsafe.As<ulong, TEnum>(ref widest);
    }
}

/// <summary>A 32-bit integer as a varint.</summary>
public readonly struct Int32Codec : IDiffCodec<int>
{
    public bool holdsCollections => false;
    /// <summary>
    /// One byte is only the shortest form; a value can take up to five.
    /// </summary>
    public int minBytes => 1;
    /// <summary>
    /// Seven bits go into each byte, lowest first, and the top bit says that more follow. 127 takes
    /// one byte, 128 takes two, and 300 goes out as 0xAC 0x02. Negative numbers are written as
    /// their unsigned bits, so -1 takes all five bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, int value, StringLibrary? stringLibrary) => writer.Write7BitEncodedIntPublic(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public int read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.Read7BitEncodedIntPublic();
    public bool changed(int previous, int value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, int previous, int value, StringLibrary? stringLibrary) => writer.Write7BitEncodedIntPublic(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public int readChange(ExtendedBinaryReader reader, int previous, StringLibrary? stringLibrary) => reader.Read7BitEncodedIntPublic();
}

/// <summary>
/// A 64-bit integer at a fixed eight bytes, unlike the varint of Int32Codec: 1 takes as much room
/// as the largest value. The two forms do not mix, so changing a field from int to long also
/// changes its layout in the data.
/// </summary>
public readonly struct Int64Codec : IDiffCodec<long>
{
    public bool holdsCollections => false;
    public int minBytes => 8;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, long value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public long read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.ReadInt64();
    public bool changed(long previous, long value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, long previous, long value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public long readChange(ExtendedBinaryReader reader, long previous, StringLibrary? stringLibrary) => reader.ReadInt64();
}

/// <summary>A float in full; a NaN always counts as changed, +0 and -0 as equal.</summary>
public readonly struct FloatCodec : IDiffCodec<float>
{
    public bool holdsCollections => false;
    public int minBytes => 4;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, float value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public float read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.ReadSingle();
    /// <summary>
    /// An exact comparison without tolerance, so the smallest difference counts. Because NaN != NaN
    /// is true, a field that stays NaN is reported as changed in each comparison; Equals would call
    /// two NaNs equal and alter that.
    /// </summary>
    public bool changed(float previous, float value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, float previous, float value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public float readChange(ExtendedBinaryReader reader, float previous, StringLibrary? stringLibrary) => reader.ReadSingle();
}

/// <summary>A float over 0 to <see cref="rangeMax"/> as one byte; changed when the unquantized floats differ.</summary>
public readonly struct QuantizedFloatCodec(float rangeMax) : IDiffCodec<float>
{
    /// <summary>
    /// The upper end of the range, needed by both write and read. It is not stored with the byte,
    /// so the reading side must build its codec with the same value or it will scale the byte
    /// differently. A default instance has a range of 0.
    /// </summary>
    public readonly float rangeMax = rangeMax;

    public bool holdsCollections => false;
    public int minBytes => 1;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, float value, StringLibrary? stringLibrary) => SerializerSupport.writeQuantizedByte(writer, value, rangeMax);
    /// <summary>
    /// Gives a value rebuilt from one byte, of which there are at most 256 for a given range, so it
    /// is in general only close to the float that was written.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public float read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SerializerSupport.readQuantizedByte(reader, rangeMax);
    /// <summary>
    /// Compares the floats before rounding. Two values that lie closer together than one byte step
    /// count as changed even when both are written as the same byte.
    /// </summary>
    public bool changed(float previous, float value) => previous != value;
    /// <summary>
    /// Goes through write, and readChange through read, so the full form and the change form stay
    /// equal when the rounding is altered.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, float previous, float value, StringLibrary? stringLibrary) => write(writer, value, stringLibrary);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public float readChange(ExtendedBinaryReader reader, float previous, StringLibrary? stringLibrary) => read(reader, stringLibrary);
}

/// <summary>
/// A double in its full eight bytes, with no rounding. It compares as FloatCodec does: an unchanged
/// NaN counts as changed, and +0 and -0 count as equal.
/// </summary>
public readonly struct DoubleCodec : IDiffCodec<double>
{
    public bool holdsCollections => false;
    public int minBytes => 8;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, double value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public double read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.ReadDouble();
    public bool changed(double previous, double value) => previous != value;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, double previous, double value, StringLibrary? stringLibrary) => writer.Write(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public double readChange(ExtendedBinaryReader reader, double previous, StringLibrary? stringLibrary) => reader.ReadDouble();
}

/// <summary>A text as a library string; changed when the texts differ (null differs from every text).</summary>
public readonly struct StringCodec : IDiffCodec<string>
{
    public bool holdsCollections => false;
    public int minBytes => 2;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, string value, StringLibrary? stringLibrary) => writer.writeStringWithLibrary(value, stringLibrary);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public string read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.readStringWithLibrary(stringLibrary);
    /// <summary>
    /// Compares by character code, without culture rules, so "a" and "A" differ. The static Equals
    /// also accepts null on either side, and two nulls count as unchanged.
    /// </summary>
    public bool changed(string previous, string value) => !string.Equals(previous, value, StringComparison.Ordinal);
    /// <summary>
    /// Does not look at previous, and has to stay that way: NullableCodec.writeChange passes null
    /// here when a text appears where there was none.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, string previous, string value, StringLibrary? stringLibrary) => writer.writeStringWithLibrary(value, stringLibrary);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public string readChange(ExtendedBinaryReader reader, string previous, StringLibrary? stringLibrary) => reader.readStringWithLibrary(stringLibrary);
}

/// <summary>A byte array as a byte block; changed when the array object is another, whatever its bytes.</summary>
public readonly struct ByteArrayCodec : IDiffCodec<byte[]>
{
    public bool holdsCollections => false;
    public int minBytes => 1;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, byte[] value, StringLibrary? stringLibrary) => writer.writeBytesWithShortLength(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public byte[] read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => reader.readBytesWithShortLength();
    /// <summary>
    /// Compares the references only, so the cost does not grow with the length. An array whose
    /// bytes were overwritten in place counts as unchanged; to get new content into a diff, assign
    /// a new array. The other way round, a copy with equal bytes counts as changed.
    /// </summary>
    public bool changed(byte[] previous, byte[] value) => !ReferenceEquals(previous, value);
    /// <summary>
    /// Writes the whole array again, however few bytes differ. As in StringCodec, previous may be
    /// null when the call comes through NullableCodec.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, byte[] previous, byte[] value, StringLibrary? stringLibrary) => writer.writeBytesWithShortLength(value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public byte[] readChange(ExtendedBinaryReader reader, byte[] previous, StringLibrary? stringLibrary) => reader.readBytesWithShortLength();
}

/// <summary>A buffer slice as a byte block; read back as a slice over a new array. Slices have no diff form.</summary>
public readonly struct BufferAccessCodec : IValueCodec<Serialization.BufferAccess>
{
    public bool holdsCollections => false;
    public int minBytes => 1;
    /// <summary>
    /// The writer and the reader here are different helpers, so the block that writeBufferAccess
    /// produces must stay readable by readBytesWithShortLength. Change the two together.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Serialization.BufferAccess value, StringLibrary? stringLibrary) => SerializerSupport.writeBufferAccess(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Serialization.BufferAccess read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => new(reader.readBytesWithShortLength());
}

/// <summary>
/// Two floats, 8 bytes in all. A change in one component sends both, because writeChange uses the
/// full form.
/// </summary>
public readonly struct Vector2Codec : IDiffCodec<Vector2>
{
    public bool holdsCollections => false;
    public int minBytes => 8;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Vector2 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector2_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector2 read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector2_read(reader);
    /// <summary>
    /// Left to the SerializerSupport overload for this type, so the rule for when a vector counts
    /// as changed is kept there and not in the codec.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool changed(Vector2 previous, Vector2 value) => SerializerSupport.changed(previous, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, Vector2 previous, Vector2 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector2_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector2 readChange(ExtendedBinaryReader reader, Vector2 previous, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector2_read(reader);
}

/// <summary>
/// Three floats, 3 times 4 = 12 bytes. The full and the change form share Vector3_write and
/// Vector3_read, so a new layout for that pair alters both at once, and minBytes must follow it.
/// </summary>
public readonly struct Vector3Codec : IDiffCodec<Vector3>
{
    public bool holdsCollections => false;
    public int minBytes => 12;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Vector3 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector3_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector3 read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector3_read(reader);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool changed(Vector3 previous, Vector3 value) => SerializerSupport.changed(previous, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, Vector3 previous, Vector3 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector3_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector3 readChange(ExtendedBinaryReader reader, Vector3 previous, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector3_read(reader);
}

/// <summary>
/// Four floats, 4 times 4 = 16 bytes, in the full form as well as in a change.
/// </summary>
public readonly struct Vector4Codec : IDiffCodec<Vector4>
{
    public bool holdsCollections => false;
    public int minBytes => 16;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Vector4 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector4_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector4 read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector4_read(reader);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool changed(Vector4 previous, Vector4 value) => SerializerSupport.changed(previous, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, Vector4 previous, Vector4 value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector4_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Vector4 readChange(ExtendedBinaryReader reader, Vector4 previous, StringLibrary? stringLibrary) => SpecialStaticSerialization.Vector4_read(reader);
}

/// <summary>
/// The same 16 bytes as Vector4Codec, but with its own write, read and changed helpers, so do not
/// swap one codec for the other on the strength of the equal size.
/// </summary>
public readonly struct QuaternionCodec : IDiffCodec<Quaternion>
{
    public bool holdsCollections => false;
    public int minBytes => 16;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Quaternion value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Quaternion_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Quaternion read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SpecialStaticSerialization.Quaternion_read(reader);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool changed(Quaternion previous, Quaternion value) => SerializerSupport.changed(previous, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, Quaternion previous, Quaternion value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Quaternion_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Quaternion readChange(ExtendedBinaryReader reader, Quaternion previous, StringLibrary? stringLibrary) => SpecialStaticSerialization.Quaternion_read(reader);
}

/// <summary>
/// An Engine colour, which takes at least 16 bytes. A change sends the whole colour again, through
/// the same helper as the full form.
/// </summary>
public readonly struct ColorCodec : IDiffCodec<Color>
{
    public bool holdsCollections => false;
    public int minBytes => 16;
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void write(ExtendedBinaryWriter writer, Color value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Color_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Color read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SpecialStaticSerialization.Color_read(reader);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public bool changed(Color previous, Color value) => SerializerSupport.changed(previous, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public void writeChange(ExtendedBinaryWriter writer, Color previous, Color value, StringLibrary? stringLibrary) => SpecialStaticSerialization.Color_write(writer, value);
    [MethodImpl(MethodImplOptions.AggressiveInlining)] public Color readChange(ExtendedBinaryReader reader, Color previous, StringLibrary? stringLibrary) => SpecialStaticSerialization.Color_read(reader);
}

/// <summary>A record under its own serialization name, written by the serializer registered for its runtime type.</summary>
public readonly struct PolymorphicCodec<T> : IValueCodec<T> where T : class
{
    /// <summary>
    /// T does not settle which class is written, so whether the record holds collections cannot be
    /// told from the codec's type, and the answer has to be true.
    /// </summary>
    public bool holdsCollections => true;
    /// <summary>
    /// Only a lower bound: the real size depends on the name and on the content of the runtime
    /// type.
    /// </summary>
    public int minBytes => 1;
    /// <summary>
    /// There is no diff form, because the codec implements only IValueCodec. It therefore fits
    /// PresenceEncoding.writeNullable, which handles an absent record, but not NullableCodec, which
    /// requires an IDiffCodec.
    /// </summary>
    public void write(ExtendedBinaryWriter writer, T value, StringLibrary? stringLibrary) => SerializerSupport.writePolymorphic(writer, value, stringLibrary);
    public T read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) => SerializerSupport.readPolymorphic<T>(reader, stringLibrary);
}
