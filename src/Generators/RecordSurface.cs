using System;
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;

namespace Generators;

/// <summary>
/// How far each generated member of one record is seen. A member is private unless something outside its static
/// class calls it: another record of the same assembly (a derived record calls its base's statics, a record with a
/// field of this one calls its full form, minimum and codec), hand-written code of the assembly that names it, or,
/// in an assembly whose records other assemblies derive from and carry (<see cref="Open"/>), any assembly at all.
/// </summary>
internal sealed class RecordSurface
{
    private readonly string _openAccess;
    private readonly bool _asBase;
    private readonly bool _asField;
    private readonly bool _asCodec;
    private readonly ImmutableHashSet<string> _named;

    private RecordSurface(string openAccess, bool open, bool asBase, bool asField, bool asCodec, ImmutableHashSet<string> named)
    {
        _openAccess = openAccess;
        Open = open;
        _asBase = asBase;
        _asField = asField;
        _asCodec = asCodec;
        _named = named;
    }

    /// <summary>Other assemblies' generated code calls this assembly's statics, so they keep the record's own access.</summary>
    public bool Open { get; }

    public string Type => Open ? _openAccess : "internal";

    public bool HasCodec => Open || _asCodec || _named.Contains("Codec");

    public string Codec => Open ? _openAccess : "internal";

    public string Write => Of(_asBase || _asField, "write");

    public string AllocatingRead => Of(_asField, "read");

    public string FillingRead => Of(_asBase, "read");

    public string WriteDiff => Of(_asBase, "write_diff");

    public string AllocatingReadDiff => Of(false, "read_diff");

    public string FillingReadDiff => Of(_asBase, "read_diff");

    public string MinFullBytes => Of(_asBase || _asField, "minFullBytes");

    public string Version => _named.Contains("version") ? "internal" : "private";

    public string HoldsCollections => _named.Contains("fullFormHoldsCollections") ? "internal" : "private";

    private string Of(bool calledByRecords, string member) =>
        Open ? _openAccess : calledByRecords || _named.Contains(member) ? "internal" : "private";

    /// <summary>
    /// The surface of every record of one assembly, from how the records use each other and the members that
    /// hand-written code names (static class name and member name).
    /// </summary>
    public static Dictionary<string, RecordSurface> Of(IReadOnlyCollection<RecordModel> records, bool open, IEnumerable<(string Class, string Member)> named)
    {
        var asBase = new HashSet<string>(StringComparer.Ordinal);
        var asField = new HashSet<string>(StringComparer.Ordinal);
        var asCodec = new HashSet<string>(StringComparer.Ordinal);
        foreach (RecordModel record in records)
        {
            if (record.BaseStaticClass != null)
            {
                asBase.Add(record.BaseStaticClass);
            }
            foreach (FieldModel field in record.Fields)
            {
                if (field.Kind is { Kind: Kind.Record, Nullable: false })
                {
                    // The full form calls the statics; only the diff form carries the value through its codec.
                    asField.Add(field.Kind.StaticClass!);
                    if (record.HasDiff)
                    {
                        asCodec.Add(field.Kind.StaticClass!);
                    }
                }
                else
                {
                    AddCodecs(field.Kind, asCodec);
                }
            }
        }
        var namedByClass = named.GroupBy(n => n.Class, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(n => n.Member).ToImmutableHashSet(StringComparer.Ordinal), StringComparer.Ordinal);
        var surfaces = new Dictionary<string, RecordSurface>(StringComparer.Ordinal);
        foreach (RecordModel record in records)
        {
            string qualified = SerializerEmitter.QualifiedGenerated(record, record.StaticName);
            surfaces[record.FullName] = new RecordSurface(
                record.Accessibility,
                open,
                asBase.Contains(qualified),
                asField.Contains(qualified),
                asCodec.Contains(qualified),
                namedByClass.TryGetValue(record.StaticName, out ImmutableHashSet<string>? members) ? members : ImmutableHashSet<string>.Empty);
        }
        return surfaces;
    }

    /// <summary>Every record a field's value carries through a codec: a nullable one, lists' and maps' items, optionals' values.</summary>
    private static void AddCodecs(KindModel kind, HashSet<string> asCodec)
    {
        if (kind.Kind == Kind.Record)
        {
            asCodec.Add(kind.StaticClass!);
        }
        if (kind.Element != null)
        {
            AddCodecs(kind.Element, asCodec);
        }
        if (kind.Key != null)
        {
            AddCodecs(kind.Key, asCodec);
        }
    }
}
