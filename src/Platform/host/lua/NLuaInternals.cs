using System.Reflection;
using NLua;

namespace Platform;

/// <summary>
/// The two things NLua 1.7.9 keeps off its public surface: the interpreter a handle belongs to, and the
/// release of registry references whose handles were finalized without being disposed. Both are looked up
/// once; the package version is pinned, and a test fails if either member moves.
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
        handleInterpreterField != null && translatorProperty != null && cleanFinalizedReferencesMethod != null;

    /// <summary>The interpreter that created the handle, or null once it is gone.</summary>
    internal static Lua? interpreterOf(LuaBase handle) => handleInterpreterField?.GetValue(handle) as Lua;

    /// <summary>Frees the registry references of handles that the garbage collector finalized.</summary>
    internal static void releaseFinalizedReferences(Lua lua)
    {
        if (translatorProperty?.GetValue(lua) is ObjectTranslator translator && lua.State != null)
        {
            cleanFinalizedReferencesMethod?.Invoke(translator, [lua.State]);
        }
    }
}
