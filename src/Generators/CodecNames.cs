using System;
using System.Globalization;

namespace Generators;

/// <summary>
/// Names the codec struct that carries one kind of value through the serialization support's generic helpers,
/// and the expression that makes it (most are empty structs; a few hold a range or a field name).
/// </summary>
internal static class CodecNames
{
    private const string Platform = "global::Platform.";

    /// <summary>The codec type; <paramref name="diff"/> picks the map codec that also writes map diffs.</summary>
    public static string TypeOf(KindModel kind, bool diff) => kind.Kind switch
    {
        Kind.Bool => Platform + "BoolCodec",
        Kind.Byte => Platform + "ByteCodec",
        Kind.Enum => Platform + "EnumCodec<" + kind.TypeName + ">",
        Kind.Int32 => Platform + "Int32Codec",
        Kind.Int64 => Platform + "Int64Codec",
        Kind.Float => Platform + "FloatCodec",
        Kind.QuantizedFloat => Platform + "QuantizedFloatCodec",
        Kind.Double => Platform + "DoubleCodec",
        Kind.String => Platform + "StringCodec",
        Kind.ByteArray => Platform + "ByteArrayCodec",
        Kind.BufferAccess => Platform + "BufferAccessCodec",
        Kind.Vector2 or Kind.Vector3 or Kind.Vector4 or Kind.Quaternion or Kind.Color => Platform + kind.Kind + "Codec",
        Kind.Record => kind.StaticClass + ".Codec",
        Kind.Polymorphic => Platform + "PolymorphicCodec<" + kind.TypeName + ">",
        Kind.Optional => Platform + "OptionalCodec<" + kind.Element!.TypeName + ", " + TypeOf(kind.Element, diff) + ">",
        Kind.List => Platform + "ListDiffCodec<" + kind.Element!.TypeName + ", " + TypeOf(kind.Element, diff) + ">",
        Kind.Map => Platform + (diff ? "MapDiffCodec<" : "MapCodec<") + kind.Key!.TypeName + ", " + kind.Element!.TypeName + ", "
            + TypeOf(kind.Key, diff) + ", " + TypeOf(kind.Element, diff) + ">",
        _ => throw new InvalidOperationException("No codec for " + kind.Kind),
    };

    /// <summary>An expression giving the codec of <paramref name="kind"/> for field <paramref name="field"/>.</summary>
    public static string Of(KindModel kind, bool diff, string field) => kind.Kind switch
    {
        Kind.QuantizedFloat => "new " + TypeOf(kind, diff) + "(" + FloatLiteral(kind.Range) + ")",
        Kind.Optional => "new " + TypeOf(kind, diff) + "(" + Of(kind.Element!, diff, field) + ")",
        Kind.List => "new " + TypeOf(kind, diff) + "(" + Of(kind.Element!, diff, field) + ", " + Quote(field) + ")",
        Kind.Map => "new " + TypeOf(kind, diff) + "(" + Of(kind.Key!, diff, field) + ", " + Of(kind.Element!, diff, field) + ", " + Quote(field) + ")",
        _ => "default(" + TypeOf(kind, diff) + ")",
    };

    /// <summary>
    /// The codec of a field inside a diff. A nullable text, byte array or list carries a presence bool in its
    /// payload; a nullable record does not (its mode byte says absent), nor does a nullable map.
    /// </summary>
    public static string OfDiffField(KindModel kind, string field)
    {
        if (kind.Nullable && kind.Kind is Kind.String or Kind.ByteArray or Kind.List)
        {
            return "new " + Platform + "NullableCodec<" + kind.TypeName + ", " + TypeOf(kind, diff: true) + ">(" + Of(kind, diff: true, field) + ")";
        }
        return Of(kind, diff: true, field);
    }

    public static string Quote(string text) => "\"" + text.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";

    public static string FloatLiteral(float value) => value.ToString("R", CultureInfo.InvariantCulture) + "f";

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
