using System.Numerics;
using Platform;

namespace Skyrend;

// The registries and the replicated match state the message handling keeps, by the names the elements, the HUD, the
// shared simulation, Lua and the tests read.
public partial class SkyrendNativeClientRealtimeSimulation
{
    /// <summary>A recent contact result of a bullet in flight, as the server reported it.</summary>
    internal sealed class ReceivedInFlightBulletNearestContactResult(Vector3 offsetFromTarget, int targetVehicleId, float receivedSimulationTime)
    {
        public readonly Vector3 offsetFromTarget = offsetFromTarget;
        public readonly int targetVehicleId = targetVehicleId;
        public readonly float receivedSimulationTime = receivedSimulationTime;
    }

    /// <summary>Every vehicle that has a state on this client, in creation order.</summary>
    public List<CombinedVehicleState> combinedVehicleStates => messages.combinedVehicleStates;
    public List<CombinedMissileState> combinedMissileStates => messages.combinedMissileStates;
    public List<CombinedMissileState> combinedMissileStatesWithTarget => messages.combinedMissileStatesWithTarget;
    public Dictionary<string, CombinedVehicleState> combinedVehicleStatesByAccountId => messages.combinedVehicleStatesByAccountId;
    public int combinedVehicleStatesVersion => messages.combinedVehicleStatesVersion;
    public Dictionary<int, MissileControllerElement> missileElementsById => messages.missileElementsById;
    public List<MissileControllerElement> missileElements => messages.missileElements;
    public List<VehicleControllerElement> vehicleControllerElements => messages.vehicleControllerElements;
    public Dictionary<int, VehicleControllerElement> vehicleControllerElementsById => messages.vehicleControllerElementsById;
    public Dictionary<int, GameObjectElement> debugBulletElementsById => messages.debugBulletElementsById;
    public Dictionary<int, AreaEffectElement> chaffCloudElementsById => messages.chaffCloudElementsById;

    /// <summary>The latest replicated match state; the default one before one arrives and after it goes.</summary>
    public GameModeMatchState matchState
    {
        get => messages.matchState;
        set => messages.matchState = value;
    }

    /// <summary>Set when the first match state is created; never cleared.</summary>
    public bool hasMatchState
    {
        get => messages.hasMatchState;
        set => messages.hasMatchState = value;
    }

    public Dictionary<int, MatchTeamState> matchTeamStatesByTeamIndex => messages.matchTeamStatesByTeamIndex;

    public SkyrendServerSimulationPerformanceMetrics serverPerformanceMetrics
    {
        get => messages.serverPerformanceMetrics;
        set => messages.serverPerformanceMetrics = value;
    }

    internal List<ReceivedInFlightBulletNearestContactResult> inFlightBulletNearestContactResults => messages.inFlightBulletNearestContactResults;

    /// <summary>Whether an event of that time is shown: from 5 s before the client's time to 1 s after it, both ends included.</summary>
    public bool shouldEventTimeBeDisplayed(float eventTime) => messages.shouldEventTimeBeDisplayed(eventTime);
}
