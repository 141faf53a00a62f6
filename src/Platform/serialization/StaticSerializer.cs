namespace Platform;

/// <summary>Base of every generated serializer; one instance per serializable type, filed in the registry.</summary>
public abstract class StaticSerializer
{
    public abstract int getVersion();

    public abstract void write(ExtendedBinaryWriter writer, object value, bool includeHeader, StringLibrary? stringLibrary);

    public abstract object read(ExtendedBinaryReader reader, bool includeHeader, StringLibrary? stringLibrary);

    /// <summary>
    /// Reads the full form into <paramref name="value"/>, an instance of exactly this serializer's type, setting
    /// every field: an instance can be read into again and again without allocating it anew.
    /// </summary>
    public abstract void readInto(ExtendedBinaryReader reader, object value, bool includeHeader, StringLibrary? stringLibrary);

    /// <summary>Types without diffs keep this: nothing is written.</summary>
    public virtual void write_diff(ExtendedBinaryWriter writer, object? previousValue, object? value, bool includeHeader, StringLibrary? stringLibrary)
    {
    }

    /// <summary>Types without diffs keep this: nothing is read.</summary>
    public virtual object? read_diff(ExtendedBinaryReader reader, object? previousValue, bool includeHeader, StringLibrary? stringLibrary) => null;
}
