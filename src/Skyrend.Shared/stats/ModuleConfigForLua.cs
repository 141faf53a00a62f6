namespace Skyrend;

/// <summary>Names the module in a slot for the Lua app.</summary>
public sealed class ModuleConfigForLua(string configId)
{
    public readonly string configId = configId;
}
