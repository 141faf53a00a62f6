using NLua;

namespace Skyrend;

/// <summary>
/// A one-shot change to the match, made on the server when an ability is triggered or an event matches one of a
/// mod's responses. Shared, immutable configuration; everything about the moment comes in the context.
/// </summary>
public abstract class GameAction
{
    /// <summary>The action of the Lua table's class; a class name outside the list fails.</summary>
    public static GameAction createFromLuaTable(LuaTable lua)
    {
        string name = LuaRuleClass.simpleNameOf(lua);
        return name switch
        {
            "GrantShieldAction" => new GrantShieldAction(lua),
            "ConsumeMaxFuelAmountAction" => new ConsumeMaxFuelAmountAction(lua),
            "ResetLockProgressAction" => new ResetLockProgressAction(lua),
            "TriggerEffectTimerAction" => new TriggerEffectTimerAction(lua),
            "ResetFlareCooldownAction" => new ResetFlareCooldownAction(),
            "ConsumeFuelAction" => new ConsumeFuelAction(lua),
            "DefeatIncomingMissilesAction" => new DefeatIncomingMissilesAction(),
            "TriggerFlareCooldownAction" => new TriggerFlareCooldownAction(lua),
            "UseSpecialFlareAction" => new UseSpecialFlareAction(),
            "RefreshFlareAmmoAction" => new RefreshFlareAmmoAction(),
            "RefreshCannonHeatAction" => new RefreshCannonHeatAction(),
            "RefreshFuelAction" => new RefreshFuelAction(),
            "DropChaffCloudAction" => new DropChaffCloudAction(lua),
            _ => throw new InvalidOperationException("Unknown GameAction type " + name),
        };
    }

    /// <summary>Performs the action at the mod's or ability's level.</summary>
    public virtual void executeAction(int level, GameActionContext context)
    {
    }

    /// <summary>Whether the HUD shows the owning mod as active because of this action.</summary>
    public virtual bool showAsActiveInHud(CombinedVehicleState combinedVehicleState, float simulationTime) => false;
}
