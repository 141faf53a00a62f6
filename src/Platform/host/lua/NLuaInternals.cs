using System.Reflection;
using System.Runtime.CompilerServices;
using NLua;

namespace Platform;

/// <summary>
/// What NLua 1.7.9 keeps off its public surface: the interpreter a handle belongs to, the registry reference
/// it holds, and the release of registry references whose handles were finalized without being disposed. The
/// package version is pinned, and a test fails if any of these members moves.
/// </summary>
internal static class NLuaInternals
{
    static readonly FieldInfo? handleInterpreterField =
        typeof(LuaBase).GetField("_lua", BindingFlags.NonPublic | BindingFlags.Instance);

    static readonly PropertyInfo? translatorProperty =
        typeof(Lua).GetProperty("Translator", BindingFlags.NonPublic | BindingFlags.Instance);

    static readonly MethodInfo? cleanFinalizedReferencesMethod =
        typeof(ObjectTranslator).GetMethod("CleanFinalizedReferences", BindingFlags.NonPublic | BindingFlags.Instance);

    internal static bool isAvailable =>
        handleInterpreterField != null && handleReferenceField != null && translatorProperty != null && cleanFinalizedReferencesMethod != null;

    static readonly FieldInfo? handleReferenceField =
        typeof(LuaBase).GetField("_Reference", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>The interpreter that created the handle, or null once it is disposed.</summary>
    internal static Lua? interpreterOf(LuaBase handle) => interpreterField(handle);

    /// <summary>The Lua registry reference a handle keeps its value under.</summary>
    internal static int referenceOf(LuaBase handle) => referenceField(handle);

    // Read on every call into Lua, so read directly rather than through reflection.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lua")]
    static extern ref Lua? interpreterField(LuaBase handle);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_Reference")]
    static extern ref int referenceField(LuaBase handle);

    /// <summary>
    /// Frees the registry references of handles that the garbage collector finalized. Every frame of every host
    /// calls it, so the members are reached directly rather than through reflection (a lookup, an argument array
    /// and an invoke each frame).
    /// </summary>
    internal static void releaseFinalizedReferences(Lua lua)
    {
        if (translatorProperty == null || cleanFinalizedReferencesMethod == null) return;
        if (translatorOf(lua) is { } translator && lua.State is { } state) cleanFinalizedReferences(translator, state);
    }

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_Translator")]
    static extern ObjectTranslator? translatorOf(Lua lua);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "CleanFinalizedReferences")]
    static extern void cleanFinalizedReferences(ObjectTranslator translator, KeraLua.Lua state);
}
