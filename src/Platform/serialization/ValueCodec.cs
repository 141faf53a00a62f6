namespace Platform;

/// <summary>
/// How one kind of value travels in the full form. Implemented by small structs: the generic list, map and
/// presence helpers take a codec as a struct type argument, so each use is specialized and inlined and allocates
/// nothing.
/// </summary>
public interface IValueCodec<T>
{
    /// <summary>The fewest bytes one value's full form takes, used to bound counts and reservations on reading.</summary>
    int minBytes { get; }

    /// <summary>
    /// Whether reading one value can build lists or maps of its own, so that a list of such values reserves little
    /// ahead: nested reservations would otherwise each claim the same remaining bytes.
    /// </summary>
    bool holdsCollections { get; }

    void write(ExtendedBinaryWriter writer, T value, StringLibrary? stringLibrary);

    T read(ExtendedBinaryReader reader, StringLibrary? stringLibrary);
}

/// <summary>A value kind that also travels in diffs: its change test and what a changed value carries.</summary>
public interface IDiffCodec<T> : IValueCodec<T>
{
    bool changed(T previous, T value);

    /// <summary>A changed value inside a diff: a nested diff for a record, a map diff for a map, else the full form.</summary>
    void writeChange(ExtendedBinaryWriter writer, T previous, T value, StringLibrary? stringLibrary);

    /// <summary>Reads what <see cref="writeChange"/> wrote; a record's diff may give null.</summary>
    T readChange(ExtendedBinaryReader reader, T previous, StringLibrary? stringLibrary);
}

/// <summary>A record, list or map carried in diffs, whose change can also be read into an instance the caller frees.</summary>
public interface IRecordDiffCodec<T> : IDiffCodec<T> where T : class
{
    /// <summary>
    /// <see cref="IDiffCodec{T}.readChange"/>, writing a change against <paramref name="previous"/> into
    /// <paramref name="target"/> when <paramref name="nestedTargets"/> frees it (and its own nested records likewise);
    /// any other form reads as <see cref="IDiffCodec{T}.readChange"/> does.
    /// </summary>
    T readChangeInto(ExtendedBinaryReader reader, T previous, T target, INestedRecordTargets nestedTargets, StringLibrary? stringLibrary);

    /// <summary>
    /// <see cref="IValueCodec{T}.read"/> into <paramref name="target"/> when <paramref name="nestedTargets"/> frees it (else into
    /// the instance they give instead, else into a new one), its own nested records likewise.
    /// </summary>
    T readInto(ExtendedBinaryReader reader, T target, INestedRecordTargets nestedTargets, StringLibrary? stringLibrary);
}
