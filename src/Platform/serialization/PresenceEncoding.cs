using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Values that may be absent: a presence bool, then the value's own form when it is there. Nullable references
/// and optional value types each have their pair of operations.
/// </summary>
public static class PresenceEncoding
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeNullable<T, TCodec>(ExtendedBinaryWriter writer, T? value, TCodec codec, StringLibrary? stringLibrary)
        where T : class
        where TCodec : IValueCodec<T>
    {
        writer.Write(value != null);
        if (value != null)
        {
            codec.write(writer, value, stringLibrary);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? readNullable<T, TCodec>(ExtendedBinaryReader reader, TCodec codec, StringLibrary? stringLibrary)
        where T : class
        where TCodec : IValueCodec<T> =>
        reader.ReadBoolean() ? codec.read(reader, stringLibrary) : null;

    /// <summary>
    /// <see cref="readNullable"/> for a record field: with targets given, a present record is read into <paramref name="target"/>,
    /// the field's record in the instance being read into, when the targets free it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? readNullableInto<T, TCodec>(ExtendedBinaryReader reader, T? target, INestedRecordTargets? nestedTargets, TCodec codec, StringLibrary? stringLibrary)
        where T : class
        where TCodec : IRecordDiffCodec<T>
    {
        if (!reader.ReadBoolean()) return null;
        return target != null && nestedTargets != null ? codec.readInto(reader, target, nestedTargets, stringLibrary) : codec.read(reader, stringLibrary);
    }

    /// <summary>As <see cref="readNullableInto"/>, for a record field that must hold a value (its full form has no presence flag).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readRequiredInto<T, TCodec>(ExtendedBinaryReader reader, T? target, INestedRecordTargets? nestedTargets, TCodec codec, StringLibrary? stringLibrary)
        where T : class
        where TCodec : IRecordDiffCodec<T> =>
        target != null && nestedTargets != null ? codec.readInto(reader, target, nestedTargets, stringLibrary) : codec.read(reader, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeOptional<T, TCodec>(ExtendedBinaryWriter writer, T? value, TCodec codec, StringLibrary? stringLibrary)
        where T : struct
        where TCodec : IValueCodec<T>
    {
        writer.Write(value.HasValue);
        if (value.HasValue)
        {
            codec.write(writer, value.GetValueOrDefault(), stringLibrary);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? readOptional<T, TCodec>(ExtendedBinaryReader reader, TCodec codec, StringLibrary? stringLibrary)
        where T : struct
        where TCodec : IValueCodec<T> =>
        reader.ReadBoolean() ? codec.read(reader, stringLibrary) : null;
}

/// <summary>
/// A nullable text, byte array or list inside a diff: changed when presence differs or both are there and the
/// value changed; its change payload is the presence bool, then the value's own change payload.
/// </summary>
public readonly struct NullableCodec<T, TCodec>(TCodec codec) : IDiffCodec<T?>
    where T : class
    where TCodec : IDiffCodec<T>
{
    private readonly TCodec _codec = codec;

    public int minBytes => 1;

    public bool holdsCollections => _codec.holdsCollections;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, T? value, StringLibrary? stringLibrary) =>
        PresenceEncoding.writeNullable(writer, value, _codec, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) =>
        PresenceEncoding.readNullable<T, TCodec>(reader, _codec, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool changed(T? previous, T? value) =>
        previous == null ? value != null : value == null || _codec.changed(previous, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeChange(ExtendedBinaryWriter writer, T? previous, T? value, StringLibrary? stringLibrary)
    {
        writer.Write(value != null);
        if (value != null)
        {
            _codec.writeChange(writer, previous!, value, stringLibrary);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? readChange(ExtendedBinaryReader reader, T? previous, StringLibrary? stringLibrary) =>
        reader.ReadBoolean() ? _codec.readChange(reader, previous!, stringLibrary) : null;
}

/// <summary>
/// A value type that may be absent (a number, bool, byte, enumeration, vector, rotation or colour): changed when
/// presence differs or both are there and the value changed by its own test.
/// </summary>
public readonly struct OptionalCodec<T, TCodec>(TCodec codec) : IDiffCodec<T?>
    where T : struct
    where TCodec : IDiffCodec<T>
{
    private readonly TCodec _codec = codec;

    public int minBytes => 1;

    public bool holdsCollections => _codec.holdsCollections;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, T? value, StringLibrary? stringLibrary) =>
        PresenceEncoding.writeOptional(writer, value, _codec, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) =>
        PresenceEncoding.readOptional<T, TCodec>(reader, _codec, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool changed(T? previous, T? value) =>
        previous.HasValue != value.HasValue || (previous.HasValue && _codec.changed(previous.GetValueOrDefault(), value.GetValueOrDefault()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeChange(ExtendedBinaryWriter writer, T? previous, T? value, StringLibrary? stringLibrary) =>
        PresenceEncoding.writeOptional(writer, value, _codec, stringLibrary);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T? readChange(ExtendedBinaryReader reader, T? previous, StringLibrary? stringLibrary) =>
        PresenceEncoding.readOptional<T, TCodec>(reader, _codec, stringLibrary);
}
