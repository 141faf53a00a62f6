using NLua;
using Platform;

namespace Skyrend;

/// <summary>Adds shield to the vehicle, up to a cap that is also limited by its maximum hit points.</summary>
public sealed class GrantShieldAction : GameAction
{
    public readonly DoubleLevelValueContainer shieldAmountPerEventContainer;
    public readonly DoubleLevelValueContainer maxShieldContainer;

    public GrantShieldAction(DoubleLevelValueContainer shieldAmountPerEventContainer, DoubleLevelValueContainer maxShieldContainer)
    {
        this.shieldAmountPerEventContainer = shieldAmountPerEventContainer;
        this.maxShieldContainer = maxShieldContainer;
    }

    public GrantShieldAction(LuaTable lua)
        : this(DoubleLevelValueContainer.fromKey(lua, "shieldAmountPerEvent"), DoubleLevelValueContainer.fromKey(lua, "maxShield"))
    {
    }
}
