using System.Globalization;
using Engine;

namespace Platform;

/// <summary>
/// Entry points that turn records into bytes and back, in full or as a diff, through the serializer registered
/// for the record's type. Temporary results live in a 32768-byte buffer of the calling thread, reused by each of
/// its calls, so matches stepped on threads of their own serialize at the same time.
/// </summary>
public static class Serialization
{
    public const int staticBufferSize = 32768;

    /// <summary>Names <see cref="length"/> bytes of <see cref="buffer"/> from <see cref="position"/>.</summary>
    public readonly struct BufferAccess
    {
        public readonly byte[] buffer;
        public readonly int position;
        public readonly int length;

        public BufferAccess(byte[] buffer) : this(buffer, 0, buffer.Length)
        {
        }

        public BufferAccess(byte[] buffer, int length) : this(buffer, 0, length)
        {
        }

        public BufferAccess(byte[] buffer, int position, int length)
        {
            this.buffer = buffer;
            this.position = position;
            this.length = length;
        }

        public ReadOnlySpan<byte> asSpan() => buffer.AsSpan(position, length);

        /// <summary>A new array holding exactly the named bytes.</summary>
        public byte[] toArray() => asSpan().ToArray();
    }

    // One buffer, writer and reader per thread: matches stepped on different threads (and the tests) serialize at
    // the same time, and a shared buffer would hand one of them the other's bytes.
    [ThreadStatic]
    [ProcessWide("each thread's own scratch buffer, writer and reader, filled or pointed anew by every serialization")]
    private static ThreadScratch? threadScratch;

    private static ThreadScratch scratch => threadScratch ??= new ThreadScratch();

    /// <summary>What one thread reuses from one serialization to the next.</summary>
    private sealed class ThreadScratch
    {
        internal byte[]? buffer;
        internal ExtendedBinaryWriter? writer;
        internal ExtendedBinaryReader? reader;
    }

    /// <summary>Set where a development editor runs, which is where <see cref="verifySerialization"/> works.</summary>
    [ProcessWide("where the process runs (a development editor or not), the same for all its worlds")]
    internal static bool isDevelopmentEditor;

    public static byte[] staticBuffer => scratch.buffer ??= new byte[staticBufferSize];

    // One writer and one reader per thread are reused so that a call allocates nothing of its own, however many
    // threads serialize at once; a nested call (from inside a serializer) gets a fresh one.
    private static ExtendedBinaryWriter rentWriter(byte[] buffer, int position)
    {
        ExtendedBinaryWriter? writer = Interlocked.Exchange(ref scratch.writer, null);
        if (writer == null)
        {
            return new ExtendedBinaryWriter(buffer, position);
        }
        writer.reset(buffer, position);
        return writer;
    }

    private static void returnWriter(ExtendedBinaryWriter writer) => scratch.writer = writer;

    private static ExtendedBinaryReader rentReader(byte[] data, int position, int length)
    {
        ExtendedBinaryReader? reader = Interlocked.Exchange(ref scratch.reader, null);
        if (reader == null)
        {
            return new ExtendedBinaryReader(data, position, length);
        }
        reader.reset(data, position, length);
        return reader;
    }

    private static void returnReader(ExtendedBinaryReader reader) => scratch.reader = reader;

    private static StaticSerializer serializerFor(object value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return StaticSerialization.getRegisteredSerializerForType(value.GetType()).serializer;
    }

    public static byte[] serialize(object value, bool includeHeader, StringLibrary? stringLibrary) =>
        serialize_temp(value, includeHeader, stringLibrary).toArray();

    /// <summary>The full encoding in the shared buffer; valid until the shared buffer is next used.</summary>
    public static BufferAccess serialize_temp(object value, bool includeHeader, StringLibrary? stringLibrary) =>
        serialize_buffer(staticBuffer, 0, value, includeHeader, stringLibrary);

    public static byte[] serialize_diff(object? previousValue, object value, bool includeHeader, StringLibrary? stringLibrary) =>
        serialize_diff_temp(previousValue, value, includeHeader, stringLibrary).toArray();

    /// <summary>The diff encoding in the shared buffer; valid until the shared buffer is next used.</summary>
    public static BufferAccess serialize_diff_temp(object? previousValue, object value, bool includeHeader, StringLibrary? stringLibrary)
    {
        StaticSerializer serializer = serializerFor(value);
        ExtendedBinaryWriter writer = rentWriter(staticBuffer, 0);
        try
        {
            serializer.write_diff(writer, previousValue, value, includeHeader, stringLibrary);
            writer.Flush();
            return new BufferAccess(writer.buffer, 0, writer.bytesWritten);
        }
        finally
        {
            returnWriter(writer);
        }
    }

    /// <summary>Writes the full encoding into <paramref name="buffer"/> from <paramref name="bufferPosition"/> on.</summary>
    public static BufferAccess serialize_buffer(byte[] buffer, int bufferPosition, object value, bool includeHeader, StringLibrary? stringLibrary)
    {
        StaticSerializer serializer = serializerFor(value);
        ExtendedBinaryWriter writer = rentWriter(buffer, bufferPosition);
        try
        {
            serializer.write(writer, value, includeHeader, stringLibrary);
            writer.Flush();
            return new BufferAccess(buffer, bufferPosition, writer.bytesWritten);
        }
        finally
        {
            returnWriter(writer);
        }
    }

    /// <summary>Reads a <paramref name="type"/> from <paramref name="length"/> bytes at <paramref name="position"/>; bytes after the record are ignored.</summary>
    public static object deserialize_untyped(byte[] data, int length, int position, Type type, bool includeHeader, StringLibrary? stringLibrary)
    {
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        ExtendedBinaryReader reader = rentReader(data, position, length);
        try
        {
            return serializer.read(reader, includeHeader, stringLibrary);
        }
        finally
        {
            returnReader(reader);
        }
    }

    public static object deserialize_untyped(byte[] data, Type type, bool includeHeader, StringLibrary? stringLibrary)
    {
        ArgumentNullException.ThrowIfNull(data);
        return deserialize_untyped(data, data.Length, 0, type, includeHeader, stringLibrary);
    }

    /// <summary>
    /// <see cref="deserialize_untyped(byte[], Type, bool, StringLibrary?)"/> into <paramref name="target"/>, an instance nobody holds,
    /// where the type allows; its nested records go into those of its own that <paramref name="nestedTargets"/> frees.
    /// </summary>
    public static object deserialize_into_untyped(byte[] data, Type type, object target, bool includeHeader, StringLibrary? stringLibrary,
        INestedRecordTargets? nestedTargets = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(target);
        ExtendedBinaryReader reader = rentReader(data, 0, data.Length);
        try
        {
            return StaticSerialization.getRegisteredSerializerForType(type).serializer.read_into(reader, target, includeHeader, stringLibrary, nestedTargets);
        }
        finally
        {
            returnReader(reader);
        }
    }

    public static object? deserialize_diff_untyped(object? previousValue, byte[] data, Type type, bool includeHeader, StringLibrary? stringLibrary)
    {
        ArgumentNullException.ThrowIfNull(data);
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        ExtendedBinaryReader reader = rentReader(data, 0, data.Length);
        try
        {
            return serializer.read_diff(reader, previousValue, includeHeader, stringLibrary);
        }
        finally
        {
            returnReader(reader);
        }
    }

    /// <summary>
    /// <see cref="deserialize_diff_untyped"/> into <paramref name="target"/>, an instance nobody holds, where the diff's form
    /// allows; its changed nested records go into those of its own that <paramref name="nestedTargets"/> frees.
    /// </summary>
    public static object? deserialize_diff_into_untyped(object? previousValue, byte[] data, Type type, object target, bool includeHeader, StringLibrary? stringLibrary,
        INestedRecordTargets? nestedTargets = null)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(target);
        StaticSerializer serializer = StaticSerialization.getRegisteredSerializerForType(type).serializer;
        ExtendedBinaryReader reader = rentReader(data, 0, data.Length);
        try
        {
            return serializer.read_diff_into(reader, previousValue, target, includeHeader, stringLibrary, nestedTargets);
        }
        finally
        {
            returnReader(reader);
        }
    }

    private static T castResult<T>(object? result) =>
        result is T typed ? typed : throw new InvalidCastException("Failed to cast deserialization result: " + Convert.ToString(result, CultureInfo.InvariantCulture));

    public static T deserialize<T>(byte[] data, bool includeHeader, StringLibrary? stringLibrary) =>
        castResult<T>(deserialize_untyped(data, typeof(T), includeHeader, stringLibrary));

    public static T deserialize<T>(BufferAccess data, bool includeHeader, StringLibrary? stringLibrary) =>
        castResult<T>(deserialize_untyped(data.buffer, data.length, data.position, typeof(T), includeHeader, stringLibrary));

    public static T deserialize<T>(byte[] data, Type type, bool includeHeader, StringLibrary? stringLibrary) =>
        castResult<T>(deserialize_untyped(data, type, includeHeader, stringLibrary));

    public static T deserialize<T>(byte[] data, int length, int position, bool includeHeader, StringLibrary? stringLibrary) =>
        castResult<T>(deserialize_untyped(data, length, position, typeof(T), includeHeader, stringLibrary));

    public static T deserialize_diff<T>(T? previousValue, byte[] data, Type type, bool includeHeader, StringLibrary? stringLibrary) =>
        castResult<T>(deserialize_diff_untyped(previousValue, data, type, includeHeader, stringLibrary));

    public static string getTypeSerializationName(Type stateType) =>
        StaticSerialization.getRegisteredSerializerForType(stateType).serializationName;

    public static Type getTypeForSerializationName(string serializationName) =>
        StaticSerialization.getRegisteredSerializerForSerializationName(serializationName).representedType;

    /// <summary>
    /// A development check that <paramref name="resultToVerify"/> reads back into a record that serializes to the
    /// same bytes. Works only in a development editor.
    /// </summary>
    public static void verifySerialization(object value, bool includeHeader, StringLibrary? stringLibrary, byte[] resultToVerify)
    {
        if (!isDevelopmentEditor)
        {
            throw new InvalidOperationException("verifySerialization called outside of editor");
        }
        string typeName = value.GetType().FullName!;
        try
        {
            object reread = deserialize_untyped(resultToVerify, value.GetType(), includeHeader, stringLibrary);
            byte[] reserialized = serialize(reread, includeHeader, stringLibrary);
            if (!reserialized.AsSpan().SequenceEqual(resultToVerify))
            {
                throw new InvalidOperationException("Verify serialization failed: Re-serialized bytes do not match first pass bytes: (lengths) "
                    + reserialized.Length.ToString(CultureInfo.InvariantCulture) + " vs. " + resultToVerify.Length.ToString(CultureInfo.InvariantCulture) + ", " + typeName);
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Exception while verifying serialization: " + typeName, e);
        }
    }

    /// <summary>Diffs are not verified.</summary>
    public static void verifySerialization_diff(object? previousValue, object value, bool includeHeader, StringLibrary? stringLibrary, byte[] resultToVerify)
    {
    }
}
