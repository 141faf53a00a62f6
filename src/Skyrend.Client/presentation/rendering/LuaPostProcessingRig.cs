using NLua;
using Platform;

namespace Skyrend;

/// <summary>The Lua app's post-processing rig as a match sees it: the Lua object and the native rig it holds under "native".</summary>
public sealed class LuaPostProcessingRig
{
    public readonly LuaTable lua;
    public readonly NativePostProcessingRig native;

    public LuaPostProcessingRig(LuaTable? lua)
    {
        this.lua = lua ?? throw new InvalidOperationException("LuaPostProcessingRig: lua is null");
        native = lua.get("native") as NativePostProcessingRig ?? throw new InvalidOperationException("LuaPostProcessingRig: native is null");
    }
}
