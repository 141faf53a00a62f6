using NLua;

namespace Skyrend;

/// <summary>Scripted changes to how a bot flies and fights; for now it keeps its Lua table for the AI to read.</summary>
public sealed class AiOverrides
{
    public readonly LuaTable lua;

    public AiOverrides(LuaTable lua)
    {
        this.lua = lua ?? throw new ArgumentNullException(nameof(lua));
    }
}
