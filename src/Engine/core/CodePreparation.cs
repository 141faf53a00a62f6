using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles code before its first call, the way that call would: a host that knows which code a costly first frame
/// or step runs compiles it while it loads, and the frame finds it ready.
/// </summary>
public static class CodePreparation
{
    /// <summary>
    /// Reflection's method bodies, resolved methods and their parameters come to megabytes over a host's preparation
    /// (≈10 MB for the round start's list of methods), all of it garbage at once. Left to the collector's own pace the
    /// young generation grows to hold it, and a dedicated host keeps that memory for the whole match; collected every
    /// megabyte, it stays small.
    /// </summary>
    const long youngCollectionInterval = 1 << 20;

    /// <summary>
    /// Compiles each of the given methods, as its first call would, and nothing else: not the generic code it calls
    /// nor the rest of its type. Compiling runs none of them, static constructors included. The methods are taken one
    /// at a time, so that those found as they are asked for (<see cref="MethodList.named"/>) are garbage young. How
    /// many of them there was code to compile for (abstract and runtime-made methods, and instantiations their
    /// constraints refuse, have none).
    /// </summary>
    public static int prepare(IEnumerable<MethodBase> methods)
    {
        int prepared = 0;
        long allocatedAtLastCollection = GC.GetAllocatedBytesForCurrentThread();
        foreach (var method in methods)
        {
            if (GC.GetAllocatedBytesForCurrentThread() - allocatedAtLastCollection >= youngCollectionInterval)
            {
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                allocatedAtLastCollection = GC.GetAllocatedBytesForCurrentThread();
            }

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
}
