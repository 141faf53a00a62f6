using NLua;
using Platform;

namespace Skyrend;

/// <summary>Acts as if the vehicle had just deployed flares, optionally using up a flare.</summary>
internal sealed class TriggerFlareCooldownAction : GameAction
{
    public readonly bool usesFlare;

    public TriggerFlareCooldownAction(bool usesFlare)
    {
        this.usesFlare = usesFlare;
    }

    public TriggerFlareCooldownAction(LuaTable lua) : this(lua.getBool("usesFlare"))
    {
    }

    /// <summary>
    /// Starts the flare cooldown now; a used flare comes from the recharging pool when that holds more than one,
    /// else from the non-recharging stock, which never goes below 0.
    /// </summary>
    public override void executeAction(int level, GameActionContext context)
    {
        float now = context.serverRealtimeSimulation!.simulationTime;
        context.combinedVehicleState!.modifyReliableState(state =>
        {
            float partialBefore = state.partialFlareAmmoAtLastDeployment;
            state.lastFlareDeploymentSimulationTime = now;
            if (!usesFlare)
            {
                return;
            }

            float partial = state.usePartialFlareAmmo();
            state.partialFlareAmmoAtLastDeployment = partial;
            if (MathF.Abs(partial - partialBefore) < 0.001f)
            {
                state.nonRechargingFlareAmmo = Math.Max(0, state.nonRechargingFlareAmmo - 1);
            }
        });
    }
}
