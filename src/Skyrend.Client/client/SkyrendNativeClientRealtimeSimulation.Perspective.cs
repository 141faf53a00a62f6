using System.Numerics;

namespace Skyrend;

// The perspective vehicle (whose view the client shows) and the frame's snapshot of it, by the names the elements,
// the HUD, Lua and the tests use.
public partial class SkyrendNativeClientRealtimeSimulation
{
    public PerspectiveVehicleData? perspectiveVehicleData
    {
        get => perspective.perspectiveVehicleData;
        set => perspective.perspectiveVehicleData = value;
    }

    /// <summary>The team whose view the client shows.</summary>
    public int perspectiveTeamIndex
    {
        get => perspective.perspectiveTeamIndex;
        set => perspective.perspectiveTeamIndex = value;
    }

    public int? perspectiveVehicleId => perspectiveVehicleData?.vehicleId;

    public CombinedVehicleState? perspectiveCombinedVehicleState => perspectiveVehicleData?.combinedVehicleState;

    public PerspectiveVehicleData? updatePerspectiveVehicle() => perspective.updatePerspectiveVehicle();

    public void applyPerspectiveVehicle(CombinedVehicleState? combinedVehicleState) => perspective.applyPerspectiveVehicle(combinedVehicleState);

    /// <summary>The Lua reference of the perspective vehicle's element; none without a perspective vehicle or element.</summary>
    public ClientVehicleLuaReference? getPerspectiveVehicleReferenceForLua() =>
        perspectiveVehicleData?.vehicleControllerElement is { } element ? element.getLuaReference() : null;

    /// <summary>The mission's turn-direction arrow in degrees; 0 without one.</summary>
    public float turnDirectionArrowDegrees => getMissionState().turnDirectionArrowDegrees ?? 0f;

    internal PerspectiveVehicleFrameData? processPerspectiveVehicle(PerspectiveVehicleData? perspectiveData, Vector3 cameraDirection) =>
        perspective.processPerspectiveVehicle(perspectiveData, cameraDirection);

    public List<CombinedMissileState> calculateAllIncomingMissiles(int playerVehicleId, List<CombinedMissileState> result) =>
        perspective.calculateAllIncomingMissiles(playerVehicleId, result);

    public List<IncomingMissileInfo> calculateKnownEffectiveIncomingMissiles(PerspectiveVehicleFrameData perspectiveVehicleFrameData,
        List<CombinedMissileState> allIncomingMissiles, List<IncomingMissileInfo> result) =>
        perspective.calculateKnownEffectiveIncomingMissiles(perspectiveVehicleFrameData, allIncomingMissiles, result);

    public CombinedMissileState? getMostRecentFiredCombinedMissileState(bool includeAll) => perspective.getMostRecentFiredCombinedMissileState(includeAll);

    public Vector3 getSpotDirection() => perspective.getSpotDirection();

    public bool hasAwarenessOf(CombinedVehicleState target, FrameData frameData) => PerspectiveTracking.hasAwarenessOf(target, frameData);
}
