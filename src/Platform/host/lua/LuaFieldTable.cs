using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using NLua;
using Color = Engine.Color;

namespace Platform;

/// <summary>
/// The public fields of one class as <see cref="ApplyLuaFields"/> fills them, found by reflection once per class
/// and mode: names, declaration order and the conversion each field's type takes. Static mode lists the settable
/// public static fields declared on the class itself; instance mode the public instance fields of the class, then
/// those of each base class in turn.
/// </summary>
public sealed class LuaFieldTable
{
    static readonly ConcurrentDictionary<(Type type, bool isStatic), LuaFieldTable> tables = new();

    public readonly Type type;
    public readonly bool isStatic;
    public readonly IReadOnlyList<LuaField> fields;

    LuaFieldTable(Type type, bool isStatic)
    {
        this.type = type;
        this.isStatic = isStatic;
        fields = describe(type, isStatic).Select(field => new LuaField(type.Name, field)).ToArray();
    }

    public static LuaFieldTable of(Type type, bool isStatic) => tables.GetOrAdd((type, isStatic), key => new LuaFieldTable(key.type, key.isStatic));

    static IEnumerable<FieldInfo> describe(Type type, bool isStatic)
    {
        const BindingFlags declaredPublic = BindingFlags.Public | BindingFlags.DeclaredOnly;
        if (isStatic)
        {
            return byDeclaration(type.GetFields(declaredPublic | BindingFlags.Static)).Where(f => !f.IsLiteral && !f.IsInitOnly);
        }

        var result = new List<FieldInfo>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            result.AddRange(byDeclaration(t.GetFields(declaredPublic | BindingFlags.Instance)).Where(f => !f.IsInitOnly));
        }

        return result;
    }

    // The compiler emits a class's fields in source order, so their metadata tokens give the declaration order.
    static IEnumerable<FieldInfo> byDeclaration(FieldInfo[] fields) => fields.OrderBy(f => f.MetadataToken);
}

/// <summary>One field of a <see cref="LuaFieldTable"/>: its Lua key, its conversion and its accessors.</summary>
public sealed class LuaField
{
    enum Kind
    {
        Int64,
        Int32,
        Int16,
        Char,
        Bool,
        Double,
        Single,
        Vector3,
        Quaternion,
        Color,
        Text,
        UnhandledValue,
        UnhandledReference,
    }

    static readonly Dictionary<Type, Kind> kindsByType = new()
    {
        [typeof(long)] = Kind.Int64,
        [typeof(int)] = Kind.Int32,
        [typeof(short)] = Kind.Int16,
        [typeof(char)] = Kind.Char,
        [typeof(bool)] = Kind.Bool,
        [typeof(double)] = Kind.Double,
        [typeof(float)] = Kind.Single,
        [typeof(Vector3)] = Kind.Vector3,
        [typeof(Quaternion)] = Kind.Quaternion,
        [typeof(Color)] = Kind.Color,
        [typeof(string)] = Kind.Text,
    };

    static readonly string[] vectorComponents = ["x", "y", "z"];
    static readonly string[] quaternionComponents = ["x", "y", "z", "w"];
    static readonly string[] colorComponents = ["r", "g", "b", "a"];

    public readonly string name;
    public readonly Type fieldType;
    public readonly bool isOptional;
    readonly Kind kind;
    readonly string suffix;
    readonly FieldInfo field;

    internal LuaField(string ownerName, FieldInfo field)
    {
        name = field.Name;
        fieldType = field.FieldType;
        var optionalOf = Nullable.GetUnderlyingType(fieldType);
        isOptional = optionalOf != null;
        var inner = optionalOf ?? fieldType;
        kind = kindsByType.TryGetValue(inner, out var known) ? known
            : inner.IsValueType ? Kind.UnhandledValue : Kind.UnhandledReference;
        suffix = ownerName + "." + name + " (" + inner.Name + ")";
        this.field = field;
    }

    // The field is written through reflection: tables are copied when settings load and when records are built,
    // not every frame, and an accessor compiled per field cost more than all its copies (the expression compiler's
    // own code and two methods per field, kept in memory for good). The converted value is always of the field's
    // own type (or null for an optional field or text), so nothing is converted on the way in.

    /// <summary>Converts the Lua value to the field's type and stores it on the object (null: on the class).</summary>
    public void store(object? target, object? value) => field.SetValue(target, convert(value));

    /// <summary>The field's current value.</summary>
    public object? read(object? target) => field.GetValue(target);

    object? convert(object? value)
    {
        if (!fieldType.IsValueType)
        {
            if (kind == Kind.Text)
            {
                return value == null ? null : LuaExtensions.toText(value);
            }

            throw new InvalidOperationException("Unhandled type: " + withLuaType(value));
        }

        if (value == null)
        {
            return isOptional
                ? null
                : throw new InvalidOperationException("StaticReflectionFields: Lua table doesn't have a value for field: " + suffix);
        }

        return kind switch
        {
            Kind.Int64 => (long)toWhole(value, long.MinValue, long.MaxValue),
            Kind.Int32 => LuaExtensions.toInt(value),
            Kind.Int16 => (short)toWhole(value, short.MinValue, short.MaxValue),
            Kind.Char => value is string { Length: 1 } text
                ? text[0]
                : throw new InvalidOperationException("Failed to convert value to character: " + withLuaType(value)),
            Kind.Bool => toFlag(value),
            Kind.Double => LuaExtensions.toDouble(value),
            Kind.Single => (float)LuaExtensions.toDouble(value),
            Kind.Vector3 => toVector3(vector(value, "Vector3", vectorComponents)),
            Kind.Quaternion => toQuaternion(vector(value, "Quaternion", quaternionComponents)),
            Kind.Color => toColor(vector(value, "Color", colorComponents)),
            _ => throw new InvalidOperationException("Unhandled value type: " + withLuaType(value)),
        };
    }

    /// <summary>A flag: a boolean unchanged, a number true when non-zero, "True" or "False" in any case.</summary>
    public static bool toFlag(object? value) => value switch
    {
        bool b => b,
        long l => l != 0,
        double d => d != 0,
        string s when bool.TryParse(s, out var parsed) => parsed,
        _ => throw new InvalidOperationException("Failed to convert value to flag: " + (value == null ? "nil" : LuaExtensions.toText(value))),
    };

    /// <summary>A whole number: rounded to the nearest, halves to even; outside the range is an error.</summary>
    double toWhole(object value, double min, double max)
    {
        var whole = value is long l ? l : Math.Round(LuaExtensions.toDouble(value), MidpointRounding.ToEven);
        if (double.IsNaN(whole) || whole < min || whole > max)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                "Value {0} is out of range [{1}, {2}]: {3}", LuaExtensions.toText(value), min, max, suffix));
        }

        return whole;
    }

    float[] vector(object value, string typeName, string[] components)
    {
        if (value is not LuaTable table)
        {
            throw new InvalidOperationException(
                $"StaticReflectionFields: Value from lua isn't a table, so can't be converted to {typeName}: {withLuaType(value)}");
        }

        var bridge = LuaBridge.of(table);
        var result = new float[components.Length];
        for (var i = 0; i < components.Length; i++)
        {
            var element = bridge.getValue(table, (long)(i + 1));
            if (element == null)
            {
                throw new InvalidOperationException(
                    $"StaticReflectionFields: Lua table has no component {components[i]} for {typeName}: {suffix}");
            }

            result[i] = (float)LuaExtensions.toDouble(element);
            (element as IDisposable)?.Dispose();
        }

        return result;
    }

    static Vector3 toVector3(float[] v) => new(v[0], v[1], v[2]);

    static Quaternion toQuaternion(float[] q) => new(q[0], q[1], q[2], q[3]);

    static Color toColor(float[] c) => new(c[0], c[1], c[2], c[3]);

    string withLuaType(object? value) => suffix + ", the Lua value was of type: " + luaTypeName(value);

    /// <summary>The short name of the native type of a Lua value; every Lua number is a 64-bit float to native code,
    /// whatever subtype Lua keeps for it.</summary>
    static string luaTypeName(object? value) => value switch
    {
        null => "nil",
        long => nameof(Double),
        _ => value.GetType().Name,
    };
}
