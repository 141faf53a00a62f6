using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Maps in the full form (a varint count, then key and value of every entry in iteration order) and in the diff
/// form (three count bytes for added, changed and removed entries and those entries, or 255 for no change).
/// </summary>
public static class MapEncoding
{
    public static void write<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryWriter writer, Dictionary<TKey, TValue> map,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue>
    {
        writer.Write7BitEncodedIntPublic(map.Count);
        // The enumerator is walked by hand: its Dispose does nothing, and leaving out the try/finally of a foreach
        // spares the shared code for reference-type keys or values an indirect call to it on every map.
        Dictionary<TKey, TValue>.Enumerator entries = map.GetEnumerator();
        while (entries.MoveNext())
        {
            KeyValuePair<TKey, TValue> entry = entries.Current;
            keys.write(writer, entry.Key, stringLibrary);
            SerializerSupport.checkItem(entry.Value, fieldName);
            values.write(writer, entry.Value, stringLibrary);
        }
    }

    /// <summary>Reads a full map; a repeated key keeps the later value, a negative count reads as an empty map.</summary>
    public static Dictionary<TKey, TValue> read<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue>
    {
        int minEntryBytes = keys.minBytes + values.minBytes;
        int count = SerializerSupport.readMapCount(reader, minEntryBytes, fieldName);
        return fill(reader, new Dictionary<TKey, TValue>(SerializerSupport.capacityFor(reader, count, minEntryBytes, values.holdsCollections)), count, keys, values,
            stringLibrary);
    }

    /// <summary>Sets a full map's <paramref name="count"/> entries in <paramref name="map"/> (a repeated key keeps the later value): a new read's and a read into a map alike.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Dictionary<TKey, TValue> fill<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader, Dictionary<TKey, TValue> map, int count,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue>
    {
        for (int i = 0; i < count; i++)
        {
            TKey key = keys.read(reader, stringLibrary);
            map[key] = values.read(reader, stringLibrary);
        }
        return map;
    }

    /// <summary>
    /// <see cref="read{TKey, TValue, TKeyCodec, TValueCodec}"/> into <paramref name="target"/>, the map the instance being read
    /// into holds, when <paramref name="nestedTargets"/> free it (nobody else holds it), else into the one they give instead:
    /// cleared and filled in the encoding's order, so that it holds and walks its entries as a new read's map does.
    /// Otherwise, and without targets, a new map.
    /// </summary>
    public static Dictionary<TKey, TValue> readInto<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader, Dictionary<TKey, TValue>? target,
        INestedRecordTargets? nestedTargets, TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue>
    {
        var into = fillable(target, null, nestedTargets);
        if (into == null) return read<TKey, TValue, TKeyCodec, TValueCodec>(reader, keys, values, stringLibrary, fieldName);
        int count = SerializerSupport.readMapCount(reader, keys.minBytes + values.minBytes, fieldName);
        // Cleared, the map adds entries from its first slot on, as a new one does.
        into.Clear();
        return fill(reader, into, count, keys, values, stringLibrary);
    }

    /// <summary>
    /// The map a read may fill in place of <paramref name="target"/>: that map when the targets free it, else the one they give
    /// instead, never <paramref name="previous"/>, and only a plain map with the default comparer (a map of a class of its
    /// own, or with a comparer of its own, would not hold the keys as a new map does); null for none.
    /// </summary>
    static Dictionary<TKey, TValue>? fillable<TKey, TValue>(Dictionary<TKey, TValue>? target, Dictionary<TKey, TValue>? previous, INestedRecordTargets? nestedTargets)
        where TKey : notnull
    {
        if (target == null || nestedTargets == null) return null;
        if (!ReferenceEquals(target, previous) && isPlain(target) && nestedTargets.mayWrite(target)) return target;
        return nestedTargets.freeInstead(target) is Dictionary<TKey, TValue> instead && isPlain(instead) && !ReferenceEquals(instead, previous)
            && !ReferenceEquals(instead, target) ? instead : null;
    }

    static bool isPlain<TKey, TValue>(Dictionary<TKey, TValue> map) where TKey : notnull =>
        map.GetType() == typeof(Dictionary<TKey, TValue>) && map.Comparer.Equals(EqualityComparer<TKey>.Default);

    /// <summary>As <see cref="readInto{TKey, TValue, TKeyCodec, TValueCodec}"/>, after the presence flag of a map that may be null.</summary>
    public static Dictionary<TKey, TValue>? readNullableInto<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader, Dictionary<TKey, TValue>? target,
        INestedRecordTargets? nestedTargets, TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue> =>
        reader.ReadBoolean() ? readInto(reader, target, nestedTargets, keys, values, stringLibrary, fieldName) : null;

    /// <summary>A presence flag, then the map when there is one.</summary>
    public static void writeNullable<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryWriter writer, Dictionary<TKey, TValue>? map,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue>
    {
        writer.Write(map != null);
        if (map != null)
        {
            write(writer, map, keys, values, stringLibrary, fieldName);
        }
    }

    public static Dictionary<TKey, TValue>? readNullable<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IValueCodec<TValue> =>
        reader.ReadBoolean() ? read<TKey, TValue, TKeyCodec, TValueCodec>(reader, keys, values, stringLibrary, fieldName) : null;

    /// <summary>
    /// The map diff of <paramref name="map"/> against <paramref name="previous"/> (null counts as empty): added
    /// entries in full, changed ones with their change payload, both in the new map's order, then the removed keys
    /// in the previous map's order.
    /// </summary>
    public static void writeDiff<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryWriter writer, Dictionary<TKey, TValue>? previous,
        Dictionary<TKey, TValue> map, TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IDiffCodec<TValue>
    {
        int added = 0, changed = 0, removed = 0;
        foreach (KeyValuePair<TKey, TValue> entry in map)
        {
            SerializerSupport.checkItem(entry.Value, fieldName);
            if (previous == null || !previous.TryGetValue(entry.Key, out TValue? before))
            {
                added++;
            }
            else if (values.changed(before, entry.Value))
            {
                changed++;
            }
        }
        if (previous != null)
        {
            foreach (KeyValuePair<TKey, TValue> entry in previous)
            {
                if (!map.ContainsKey(entry.Key))
                {
                    removed++;
                }
            }
        }

        if (added + changed + removed == 0)
        {
            writer.Write((byte)255);
            return;
        }
        SerializerSupport.checkMapDiffCounts(added, changed, removed, fieldName);
        writer.Write((byte)added);
        writer.Write((byte)changed);
        writer.Write((byte)removed);
        if (added != 0)
        {
            foreach (KeyValuePair<TKey, TValue> entry in map)
            {
                if (previous == null || !previous.ContainsKey(entry.Key))
                {
                    keys.write(writer, entry.Key, stringLibrary);
                    values.write(writer, entry.Value, stringLibrary);
                }
            }
        }
        if (changed != 0)
        {
            foreach (KeyValuePair<TKey, TValue> entry in map)
            {
                if (previous!.TryGetValue(entry.Key, out TValue? before) && values.changed(before, entry.Value))
                {
                    keys.write(writer, entry.Key, stringLibrary);
                    values.writeChange(writer, before, entry.Value, stringLibrary);
                }
            }
        }
        if (removed != 0)
        {
            foreach (KeyValuePair<TKey, TValue> entry in previous!)
            {
                if (!map.ContainsKey(entry.Key))
                {
                    keys.write(writer, entry.Key, stringLibrary);
                }
            }
        }
    }

    /// <summary>
    /// Reads a map diff. The byte 255 keeps the previous map object itself; otherwise a new map holds the previous
    /// entries with the diff's added, changed and removed entries applied.
    /// </summary>
    public static Dictionary<TKey, TValue>? readDiff<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader, Dictionary<TKey, TValue>? previous,
        TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IDiffCodec<TValue> =>
        readDiffInto(reader, previous, null, null, keys, values, stringLibrary, fieldName);

    /// <summary>
    /// <see cref="readDiff{TKey, TValue, TKeyCodec, TValueCodec}"/>, the new map written into <paramref name="target"/> (never
    /// <paramref name="previous"/>) when <paramref name="nestedTargets"/> free it, else into the one they give instead: cleared,
    /// then the previous entries in their order and the diff's applied, so that it holds and walks its entries as the new
    /// map would.
    /// </summary>
    public static Dictionary<TKey, TValue>? readDiffInto<TKey, TValue, TKeyCodec, TValueCodec>(ExtendedBinaryReader reader, Dictionary<TKey, TValue>? previous,
        Dictionary<TKey, TValue>? target, INestedRecordTargets? nestedTargets, TKeyCodec keys, TValueCodec values, StringLibrary? stringLibrary, string fieldName)
        where TKey : notnull
        where TKeyCodec : IValueCodec<TKey>
        where TValueCodec : IDiffCodec<TValue>
    {
        int added = reader.ReadByte();
        if (added == 255)
        {
            return previous;
        }
        int changed = reader.ReadByte();
        int removed = reader.ReadByte();
        Dictionary<TKey, TValue>? map = fillable(target, previous, nestedTargets);
        if (map != null)
        {
            map.Clear();
            if (previous != null)
            {
                foreach (KeyValuePair<TKey, TValue> entry in previous) map.Add(entry.Key, entry.Value);
            }
        }
        else
        {
            map = previous == null ? new() : new(previous);
        }
        for (int i = 0; i < added; i++)
        {
            TKey key = keys.read(reader, stringLibrary);
            map[key] = values.read(reader, stringLibrary);
        }
        for (int i = 0; i < changed; i++)
        {
            TKey key = keys.read(reader, stringLibrary);
            if (previous == null || !previous.TryGetValue(key, out TValue? before))
            {
                throw SerializerSupport.missingMapKey(fieldName);
            }
            TValue value = values.readChange(reader, before, stringLibrary);
            SerializerSupport.checkItemInData(value, fieldName);
            map[key] = value;
        }
        for (int i = 0; i < removed; i++)
        {
            map.Remove(keys.read(reader, stringLibrary));
        }
        return map;
    }
}

/// <summary>A map as the value of another map, in a record without diffs.</summary>
public readonly struct MapCodec<TKey, TValue, TKeyCodec, TValueCodec>(TKeyCodec keys, TValueCodec values, string fieldName) : IValueCodec<Dictionary<TKey, TValue>>
    where TKey : notnull
    where TKeyCodec : IValueCodec<TKey>
    where TValueCodec : IValueCodec<TValue>
{
    private readonly TKeyCodec _keys = keys;
    private readonly TValueCodec _values = values;
    private readonly string _fieldName = fieldName;

    public int minBytes => 1;

    public bool holdsCollections => true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, Dictionary<TKey, TValue> value, StringLibrary? stringLibrary) =>
        MapEncoding.write(writer, value, _keys, _values, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<TKey, TValue> read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) =>
        MapEncoding.read<TKey, TValue, TKeyCodec, TValueCodec>(reader, _keys, _values, stringLibrary, _fieldName);
}

/// <summary>
/// A map as a value in a record with diffs: a map field, or the value of another map. Changed when the map object
/// is another; its change payload is the map diff, which has no form for a map that became null.
/// </summary>
public readonly struct MapDiffCodec<TKey, TValue, TKeyCodec, TValueCodec>(TKeyCodec keys, TValueCodec values, string fieldName) : IRecordDiffCodec<Dictionary<TKey, TValue>>
    where TKey : notnull
    where TKeyCodec : IValueCodec<TKey>
    where TValueCodec : IDiffCodec<TValue>
{
    private readonly TKeyCodec _keys = keys;
    private readonly TValueCodec _values = values;
    private readonly string _fieldName = fieldName;

    public int minBytes => 1;

    public bool holdsCollections => true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void write(ExtendedBinaryWriter writer, Dictionary<TKey, TValue> value, StringLibrary? stringLibrary) =>
        MapEncoding.write(writer, value, _keys, _values, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<TKey, TValue> read(ExtendedBinaryReader reader, StringLibrary? stringLibrary) =>
        MapEncoding.read<TKey, TValue, TKeyCodec, TValueCodec>(reader, _keys, _values, stringLibrary, _fieldName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool changed(Dictionary<TKey, TValue> previous, Dictionary<TKey, TValue> value) => !ReferenceEquals(previous, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void writeChange(ExtendedBinaryWriter writer, Dictionary<TKey, TValue> previous, Dictionary<TKey, TValue> value, StringLibrary? stringLibrary)
    {
        if (value == null)
        {
            throw SerializerSupport.absentMapInDiff(_fieldName);
        }
        MapEncoding.writeDiff(writer, previous, value, _keys, _values, stringLibrary, _fieldName);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<TKey, TValue> readChange(ExtendedBinaryReader reader, Dictionary<TKey, TValue> previous, StringLibrary? stringLibrary) =>
        MapEncoding.readDiff(reader, previous, _keys, _values, stringLibrary, _fieldName)!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<TKey, TValue> readChangeInto(ExtendedBinaryReader reader, Dictionary<TKey, TValue> previous, Dictionary<TKey, TValue> target,
        INestedRecordTargets nestedTargets, StringLibrary? stringLibrary) =>
        MapEncoding.readDiffInto(reader, previous, target, nestedTargets, _keys, _values, stringLibrary, _fieldName)!;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Dictionary<TKey, TValue> readInto(ExtendedBinaryReader reader, Dictionary<TKey, TValue> target, INestedRecordTargets nestedTargets, StringLibrary? stringLibrary) =>
        MapEncoding.readInto(reader, target, nestedTargets, _keys, _values, stringLibrary, _fieldName);
}
