namespace Platform.Tests.Serialization;

/// <summary>Full and diff encodings through the registered serializers, each with its own buffer.</summary>
internal static class Wire
{
    /// <summary>The registered serializer of <paramref name="type"/>, for a value that cannot name its own type (null) or a writer of the test's own.</summary>
    public static StaticSerializer serializerOf(Type type) => StaticSerialization.getRegisteredSerializerForType(type).serializer;

    public static string full(object value, StringLibrary? library = null) =>
        Hex.written(w => serializerOf(value.GetType()).write(w, value, false, library));

    public static string diff(object? previous, object value, StringLibrary? library = null) =>
        Hex.written(w => serializerOf(value.GetType()).write_diff(w, previous, value, false, library));

    public static T read<T>(string hex, StringLibrary? library = null) =>
        (T)serializerOf(typeof(T)).read(Hex.reader(hex), false, library);

    public static T? readDiff<T>(T? previous, string hex, StringLibrary? library = null) where T : class =>
        (T?)serializerOf(typeof(T)).read_diff(Hex.reader(hex), previous, false, library);

    public static object? readDiffInto<T>(T? previous, object target, string hex, StringLibrary? library = null, INestedRecordTargets? nestedTargets = null)
        where T : class =>
        serializerOf(typeof(T)).read_diff_into(Hex.reader(hex), previous, target, false, library, nestedTargets);

    /// <summary>The message with which reading a malformed diff of <paramref name="type"/> fails; fails itself when the read succeeds.</summary>
    public static string readDiffFailure(Type type, object? previous, string hex, StringLibrary? library = null)
    {
        try
        {
            serializerOf(type).read_diff(Hex.reader(hex), previous, false, library);
        }
        catch (Exception error)
        {
            return error.Message;
        }
        throw new InvalidOperationException("The diff " + hex + " of " + type.Name + " was read without failing");
    }
}
