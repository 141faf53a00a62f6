using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles code before its first call, the way that call would: a host that knows which code a costly first frame
/// or step runs compiles it while it loads, and the frame finds it ready.
/// </summary>
public static class CodePreparation
{
    const BindingFlags declaredMembers = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// How many calls deep <see cref="prepare(Type)"/> follows generic code: a type's own method calling
    /// <c>List&lt;float&gt;.Add</c> is one, its <c>AddWithResize</c> two, <c>Grow</c> three and the capacity setter
    /// four, the deepest the server's first steps were measured to compile.
    /// </summary>
    const int genericCallDepth = 4;

    /// <summary>
    /// Compiles every method and constructor the type declares, and those of its nested types (its lambdas and their
    /// closures). Open generic ones are left out, as their code depends on type arguments only a call knows; instead
    /// the generic code these methods call with known type arguments (a <c>List&lt;float&gt;</c>'s <c>Add</c>, an
    /// encoder's <c>write&lt;byte, int, ...&gt;</c>) is compiled for those arguments, and the generic code that calls in
    /// turn, <see cref="genericCallDepth"/> calls deep. Compiling runs none of them, static constructors included.
    /// Virtual methods (interface implementations among them) still compile at their first call: the runtime's
    /// preparation passes over methods called through a table.
    /// </summary>
    public static void prepare(Type type)
    {
        var generic = new GenericCallees();
        prepare(type, generic);
        generic.prepareAll();
    }

    /// <summary>As <see cref="prepare(Type)"/> for each type, with the generic code they share compiled once.</summary>
    public static void prepare(IEnumerable<Type> types)
    {
        var generic = new GenericCallees();
        foreach (var type in types) prepare(type, generic);
        generic.prepareAll();
    }

    /// <summary>
    /// Compiles each of the given methods, as its first call would, and nothing else: not the generic code it calls
    /// nor the rest of its type. The methods are taken one at a time, so that those found as they are asked for
    /// (<see cref="MethodList.named"/>) are garbage young. How many of them there was code to compile for (abstract
    /// and runtime-made methods, and instantiations their constraints refuse, have none).
    /// </summary>
    public static int prepare(IEnumerable<MethodBase> methods)
    {
        int prepared = 0;
        var collections = new YoungCollections();
        foreach (var method in methods)
        {
            collections.collectIfDue();
            try
            {
                if (prepareMethod(method)) prepared++;
            }
            catch (ArgumentException)
            {
                // type arguments the method's constraints refuse: no call can make this instantiation
            }
        }

        return prepared;
    }

    static void prepare(Type type, GenericCallees generic)
    {
        if (type.ContainsGenericParameters) return;
        foreach (MethodBase method in type.GetMethods(declaredMembers))
        {
            if (prepareMethod(method)) generic.addCalleesOf(method, 1);
        }

        foreach (MethodBase constructor in type.GetConstructors(declaredMembers))
        {
            if (!constructor.IsStatic && prepareMethod(constructor)) generic.addCalleesOf(constructor, 1);
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) prepare(nested, generic);
    }

    static bool prepareMethod(MethodBase method)
    {
        // Abstract, runtime-made (a delegate's Invoke) and native methods have no code of their own to compile.
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return false;
        var declaring = method.DeclaringType;
        if (declaring is { IsConstructedGenericType: false } && !method.IsGenericMethod)
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }

        // Code shared by generic instantiations needs the type arguments of its type and its own.
        IEnumerable<Type> arguments = declaring is { IsConstructedGenericType: true } ? declaring.GetGenericArguments() : [];
        if (method.IsGenericMethod) arguments = arguments.Concat(method.GetGenericArguments());
        RuntimeHelpers.PrepareMethod(method.MethodHandle, arguments.Select(argument => argument.TypeHandle).ToArray());
        return true;
    }

    /// <summary>
    /// The generic instantiations prepared methods call, found in their code: each is compiled once, and followed
    /// into its own code up to <see cref="genericCallDepth"/>.
    /// </summary>
    sealed class GenericCallees
    {
        const int methodDefinitionTable = 0x06;
        readonly HashSet<MethodBase> found = new();
        readonly HashSet<(Module module, int token)> looked = new();
        // Kept by the walk, not the class: a process-wide table would be state the engine's reset has to know of.
        readonly Dictionary<short, OpCode> opCodes = typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(field => (OpCode)field.GetValue(null)!).ToDictionary(opCode => opCode.Value);
        readonly List<(MethodBase method, int depth)> pending = new();

        public void addCalleesOf(MethodBase caller, int depth)
        {
            collections.collectIfDue();
            if (depth > genericCallDepth || caller.GetMethodBody()?.GetILAsByteArray() is not { } il) return;
            Type[]? typeArguments = caller.DeclaringType is { IsConstructedGenericType: true } declaring ? declaring.GetGenericArguments() : null;
            Type[]? methodArguments = caller.IsGenericMethod ? caller.GetGenericArguments() : null;
            bool genericCaller = typeArguments != null || methodArguments != null;
            var code = new CodeReader(il);
            while (nextMethodToken(ref code) is { } token)
            {
                // Outside generic code a method definition's token names that method itself, never an instantiation,
                // and any other token means the same callee in every caller of the module: each is looked up once.
                if (!genericCaller && (token >>> 24 == methodDefinitionTable || !looked.Add((caller.Module, token)))) continue;
                MethodBase callee;
                try
                {
                    callee = caller.Module.ResolveMethod(token, typeArguments, methodArguments)!;
                }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or FileNotFoundException)
                {
                    continue; // a token this code can call but no loaded type answers: nothing to compile for it
                }

                bool instantiated = callee.IsGenericMethod || callee.DeclaringType is { IsConstructedGenericType: true };
                if (instantiated && !callee.ContainsGenericParameters && callee.DeclaringType?.ContainsGenericParameters != true && found.Add(callee))
                {
                    pending.Add((callee, depth));
                }
            }
        }

        public void prepareAll()
        {
            // Each prepared callee's own callees join the list as it is walked.
            for (int i = 0; i < pending.Count; i++)
            {
                var (method, depth) = pending[i];
                try
                {
                    if (!prepareMethod(method)) continue;
                }
                catch (ArgumentException)
                {
                    continue; // type arguments the method's constraints refuse: no call can make this instantiation
                }

                addCalleesOf(method, depth + 1);
            }
        }

        readonly YoungCollections collections = new();

        /// <summary>The next method token of the code: the operand of a call, an object creation or a function load; null at its end.</summary>
        int? nextMethodToken(ref CodeReader code)
        {
            while (code.remaining > 0)
            {
                byte first = code.readByte();
                short value = first == 0xFE && code.remaining > 0 ? (short)(0xFE00 | code.readByte()) : first;
                // Not code this reader knows: stop rather than misread.
                if (!opCodes.TryGetValue(value, out OpCode opCode)) return null;
                int size = operandSize(opCode.OperandType, ref code);
                if (size > code.remaining) return null;
                if (opCode.OperandType == OperandType.InlineMethod) return code.readInt32();
                code.offset += size;
            }

            return null;
        }
    }

    /// <summary>
    /// Reflection's method bodies, resolved methods and their parameters come to megabytes over a host's preparation
    /// (≈14 MB for whole types, ≈10 MB for the round start's list of methods), all of it garbage at once. Left to the collector's own pace the young generation grows to hold it, and a dedicated host keeps
    /// that memory for the whole match; collected every megabyte, it stays small.
    /// </summary>
    sealed class YoungCollections
    {
        const long interval = 1 << 20;
        long allocatedAtLastCollection = GC.GetAllocatedBytesForCurrentThread();

        public void collectIfDue()
        {
            if (GC.GetAllocatedBytesForCurrentThread() - allocatedAtLastCollection < interval) return;
            GC.Collect(0, GCCollectionMode.Forced, blocking: true);
            allocatedAtLastCollection = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    static int operandSize(OperandType operand, ref CodeReader code) => operand switch
    {
        OperandType.InlineNone => 0,
        OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
        OperandType.InlineVar => 2,
        OperandType.InlineI8 or OperandType.InlineR => 8,
        // The case count, then that many targets: the count is read here, the targets skipped by the caller.
        OperandType.InlineSwitch => code.remaining >= 4 && code.readInt32() is var cases && cases >= 0 && cases <= code.remaining / 4 ? 4 * cases : int.MaxValue,
        _ => 4,
    };

    /// <summary>A forward reader over a method's code bytes (little-endian, as the format stores them).</summary>
    ref struct CodeReader(ReadOnlySpan<byte> bytes)
    {
        readonly ReadOnlySpan<byte> bytes = bytes;
        public int offset;

        public readonly int remaining => bytes.Length - offset;

        public byte readByte() => bytes[offset++];

        public int readInt32()
        {
            int value = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(bytes[offset..]);
            offset += 4;
            return value;
        }
    }
}
