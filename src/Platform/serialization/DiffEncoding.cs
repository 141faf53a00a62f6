using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// One field of a diff body: on writing, its one-byte field code and change payload when it changed; on reading,
/// its payload when the pending code is the field's own. The generated code makes the test of each field itself
/// (<see cref="changed"/>, or a comparison of the pending code), so that every field's test is a branch of its own
/// that the runtime profiles on its own; these operations do the rest.
/// </summary>
public static class DiffEncoding
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed<T, TCodec>(T previous, T value, TCodec codec) where TCodec : IDiffCodec<T> =>
        codec.changed(previous, value);

    /// <summary>The field code and change payload of a field that may be null or is a plain value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeChanged<T, TCodec>(ExtendedBinaryWriter writer, byte fieldCode, T previous, T value, TCodec codec, StringLibrary? stringLibrary)
        where TCodec : IDiffCodec<T>
    {
        writer.Write(fieldCode);
        codec.writeChange(writer, previous, value, stringLibrary);
    }

    /// <summary>The field code and change payload of a reference field that must hold a value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeRequiredChanged<T, TCodec>(ExtendedBinaryWriter writer, byte fieldCode, T previous, T value, TCodec codec, StringLibrary? stringLibrary,
        string fieldName, string typeFullName)
        where T : class
        where TCodec : IDiffCodec<T>
    {
        writer.Write(fieldCode);
        codec.writeChange(writer, previous, SerializerSupport.required(value, fieldName, typeFullName), stringLibrary);
    }

    /// <summary>The payload of a field whose code is pending, and the next code read into <paramref name="code"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readChanged<T, TCodec>(ExtendedBinaryReader reader, ref int code, T previous, TCodec codec, StringLibrary? stringLibrary)
        where TCodec : IDiffCodec<T>
    {
        T value = codec.readChange(reader, previous, stringLibrary);
        code = reader.ReadByte();
        return value;
    }

    /// <summary>As <see cref="readChanged"/>, for a record field that must hold a value: a nested diff that says absent fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readRequiredChanged<T, TCodec>(ExtendedBinaryReader reader, ref int code, T previous, TCodec codec, StringLibrary? stringLibrary, string fieldName)
        where T : class
        where TCodec : IDiffCodec<T>
    {
        T value = codec.readChange(reader, previous, stringLibrary) ?? throw SerializerSupport.absentInData(fieldName);
        code = reader.ReadByte();
        return value;
    }

    /// <summary>
    /// <see cref="readChanged"/> for a record field that may be null: with targets given, the change is read into
    /// <paramref name="target"/>, the field's record in the instance being read into, when the targets free it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T? readChangedInto<T, TCodec>(ExtendedBinaryReader reader, ref int code, T? previous, T? target, INestedRecordTargets? nestedTargets, TCodec codec,
        StringLibrary? stringLibrary)
        where T : class
        where TCodec : IRecordDiffCodec<T>
    {
        T? value = target != null && nestedTargets != null
            ? codec.readChangeInto(reader, previous!, target, nestedTargets, stringLibrary)
            : codec.readChange(reader, previous!, stringLibrary);
        code = reader.ReadByte();
        return value;
    }

    /// <summary>As <see cref="readChangedInto"/>, for a record field that must hold a value: a nested diff that says absent fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readRequiredChangedInto<T, TCodec>(ExtendedBinaryReader reader, ref int code, T previous, T? target, INestedRecordTargets? nestedTargets, TCodec codec,
        StringLibrary? stringLibrary, string fieldName)
        where T : class
        where TCodec : IRecordDiffCodec<T>
    {
        T value = (target != null && nestedTargets != null
            ? codec.readChangeInto(reader, previous, target, nestedTargets, stringLibrary)
            : codec.readChange(reader, previous, stringLibrary)) ?? throw SerializerSupport.absentInData(fieldName);
        code = reader.ReadByte();
        return value;
    }
}
