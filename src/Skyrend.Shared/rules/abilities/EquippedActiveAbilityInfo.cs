/*
 * Holds which ability is equipped, as a config id, and its level; the Lua constructor reads both
 * from a table, while the empty one leaves the id null until it is assigned.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>The equipped active ability: its configuration and level.</summary>
[UseStaticSerialization(allowDiffSerialization: true)]
public class EquippedActiveAbilityInfo
{
    public string activeAbilityConfigId = null!;
    public int abilityLevel;

    public EquippedActiveAbilityInfo()
    {
    }

    public EquippedActiveAbilityInfo(LuaTable lua)
    {
        activeAbilityConfigId = lua.getString("activeAbilityConfigId");
        abilityLevel = lua.getInt("abilityLevel");
    }
}
