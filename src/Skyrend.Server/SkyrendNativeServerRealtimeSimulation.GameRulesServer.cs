/*
 * Gives the shared rules their access to the server through explicit interface members, reachable
 * only via a GameRulesServer reference. Inside them a plain name means the simulation's own
 * member, so the forwards don't call themselves.
 */
using System.Numerics;
using Engine;
using Platform;

namespace Skyrend;

// The server as the shared rules see it: its own records, read through as the rules' views without copying.
public partial class SkyrendNativeServerRealtimeSimulation : GameRulesServer
{
    float GameRulesServer.simulationTime => simulationTime;
    int GameRulesServer.serverCollisionLayerMask => serverCollisionLayerMask;
    SkyrendSharedRealtimeSimulation GameRulesServer.skyrendSharedSimulation => skyrendSharedSimulation;
    IReadOnlyList<GameRulesVehicle> GameRulesServer.localVehicleStates => localVehicleStates;
    IReadOnlyList<GameRulesMissile> GameRulesServer.localMissileStates => localMissileStates;
    GameRulesVehicle GameRulesServer.getLocalVehicleState(int vehicleId) => getLocalVehicleState(vehicleId);
    GameRulesVehicle? GameRulesServer.getLocalVehicleStateOrNull(int vehicleId) => getLocalVehicleStateOrNull(vehicleId);

    /// <summary>
    /// The filter runs at once, in list order, and fills a new list, so later additions or removals
    /// don't show in it; none matching gives an empty list.
    /// </summary>
    List<GameRulesMissile> GameRulesServer.getFilteredLocalMissileStates(Func<GameRulesMissile, bool> predicate) =>
        localMissileStates.Where(predicate).ToList();

    void GameRulesServer.broadcastMessage(UdpMessage message, bool shouldRecord, bool shouldSend) => broadcastMessage(message, shouldRecord, shouldSend);
}
