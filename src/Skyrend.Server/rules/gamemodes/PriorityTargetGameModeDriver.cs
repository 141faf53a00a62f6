using Engine;

namespace Skyrend;

/// <summary>
/// A pickup marks the priority target's starting place; the first player to fly into it holds the target, and the
/// holder's team scores a point every second while the holder lives. The round ends only from outside the driver.
/// </summary>
internal class PriorityTargetGameModeDriver : GameModeDriver
{
    public const string driverName = "PriorityTarget";
    public const string matchCompleteReason = "Priority Target complete";
    public const string pickupWaypointId = "priority-pickup";
    public const string startObjectPrefix = "priority-target-start";

    public int? priorityTargetVehicleId;
    public bool isAtStartingWaypoint = true;
    public float timeSinceLastScoreTick;

    /// <summary>The starting place, chosen when the pickup is first placed and kept for the driver's life.</summary>
    public ScriptedPosition? waypointBaseScriptedPosition;

    bool hasReportedOvertime;

    public PriorityTargetGameModeDriver(string name) : base(name)
    {
    }

    public override void onRoundStart(GameModeDriverServer serverSimulation) => resetToStartingWaypoint(serverSimulation);

    public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) =>
        scheduleMatchEnd(serverSimulation, forceEndMatch, matchCompleteReason);

    /// <summary>Clears the holder and puts the pickup back at its starting place.</summary>
    public void resetToStartingWaypoint(GameModeDriverServer serverSimulation)
    {
        priorityTargetVehicleId = null;
        isAtStartingWaypoint = true;
        int resetCounter = serverSimulation.resetCounter;
        waypointBaseScriptedPosition ??= chooseStartingPlace(serverSimulation);
        serverSimulation.spawnMissionWaypoint(new MissionWaypointRequest(pickupWaypointId, waypointBaseScriptedPosition)
        {
            triggerCallback = vehicle =>
            {
                priorityTargetVehicleId = vehicle.id;
                isAtStartingWaypoint = false;
                serverSimulation.resetCapturePointIfSimulationReset(resetCounter, pickupWaypointId);
                serverSimulation.removeWaypoint(pickupWaypointId);
                return true;
            },
            filter = isLivingMemberVehicle,
            triggerRadius = 100f,
            waypointType = WaypointType.MissionObjective,
        });
        serverSimulation.setThumbCursorAnimationWaypointTargetId(pickupWaypointId);
    }

    /// <summary>One of the map's start objects at random, else a fixed place high over the map.</summary>
    static ScriptedPosition chooseStartingPlace(GameModeDriverServer serverSimulation)
    {
        List<Transform> starts = serverSimulation.findSceneTransforms()
            .Where(transform => transform.name.StartsWith(startObjectPrefix, StringComparison.Ordinal)).ToList();
        return starts.Count == 0
            ? highAboveMapCenter()
            : new ScriptedPosition { locationOverride = starts[ServerRandom.generator.Range(0, starts.Count)].position };
    }

    public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
    {
        if (isAtStartingWaypoint || priorityTargetVehicleId is not { } holderId)
        {
            return;
        }
        // A holder whose pilot left is despawned without a kill: the target goes back rather than scoring for nobody.
        ServerLocalVehicleState? holder = serverSimulation.getLocalVehicleStateOrNull(holderId);
        if (holder == null || holder.combinedVehicleState.isDeadOrReturningToBase)
        {
            resetToStartingWaypoint(serverSimulation);
            return;
        }
        timeSinceLastScoreTick += deltaTimeSeconds;
        if (timeSinceLastScoreTick >= 1f)
        {
            timeSinceLastScoreTick = 0f;
            serverSimulation.modifyTeamScore(holder.teamIndex, 1, false);
        }
    }

    /// <summary>The mode never enters overtime itself; a call is reported once and otherwise ignored.</summary>
    public override void updateOvertimeLogic(GameModeDriverServer serverSimulation)
    {
        if (!hasReportedOvertime)
        {
            hasReportedOvertime = true;
            Debug.LogError("PriorityTargetGameModeDriver: overtime is not supported");
        }
    }

    public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo)
    {
        if (priorityTargetVehicleId == destroyedVehicle.id)
        {
            resetToStartingWaypoint(serverSimulation);
        }
    }
}
