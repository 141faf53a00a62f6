using System.Collections;
using System.Globalization;
using System.Numerics;
using KeraLua;
using NLua;
using Color = Engine.Color;
using Lua = NLua.Lua;
using LuaFunction = NLua.LuaFunction;

namespace Platform;

/// <summary>
/// Typed reads of the tables the Lua app hands over, with the exact error of every required read, and the
/// builders of Lua tables from native sequences and dictionaries. Main thread only.
/// </summary>
public static partial class LuaExtensions
{
    // Basic reads

    /// <summary>The plain read: null for nil, long for integers, double for floats, text, handles, native objects.</summary>
    public static object? get(this LuaTable self, object key) => LuaBridge.of(self).getValue(self, key);

    /// <summary>As the plain read, but a Lua string comes back as its raw bytes.</summary>
    public static object? getPreferringBytes(this LuaTable self, object key) => LuaBridge.of(self).getValue(self, key, true);

    public static LuaTable getTable(this LuaTable self, string key)
    {
        var value = LuaBridge.of(self).getValue(self, key, false, out var type);
        return value as LuaTable
               ?? throw new InvalidOperationException($"getTable: value for key was not a table: {key}, {luaTypeName(type)}");
    }

    public static LuaTable? getTableOrNull(this LuaTable self, string key) => self.get(key) as LuaTable;

    /// <summary>Lua truth: nil and false are false, every other value is true.</summary>
    public static bool getBool(this LuaTable self, string key) => self.get(key) is not (null or false);

    public static bool getBool(this LuaTable self, string key, bool defaultValue) =>
        self.get(key) is bool value ? value : defaultValue;

    public static bool? getBoolOrNull(this LuaTable self, string key) => self.get(key) is bool value ? value : null;

    public static T? getClassInstanceOrNull<T>(this LuaTable self, string key, Func<LuaTable, T> builder) where T : class =>
        self.getTableOrNull(key) is { } table ? builder(table) : null;

    public static T? getTransformedTableOrNull<T>(this LuaTable self, string key, Func<LuaTable, T> transform) where T : class =>
        self.getTableOrNull(key) is { } table ? transform(table) : null;

    /// <summary>Maps the array part from index 1 up to the first nil.</summary>
    public static List<T> luaArrayMap<T>(this LuaTable self, Func<object, T> handler) =>
        self.luaArrayMapIndexed((_, value) => handler(value));

    /// <summary>As <see cref="luaArrayMap{T}"/>, the handler also receiving the 1-based index.</summary>
    public static List<T> luaArrayMapIndexed<T>(this LuaTable self, Func<int, object, T> handler)
    {
        var bridge = LuaBridge.of(self);
        var result = new List<T>();
        for (var index = 1; bridge.getValue(self, (long)index) is { } value; index++)
        {
            result.Add(handler(index, value));
        }

        return result;
    }

    public static void set(this LuaTable self, string key, float value) => LuaBridge.of(self).setValue(self, key, value);

    public static void set(this LuaTable self, string key, string? value) => LuaBridge.of(self).setValue(self, key, value);

    public static void set(this LuaTable self, string key, int value) => LuaBridge.of(self).setValue(self, key, value);

    public static void set(this LuaTable self, string key, int? value) => LuaBridge.of(self).setValue(self, key, value);

    // Required reads

    public static string getString(this LuaTable self, string key) =>
        toText(self.get(key) ?? throw new InvalidOperationException("getString got null for key: " + key));

    public static float getFloat(this LuaTable self, string key) => (float)self.getDouble(key, "getFloat");

    public static double getDouble(this LuaTable self, string key) => self.getDouble(key, "getDouble");

    public static int getInt(this LuaTable self, string key) =>
        toInt(self.get(key) ?? throw new InvalidOperationException("getInt got null for key: " + key));

    public static LuaFunction getFunction(this LuaTable self, string key)
    {
        var value = self.get(key) ?? throw new InvalidOperationException("getFunction got null for key: " + key);
        return value as LuaFunction ?? throw new InvalidOperationException(
            $"Failed to convert value to function for key: {key}, {value.GetType().FullName}");
    }

    public static byte[] getBytes(this LuaTable self, string key) => toBytes(self.getPreferringBytes(key), key);

    public static byte[] getBytes(this LuaTable self, int key) =>
        toBytes(self.getPreferringBytes((long)key), key.ToString(CultureInfo.InvariantCulture));

    public static int getEnum<T>(this LuaTable self, string key) where T : struct, Enum =>
        Convert.ToInt32(self.getEnumTyped<T>(key, "getEnum"), CultureInfo.InvariantCulture);

    public static T getEnumTyped<T>(this LuaTable self, string key) where T : struct, Enum =>
        self.getEnumTyped<T>(key, "getEnumTyped");

    public static Vector3 getVector3(this LuaTable self, string key) => vector3FromTable(self.getTable(key));

    public static Quaternion getQuaternion(this LuaTable self, string key) => quaternionFromTable(self.getTable(key));

    public static Color getColor(this LuaTable self, string key) => colorFromTable(self.getTable(key));

    public static Color colorFromTable(LuaTable luaColorTable)
    {
        Span<float> c = stackalloc float[4];
        floatsFromTable(luaColorTable, c);
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>The addressable configuration id of the configuration table at the key.</summary>
    public static string getConfigId(this LuaTable self, string key) =>
        KotlinLuaRuntimeDriver.runtime.getAddressableConfigId(self.getTable(key), false);

    // Optional reads

    public static string? getStringOrNull(this LuaTable self, string key) => self.get(key) is { } value ? toText(value) : null;

    public static float? getFloatOrNull(this LuaTable self, string key) => self.get(key) is { } value ? (float)toDouble(value) : null;

    public static int? getIntOrNull(this LuaTable self, string key) => self.get(key) is { } value ? toInt(value) : null;

    public static float getFloat(this LuaTable self, string key, float defaultValue) =>
        self.get(key) is { } value ? (float)toDouble(value) : defaultValue;

    public static string? getEnumNameOrNull(this LuaTable self, string key) => self.getTableOrNull(key)?.getString("name");

    public static int? getEnumOrNull<T>(this LuaTable self, string key) where T : struct, Enum =>
        self.getEnumNameOrNull(key) is { } name ? Convert.ToInt32(parseEnum<T>(name), CultureInfo.InvariantCulture) : null;

    public static Vector3? getVector3OrNull(this LuaTable self, string key) =>
        self.getTableOrNull(key) is { } table ? vector3FromTable(table) : null;

    public static Quaternion? getQuaternionOrNull(this LuaTable self, string key) =>
        self.getTableOrNull(key) is { } table ? quaternionFromTable(table) : null;

    public static Color? getColorOrNull(this LuaTable self, string key) =>
        self.getTableOrNull(key) is { } table ? colorFromTable(table) : null;

    public static string? getConfigIdOrNull(this LuaTable self, string key) =>
        self.getTableOrNull(key) is { } table ? KotlinLuaRuntimeDriver.runtime.getAddressableConfigId(table, false) : null;

    /// <summary>The localized text of the key itself; the table is not read.</summary>
    public static string getLocalizedString(this LuaTable self, string key) =>
        KotlinLuaRuntimeDriver.runtime.localizeKey(key, null);

    // Calls

    /// <summary>Calls the function in a protected call. A Lua error goes to the driver's error handler and the
    /// call gives no results. (NLua's own <c>Call</c> bypasses that handler: do not use it.)</summary>
    public static object?[] invoke(this LuaFunction self, params object?[]? arguments) =>
        LuaBridge.of(self).call(self, arguments ?? [null]);

    /// <summary><see cref="invoke"/> for a function called without arguments whose results do not matter.</summary>
    public static void invokeDroppingResults(this LuaFunction self) => LuaBridge.of(self).callDroppingResults(self);

    /// <summary>The first result of <see cref="invoke"/>, or null.</summary>
    public static object? invokeForResult(this LuaFunction self, params object?[]? arguments) =>
        self.invoke(arguments) is [var first, ..] ? first : null;

    /// <summary>The first result of <see cref="invoke"/> when it is a table, else null (another result is released).</summary>
    public static LuaTable? invokeForTableOrNull(this LuaFunction self, params object?[]? arguments)
    {
        var result = self.invokeForResult(arguments);
        if (result is LuaTable table)
        {
            return table;
        }

        (result as IDisposable)?.Dispose();
        return null;
    }

    // Native to Lua

    public static LuaTable toLuaArray<T>(this IEnumerable<T> sequence) => sequence.toLuaArray(KotlinLuaRuntimeDriver.luaState);

    public static LuaTable toLuaArray<T>(this IEnumerable<T> sequence, Func<T, object?> transform) =>
        sequence.toLuaArray(KotlinLuaRuntimeDriver.luaState, transform);

    public static LuaTable toLuaArray<T>(this IEnumerable<T> sequence, Lua luaState) =>
        sequence.toLuaArray(luaState, element => element);

    public static LuaTable toLuaArray<T>(this IEnumerable<T> sequence, Lua luaState, Func<T, object?> transform)
    {
        var bridge = bridgeOf(luaState);
        var table = bridge.newTable();
        long index = 1;
        foreach (var element in sequence)
        {
            bridge.setValue(table, index++, transform(element));
        }

        return table;
    }

    /// <summary>One entry per dictionary entry; number keys become float keys, text keys string keys.</summary>
    public static LuaTable toLuaTable<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Lua luaState) where TKey : notnull
    {
        var bridge = bridgeOf(luaState);
        var table = bridge.newTable();
        foreach (var (key, value) in dictionary)
        {
            bridge.setValue(table, isNumber(key) ? Convert.ToDouble(key, CultureInfo.InvariantCulture) : key, value);
        }

        return table;
    }

    public static LuaTable toLuaTable<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Lua luaState,
        Func<KeyValuePair<TKey, TValue>, (int key, object? value)> transform) where TKey : notnull =>
        fill(luaState, dictionary, entry =>
        {
            var (key, value) = transform(entry);
            return ((object)(long)key, value);
        });

    public static LuaTable toLuaTable<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, Lua luaState,
        Func<KeyValuePair<TKey, TValue>, (string key, object? value)> transform) where TKey : notnull =>
        fill(luaState, dictionary, entry =>
        {
            var (key, value) = transform(entry);
            return ((object)key, value);
        });

    public static LuaTable toLuaTable(this IDictionary dictionary, Lua luaState, Func<DictionaryEntry, (object key, object? value)> transform) =>
        fill(luaState, dictionary.Cast<DictionaryEntry>(), transform);

    // Conversions

    /// <summary>To a 64-bit float: numbers unchanged, decimal text parsed, flags as 1 or 0, nil as 0.</summary>
    public static double toDouble(object? value) => value switch
    {
        null => 0,
        long l => l,
        double d => d,
        bool b => b ? 1 : 0,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var parsed) => parsed,
        _ => throw new InvalidOperationException("Failed to convert value to number: " + describe(value)),
    };

    /// <summary>To a 32-bit integer: rounded to the nearest, halves to even; outside the 32-bit range is an error.</summary>
    public static int toInt(object? value)
    {
        var whole = value switch
        {
            null => 0,
            long l => l,
            double d when !double.IsNaN(d) => Math.Round(d, MidpointRounding.ToEven),
            bool b => b ? 1 : 0,
            string s when long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var parsed) => parsed,
            _ => throw new InvalidOperationException("Failed to convert value to integer: " + describe(value)),
        };
        if (whole is < int.MinValue or > int.MaxValue)
        {
            throw new InvalidOperationException("Value out of 32-bit integer range: " + describe(value));
        }

        return (int)whole;
    }

    /// <summary>To text: strings unchanged, every other value in its text form.</summary>
    public static string toText(object value) => value switch
    {
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    static double getDouble(this LuaTable self, string key, string operation) => LuaBridge.of(self).getNumber(self, key, operation);

    static T getEnumTyped<T>(this LuaTable self, string key, string operation) where T : struct, Enum =>
        parseEnum<T>(self.getEnumNameOrNull(key) ?? throw new InvalidOperationException($"{operation} got null for key: {key}"));

    static T parseEnum<T>(string name) where T : struct, Enum =>
        Enum.GetNames<T>().Contains(name, StringComparer.Ordinal)
            ? Enum.Parse<T>(name, false)
            : throw new InvalidOperationException($"Unknown name for enumeration {typeof(T).Name}: {name}");

    static byte[] toBytes(object? value, string key) => value switch
    {
        null => throw new InvalidOperationException("getBytes got null for key: " + key),
        byte[] bytes => bytes,
        _ => throw new InvalidOperationException($"Failed to convert value to bytes for key: {key}, {value.GetType().FullName}"),
    };

    /// <summary>A vector from a Lua array of three numbers; a missing element reads as 0.</summary>
    public static Vector3 toVector3(this LuaTable table) => vector3FromTable(table);

    /// <summary>A rotation from a Lua array of four numbers (x, y, z, w); a missing element reads as 0.</summary>
    public static Quaternion toQuaternion(this LuaTable table) => quaternionFromTable(table);

    static Vector3 vector3FromTable(LuaTable table)
    {
        Span<float> v = stackalloc float[3];
        floatsFromTable(table, v);
        return new Vector3(v[0], v[1], v[2]);
    }

    static Quaternion quaternionFromTable(LuaTable table)
    {
        Span<float> q = stackalloc float[4];
        floatsFromTable(table, q);
        return new Quaternion(q[0], q[1], q[2], q[3]);
    }

    /// <summary>
    /// Elements 1 to the span's length as 32-bit floats; a nil element reads as 0. A table without an "__index"
    /// metamethod has its numbers, booleans and nils read where they lie, with neither the index nor the value boxed
    /// (as the general read reads such a table, raw); any other element, and every element of a table with the
    /// metamethod, goes through the general read and <see cref="toDouble"/>.
    /// </summary>
    static void floatsFromTable(LuaTable table, Span<float> values)
    {
        var bridge = LuaBridge.of(table);
        var state = bridge.state;
        int top = state.GetTop();
        int readInPlace = 0;
        try
        {
            bridge.push(table);
            if (state.GetMetaField(top + 1, "__index") == LuaType.Nil)
            {
                for (; readInPlace < values.Length; readInPlace++)
                {
                    var type = state.RawGetInteger(top + 1, readInPlace + 1);
                    if (type == LuaType.Number) values[readInPlace] = (float)state.ToNumber(-1);
                    else if (type is LuaType.Nil or LuaType.Boolean) values[readInPlace] = state.ToBoolean(-1) ? 1f : 0f;
                    else break;
                    state.Pop(1);
                }
            }
        }
        finally
        {
            state.SetTop(top);
        }

        for (var i = readInPlace; i < values.Length; i++)
        {
            values[i] = (float)toDouble(bridge.getValue(table, (long)(i + 1)));
        }
    }

    static LuaTable fill<TEntry>(Lua luaState, IEnumerable<TEntry> entries, Func<TEntry, (object key, object? value)> transform)
    {
        var bridge = bridgeOf(luaState);
        var table = bridge.newTable();
        foreach (var entry in entries)
        {
            var (key, value) = transform(entry);
            bridge.setValue(table, key, value);
        }

        return table;
    }

    static LuaBridge bridgeOf(Lua luaState) =>
        (luaState.State != null ? LuaBridge.forState(luaState.State.Handle) : null)
        ?? throw new InvalidOperationException("The Lua state is closed.");

    static bool isNumber(object key) => key is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    static string describe(object? value) => value switch
    {
        null => "nil",
        string s => "\"" + s + "\"",
        _ => toText(value),
    };

    /// <summary>The C name of a Lua type tag, as the table reads report it.</summary>
    public static string luaTypeName(LuaType type) => type switch
    {
        LuaType.None => "LUA_TNONE",
        LuaType.Nil => "LUA_TNIL",
        LuaType.Boolean => "LUA_TBOOLEAN",
        LuaType.LightUserData => "LUA_TLIGHTUSERDATA",
        LuaType.Number => "LUA_TNUMBER",
        LuaType.String => "LUA_TSTRING",
        LuaType.Table => "LUA_TTABLE",
        LuaType.Function => "LUA_TFUNCTION",
        LuaType.UserData => "LUA_TUSERDATA",
        LuaType.Thread => "LUA_TTHREAD",
        _ => "LUA_TNONE",
    };
}
