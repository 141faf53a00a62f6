using System.Reflection;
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
    /// Compiles every method and constructor the type declares, and those of its nested types (its lambdas and their
    /// closures). Generic ones are left out: their code depends on type arguments only a call knows. Compiling runs
    /// none of them, static constructors included.
    /// </summary>
    public static void prepare(Type type)
    {
        if (type.ContainsGenericParameters) return;
        foreach (MethodBase method in type.GetMethods(declaredMembers))
        {
            prepareMethod(method);
        }

        foreach (MethodBase constructor in type.GetConstructors(declaredMembers))
        {
            if (!constructor.IsStatic) prepareMethod(constructor);
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic)) prepare(nested);
    }

    static void prepareMethod(MethodBase method)
    {
        // Abstract, runtime-made (a delegate's Invoke) and native methods have no code of their own to compile.
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0
            || method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) return;
        RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
