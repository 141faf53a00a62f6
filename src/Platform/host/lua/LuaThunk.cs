using System.ComponentModel;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Buffers;
using System.Text;
using System.Text.Unicode;
using NLua;

namespace Platform;

/// <summary>
/// What the compiled call thunks of the binding tables use: typed reads of the arguments a Lua call left on the
/// stack, the pushes of their results, and the failure protocol. The reads follow the conversions of the table
/// reads: a Lua number fits a numeric parameter (a float rounded to the nearest integer, halves to even, for
/// integer parameters, and refused outside the parameter's range), a number fits a text parameter as its text,
/// a string fits an enumeration parameter by member name and an integer by ordinal, nil fits references and
/// nullables, and a native object fits the classes it is an instance of.
/// <para>
/// The hot reads and pushes call the Lua library without the runtime's thread-state switch: none of them can run
/// Lua code, allocate in Lua or call back into .NET. A push that allocates (a string) uses the ordinary call,
/// because it may start a Lua collection that runs finalizers in .NET.
/// </para>
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static unsafe class LuaThunk
{
    const int typeNone = -1, typeNil = 0, typeBoolean = 1, typeNumber = 3, typeString = 4;

    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int> getTop;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> typeOf;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> isIntegerAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, long> toIntegerAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double> toNumberAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int> toBooleanAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> toUserDataAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, ulong> rawLengthAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint*, byte*> toStringAt;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void> pushNilEntry;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void> pushNumberEntry;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void> pushIntegerEntry;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> pushBooleanEntry;
    static readonly delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*> pushStringEntry;
    static readonly delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void> pushClosureEntry;
    static readonly delegate* unmanaged[Cdecl]<IntPtr, int, void> concatEntry;

    static LuaThunk()
    {
        var library = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
        IntPtr entry(string name) => NativeLibrary.GetExport(library, name);
        getTop = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int>)entry("lua_gettop");
        typeOf = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)entry("lua_type");
        isIntegerAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)entry("lua_isinteger");
        toIntegerAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, long>)entry("lua_tointegerx");
        toNumberAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int*, double>)entry("lua_tonumberx");
        toBooleanAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, int>)entry("lua_toboolean");
        toUserDataAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)entry("lua_touserdata");
        rawLengthAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, ulong>)entry("lua_rawlen");
        toStringAt = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, nuint*, byte*>)entry("lua_tolstring");
        pushNilEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, void>)entry("lua_pushnil");
        pushNumberEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, double, void>)entry("lua_pushnumber");
        pushIntegerEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, long, void>)entry("lua_pushinteger");
        pushBooleanEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)entry("lua_pushboolean");
        pushStringEntry = (delegate* unmanaged[Cdecl]<IntPtr, byte*, nuint, byte*>)entry("lua_pushlstring");
        pushClosureEntry = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, void>)entry("lua_pushcclosure");
        concatEntry = (delegate* unmanaged[Cdecl]<IntPtr, int, void>)entry("lua_concat");
    }

    /// <summary>How many values the call left on the stack.</summary>
    public static int top(IntPtr state) => getTop(state);

    // ----- reads -----

    public static bool tryBoolean(IntPtr state, int index, out bool value)
    {
        var isBoolean = typeOf(state, index) == typeBoolean;
        value = isBoolean && toBooleanAt(state, index) != 0;
        return isBoolean;
    }

    public static bool tryDouble(IntPtr state, int index, out double value)
    {
        value = 0;
        if (typeOf(state, index) != typeNumber)
        {
            return false;
        }

        value = toNumberAt(state, index, null);
        return true;
    }

    public static bool trySingle(IntPtr state, int index, out float value)
    {
        var ok = tryDouble(state, index, out var number);
        value = (float)number;
        return ok;
    }

    /// <summary>A whole number for an integer parameter: an integer as it is, a float rounded to the nearest
    /// integer (halves to even); the caller checks the parameter's range.</summary>
    static bool tryWhole(IntPtr state, int index, out long integer, out double rounded, out bool isInteger)
    {
        integer = 0;
        rounded = 0;
        isInteger = false;
        if (typeOf(state, index) != typeNumber)
        {
            return false;
        }

        if (isIntegerAt(state, index) != 0)
        {
            isInteger = true;
            integer = toIntegerAt(state, index, null);
            return true;
        }

        rounded = Math.Round(toNumberAt(state, index, null), MidpointRounding.ToEven);
        return true;
    }

    static bool tryRange(IntPtr state, int index, long min, long max, out long value)
    {
        value = 0;
        if (!tryWhole(state, index, out var integer, out var rounded, out var isInteger))
        {
            return false;
        }

        if (isInteger)
        {
            value = integer;
            return integer >= min && integer <= max;
        }

        // Rounded floats are whole, so the range test of the conversion is exact; NaN fails it.
        if (rounded >= min && rounded <= max)
        {
            value = (long)rounded;
            return true;
        }

        return false;
    }

    public static bool tryInt32(IntPtr state, int index, out int value)
    {
        var ok = tryRange(state, index, int.MinValue, int.MaxValue, out var whole);
        value = (int)whole;
        return ok;
    }

    public static bool tryInt16(IntPtr state, int index, out short value)
    {
        var ok = tryRange(state, index, short.MinValue, short.MaxValue, out var whole);
        value = (short)whole;
        return ok;
    }

    public static bool trySByte(IntPtr state, int index, out sbyte value)
    {
        var ok = tryRange(state, index, sbyte.MinValue, sbyte.MaxValue, out var whole);
        value = (sbyte)whole;
        return ok;
    }

    public static bool tryByte(IntPtr state, int index, out byte value)
    {
        var ok = tryRange(state, index, byte.MinValue, byte.MaxValue, out var whole);
        value = (byte)whole;
        return ok;
    }

    public static bool tryUInt16(IntPtr state, int index, out ushort value)
    {
        var ok = tryRange(state, index, ushort.MinValue, ushort.MaxValue, out var whole);
        value = (ushort)whole;
        return ok;
    }

    public static bool tryUInt32(IntPtr state, int index, out uint value)
    {
        var ok = tryRange(state, index, uint.MinValue, uint.MaxValue, out var whole);
        value = (uint)whole;
        return ok;
    }

    public static bool tryInt64(IntPtr state, int index, out long value)
    {
        value = 0;
        if (!tryWhole(state, index, out var integer, out var rounded, out var isInteger))
        {
            return false;
        }

        if (isInteger)
        {
            value = integer;
            return true;
        }

        if (rounded >= -9223372036854775808.0 && rounded < 9223372036854775808.0)
        {
            value = (long)rounded;
            return true;
        }

        return false;
    }

    public static bool tryUInt64(IntPtr state, int index, out ulong value)
    {
        value = 0;
        if (!tryWhole(state, index, out var integer, out var rounded, out var isInteger))
        {
            return false;
        }

        if (isInteger)
        {
            value = (ulong)integer;
            return integer >= 0;
        }

        if (rounded > -1.0 && rounded < 18446744073709551616.0)
        {
            value = (ulong)rounded;
            return true;
        }

        return false;
    }

    /// <summary>Text: a string decoded as UTF-8, a number as its text, nil as null.</summary>
    public static bool tryString(IntPtr state, int index, out string? value)
    {
        value = null;
        switch (typeOf(state, index))
        {
            case typeNil or typeNone:
                return true;
            case typeString:
                value = readString(state, index);
                return true;
            case typeNumber:
                value = isIntegerAt(state, index) != 0
                    ? toIntegerAt(state, index, null).ToString(CultureInfo.InvariantCulture)
                    : toNumberAt(state, index, null).ToString("R", CultureInfo.InvariantCulture);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// A text parameter lent for the call: a Lua string decoded as UTF-8 into the thread's buffer, which the next lent
    /// text of the thread writes over; no string is made. Only a string fits (not nil, not a number). A member taking
    /// one reads it before anything it calls could reach another lent-text member on the thread.
    /// </summary>
    public static bool tryLentText(IntPtr state, int index, out ReadOnlySpan<char> value)
    {
        value = default;
        if (typeOf(state, index) != typeString) return false;
        nuint length;
        var text = toStringAt(state, index, &length);
        var bytes = new ReadOnlySpan<byte>(text, checked((int)length));
        int count = Encoding.UTF8.GetCharCount(bytes);
        if (lentText == null || lentText.Length < count) lentText = new char[Math.Max(count, 2 * (lentText?.Length ?? 256))];
        value = lentText.AsSpan(0, Encoding.UTF8.GetChars(bytes, lentText));
        return true;
    }

    [ThreadStatic]
    [Engine.ProcessWide("each thread's buffer for the lent text of the call it is making; written again by the next")]
    static char[]? lentText;

    /// <summary>Bytes: an argument's Lua string as its raw bytes, nil as null. A value assigned to a field or
    /// property is read as text first, so bytes that are not UTF-8 arrive as the text's encoding.</summary>
    public static bool tryBytes(IntPtr state, int index, bool asText, out byte[]? value)
    {
        value = null;
        switch (typeOf(state, index))
        {
            case typeNil or typeNone:
                return true;
            case typeString:
                nuint length;
                var text = toStringAt(state, index, &length);
                value = new ReadOnlySpan<byte>(text, checked((int)length)).ToArray();
                if (asText)
                {
                    value = Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(value));
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>An enumeration member named by a string (exactly, and defined); the caller reads ordinals.</summary>
    public static bool tryEnumName<T>(IntPtr state, int index, out T value) where T : struct, Enum
    {
        value = default;
        return typeOf(state, index) == typeString && Enum.TryParse(readString(state, index), false, out value) &&
               Enum.IsDefined(value);
    }

    /// <summary>An enumeration value: a string naming a defined member (exactly), or an integer ordinal, cut to
    /// the enumeration's size as a conversion of the ordinal does. Floats are not ordinals.</summary>
    public static bool tryEnum<T>(IntPtr state, int index, out T value) where T : struct, Enum
    {
        value = default;
        if (typeOf(state, index) == typeString)
        {
            return Enum.TryParse(readString(state, index), false, out value) && Enum.IsDefined(value);
        }

        if (typeOf(state, index) != typeNumber || isIntegerAt(state, index) == 0)
        {
            return false;
        }

        var ordinal = toIntegerAt(state, index, null);
        value = System.Runtime.CompilerServices.Unsafe.SizeOf<T>() switch
        {
            1 => System.Runtime.CompilerServices.Unsafe.BitCast<byte, T>((byte)ordinal),
            2 => System.Runtime.CompilerServices.Unsafe.BitCast<ushort, T>((ushort)ordinal),
            4 => System.Runtime.CompilerServices.Unsafe.BitCast<uint, T>((uint)ordinal),
            _ => System.Runtime.CompilerServices.Unsafe.BitCast<ulong, T>((ulong)ordinal),
        };
        return true;
    }

    /// <summary>A nullable parameter: nil as empty, anything else read as the underlying type.</summary>
    public static bool tryNullable<T>(IntPtr state, int index, Read<T> read, out T? value) where T : struct
    {
        value = null;
        if (isNil(state, index))
        {
            return true;
        }

        if (!read(state, index, out var underlying))
        {
            return false;
        }

        value = underlying;
        return true;
    }

    public delegate bool Read<T>(IntPtr state, int index, out T value);

    /// <summary>An object parameter takes any value.</summary>
    public static bool tryObject(IntPtr state, int index, out object? value)
    {
        value = toObject(state, index);
        return true;
    }

    public static bool isNil(IntPtr state, int index) => typeOf(state, index) is typeNil or typeNone;

    /// <summary>The native object at an index; null for any other value.</summary>
    public static object? nativeAt(IntPtr state, int index) => nativeObjectAt(state, index);

    /// <summary>The object of an instance member of a struct: the boxed value the proxy holds, changed in place.</summary>
    public static bool trySelfBoxed<T>(IntPtr state, out object value) where T : struct
    {
        value = nativeObjectAt(state, 1)!;
        return value is T;
    }

    /// <summary>Any other parameter type: the value converted as a plain read does (strings as text, numbers as
    /// long or double, tables and functions as handles, native objects as themselves) if it is an instance of
    /// the type, or nil where the type takes null.</summary>
    public static bool tryValue<T>(IntPtr state, int index, out T value)
    {
        value = default!;
        var native = toObject(state, index);
        if (native == null)
        {
            return default(T) == null;
        }

        if (native is T typed)
        {
            value = typed;
            return true;
        }

        return false;
    }

    /// <summary>An object parameter takes any value, converted as a plain read does.</summary>
    public static object? toObject(IntPtr state, int index) =>
        typeOf(state, index) == typeString ? readString(state, index) : bridgeOf(state).toNative(index);

    static object? nativeObjectAt(IntPtr state, int index)
    {
        // A proxy block is two longs, the first the bridge's magic number; Lua code cannot make a userdata of
        // its own, so the size and the magic number tell a proxy from the blocks of the Lua libraries. Any value
        // but a full userdata has no block, or a light one of length 0.
        var block = toUserDataAt(state, index);
        if (block == IntPtr.Zero || rawLengthAt(state, index) != 2 * sizeof(long) || *(long*)block != LuaBridge.proxyMagic)
        {
            return null;
        }

        var handle = ((IntPtr*)block)[1];
        return handle == IntPtr.Zero ? null : GCHandle.FromIntPtr(handle).Target;
    }

    /// <summary>The text of the Lua string at the index (the value must be a string: a number would be converted in
    /// place, and the conversion may run Lua's collector inside a call that allows no managed callback); a short one
    /// decoded before comes back as the same string.</summary>
    internal static string readString(IntPtr state, int index)
    {
        nuint length;
        var text = toStringAt(state, index, &length);
        return LuaDecodedTexts.decode(text, checked((int)length));
    }

    static LuaBridge bridgeOf(IntPtr state) =>
        LuaBridge.forState(state) ?? throw new InvalidOperationException("Lua state has no bridge");

    // ----- pushes -----

    public static int pushNil(IntPtr state)
    {
        pushNilEntry(state);
        return 1;
    }

    public static int push(IntPtr state, bool value)
    {
        pushBooleanEntry(state, value ? 1 : 0);
        return 1;
    }

    public static int push(IntPtr state, long value)
    {
        pushIntegerEntry(state, value);
        return 1;
    }

    public static int push(IntPtr state, ulong value)
    {
        if (value <= long.MaxValue)
        {
            pushIntegerEntry(state, (long)value);
        }
        else
        {
            pushNumberEntry(state, value);
        }

        return 1;
    }

    public static int push(IntPtr state, double value)
    {
        pushNumberEntry(state, value);
        return 1;
    }

    public static int push(IntPtr state, string? value)
    {
        if (value == null)
        {
            pushNilEntry(state);
            return 1;
        }

        return push(state, value.AsSpan());
    }

    /// <summary>
    /// Pushes the text as one Lua string of its UTF-8 bytes (a lone surrogate as U+FFFD), encoded on the stack
    /// whatever its length: a text of more bytes than the stack buffer goes in pieces that Lua joins, each ending
    /// between two characters.
    /// </summary>
    public static int push(IntPtr state, ReadOnlySpan<char> value)
    {
        Span<byte> bytes = stackalloc byte[512];
        bool first = true;
        OperationStatus status;
        do
        {
            status = Utf8.FromUtf16(value, bytes, out int charsRead, out int length);
            fixed (byte* text = bytes)
            {
                pushStringEntry(state, text, (nuint)length);
            }

            if (!first) concatEntry(state, 2);
            first = false;
            value = value[charsRead..];
        } while (status == OperationStatus.DestinationTooSmall);

        return 1;
    }

    /// <summary>Pushes a compiled thunk (an unmanaged entry point) as a Lua C function.</summary>
    internal static void pushCFunction(IntPtr state, IntPtr function) => pushClosureEntry(state, function, 0);

    /// <summary>Pushes a C function with the given number of values on top of the stack as its upvalues.</summary>
    internal static void pushCClosure(IntPtr state, IntPtr function, int upvalues) => pushClosureEntry(state, function, upvalues);

    /// <summary>Any other result, as the bridge pushes a native value.</summary>
    public static int pushObject(IntPtr state, object? value)
    {
        bridgeOf(state).push(value);
        return 1;
    }

    // ----- failures -----

    /// <summary>Leaves a failure for the Lua wrapper of the thunk to raise: nil and the message.</summary>
    public static int fail(IntPtr state, Exception failure)
    {
        var message = LuaBridge.reportedMessage(failure);
        pushNilEntry(state);
        push(state, message);
        return 2;
    }

    /// <summary>A member whose overloads differ in whether they have a result reports success first.</summary>
    public static void pushSuccess(IntPtr state) => pushBooleanEntry(state, 1);

    /// <summary>The failure of a member whose overloads differ in whether they have a result: false and the message.</summary>
    public static int failFlagged(IntPtr state, Exception failure)
    {
        var message = LuaBridge.reportedMessage(failure);
        pushBooleanEntry(state, 0);
        push(state, message);
        return 2;
    }

    public static Exception noOverload(IntPtr state, string member, int firstArgument)
    {
        var given = new List<string>();
        for (var i = firstArgument; i <= getTop(state); i++)
        {
            given.Add(typeNameAt(state, i, asArgument: true));
        }

        return new ArgumentException($"No overload of {member} takes the arguments ({string.Join(", ", given)})");
    }

    /// <summary>The name under which Lua knows a member, for failure messages.</summary>
    public static string memberName(Type type, string name) => LuaTypeBinding.luaNameOf(type) + "." + name;

    public static string typeName(Type type) => LuaTypeBinding.luaNameOf(type);

    public static Exception needsObject(string member) => new ArgumentException($"{member} needs its object: call it with ':'");

    public static Exception notNative(string type) => new ArgumentException($"Not a native {type}");

    public static Exception readOnly(string member) => new InvalidOperationException($"{member} is read-only");

    public static Exception cannotAssign(IntPtr state, int index, string member, Type valueType) =>
        new ArgumentException($"Cannot assign a {typeNameAt(state, index, asArgument: false)} to {member} ({valueType.Name})");

    /// <summary>The native type name of a Lua value as the bridge converts it; an argument string that is not
    /// UTF-8 arrives as bytes.</summary>
    static string typeNameAt(IntPtr state, int index, bool asArgument)
    {
        if (asArgument && typeOf(state, index) == typeString)
        {
            nuint length;
            var text = toStringAt(state, index, &length);
            return System.Text.Unicode.Utf8.IsValid(new ReadOnlySpan<byte>(text, checked((int)length))) ? "String" : "Byte[]";
        }

        var value = bridgeOf(state).toNative(index);
        (value as LuaBase)?.Dispose();
        return value?.GetType().Name ?? "nil";
    }
}
