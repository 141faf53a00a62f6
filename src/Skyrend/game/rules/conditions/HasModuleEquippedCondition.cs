using NLua;
using Platform;

namespace Skyrend;

/// <summary>Whether a module configuration is the active one, optionally with ammunition left and a lock held.</summary>
public sealed class HasModuleEquippedCondition : GameCondition
{
    public readonly int moduleConfigIndex;
    public readonly bool requiresAmmo;
    public readonly bool requiresLock;

    public HasModuleEquippedCondition(int moduleConfigIndex, bool requiresAmmo, bool requiresLock)
    {
        this.moduleConfigIndex = moduleConfigIndex;
        this.requiresAmmo = requiresAmmo;
        this.requiresLock = requiresLock;
    }

    public HasModuleEquippedCondition(LuaTable lua)
        : this(lua.getInt("moduleConfigIndex"), lua.getBool("requiresAmmo"), lua.getBool("requiresLock"))
    {
    }
}
