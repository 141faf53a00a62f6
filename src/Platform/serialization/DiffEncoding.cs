using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// One field of a diff body: on writing, its one-byte field code and change payload when its change test says so;
/// on reading, its payload when the pending code is the field's own, else the previous record's value.
/// </summary>
public static class DiffEncoding
{
    /// <summary>A field that may be null or is a plain value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeField<T, TCodec>(ExtendedBinaryWriter writer, byte fieldCode, T previous, T value, TCodec codec, StringLibrary? stringLibrary)
        where TCodec : IDiffCodec<T>
    {
        if (codec.changed(previous, value))
        {
            writer.Write(fieldCode);
            codec.writeChange(writer, previous, value, stringLibrary);
        }
    }

    /// <summary>A reference field that must hold a value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void writeRequiredField<T, TCodec>(ExtendedBinaryWriter writer, byte fieldCode, T previous, T value, TCodec codec, StringLibrary? stringLibrary,
        string fieldName, string typeFullName)
        where T : class
        where TCodec : IDiffCodec<T>
    {
        if (codec.changed(previous, value))
        {
            writer.Write(fieldCode);
            codec.writeChange(writer, previous, SerializerSupport.required(value, fieldName, typeFullName), stringLibrary);
        }
    }

    /// <summary>
    /// The field's value after a diff: read when <paramref name="code"/> is <paramref name="fieldCode"/> (and the
    /// next code read into it), else <paramref name="previous"/> itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readField<T, TCodec>(ExtendedBinaryReader reader, ref int code, int fieldCode, T previous, TCodec codec, StringLibrary? stringLibrary)
        where TCodec : IDiffCodec<T>
    {
        if (code != fieldCode)
        {
            return previous;
        }
        T value = codec.readChange(reader, previous, stringLibrary);
        code = reader.ReadByte();
        return value;
    }

    /// <summary>A record field that must hold a value: a nested diff that says absent fails.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T readRequiredField<T, TCodec>(ExtendedBinaryReader reader, ref int code, int fieldCode, T previous, TCodec codec, StringLibrary? stringLibrary,
        string fieldName)
        where T : class
        where TCodec : IDiffCodec<T>
    {
        if (code != fieldCode)
        {
            return previous;
        }
        T value = codec.readChange(reader, previous, stringLibrary) ?? throw SerializerSupport.absentInData(fieldName);
        code = reader.ReadByte();
        return value;
    }
}
