using System;
using System.Collections;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace Generators;

/// <summary>How a value travels; decided from the field's C# type and its field options.</summary>
internal enum Kind
{
    Bool,
    Byte,
    Enum,
    Int32,
    Int64,
    Float,
    QuantizedFloat,
    Double,
    String,
    ByteArray,
    BufferAccess,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Record,
    Polymorphic,
    List,
    Map,
    Optional,
}

/// <summary>
/// One value's encoding. <see cref="TypeName"/> is the fully qualified C# type; <see cref="StaticClass"/> the
/// generated static class of a nested record; <see cref="Element"/> the item of a list, the value of a map or the
/// inner value of an optional; <see cref="Nullable"/> a presence flag on a reference value; <see cref="Empty"/> a
/// nested record whose full form, bases included, has no fields, so that a null one has nothing to send either.
/// </summary>
internal sealed record KindModel(
    Kind Kind,
    string TypeName,
    string? StaticClass = null,
    float Range = 1f,
    KindModel? Element = null,
    KindModel? Key = null,
    bool Nullable = false,
    bool Empty = false)
{
    public bool IsReference => Kind is Kind.String or Kind.ByteArray or Kind.Record or Kind.Polymorphic or Kind.List or Kind.Map;

    /// <summary>
    /// The fewest bytes one value takes on the wire, used to refuse counts the data cannot hold. A record's own
    /// minimum is the constant generated with it, which the emitter names instead.
    /// </summary>
    public int MinBytes => Nullable ? 1 : Kind switch
    {
        Kind.Int64 or Kind.Double or Kind.Vector2 => 8,
        Kind.Float => 4,
        Kind.String => 2,
        Kind.Vector3 => 12,
        Kind.Vector4 or Kind.Quaternion or Kind.Color => 16,
        Kind.Record => 0,
        _ => 1,
    };
}

internal sealed record FieldModel(string Name, KindModel Kind);

/// <summary>A location that keeps no syntax tree alive, so models stay comparable between runs.</summary>
internal sealed record LocationInfo(string FilePath, TextSpan Span, LinePositionSpan LineSpan)
{
    public Location ToLocation() => Location.Create(FilePath, Span, LineSpan);

    public static LocationInfo? From(Location? location) =>
        location?.SourceTree is null ? null : new LocationInfo(location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);
}

internal sealed record DiagnosticInfo(DiagnosticDescriptor Descriptor, LocationInfo? Location, EquatableArray<string> Arguments)
{
    public Diagnostic ToDiagnostic() => Diagnostic.Create(Descriptor, Location?.ToLocation(), Arguments.ToArray());
}

/// <summary>Everything the emitter needs of one serializable class.</summary>
internal sealed record RecordModel(
    string Namespace,
    string Prefix,
    string TypeName,
    string FullName,
    string ErrorName,
    string Accessibility,
    bool IsAbstract,
    bool HasDiff,
    string? BaseStaticClass,
    short Version,
    EquatableArray<FieldModel> Fields,
    EquatableArray<DiagnosticInfo> Diagnostics,
    bool HoldsCollections,
    EquatableArray<string> NullableMaps,
    bool HasReaderConstructor = false)
{
    /// <summary>The expression the allocating readers make their value with: the reader's own constructor where the type has one.</summary>
    public string Construction => "new " + TypeName + (HasReaderConstructor ? "(default(" + RecordModelBuilder.ReaderConstructorArgument + "))" : "()");

    public string StaticName => Prefix + "_StaticSerialization";

    public bool HasErrors => Diagnostics.Any(d => d.Descriptor.DefaultSeverity == DiagnosticSeverity.Error);
}

/// <summary>An immutable array compared by its items, for the generator's incremental caching.</summary>
internal readonly struct EquatableArray<T> : IEquatable<EquatableArray<T>>, IEnumerable<T>
{
    private readonly T[]? _items;

    public EquatableArray(T[] items) => _items = items;

    public int Length => _items?.Length ?? 0;

    public T this[int index] => _items![index];

    public T[] ToArray() => _items?.ToArray() ?? Array.Empty<T>();

    public bool Equals(EquatableArray<T> other) =>
        (_items ?? Array.Empty<T>()).SequenceEqual(other._items ?? Array.Empty<T>());

    public override bool Equals(object? obj) => obj is EquatableArray<T> other && Equals(other);

    public override int GetHashCode()
    {
        int hash = 17;
        foreach (T item in _items ?? Array.Empty<T>())
        {
            hash = hash * 31 + (item?.GetHashCode() ?? 0);
        }
        return hash;
    }

    public IEnumerator<T> GetEnumerator() => ((IEnumerable<T>)(_items ?? Array.Empty<T>())).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
