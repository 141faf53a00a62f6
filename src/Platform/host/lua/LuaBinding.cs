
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

/// <summary>
/// The listing of what an assembly's binding table lines make reachable from Lua, one line per member, written
/// by the generator. The generated thunk file of an assembly repeats the listings of the assemblies it
/// references, so the file of the assembly that joins the app shows everything Lua can reach.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly)]
[System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
public sealed class LuaBindingListingAttribute(string lines) : Attribute
{
    public string lines { get; } = lines;
}

/// <summary>How a compiled call thunk hands back its results, so that the native call library (or, without it, the
/// thunk's Lua wrapper) raises its failures.</summary>
public enum LuaThunkResults
{
    /// <summary>No results on success; nil and the message on failure.</summary>
    None,

    /// <summary>One result on success; nil and the message on failure.</summary>
    One,

    /// <summary>True and the results (overloads with and without a result); false and the message on failure.</summary>
    Flagged,
}

/// <summary>
/// What the generator compiled for one member of a binding table line: the call thunks of a method's static and
/// instance overloads, or the getter and setter thunks of a property or field, or the constructors of a type.
/// Every thunk is a Lua C function (an unmanaged entry point) that never raises a Lua error itself (see
/// <see cref="LuaThunkResults"/>).
/// </summary>
[System.ComponentModel.EditorBrowsable(System.ComponentModel.EditorBrowsableState.Never)]
public sealed class LuaCompiledMember
{
    public IntPtr staticCall;
    public LuaThunkResults staticResults;
    public IntPtr instanceCall;
    public LuaThunkResults instanceResults;
    public IntPtr getter;
    public IntPtr setter;
    public bool isStaticValue;

    static readonly Dictionary<(Type type, string name), LuaCompiledMember> compiled = new();

    /// <summary>Called by the generated module of each assembly that declares binding table lines.</summary>
    public static void register(Type type, string name, LuaCompiledMember member)
    {
        lock (compiled)
        {
            compiled.TryAdd((type, name), member);
        }
    }

    /// <summary>The compiled member of a line; constructors are under the name "new".</summary>
    internal static LuaCompiledMember of(LuaBinding binding)
    {
        lock (compiled)
        {
            return compiled.GetValueOrDefault((binding.type, binding.memberName ?? "new"))
                ?? throw new InvalidOperationException("Lua binding was not compiled: " + binding);
        }
    }
}

/// <summary>One bound member: a method's overloads of one kind (static or instance), a value, or constructors.</summary>
internal sealed class LuaMemberBinding
{
    public readonly string name;
    public readonly IntPtr call;
    public readonly LuaThunkResults results;
    public readonly IntPtr getter;
    public readonly IntPtr setter;

    public LuaMemberBinding(string name, IntPtr call, LuaThunkResults results, IntPtr getter, IntPtr setter)
    {
        this.name = name;
        this.call = call;
        this.results = results;
        this.getter = getter;
        this.setter = setter;
    }

    public bool isCallable => call != IntPtr.Zero;
}
