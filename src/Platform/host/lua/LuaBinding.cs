using System.Reflection;
using NLua;

namespace Platform;

/// <summary>
/// One line of the binding table: a native type that Lua may reach by its full name, with one of its public
/// members, its constructors, or nothing more (its objects then pass through Lua as opaque handles).
/// </summary>
public sealed class LuaBinding
{
    public enum Kind
    {
        Member,
        Constructor,
        Handle,
    }

    public readonly Type type;
    public readonly Kind kind;
    public readonly string? memberName;

    LuaBinding(Type type, Kind kind, string? memberName)
    {
        this.type = type;
        this.kind = kind;
        this.memberName = memberName;
    }

    /// <summary>A public method (all overloads of the name), property or field, static or instance.</summary>
    public static LuaBinding member(Type type, string name) => new(type, Kind.Member, name);

    /// <summary>The public constructors; Lua builds an object by calling the type's table.</summary>
    public static LuaBinding constructor(Type type) => new(type, Kind.Constructor, null);

    /// <summary>Objects of the type may pass through Lua without exposing any member.</summary>
    public static LuaBinding handle(Type type) => new(type, Kind.Handle, null);

    public override string ToString() => memberName == null ? $"{type.FullName} ({kind})" : $"{type.FullName}.{memberName}";
}

/// <summary>What Lua can use of one native type: its bound static and instance members and constructors.</summary>
internal sealed class LuaTypeBinding
{
    public readonly int id;
    public readonly Type type;
    public readonly string luaName;
    public readonly Dictionary<string, LuaMemberBinding> staticMembers = new(StringComparer.Ordinal);
    public readonly Dictionary<string, LuaMemberBinding> instanceMembers = new(StringComparer.Ordinal);
    public LuaMemberBinding? constructors;

    public LuaTypeBinding(int id, Type type)
    {
        this.id = id;
        this.type = type;
        luaName = luaNameOf(type);
    }

    /// <summary>The dotted path under which Lua finds the type: its full name, nested types joined by ".".</summary>
    public static string luaNameOf(Type type) => (type.FullName ?? type.Name).Replace('+', '.');
}

/// <summary>One bound member: the overloads of a method, a property, a field, or the constructors of a type.</summary>
internal sealed class LuaMemberBinding
{
    public readonly int id;
    public readonly Type declaringType;
    public readonly string name;
    public readonly bool isStatic;
    public readonly MethodBase[] overloads;
    public readonly PropertyInfo? property;
    public readonly FieldInfo? field;

    public LuaMemberBinding(int id, Type declaringType, string name, bool isStatic, MethodBase[] overloads,
        PropertyInfo? property, FieldInfo? field)
    {
        this.id = id;
        this.declaringType = declaringType;
        this.name = name;
        this.isStatic = isStatic;
        this.overloads = overloads.OrderBy(m => m.GetParameters().Length).ToArray();
        this.property = property;
        this.field = field;
    }

    public bool isCallable => overloads.Length > 0;

    public string displayName => $"{LuaTypeBinding.luaNameOf(declaringType)}.{name}";

    /// <summary>Calls the first overload that takes the arguments; returns whether the member has a result.</summary>
    public bool invoke(object? target, ReadOnlySpan<object?> arguments, out object? result)
    {
        foreach (var overload in overloads)
        {
            if (!tryConvertArguments(overload.GetParameters(), arguments, out var converted))
            {
                continue;
            }

            try
            {
                if (overload is ConstructorInfo constructor)
                {
                    result = constructor.Invoke(converted);
                    return true;
                }

                result = overload.Invoke(target, converted);
                return ((MethodInfo)overload).ReturnType != typeof(void);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                throw;
            }
        }

        var given = string.Join(", ", arguments.ToArray().Select(a => a?.GetType().Name ?? "nil"));
        throw new ArgumentException($"No overload of {displayName} takes the arguments ({given})");
    }

    public object? get(object? target)
    {
        if (property != null)
        {
            return unwrapped(() => property.GetValue(target));
        }

        if (field != null)
        {
            return field.GetValue(target);
        }

        throw new InvalidOperationException($"{displayName} is a method, not a value");
    }

    public void set(object? target, object? value)
    {
        var valueType = property?.PropertyType ?? field?.FieldType
            ?? throw new InvalidOperationException($"{displayName} is a method, not a value");
        if (property is { CanWrite: false } || field is { IsInitOnly: true } || field is { IsLiteral: true })
        {
            throw new InvalidOperationException($"{displayName} is read-only");
        }

        if (!tryConvert(value, valueType, out var converted))
        {
            throw new ArgumentException($"Cannot assign a {value?.GetType().Name ?? "nil"} to {displayName} ({valueType.Name})");
        }

        if (property != null)
        {
            unwrapped(() =>
            {
                property.SetValue(target, converted);
                return null;
            });
        }
        else
        {
            field!.SetValue(target, converted);
        }
    }

    /// <summary>A property's own failure reaches Lua as itself, as a method's does, not wrapped by reflection.</summary>
    static object? unwrapped(Func<object?> access)
    {
        try
        {
            return access();
        }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    static bool tryConvertArguments(ParameterInfo[] parameters, ReadOnlySpan<object?> arguments, out object?[] converted)
    {
        converted = new object?[parameters.Length];
        if (arguments.Length > parameters.Length)
        {
            return false;
        }

        for (var i = 0; i < parameters.Length; i++)
        {
            if (i >= arguments.Length)
            {
                if (!parameters[i].HasDefaultValue)
                {
                    return false;
                }

                converted[i] = parameters[i].DefaultValue;
                continue;
            }

            if (!tryConvert(arguments[i], parameters[i].ParameterType, out converted[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Converts a value that came from Lua to a parameter or field type, by the rules of the table reads.</summary>
    internal static bool tryConvert(object? value, Type type, out object? converted)
    {
        converted = null;
        // A Lua string that is not valid UTF-8 arrives as its bytes; only a byte-array parameter keeps them raw.
        if (value is byte[] luaBytes && type != typeof(byte[]))
        {
            value = System.Text.Encoding.UTF8.GetString(luaBytes);
        }

        if (type == typeof(object))
        {
            converted = value;
            return true;
        }

        if (type == typeof(byte[]) && value is string luaText)
        {
            converted = System.Text.Encoding.UTF8.GetBytes(luaText);
            return true;
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (value == null)
        {
            return underlying != null || !type.IsValueType;
        }

        type = underlying ?? type;
        if (type.IsInstanceOfType(value))
        {
            converted = value;
            return true;
        }

        if (type == typeof(string))
        {
            if (value is long or double)
            {
                converted = LuaExtensions.toText(value);
                return true;
            }

            return false;
        }

        if (type.IsEnum)
        {
            if (value is string name && Enum.TryParse(type, name, false, out var parsed) && Enum.IsDefined(type, parsed))
            {
                converted = parsed;
                return true;
            }

            if (value is long ordinal)
            {
                converted = Enum.ToObject(type, ordinal);
                return true;
            }

            return false;
        }

        if (value is not (long or double) || !isNumeric(type))
        {
            return false;
        }

        if (type == typeof(double))
        {
            converted = LuaExtensions.toDouble(value);
            return true;
        }

        if (type == typeof(float))
        {
            converted = (float)LuaExtensions.toDouble(value);
            return true;
        }

        var whole = value is long l ? l : (object)Math.Round((double)value, MidpointRounding.ToEven);
        try
        {
            converted = Convert.ChangeType(whole, type, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        catch (OverflowException)
        {
            return false;
        }
    }

    static bool isNumeric(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ||
        type == typeof(sbyte) || type == typeof(uint) || type == typeof(ushort) || type == typeof(ulong) ||
        type == typeof(float) || type == typeof(double);
}
