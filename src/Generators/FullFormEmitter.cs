/*
 * Builds the C# text of a record's static write and read methods and appends it to a CodeBuilder.
 * Emit is the entry point: it emits write, then, for a record that is not abstract, a read that
 * constructs its instance, then the read that fills a given one, which the constructing read
 * calls. WriteField and ReadField pick the call for each field kind and form a pair: what one
 * writes, the other must take back in the same form. ReadFieldInto and the choices in
 * EmitFillingRead replace ReadField where a held instance may be reused. The emitted calls are
 * plain strings here, so a misspelled helper shows up only when the generated source is compiled.
 */
using System;

namespace Generators;

/// <summary>
/// Writes a record's full-form operations: the base part first, then one statement per own field in declaration
/// order. Plain values go straight to the writer and reader; everything else is one call into the serialization
/// support.
/// </summary>
internal static class FullFormEmitter
{
    private const string Support = SerializerEmitter.Support;
    /// <summary>
    /// The helper names under this class are built from the Kind member's own name, so Kind.Vector3
    /// becomes Vector3_write and Vector3_read. Renaming such a member changes the emitted call.
    /// </summary>
    private const string Special = "global::Platform.SpecialStaticSerialization";
    private const string Presence = "global::Platform.PresenceEncoding";
    private const string Lists = "global::Platform.ListEncoding";
    private const string Maps = "global::Platform.MapEncoding";

    /// <summary>
    /// The surface supplies the access text for each of the three methods separately, so they need
    /// not share one visibility.
    /// </summary>
    public static void Emit(CodeBuilder c, RecordModel record, RecordSurface surface)
    {
        c.Line();
        EmitWrite(c, record, surface.Write);
        // An abstract record cannot be constructed, so it gets only the filling read, which a
        // derived record's filling read calls for its base part.
        if (!record.IsAbstract)
        {
            c.Line();
            EmitAllocatingRead(c, record, surface.AllocatingRead);
        }
        c.Line();
        EmitFillingRead(c, record, surface.FillingRead);
    }

    private static void EmitWrite(CodeBuilder c, RecordModel record, string access)
    {
        c.Open(access + " static void write(" + SerializerEmitter.Writer + " writer, " + record.TypeName + " value, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary)");
        // The null check comes before beginNestedWrite, so a null record throws before this method
        // has written anything.
        c.Line("if (value == null) throw new global::System.ArgumentNullException(nameof(value));");
        c.Line("writer.beginNestedWrite();");
        // The base class writes its own fields through its own static class, so only this record's
        // fields are looped over below. EmitFillingRead must keep the same order, base first, or
        // the values would be read into the wrong fields.
        if (record.BaseStaticClass != null)
        {
            c.Line(record.BaseStaticClass + ".write(writer, value, false, stringLibrary);");
        }
        foreach (FieldModel field in record.Fields)
        {
            c.Line(WriteField(field.Kind, "value." + field.Name, field.Name, record.ErrorName) + ";");
        }
        c.Line("writer.endNestedWrite();");
        c.Close();
    }

    private static void EmitAllocatingRead(CodeBuilder c, RecordModel record, string access)
    {
        c.Open(access + " static " + record.TypeName + " read(" + SerializerEmitter.Reader + " reader, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary)");
        c.Line("reader.beginNestedRead();");
        // The new instance is then filled by the emitted four-parameter read; the value argument
        // in second place selects that overload instead of this one. The begin and end calls are
        // emitted here and not in the filling read, so the base parts read through filling reads
        // add no bracket of their own.
        c.Line("var value = " + record.Construction + ";");
        c.Line("read(reader, value, false, stringLibrary);");
        c.Line("reader.endNestedRead();");
        c.Line("return value;");
        c.Close();
    }

    private static void EmitFillingRead(CodeBuilder c, RecordModel record, string access)
    {
        // The parameter list is left open so that either a plain closing parenthesis or the extra
        // nestedTargets parameter can finish it.
        string signature = access + " static void read(" + SerializerEmitter.Reader + " reader, " + record.TypeName + " value, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary";
        // With diffs two overloads are emitted: the four-parameter one only forwards with null
        // targets, and the five-parameter one holds the body. Without diffs the four-parameter one
        // holds the body and no targets exist, so the body may mention nestedTargets only under
        // the same condition.
        if (record.HasDiff)
        {
            // A record with diffs reads its nested records into those the instance holds when targets free them; without, anew.
            c.Line(signature + ") => read(reader, value, includeHeader, stringLibrary, null);");
            c.Line();
            c.Open(signature + ", " + SerializerEmitter.Targets + " nestedTargets)");
        }
        else
        {
            c.Open(signature + ")");
        }
        if (record.BaseStaticClass != null)
        {
            // A record with diffs passes its targets on, so the generated class of its base must
            // also have the five-parameter read.
            c.Line(record.BaseStaticClass + ".read(reader, value, false, stringLibrary" + (record.HasDiff ? ", nestedTargets" : "") + ");");
        }
        // This loop must visit the fields in the order EmitWrite does. An empty record is kept out
        // of the reuse path and goes to ReadField, as does a nullable byte array, which needs its
        // presence read first.
        foreach (FieldModel field in record.Fields)
        {
            // A byte block may go into the array the instance holds: the reader says when that is allowed. Nested
            // records, lists and maps go into the instance's own where the targets free them.
            string read = field.Kind.Kind == Kind.ByteArray && !field.Kind.Nullable
                ? "reader.readBytesWithShortLength(value." + field.Name + ")"
                : record.HasDiff && field.Kind is { Kind: Kind.Record, Empty: false }
                    ? Presence + (field.Kind.Nullable ? ".readNullableInto" : ".readRequiredInto") + "(reader, value." + field.Name + ", nestedTargets, " + Codec(field.Kind, field.Name) + ", stringLibrary)"
                    : record.HasDiff && field.Kind.Kind is Kind.List or Kind.Map
                        ? ReadFieldInto(field.Kind, field.Name)
                        : ReadField(field.Kind, field.Name);
            // The result is assigned back even when a held instance was offered for reuse, so the
            // field ends up with whatever the call returns.
            c.Line("value." + field.Name + " = " + read + ";");
        }
        c.Close();
    }

    /// <summary>
    /// The field name goes along with the kind. For a list or map, callers pass the element or key
    /// kind but still the name of the outer field.
    /// </summary>
    private static string Codec(KindModel kind, string field) => CodecNames.Of(kind, diff: false, field);

    private static string CodecType(KindModel kind) => CodecNames.TypeOf(kind, diff: false);

    /// <summary>The statement that writes one field's full form.</summary>
    private static string WriteField(KindModel kind, string value, string field, string typeFullName)
    {
        string f = CodecNames.Quote(field);
        // Nullability is decided before anything else, so a nullable empty record also takes the
        // presence path. Lists and maps need the codecs of their contents; any other kind is
        // passed with a codec for itself.
        if (kind.Nullable)
        {
            return kind.Kind switch
            {
                Kind.List => Lists + ".writeNullable(writer, " + value + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
                Kind.Map => Maps + ".writeNullable(writer, " + value + ", " + Codec(kind.Key!, field) + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
                _ => Presence + ".writeNullable(writer, " + value + ", " + Codec(kind, field) + ", stringLibrary)",
            };
        }
        if (kind is { Kind: Kind.Record, Empty: true })
        {
            // Nothing is written for such a record, so a null one is written as an empty one and read back as one.
            return "if (" + value + " != null) " + kind.StaticClass + ".write(writer, " + value + ", false, stringLibrary)";
        }
        // The null check is wrapped around the value inside the emitted call, with field and type
        // names for the error. A string field Title becomes
        // writer.writeStringWithLibrary(required(value.Title, ...), stringLibrary). Only the arms
        // below that use this text get the check.
        string required = Support + ".required(" + value + ", " + f + ", " + CodecNames.Quote(typeFullName) + ")";
        // Each arm needs a matching one in ReadField, and a kind without an arm throws while
        // generating. In the first arm the field's static type picks the Write overload, whereas
        // the reader has to name the type, as in ReadInt64 for Int64. An enum travels as one byte,
        // and a quantized float needs the same range literal on both sides.
        return kind.Kind switch
        {
            Kind.Bool or Kind.Byte or Kind.Int64 or Kind.Float or Kind.Double => "writer.Write(" + value + ")",
            Kind.Enum => "writer.Write(unchecked((byte)" + value + "))",
            Kind.Int32 => "writer.Write7BitEncodedIntPublic(" + value + ")",
            Kind.QuantizedFloat => Support + ".writeQuantizedByte(writer, " + value + ", " + CodecNames.FloatLiteral(kind.Range) + ")",
            Kind.Vector2 or Kind.Vector3 or Kind.Vector4 or Kind.Quaternion or Kind.Color => Special + "." + kind.Kind + "_write(writer, " + value + ")",
            Kind.BufferAccess => Support + ".writeBufferAccess(writer, " + value + ")",
            Kind.Optional => Presence + ".writeOptional(writer, " + value + ", " + Codec(kind.Element!, field) + ", stringLibrary)",
            Kind.String => "writer.writeStringWithLibrary(" + required + ", stringLibrary)",
            Kind.ByteArray => "writer.writeBytesWithShortLength(" + required + ")",
            Kind.Record => kind.StaticClass + ".write(writer, " + required + ", false, stringLibrary)",
            Kind.Polymorphic => Support + ".writePolymorphic(writer, " + required + ", stringLibrary)",
            Kind.List => Lists + ".write(writer, " + required + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
            Kind.Map => Maps + ".write(writer, " + required + ", " + Codec(kind.Key!, field) + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
            _ => throw new InvalidOperationException("No full form for " + kind.Kind),
        };
    }

    /// <summary>The expression that reads one field's full form.</summary>
    private static string ReadField(KindModel kind, string field)
    {
        string f = CodecNames.Quote(field);
        // Mirrors the nullable branch of WriteField. The type arguments are spelled out in the
        // emitted text, value type first and codec type after it.
        if (kind.Nullable)
        {
            return kind.Kind switch
            {
                Kind.List => Lists + ".readNullable<" + ListArguments(kind) + ">(reader, " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
                Kind.Map => Maps + ".readNullable<" + MapArguments(kind) + ">(reader, " + Codec(kind.Key!, field) + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
                _ => Presence + ".readNullable<" + kind.TypeName + ", " + CodecType(kind) + ">(reader, " + Codec(kind, field) + ", stringLibrary)",
            };
        }
        // Here nothing held by the instance is offered for reuse. The enum arm casts the single
        // byte back to the field's type, and the buffer arm wraps a freshly read byte array.
        return kind.Kind switch
        {
            Kind.Bool => "reader.ReadBoolean()",
            Kind.Byte => "reader.ReadByte()",
            Kind.Enum => "(" + kind.TypeName + ")reader.ReadByte()",
            Kind.Int32 => "reader.Read7BitEncodedIntPublic()",
            Kind.Int64 => "reader.ReadInt64()",
            Kind.Float => "reader.ReadSingle()",
            Kind.Double => "reader.ReadDouble()",
            Kind.QuantizedFloat => Support + ".readQuantizedByte(reader, " + CodecNames.FloatLiteral(kind.Range) + ")",
            Kind.String => "reader.readStringWithLibrary(stringLibrary)",
            Kind.ByteArray => "reader.readBytesWithShortLength()",
            Kind.BufferAccess => "new global::Platform.Serialization.BufferAccess(reader.readBytesWithShortLength())",
            Kind.Vector2 or Kind.Vector3 or Kind.Vector4 or Kind.Quaternion or Kind.Color => Special + "." + kind.Kind + "_read(reader)",
            Kind.Record => kind.StaticClass + ".read(reader, false, stringLibrary)",
            Kind.Polymorphic => Support + ".readPolymorphic<" + kind.TypeName + ">(reader, stringLibrary)",
            Kind.Optional => Presence + ".readOptional<" + kind.Element!.TypeName + ", " + CodecType(kind.Element) + ">(reader, " + Codec(kind.Element, field) + ", stringLibrary)",
            Kind.List => Lists + ".read<" + ListArguments(kind) + ">(reader, " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
            Kind.Map => Maps + ".read<" + MapArguments(kind) + ">(reader, " + Codec(kind.Key!, field) + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")",
            _ => throw new InvalidOperationException("No full form for " + kind.Kind),
        };
    }

    /// <summary>The expression that reads a list or map field's full form into the one the instance holds, where the targets free it.</summary>
    private static string ReadFieldInto(KindModel kind, string field)
    {
        string f = CodecNames.Quote(field);
        string form = kind.Nullable ? ".readNullableInto<" : ".readInto<";
        // Anything that is not a list is treated as a map, so the caller must pass only those two
        // kinds; another kind would have no Key to build the text from.
        return kind.Kind == Kind.List
            ? Lists + form + ListArguments(kind) + ">(reader, value." + field + ", nestedTargets, " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")"
            : Maps + form + MapArguments(kind) + ">(reader, value." + field + ", nestedTargets, " + Codec(kind.Key!, field) + ", " + Codec(kind.Element!, field) + ", stringLibrary, " + f + ")";
    }

    private static string ListArguments(KindModel kind) => kind.Element!.TypeName + ", " + CodecType(kind.Element);

    /// <summary>
    /// The order is key type, element type, key codec, element codec, and must match the type
    /// parameters of all the map read helpers that take this text.
    /// </summary>
    private static string MapArguments(KindModel kind) =>
        kind.Key!.TypeName + ", " + kind.Element!.TypeName + ", " + CodecType(kind.Key) + ", " + CodecType(kind.Element);
}
