using Engine;

namespace Skyrend;

/// <summary>Hands a game event raised on a vehicle to the event responses of its mods.</summary>
internal static class GameEventDispatch
{
    /// <summary>
    /// Runs, in equipment order and then configuration order, every mod response whose filter takes exactly the
    /// event's class and accepts the event, each with the mod's level and a fresh context. Conditions are not
    /// consulted. Abilities and events come from clients' actions, so a failing action must not stop the server step:
    /// it ends this vehicle's dispatch and is logged, once per vehicle and action class in <paramref name="loggedFailingActionTypes"/>.
    /// </summary>
    public static void dispatch(GameEvent gameEvent, CombinedVehicleState vehicle, SkyrendNativeServerRealtimeSimulation serverRealtimeSimulation,
        HashSet<Type> loggedFailingActionTypes)
    {
        foreach (var mod in vehicle.equippedMods)
        {
            foreach (var response in mod.modConfig.eventResponseActions)
            {
                if (!response.gameEventFilter.accepts(gameEvent))
                {
                    continue;
                }

                try
                {
                    response.action.executeAction(mod.modLevel, new GameActionContext(vehicle, serverRealtimeSimulation, gameEvent));
                }
                catch (Exception e)
                {
                    var actionType = response.action.GetType();
                    if (loggedFailingActionTypes.Add(actionType))
                    {
                        Debug.LogError("Game action " + actionType.Name + " failed for vehicle "
                            + vehicle.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ": " + e.Message);
                    }

                    return;
                }
            }
        }
    }
}
