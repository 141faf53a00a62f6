using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;

namespace Platform;

/// <summary>
/// What the generated serializers share: change tests, quantized floats, checked counts, polymorphic records and
/// the failures with their fixed texts.
/// </summary>
public static class SerializerSupport
{
    /// <summary>How deep records may nest inside one another, on writing and on reading.</summary>
    public const int maxNestingDepth = 64;

    /// <summary>A full list's count travels as a signed 16-bit number.</summary>
    public const int maxListCount = short.MaxValue;

    /// <summary>List diffs carry counts and indices as single bytes, 255 being the end code.</summary>
    public const int maxDiffListCount = 255;

    /// <summary>A map diff's added count of 255 would read as the unchanged-map marker.</summary>
    public const int maxMapDiffAddedCount = 254;

    public const int maxMapDiffCount = 255;

    /// <summary>Squared distance below which vectors and colours count as unchanged.</summary>
    public const float vectorChangeThreshold = 0.00001f * 0.00001f;

    /// <summary>Rotations whose dot product is above this count as unchanged.</summary>
    public const float quaternionChangeThreshold = 0.999999f;

    public static T castValue<T>(object value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value as T ?? throw wrongType(typeof(T), value);
    }

    public static T? castValueOrNull<T>(object? value) where T : class =>
        value == null ? null : value as T ?? throw wrongType(typeof(T), value);

    private static InvalidCastException wrongType(Type expected, object value) =>
        new("Serializer of " + expected.FullName + " given a " + value.GetType().FullName);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed(Vector2 previous, Vector2 value)
    {
        float dx = value.X - previous.X;
        float dy = value.Y - previous.Y;
        return !(dx * dx + dy * dy < vectorChangeThreshold);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed(Vector3 previous, Vector3 value)
    {
        float dx = value.X - previous.X;
        float dy = value.Y - previous.Y;
        float dz = value.Z - previous.Z;
        return !(dx * dx + dy * dy + dz * dz < vectorChangeThreshold);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed(Vector4 previous, Vector4 value)
    {
        float dx = value.X - previous.X;
        float dy = value.Y - previous.Y;
        float dz = value.Z - previous.Z;
        float dw = value.W - previous.W;
        return !(dx * dx + dy * dy + dz * dz + dw * dw < vectorChangeThreshold);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed(Color previous, Color value) =>
        changed(new Vector4(previous.r, previous.g, previous.b, previous.a), new Vector4(value.r, value.g, value.b, value.a));

    /// <summary>A rotation and its negation count as changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool changed(Quaternion previous, Quaternion value) =>
        !(value.X * previous.X + value.Y * previous.Y + value.Z * previous.Z + value.W * previous.W > quaternionChangeThreshold);

    /// <summary>A float over 0 to <paramref name="rangeMax"/> as one byte, rounded half to even; NaN gives 0.</summary>
    public static byte quantizeToByte(float value, float rangeMax)
    {
        float scaled = rangeMax == 1f ? value * 255f : value / rangeMax * 255f;
        if (scaled < 0f)
        {
            scaled = 0f;
        }
        else if (scaled > 255f)
        {
            scaled = 255f;
        }
        double rounded = Math.Round((double)scaled, MidpointRounding.ToEven);
        return double.IsNaN(rounded) ? (byte)0 : (byte)rounded;
    }

    public static float dequantizeByte(byte value, float rangeMax)
    {
        float fraction = value / 255f;
        return rangeMax == 1f ? fraction : fraction * rangeMax;
    }

    public static void writeQuantizedByte(ExtendedBinaryWriter writer, float value, float rangeMax) =>
        writer.Write(quantizeToByte(value, rangeMax));

    public static float readQuantizedByte(ExtendedBinaryReader reader, float rangeMax) =>
        dequantizeByte(reader.ReadByte(), rangeMax);

    /// <summary>A full list's count, refused beyond what its 16-bit form can carry.</summary>
    public static void writeListCount(ExtendedBinaryWriter writer, int count, string fieldName)
    {
        if (count > maxListCount)
        {
            throw new InvalidOperationException("List too long to serialize: " + count.ToString(CultureInfo.InvariantCulture) + " items, at most " + maxListCount.ToString(CultureInfo.InvariantCulture) + " (value." + fieldName + ")");
        }
        writer.Write7BitEncodedIntPublic(count);
    }

    /// <summary>
    /// A full list's count. Negative counts and counts no writer produces fail; so does a count whose items
    /// cannot fit into the bytes left, each item taking at least <paramref name="minItemBytes"/>.
    /// </summary>
    public static int readListCount(ExtendedBinaryReader reader, int minItemBytes, string fieldName)
    {
        int count = reader.Read7BitEncodedIntPublic();
        if (count < 0 || count > maxListCount)
        {
            throw new InvalidDataException("List count out of range in serialized data: " + count.ToString(CultureInfo.InvariantCulture) + " (value." + fieldName + ")");
        }
        checkItemsFit(reader, count, minItemBytes, "list", fieldName);
        return count;
    }

    /// <summary>A full map's count; a negative count reads as an empty map.</summary>
    public static int readMapCount(ExtendedBinaryReader reader, int minEntryBytes, string fieldName)
    {
        int count = reader.Read7BitEncodedIntPublic();
        if (count <= 0)
        {
            return 0;
        }
        checkItemsFit(reader, count, minEntryBytes, "map", fieldName);
        return count;
    }

    private static void checkItemsFit(ExtendedBinaryReader reader, int count, int minItemBytes, string kind, string fieldName)
    {
        if ((long)count * minItemBytes > reader.remaining)
        {
            throw new EndOfStreamException("Serialized " + kind + " of " + count.ToString(CultureInfo.InvariantCulture) + " items cannot fit into the " + reader.remaining.ToString(CultureInfo.InvariantCulture) + " bytes left (value." + fieldName + ")");
        }
    }

    /// <summary>
    /// How many items a list or map of values that hold collections of their own reserves ahead at most; it grows
    /// beyond that as items are read. Their own reservations each measure the same remaining bytes, so reserving by
    /// those bytes at every level would multiply with the depth of nesting.
    /// </summary>
    public const int maxNestedReservation = 4;

    /// <summary>
    /// Room to reserve for <paramref name="count"/> items of at least <paramref name="minItemBytes"/> bytes each
    /// (taken as at least one): never more items than the bytes left can hold, so a count from hostile data reserves
    /// no more than a fixed multiple of those bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int capacityFor(ExtendedBinaryReader reader, int count, int minItemBytes, bool itemsHoldCollections) =>
        Math.Min(Math.Min(count, reader.remaining / Math.Max(minItemBytes, 1)), itemsHoldCollections ? maxNestedReservation : int.MaxValue);

    /// <summary>
    /// Room to reserve for a list diff of <paramref name="count"/> items: the previous items it may keep, and as
    /// many new ones as the bytes left can carry, each with its index byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int diffCapacityFor(ExtendedBinaryReader reader, int count, int previousCount, int minItemBytes, bool itemsHoldCollections)
    {
        int carried = reader.remaining / (Math.Max(minItemBytes, 1) + 1);
        return Math.Min(count, previousCount + (itemsHoldCollections ? Math.Min(carried, maxNestedReservation) : carried));
    }

    /// <summary>The value of a field that must hold one, or the failure that names the field.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T required<T>(T? value, string fieldName, string typeFullName) where T : class =>
        value ?? throw absentField(fieldName, typeFullName);

    /// <summary>Fails on a null list item or map value; value types, optional ones included, always pass.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void checkItem<T>(T item, string fieldName)
    {
        if (!typeof(T).IsValueType && item is null)
        {
            throw absentItem(fieldName);
        }
    }

    /// <summary>Fails on a list item or map value that a diff read as absent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void checkItemInData<T>(T item, string fieldName)
    {
        if (!typeof(T).IsValueType && item is null)
        {
            throw absentInData(fieldName);
        }
    }

    public static void checkDiffListCount(int count, string fieldName)
    {
        if (count > maxDiffListCount)
        {
            throw new InvalidOperationException("List too long for a diff: " + count.ToString(CultureInfo.InvariantCulture) + " items, at most " + maxDiffListCount.ToString(CultureInfo.InvariantCulture) + " (value." + fieldName + ")");
        }
    }

    public static void checkMapDiffCounts(int added, int changed, int removed, string fieldName)
    {
        if (added > maxMapDiffAddedCount || changed > maxMapDiffCount || removed > maxMapDiffCount)
        {
            throw new InvalidOperationException("Map changes too many for a diff: " + added.ToString(CultureInfo.InvariantCulture) + " added (at most " + maxMapDiffAddedCount.ToString(CultureInfo.InvariantCulture) + "), "
                + changed.ToString(CultureInfo.InvariantCulture) + " changed, " + removed.ToString(CultureInfo.InvariantCulture) + " removed (at most " + maxMapDiffCount.ToString(CultureInfo.InvariantCulture) + " each) (value." + fieldName + ")");
        }
    }

    /// <summary>A buffer slice as a byte block; the default slice, over no buffer, is an empty block.</summary>
    public static void writeBufferAccess(ExtendedBinaryWriter writer, Serialization.BufferAccess value)
    {
        if (value.buffer == null && value.position == 0 && value.length == 0)
        {
            writer.Write7BitEncodedIntPublic(0);
            return;
        }
        writer.writeBytesWithShortLength(value.buffer!, value.position, value.length);
    }

    /// <summary>A nested record under its own serialization name (a plain text), then its full encoding.</summary>
    public static void writePolymorphic(ExtendedBinaryWriter writer, object value, StringLibrary? stringLibrary)
    {
        StaticSerialization.RegisteredSerializer registration = StaticSerialization.getRegisteredSerializerForType(value.GetType());
        writer.Write(registration.serializationName);
        registration.serializer.write(writer, value, false, stringLibrary);
    }

    public static T readPolymorphic<T>(ExtendedBinaryReader reader, StringLibrary? stringLibrary) where T : class
    {
        string serializationName = reader.ReadString();
        StaticSerialization.RegisteredSerializer registration = StaticSerialization.getRegisteredSerializerForSerializationName(serializationName);
        // A name from the stream may belong to any registered class: refuse one that cannot stand in the field
        // before its serializer reads anything.
        if (!typeof(T).IsAssignableFrom(registration.representedType))
        {
            throw new InvalidCastException("Polymorphic record " + serializationName + " is a " + registration.representedType.FullName + ", not a " + typeof(T).FullName);
        }
        object value = registration.serializer.read(reader, false, stringLibrary);
        return value as T ?? throw new InvalidCastException("Polymorphic record " + serializationName + " read as " + value.GetType().FullName + ", not a " + typeof(T).FullName);
    }

    public static InvalidDataException terminator(int code, string typeFullName) =>
        new("Terminating read code expected, got: " + code.ToString(CultureInfo.InvariantCulture) + " (" + typeFullName + ")");

    public static InvalidDataException itemTerminator(int code, string fieldName) =>
        new("Terminating item read code expected, got: " + code.ToString(CultureInfo.InvariantCulture) + " (value." + fieldName + ")");

    public static InvalidOperationException absentField(string fieldName, string typeFullName) =>
        new("Field that must hold a value is null: value." + fieldName + " (" + typeFullName + ")");

    public static InvalidOperationException absentItem(string fieldName) =>
        new("Null item or key in a serialized list or map (value." + fieldName + ")");

    public static InvalidOperationException absentMapInDiff(string fieldName) =>
        new("A map cannot become null in a diff (value." + fieldName + ")");

    public static InvalidDataException absentInData(string fieldName) =>
        new("Serialized diff gives no value where one is required (value." + fieldName + ")");

    public static InvalidDataException diffWithoutPrevious(string typeFullName) =>
        new("Serialized diff needs a previous value, but none was given (" + typeFullName + ")");

    public static InvalidDataException missingListItem(int index, int previousCount, string fieldName) =>
        new("List diff keeps item " + index.ToString(CultureInfo.InvariantCulture) + " but the previous list has " + previousCount.ToString(CultureInfo.InvariantCulture) + " items (value." + fieldName + ")");

    public static InvalidDataException missingMapKey(string fieldName) =>
        new("Map diff changes an entry the previous map lacks (value." + fieldName + ")");
}
