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

    /// <summary>
    /// <see cref="read"/> into <paramref name="target"/> (an instance nobody holds, of the record's exact class) instead of a
    /// new instance, setting every field; a nested record is read into the target's own when <paramref name="nestedTargets"/>
    /// frees it, else it is a new one. Types without diffs, and an unfit target, read as <see cref="read"/> does.
    /// </summary>
    public virtual object read_into(ExtendedBinaryReader reader, object target, bool includeHeader, StringLibrary? stringLibrary, INestedRecordTargets? nestedTargets) =>
        read(reader, includeHeader, stringLibrary);

    /// <summary>Types without diffs keep this: nothing is written.</summary>
    public virtual void write_diff(ExtendedBinaryWriter writer, object? previousValue, object? value, bool includeHeader, StringLibrary? stringLibrary)
    {
    }

    /// <summary>Types without diffs keep this: nothing is read.</summary>
    public virtual object? read_diff(ExtendedBinaryReader reader, object? previousValue, bool includeHeader, StringLibrary? stringLibrary) => null;

    /// <summary>
    /// <see cref="read_diff"/>, writing a change against <paramref name="previousValue"/> into <paramref name="target"/>
    /// (an instance nobody holds, of the record's exact class) instead of a new instance. A changed nested record is
    /// read into the target's own when <paramref name="nestedTargets"/> frees it, else it is the one <see cref="read_diff"/>
    /// would give. Any other form of the diff, or an unfit target, reads as <see cref="read_diff"/> does.
    /// </summary>
    public virtual object? read_diff_into(ExtendedBinaryReader reader, object? previousValue, object target, bool includeHeader, StringLibrary? stringLibrary,
        INestedRecordTargets? nestedTargets) =>
        read_diff(reader, previousValue, includeHeader, stringLibrary);
}
