/*
 * Emits the source of a record's static diff methods: a writer, a reader that makes the record,
 * and a filling reader that the making one calls. The writer and the filling reader first call the
 * base type's method, then go through the record's own fields in array order, with the index as
 * field code. These two loops must stay in step in order, codes and codecs, or a written diff can
 * no longer be read.
 */
using System.Globalization;

namespace Generators;

/// <summary>
/// Writes a record's diff-form operations: the mode byte, the base part, then one call per own field that writes
/// its field code and change payload when it changed (or, reading, takes it from the diff or the previous record),
/// and the end code 255.
/// </summary>
internal static class DiffFormEmitter
{
    private const string Support = SerializerEmitter.Support;
    private const string Diff = "global::Platform.DiffEncoding";

    public static void Emit(CodeBuilder c, RecordModel record, RecordSurface surface)
    {
        c.Line();
        EmitWriteDiff(c, record, surface.WriteDiff);
        // An abstract record cannot be constructed, so it gets no making reader; derived records
        // still call its other two methods for their base part.
        if (!record.IsAbstract)
        {
            c.Line();
            EmitAllocatingReadDiff(c, record, surface.AllocatingReadDiff);
        }
        c.Line();
        EmitFillingReadDiff(c, record, surface.FillingReadDiff);
    }

    private static void EmitWriteDiff(CodeBuilder c, RecordModel record, string access)
    {
        string t = record.TypeName;
        c.Open(access + " static void write_diff(" + SerializerEmitter.Writer + " writer, " + t + " previousValue, " + t + " value, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary, bool isForParentClass)");
        c.Open("if (!isForParentClass)");
        c.Open("if (value == null)");
        c.Line("writer.Write((byte)2);");
        c.Line("return;");
        c.Close();
        // A map going from null to set, or back, forces the full form, because its change payload
        // carries no presence mark. For a map named tags the test becomes previousValue == null ||
        // (previousValue.tags == null) != (value.tags == null).
        string fullFormTest = "previousValue == null";
        foreach (string map in record.NullableMaps)
        {
            fullFormTest += " || (previousValue." + map + " == null) != (value." + map + " == null)";
        }
        c.Open("if (" + fullFormTest + ")");
        c.Line("writer.Write((byte)0);");
        c.Line("write(writer, value, false, stringLibrary);");
        c.Line("return;");
        c.Close();
        c.Line("writer.Write((byte)1);");
        c.Close();
        // A base part has no mode byte that could stand for null, so a null on either side throws
        // here.
        c.Open("else if (value == null || previousValue == null)");
        c.Line("throw new global::System.ArgumentNullException(value == null ? nameof(value) : nameof(previousValue));");
        c.Close();
        // Modes 2 and 0 have returned before this point, so the begin and end calls stay paired.
        c.Line("writer.beginNestedWrite();");
        if (record.BaseStaticClass != null)
        {
            c.Line(record.BaseStaticClass + ".write_diff(writer, previousValue, value, false, stringLibrary, true);");
        }
        for (int code = 0; code < record.Fields.Length; code++)
        {
            FieldModel field = record.Fields[code];
            KindModel kind = field.Kind;
            string previous = "previousValue." + field.Name;
            string current = "value." + field.Name;
            string codec = CodecNames.OfDiffField(kind, field.Name);
            string arguments = "writer, " + Code(code) + ", " + previous + ", " + current + ", " + codec + ", stringLibrary";
            string changed = Diff + ".changed(" + previous + ", " + current + ", " + codec + ")";
            if (kind is { Kind: Kind.Record, Nullable: false, Empty: true })
            {
                // A null record of no fields and an empty one read alike, so going between them sends nothing.
                c.Line("if (" + previous + " != null && " + current + " != null && " + changed + ") " + Diff + ".writeChanged(" + arguments + ");");
                continue;
            }
            // A reference that may not be null goes through the required variant, which also gets
            // the field and record names; nullable references and value types take the plain one.
            string write = kind.IsReference && !kind.Nullable
                ? Diff + ".writeRequiredChanged(" + arguments + ", " + CodecNames.Quote(field.Name) + ", " + CodecNames.Quote(record.ErrorName) + ")"
                : Diff + ".writeChanged(" + arguments + ")";
            c.Line("if (" + changed + ") " + write + ";");
        }
        // A base part ends with its own 255 and the codes then start again at 0: a change to base
        // field 1 and own field 0 gives the codes 1, 255, 0, 255.
        c.Line("writer.Write((byte)255);");
        c.Line("writer.endNestedWrite();");
        c.Close();
    }

    private static void EmitAllocatingReadDiff(CodeBuilder c, RecordModel record, string access)
    {
        string t = record.TypeName;
        c.Open(access + " static " + t + " read_diff(" + SerializerEmitter.Reader + " reader, " + t + " previousValue, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary, int? knownMode = null)");
        // A caller that has already taken the mode byte off the reader passes it as knownMode, so
        // that it is not read twice.
        c.Line("int mode = knownMode ?? reader.ReadByte();");
        c.Line("if (mode == 2) return null;");
        c.Line("if (mode == 0) return read(reader, false, stringLibrary);");
        c.Line("if (previousValue == null) throw " + Support + ".diffWithoutPrevious(" + CodecNames.Quote(record.ErrorName) + ");");
        c.Line("reader.beginNestedRead();");
        c.Line("var value = " + record.Construction + ";");
        c.Line("read_diff(reader, previousValue, value, false, stringLibrary, false, null);");
        c.Line("reader.endNestedRead();");
        c.Line("return value;");
        c.Close();
    }

    /// <summary>
    /// The reader that fills <c>value</c>. With targets given, a changed nested record (one with fields), list or map is
    /// read into the one <c>value</c> holds when the targets free it; else, and for every other field, as a new read gives it.
    /// </summary>
    private static void EmitFillingReadDiff(CodeBuilder c, RecordModel record, string access)
    {
        string t = record.TypeName;
        c.Open(access + " static void read_diff(" + SerializerEmitter.Reader + " reader, " + t + " previousValue, " + t + " value, bool includeHeader, " + SerializerEmitter.Library + " stringLibrary, bool isForParentClass, " + SerializerEmitter.Targets + " nestedTargets)");
        if (record.BaseStaticClass != null)
        {
            c.Line(record.BaseStaticClass + ".read_diff(reader, previousValue, value, false, stringLibrary, true, nestedTargets);");
        }
        // One code is held ahead of the fields, and each read helper must leave the next one in it
        // through the ref argument. With three fields and the codes 0, 2, 255, field 0 is read,
        // field 1 takes the previous value, field 2 is read and 255 remains.
        c.Line("int code = reader.ReadByte();");
        for (int code = 0; code < record.Fields.Length; code++)
        {
            FieldModel field = record.Fields[code];
            KindModel kind = field.Kind;
            string previous = "previousValue." + field.Name;
            string codec = CodecNames.OfDiffField(kind, field.Name);
            string read;
            // A nullable list or map fails this test and takes the plain read below; the nullable
            // list's codec is wrapped in NullableCodec.
            if (kind is { Kind: Kind.Record, Empty: false } or { Kind: Kind.List or Kind.Map, Nullable: false })
            {
                // A list or map diff goes into the one the instance holds as a nested record's does; a map diff that
                // changes nothing keeps the previous map.
                string into = "reader, ref code, " + previous + ", value." + field.Name + ", nestedTargets, " + codec + ", stringLibrary";
                read = kind.Nullable || kind.Kind != Kind.Record
                    ? Diff + ".readChangedInto(" + into + ")"
                    : Diff + ".readRequiredChangedInto(" + into + ", " + CodecNames.Quote(field.Name) + ")";
            }
            else
            {
                string arguments = "reader, ref code, " + previous + ", " + codec + ", stringLibrary";
                read = kind is { Kind: Kind.Record, Nullable: false }
                    ? Diff + ".readRequiredChanged(" + arguments + ", " + CodecNames.Quote(field.Name) + ")"
                    : Diff + ".readChanged(" + arguments + ")";
            }
            // An unchanged field of a reference type takes the previous record's object itself, so
            // both records then share it.
            c.Line("value." + field.Name + " = code == " + Code(code) + " ? " + read + " : " + previous + ";");
        }
        // A code out of ascending order, or past the last field, matches no later comparison and
        // is still held here: the codes 2, 0 leave 0, which throws.
        c.Line("if (code != 255) throw " + Support + ".terminator(code, " + CodecNames.Quote(record.ErrorName) + ");");
        c.Close();
    }

    private static string Code(int code) => code.ToString(CultureInfo.InvariantCulture);
}
