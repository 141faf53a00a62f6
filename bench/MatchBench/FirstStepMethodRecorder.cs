using System.Diagnostics.Tracing;
using System.Globalization;
using System.Reflection;
using Engine;
using Platform;

namespace MatchBench;

/// <summary>
/// Records the methods the JIT compiles for the first time in a match's first steps, from the runtime's own
/// compile events, and writes them as a <see cref="MethodList"/>: the list the host's round start prepares. A
/// method the process compiled before the first step (the runtime's start, the app's load, the match's start) is
/// left out, and so are the optimizing tier's compiles (they replace code a method has), the methods the runtime makes
/// itself (stubs, dynamic methods), static constructors and the bench's own. Run it with
/// the round start preparing nothing, else the steps would find the listed methods compiled already.
/// </summary>
public sealed class FirstStepMethodRecorder : EventListener
{
    const string runtimeSource = "Microsoft-Windows-DotNETRuntime";
    const long jitKeyword = 0x10;

    /// <summary>
    /// Simulated seconds from the first step that count as the first steps: the round start, the team introduction and
    /// the first fights, kills and respawns after it. The first missile to hit, a minute or so in, compiled about 180
    /// methods in one step (22 ms) when only the first 10 seconds were recorded. A recording match must last longer.
    /// </summary>
    public const double recordedSeconds = 110;

    readonly List<(DateTime at, ulong methodId, string typeName, uint flags)> compiled = new();
    DateTime? firstStepAt, lastStepAt;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == runtimeSource) EnableEvents(source, EventLevel.Verbose, (EventKeywords)jitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // The verbose load event names the method and its type as compiled, one per compile (each tier again).
        if (e.EventName == null || !e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal) || e.PayloadNames == null || e.Payload == null) return;
        int idAt = e.PayloadNames.IndexOf("MethodID"), typeAt = e.PayloadNames.IndexOf("MethodNamespace"), flagsAt = e.PayloadNames.IndexOf("MethodFlags");
        if (idAt < 0 || typeAt < 0 || flagsAt < 0) return;
        lock (compiled) compiled.Add((e.TimeStamp.ToUniversalTime(), Convert.ToUInt64(e.Payload[idAt], CultureInfo.InvariantCulture), e.Payload[typeAt] as string ?? "",
            Convert.ToUInt32(e.Payload[flagsAt], CultureInfo.InvariantCulture)));
    }

    public void beginSteps() => firstStepAt = UnixTime.utcNow;

    public void endSteps() => lastStepAt ??= UnixTime.utcNow;

    public bool recording => firstStepAt != null && lastStepAt == null;

    /// <summary>
    /// The recorded methods' lines, in the order they were first compiled; waits a little for the runtime to deliver
    /// the last steps' events (it hands them over from a thread of its own).
    /// </summary>
    public List<string> lines(out int unnamed)
    {
        if (firstStepAt is not { } from || lastStepAt is not { } to) throw new InvalidOperationException("The first steps were not recorded");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed.TotalSeconds < 10)
        {
            lock (compiled)
            {
                if (compiled.Count > 0 && compiled[^1].at > to) break;
            }

            Thread.Yield();
        }

        var seenBefore = new HashSet<ulong>();
        var taken = new HashSet<ulong>();
        var result = new List<string>();
        var typeNames = new TypeNames();
        unnamed = 0;
        lock (compiled)
        {
            foreach (var (at, id, typeName, flags) in compiled)
            {
                if (at < from)
                {
                    seenBefore.Add(id);
                    continue;
                }

                // A method's code from the optimizing tier replaces code it had (the JIT's first, or the precompiled
                // code of the runtime's own libraries, which a compile before the steps would not have replaced).
                if (at > to || !isFirstCode(flags) || seenBefore.Contains(id) || !taken.Add(id)) continue;
                if (methodOf(id, typeName, typeNames) is not var (method, line)) unnamed++;
                // The bench's own methods are no host's; static constructors run once, whenever.
                else if (method is not ConstructorInfo { IsStatic: true } && method.Module.Assembly != typeof(FirstStepMethodRecorder).Assembly) result.Add(line);
            }
        }

        return result;
    }

    /// <summary>Whether the compile is a method's first code: the quick first tier, or optimized (or minimally optimized) from the start.</summary>
    static bool isFirstCode(uint methodFlags) => ((methodFlags >> optimizationTierShift) & 7) is minOptimized or optimized or quick;

    const int optimizationTierShift = 7;
    const uint minOptimized = 1, optimized = 2, quick = 3;

    /// <summary>
    /// The method of a compile event and the line that names it: its handle, and for a method of a generic type that
    /// type, read from the event's name of it.
    /// </summary>
    static (MethodBase method, string line)? methodOf(ulong id, string typeName, TypeNames typeNames)
    {
        try
        {
            var handle = RuntimeMethodHandle.FromIntPtr((nint)id);
            MethodBase? method;
            if (!typeName.Contains('[', StringComparison.Ordinal))
            {
                method = MethodBase.GetMethodFromHandle(handle);
            }
            else
            {
                if (typeNames.find(typeName) is not { } declaring) return null;
                method = MethodBase.GetMethodFromHandle(handle, declaring.TypeHandle);
            }

            if (method == null) return null;
            if (method is MethodInfo { IsGenericMethod: true } generic) method = generic.GetGenericMethodDefinition().MakeGenericMethod(generic.GetGenericArguments().Select(TypeNames.unshared).ToArray());
            // A line must name it: a runtime-made method of no type, or one of a type no line can name, is not listed.
            return (method, MethodList.lineOf(method));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException)
        {
            return null;
        }
    }

    /// <summary>
    /// Types by the names the runtime's events give them (<c>System.Collections.Generic.List`1[System.Single]</c>, no
    /// assembly), found among the loaded assemblies; the runtime's placeholder for shared code over class types becomes
    /// <see cref="object"/>, which compiles to the same code.
    /// </summary>
    sealed class TypeNames
    {
        readonly Dictionary<string, Type?> byName = new(StringComparer.Ordinal);
        const string sharedPlaceholder = "System.__Canon";

        public static Type unshared(Type type) => type.FullName == sharedPlaceholder ? typeof(object) : type;

        public Type? find(string name)
        {
            if (byName.TryGetValue(name, out var known)) return known;
            Type? found = null;
            int open = name.IndexOf('[', StringComparison.Ordinal);
            if (name == sharedPlaceholder) found = typeof(object);
            else if (name.EndsWith("[]", StringComparison.Ordinal)) found = find(name[..^2])?.MakeArrayType();
            else if (open < 0) found = AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetType(name, throwOnError: false)).FirstOrDefault(type => type != null);
            else if (name.EndsWith(']') && find(name[..open]) is { IsGenericTypeDefinition: true } definition)
            {
                var arguments = new List<Type>();
                int depth = 0, start = open + 1;
                for (int i = open + 1; i < name.Length - 1; i++)
                {
                    if (name[i] == '[') depth++;
                    else if (name[i] == ']') depth--;
                    else if (name[i] == ',' && depth == 0)
                    {
                        if (find(name[start..i]) is not { } argument) return null;
                        arguments.Add(argument);
                        start = i + 1;
                    }
                }

                if (find(name[start..^1]) is { } last && arguments.Count + 1 == definition.GetGenericArguments().Length)
                {
                    arguments.Add(last);
                    try
                    {
                        found = definition.MakeGenericType(arguments.ToArray());
                    }
                    catch (ArgumentException)
                    {
                        found = null;
                    }
                }
            }

            byName[name] = found;
            return found;
        }
    }
}
