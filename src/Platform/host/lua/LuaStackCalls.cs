using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The Lua library calls of the per-frame callback path that only read or move values on the stack: reading a
/// C function, pushing a registry value by its reference and setting the stack top. None can run Lua code or
/// call back into .NET (a raw read runs no metamethod; no to-be-closed variable ever sits in the slots popped
/// here), so they skip
/// the runtime's thread-state switch that KeraLua's general bindings pay on every call. The entry points are
/// taken from the very library KeraLua loads, found the way KeraLua finds it.
/// </summary>
internal static unsafe class LuaStackCalls
{
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int> rawGetIntegerEntry;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void> setTopEntry;
    static readonly delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr> toCFunctionEntry;

    static LuaStackCalls()
    {
        var library = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
        rawGetIntegerEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, long, int>)NativeLibrary.GetExport(library, "lua_rawgeti");
        setTopEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, void>)NativeLibrary.GetExport(library, "lua_settop");
        toCFunctionEntry = (delegate* unmanaged[Cdecl, SuppressGCTransition]<IntPtr, int, IntPtr>)NativeLibrary.GetExport(library, "lua_tocfunction");
    }

    internal static int rawGetInteger(IntPtr state, int index, long key) => rawGetIntegerEntry(state, index, key);

    internal static void setTop(IntPtr state, int index) => setTopEntry(state, index);

    /// <summary>The C function at a stack index, or zero when the value there is none.</summary>
    internal static IntPtr toCFunction(IntPtr state, int index) => toCFunctionEntry(state, index);
}
