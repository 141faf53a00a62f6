using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Lists in the full form (a varint count, then every item) and in the diff form (a count byte, then the index and
/// payload of each new or changed item, then 255). Items travel through a codec struct, so nothing is allocated
/// beyond the lists that reading builds.
/// </summary>
public static class ListEncoding
{
    public static void write<T, TCodec>(ExtendedBinaryWriter writer, List<T> list, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T>
    {
        SerializerSupport.writeListCount(writer, list.Count, fieldName);
        foreach (T item in CollectionsMarshal.AsSpan(list))
        {
            SerializerSupport.checkItem(item, fieldName);
            items.write(writer, item, stringLibrary);
        }
    }

    public static List<T> read<T, TCodec>(ExtendedBinaryReader reader, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T>
    {
        int count = SerializerSupport.readListCount(reader, items.minBytes, fieldName);
        return fill(reader, new List<T>(SerializerSupport.capacityFor(reader, count, items.minBytes, items.holdsCollections)), count, items, stringLibrary);
    }

    /// <summary>Adds a full list's <paramref name="count"/> items to <paramref name="list"/>: a new read's and a read into a list alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static List<T> fill<T, TCodec>(ExtendedBinaryReader reader, List<T> list, int count, TCodec items, StringLibrary? stringLibrary)
        where TCodec : IValueCodec<T>
    {
        for (int i = 0; i < count; i++)
        {
            list.Add(items.read(reader, stringLibrary));
        }
        return list;
    }

    /// <summary>
    /// <see cref="read{T, TCodec}"/> into <paramref name="target"/>, the list the instance being read into holds, when
    /// <paramref name="nestedTargets"/> free it (nobody else holds it), else into the one they give instead: cleared and
    /// filled, with the items of a new read. Otherwise, and without targets, a new list.
    /// </summary>
    public static List<T> readInto<T, TCodec>(ExtendedBinaryReader reader, List<T>? target, INestedRecordTargets? nestedTargets, TCodec items,
        StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T>
    {
        var into = fillable(target, null, nestedTargets);
        if (into == null) return read<T, TCodec>(reader, items, stringLibrary, fieldName);
        int count = SerializerSupport.readListCount(reader, items.minBytes, fieldName);
        into.Clear();
        return fill(reader, into, count, items, stringLibrary);
    }

    /// <summary>
    /// The list a read may fill in place of <paramref name="target"/>: that list when the targets free it, else the one they
    /// give instead, never <paramref name="previous"/>, and only a plain list (one of a class of its own would keep what that
    /// class adds); null for none.
    /// </summary>
    static List<T>? fillable<T>(List<T>? target, List<T>? previous, INestedRecordTargets? nestedTargets)
    {
        if (target == null || nestedTargets == null) return null;
        if (!ReferenceEquals(target, previous) && target.GetType() == typeof(List<T>) && nestedTargets.mayWrite(target)) return target;
        return nestedTargets.freeInstead(target) is List<T> instead && instead.GetType() == typeof(List<T>) && !ReferenceEquals(instead, previous)
            && !ReferenceEquals(instead, target) ? instead : null;
    }

    /// <summary>As <see cref="readInto{T, TCodec}"/>, after the presence flag of a list that may be null.</summary>
    public static List<T>? readNullableInto<T, TCodec>(ExtendedBinaryReader reader, List<T>? target, INestedRecordTargets? nestedTargets, TCodec items,
        StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T> =>
        reader.ReadBoolean() ? readInto(reader, target, nestedTargets, items, stringLibrary, fieldName) : null;

    /// <summary>A presence flag, then the list when there is one.</summary>
    public static void writeNullable<T, TCodec>(ExtendedBinaryWriter writer, List<T>? list, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T>
    {
        writer.Write(list != null);
        if (list != null)
        {
            write(writer, list, items, stringLibrary, fieldName);
        }
    }

    public static List<T>? readNullable<T, TCodec>(ExtendedBinaryReader reader, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IValueCodec<T> =>
        reader.ReadBoolean() ? read<T, TCodec>(reader, items, stringLibrary, fieldName) : null;

    /// <summary>
    /// The list diff of <paramref name="list"/> against <paramref name="previous"/> (null counts as empty): items
    /// past the previous count in their full form, changed ones as their change payload.
    /// </summary>
    public static void writeDiff<T, TCodec>(ExtendedBinaryWriter writer, List<T>? previous, List<T> list, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IDiffCodec<T>
    {
        int count = list.Count;
        SerializerSupport.checkDiffListCount(count, fieldName);
        writer.Write((byte)count);
        if (count == 0)
        {
            return;
        }
        ReadOnlySpan<T> current = CollectionsMarshal.AsSpan(list);
        ReadOnlySpan<T> before = CollectionsMarshal.AsSpan(previous);
        for (int i = 0; i < current.Length; i++)
        {
            T item = current[i];
            SerializerSupport.checkItem(item, fieldName);
            if (i >= before.Length)
            {
                writer.Write((byte)i);
                items.write(writer, item, stringLibrary);
            }
            else if (items.changed(before[i], item))
            {
                writer.Write((byte)i);
                items.writeChange(writer, before[i], item, stringLibrary);
            }
        }
        writer.Write((byte)255);
    }

    /// <summary>Reads a list diff into a new list; items the diff does not carry are the previous list's own.</summary>
    public static List<T> readDiff<T, TCodec>(ExtendedBinaryReader reader, List<T>? previous, TCodec items, StringLibrary? stringLibrary, string fieldName)
        where TCodec : IDiffCodec<T> =>
        readDiffInto(reader, previous, null, null, items, stringLibrary, fieldName);

    /// <summary>
    /// <see cref="readDiff{T, TCodec}"/>, the new list written into <paramref name="target"/> (never <paramref name="previous"/>)
    /// when <paramref name="nestedTargets"/> free it, else into the one they give instead: cleared, then filled as the new
    /// list would be.
    /// </summary>
    public static List<T> readDiffInto<T, TCodec>(ExtendedBinaryReader reader, List<T>? previous, List<T>? target, INestedRecordTargets? nestedTargets, TCodec items,
        StringLibrary? stringLibrary, string fieldName)
        where TCodec : IDiffCodec<T>
    {
        int count = reader.ReadByte();
        int previousCount = previous?.Count ?? 0;
        List<T>? list = fillable(target, previous, nestedTargets);
        if (list != null)
        {
            list.Clear();
        }
        else
        {
            list = new List<T>(SerializerSupport.diffCapacityFor(reader, count, previousCount, items.minBytes, items.holdsCollections));
        }
        if (count == 0)
        {
            return list;
        }
        int code = reader.ReadByte();
        for (int i = 0; i < count; i++)
        {
            if (i == code)
            {
                T item = i < previousCount ? items.readChange(reader, previous![i], stringLibrary) : items.read(reader, stringLibrary);
                SerializerSupport.checkItemInData(item, fieldName);
                list.Add(item);
                code = reader.ReadByte();
            }
            else if (i < previousCount)
            {
                list.Add(previous![i]);
            }
            else
            {
                throw SerializerSupport.missingListItem(i, previousCount, fieldName);
            }
        }
        if (code != 255)
        {
            throw SerializerSupport.itemTerminator(code, fieldName);
        }
        return list;
    }
}

/// <summary>A list field of a record with diffs, as a value: changed when the list object is another.</summary>
public readonly struct ListDiffCodec<T, TCodec>(TCodec items, string fieldName) : IRecordDiffCodec<List<T>> where TCodec : IDiffCodec<T>
{
    private readonly TCodec _items = items;
    private readonly string _fieldName = fieldName;

    public int minBytes => 1;

    public bool holdsCollections => true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, List<T> value, StringLibrary? stringLibrary) =>
        ListEncoding.write(writer, value, _items, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<T> read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) =>
        ListEncoding.read<T, TCodec>(reader, _items, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool changed(List<T> previous, List<T> value) => !ReferenceEquals(previous, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeChange(ExtendedBinaryWriter writer, List<T> previous, List<T> value, StringLibrary? stringLibrary) =>
        ListEncoding.writeDiff(writer, previous, value, _items, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<T> readChange(ExtendedBinaryReader reader, List<T> previous, StringLibrary? stringLibrary) =>
        ListEncoding.readDiff(reader, previous, _items, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<T> readChangeInto(ExtendedBinaryReader reader, List<T> previous, List<T> target, INestedRecordTargets nestedTargets, StringLibrary? stringLibrary) =>
        ListEncoding.readDiffInto(reader, previous, target, nestedTargets, _items, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public List<T> readInto(ExtendedBinaryReader reader, List<T> target, INestedRecordTargets nestedTargets, StringLibrary? stringLibrary) =>
        ListEncoding.readInto(reader, target, nestedTargets, _items, stringLibrary, _fieldName);
}
