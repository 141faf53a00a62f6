using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The two Lua library calls of the per-frame callback path that only move values on the stack: pushing a
/// registry value by its reference and setting the stack top. Neither can run Lua code or call back into .NET
/// (a raw read runs no metamethod; no to-be-closed variable ever sits in the slots popped here), so they skip
/// the runtime's thread-state switch that KeraLua's general bindings pay on every call.
/// </summary>
internal static partial class LuaStackCalls
{
    // The library KeraLua ships and has already loaded.
    const string library = "lua54";

    [LibraryImport(library, EntryPoint = "lua_rawgeti")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    internal static partial int rawGetInteger(IntPtr state, int index, long key);

    [LibraryImport(library, EntryPoint = "lua_settop")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    [SuppressGCTransition]
    internal static partial void setTop(IntPtr state, int index);
}
