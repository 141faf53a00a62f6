using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The small C library that stands between Lua and the compiled thunks: it raises the failures a thunk hands
/// back, so no Lua wrapper function runs per call, and it answers the index and assignment metamethods of bound
/// objects and tables without a Lua function. The build compiles it next to the assemblies where a C compiler is
/// found; where it is missing, the bridge's Lua wrappers do the same work, one Lua call slower.
/// </summary>
internal static unsafe class LuaNativeCalls
{
    const string libraryName = "libskyrendluacalls.so";

    /// <summary>Whether the library was found and took the Lua API functions.</summary>
    public static readonly bool available;

    public static readonly IntPtr call, construct, index, staticIndex, newIndex, staticNewIndex;

    static LuaNativeCalls()
    {
        var path = Path.Combine(AppContext.BaseDirectory, libraryName);
        if (!File.Exists(path) || !NativeLibrary.TryLoad(path, out var library))
        {
            return;
        }

        var lua = NativeLibrary.Load("lua54", typeof(KeraLua.Lua).Assembly, null);
        string[] api =
        [
            "lua_gettop", "lua_settop", "lua_pushvalue", "lua_rotate", "lua_type", "lua_toboolean", "lua_touserdata",
            "lua_tointegerx", "lua_rawget", "lua_concat", "lua_error", "luaL_where", "lua_callk",
        ];
        var functions = stackalloc IntPtr[api.Length];
        for (var i = 0; i < api.Length; i++)
        {
            functions[i] = NativeLibrary.GetExport(lua, api[i]);
        }

        var init = (delegate* unmanaged[Cdecl]<IntPtr*, int, int>)NativeLibrary.GetExport(library, "skyrend_luacalls_init");
        if (init(functions, api.Length) != api.Length)
        {
            return;
        }

        call = NativeLibrary.GetExport(library, "skyrend_luacalls_call");
        construct = NativeLibrary.GetExport(library, "skyrend_luacalls_construct");
        index = NativeLibrary.GetExport(library, "skyrend_luacalls_index");
        staticIndex = NativeLibrary.GetExport(library, "skyrend_luacalls_static_index");
        newIndex = NativeLibrary.GetExport(library, "skyrend_luacalls_newindex");
        staticNewIndex = NativeLibrary.GetExport(library, "skyrend_luacalls_static_newindex");
        available = true;
    }
}
