using NLua;
using Platform;

namespace Skyrend;

/// <summary>Acts as if the vehicle had just deployed flares, optionally using up a flare.</summary>
public sealed class TriggerFlareCooldownAction : GameAction
{
    public readonly bool usesFlare;

    public TriggerFlareCooldownAction(bool usesFlare)
    {
        this.usesFlare = usesFlare;
    }

    public TriggerFlareCooldownAction(LuaTable lua) : this(lua.getBool("usesFlare"))
    {
    }
}
