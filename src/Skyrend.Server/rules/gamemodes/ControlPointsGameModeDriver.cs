/*
 * Runs a single-round mode in which owning places on the map earns score. At round start the
 * driver turns matching scene objects into waypoints, whose trigger callbacks later change the
 * owner, award medals and tell both teams. Each unhalted server step adds to a timer that leads to
 * a score tick, then checks the score limits. The waypoint state on the server is the one record
 * of ownership: captures write it and score ticks read it back by waypoint id. Ending the round
 * schedules the end of the match.
 */
using System.Globalization;
using Engine;

namespace Skyrend;

/// <summary>
/// Teams 1 and 2 fight over control points placed in the map scene. Flying into a point captures it; once a second
/// the teams score by the points they own; the first team at its limit wins the single round.
/// </summary>
internal class ControlPointsGameModeDriver : GameModeDriver
{
    public const string driverName = "ControlPoints";
    public const string matchCompleteReason = "ControlPoints complete";
    /// <summary>
    /// Matched with ordinal comparison, so scene object names must start with exactly this
    /// lower-case text to become points.
    /// </summary>
    public const string controlPointObjectPrefix = "control-point";
    public const string controlPointWaypointIdPrefix = "control-control-point-";
    public const string securedLocKey = "game_mode_control_point_secured";
    public const string lostLocKey = "game_mode_control_point_lost";
    public const string controlPointNameReplacement = "controlPointName";
    /// <summary>
    /// Serves as both the trigger radius and the control radius of a point, so changing it moves
    /// the two together.
    /// </summary>
    public const float triggerRadius = 120f;

    /// <summary>
    /// Step time gathered since the last score tick; halted steps add nothing, because
    /// updateGameModeLogic is not called then.
    /// </summary>
    public float timeSinceControlPointScoreTick;

    /// <summary>One waypoint per control point, in control point index order.</summary>
    public List<ServerLocalWaypointState> controlPoints = new();

    public ControlPointsGameModeDriver(string name) : base(name)
    {
    }

    public static string getWaypointId(int controlPointIndex) =>
        controlPointWaypointIdPrefix + controlPointIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Index 0 gives A and 2 gives C; past index 25 the result is no longer a letter. The letter
    /// also identifies the point when a member's different captures are counted.
    /// </summary>
    public static string getLetter(int controlPointIndex) => ((char)('A' + controlPointIndex)).ToString();

    /// <summary>With several points the first belongs to team 1 and the last to team 2; a single point starts neutral.</summary>
    public static int? getInitialOwner(int controlPointIndex, int controlPointCount) =>
        controlPointCount <= 1 ? null
        : controlPointIndex == 0 ? 1
        : controlPointIndex == controlPointCount - 1 ? 2
        : null;

    public override void onRoundStart(GameModeDriverServer serverSimulation)
    {
        // The list must be emptied before spawning, because spawnControlPoints appends; old
        // entries would otherwise count twice in a score tick, since ids repeat from round to
        // round.
        controlPoints.Clear();
        serverSimulation.clearControlPointWaypoints();
        spawnControlPoints(serverSimulation);
        serverSimulation.objectiveLocalMissionWaypoints = controlPoints;
    }

    public void spawnControlPoints(GameModeDriverServer serverSimulation)
    {
        // Read once at spawn, so a later capture hands over the counter its point was created
        // under and not the current one.
        int resetCounter = serverSimulation.resetCounter;
        // The order of the scene search fixes each point's index, and with it the id, letter and
        // first owner. Three matches give A to team 1, B to nobody and C to team 2.
        List<Transform> pointObjects = serverSimulation.findSceneTransforms()
            .Where(transform => transform.name.StartsWith(controlPointObjectPrefix, StringComparison.Ordinal)).ToList();
        for (int index = 0; index < pointObjects.Count; index++)
        {
            // The id and letter are locals of the loop body because the callbacks run later; a
            // captured loop index would by then hold its final value.
            string waypointId = getWaypointId(index);
            string letter = getLetter(index);
            int? initialOwner = getInitialOwner(index, pointObjects.Count);
            controlPoints.Add(serverSimulation.spawnMissionWaypoint(new MissionWaypointRequest(waypointId, new ScriptedPosition { locationOverride = pointObjects[index].position })
            {
                triggerCallback = vehicle => capture(serverSimulation, vehicle, waypointId, letter, resetCounter),
                filter = vehicle => mayCapture(serverSimulation, vehicle, waypointId),
                triggerRadius = triggerRadius,
                waypointType = WaypointType.ControlPoint,
                ownedTeamIndex = initialOwner,
                controlPointIndex = index,
                controlRadius = triggerRadius,
            }));
        }
    }

    /// <summary>A living member's vehicle, on another team than the point's owner when it has one.</summary>
    static bool mayCapture(GameModeDriverServer serverSimulation, ServerLocalVehicleState vehicle, string waypointId) =>
        isLivingMemberVehicle(vehicle) && serverSimulation.getWaypointStateOrNull(waypointId)?.ownedTeamIndex != vehicle.teamIndex;

    bool capture(GameModeDriverServer serverSimulation, ServerLocalVehicleState vehicle, string waypointId, string letter, int resetCounter)
    {
        MissionWaypoint? waypoint = serverSimulation.getWaypointStateOrNull(waypointId);
        int capturingTeam = vehicle.teamIndex;
        // The owner is checked again although the filter did so, since another vehicle of the team
        // may have taken the point in between. The filter also lets a missing waypoint through, as
        // null differs from any team, so that case ends here.
        if (waypoint == null || waypoint.onCooldown || waypoint.ownedTeamIndex == capturingTeam)
        {
            return true;
        }

        MedalCollection medals = serverSimulation.medalCollection;
        if (vehicle.ownerAccountId is { } accountId && serverSimulation.getLocalMemberState(accountId) is { } member)
        {
            serverSimulation.awardMedal(member, medals.MedalConfig_SecureControlPoint);
            // Comparing the counts before and after gives the medal on the step from 2 to 3
            // points; a repeat capture at 3 finds uniqueBefore already 3 and gives none.
            int uniqueBefore = member.uniqueControlPointsCollected.Count;
            member.uniqueControlPointsCollected.Add(letter);
            if (uniqueBefore != 3 && member.uniqueControlPointsCollected.Count == 3)
            {
                serverSimulation.awardMedal(member, medals.MedalConfig_ThereAndBackAgain);
            }
            member.controlPointsCollected++;
            // Tested for equality after the increment, so the medal comes at exactly that capture
            // and not at later ones. A configured 4.5 rounds to 5.
            if (member.controlPointsCollected == (int)MathF.Round(medals.MedalConfig_ControlPointSpree.getConfigValue("points"), MidpointRounding.AwayFromZero))
            {
                serverSimulation.awardMedal(member, medals.MedalConfig_ControlPointSpree);
            }
        }

        var replacements = new Dictionary<string, string>(StringComparer.Ordinal) { [controlPointNameReplacement] = letter };
        // Any capturing team other than 1 is treated as team 2, which relies on the mode having
        // two teams.
        bool team1Captured = capturingTeam == 1;
        sendMatchFlowMessage(serverSimulation, 1, team1Captured ? securedLocKey : lostLocKey,
            team1Captured ? LogMessageColorSettingBehavior.TeamColor : LogMessageColorSettingBehavior.EnemyColor, replacements);
        sendMatchFlowMessage(serverSimulation, 2, team1Captured ? lostLocKey : securedLocKey,
            team1Captured ? LogMessageColorSettingBehavior.EnemyColor : LogMessageColorSettingBehavior.TeamColor,
            new Dictionary<string, string>(replacements, StringComparer.Ordinal));

        // Ownership is written before the reset and AI calls, so both run with the point already
        // in the new team's hands.
        serverSimulation.modifyWaypoint(waypointId, current => current.modifiedCopy(copy => copy.ownedTeamIndex = capturingTeam));
        serverSimulation.resetCapturePointIfSimulationReset(resetCounter, waypointId);
        serverSimulation.updateControlPointCaptureForAi(vehicle, capturingTeam);
        return true;
    }

    public override void onRoundEnd(GameModeDriverServer serverSimulation, bool forceEndMatch, string reason) =>
        scheduleMatchEnd(serverSimulation, forceEndMatch, matchCompleteReason);

    public override void updateGameModeLogic(GameModeDriverServer serverSimulation, float deltaTimeSeconds)
    {
        timeSinceControlPointScoreTick += deltaTimeSeconds;
        if (timeSinceControlPointScoreTick >= 1f)
        {
            // Time beyond the full second is dropped and a step gives at most one tick: with steps
            // of 0.3 seconds a tick comes every 1.2 seconds.
            timeSinceControlPointScoreTick = 0f;
            scoreTick(serverSimulation);
        }

        // Checked on each call and not just after a tick, so a score changed elsewhere, such as
        // through Lua, can end the round too.
        int atLimit = serverSimulation.countTeamsWithRoundEndingScores(out int first);
        if (atLimit == 1)
        {
            serverSimulation.endRound(scoreLimitReason, first, false);
        }
        else if (atLimit > 1)
        {
            // Equal ownership gives both teams a point in the same tick, so from 99 each with
            // limits of 100 they arrive together; the team returned in first then wins.
            Debug.LogError("Two teams won control points?");
            serverSimulation.endRound("Two teams reached score limit", first, false);
        }
    }

    /// <summary>
    /// Points per tick by points owned: equal counts give both teams 1; otherwise the side owning more gets its count
    /// less 1, at least 1, and the other side nothing.
    /// </summary>
    public static (int team1, int team2) getTickPoints(int ownedByTeam1, int ownedByTeam2) =>
        ownedByTeam1 == ownedByTeam2 ? (1, 1)
        : ownedByTeam1 > ownedByTeam2 ? (Math.Max(1, ownedByTeam1 - 1), 0)
        : (0, Math.Max(1, ownedByTeam2 - 1));

    void scoreTick(GameModeDriverServer serverSimulation)
    {
        // Both scores are read before either changes. From 10 each with a point to both, a check
        // after the first change would see 11 against 10 and a lead that the second change
        // removes.
        int team1Before = roundScore(serverSimulation, 1);
        int team2Before = roundScore(serverSimulation, 2);
        int ownedByTeam1 = 0;
        int ownedByTeam2 = 0;
        foreach (ServerLocalWaypointState controlPoint in controlPoints)
        {
            // A point whose waypoint is gone yields null and, like a neutral one, counts for
            // neither team.
            int? owner = serverSimulation.getWaypointStateOrNull(controlPoint.waypointId)?.ownedTeamIndex;
            if (owner == 1) ownedByTeam1++;
            else if (owner == 2) ownedByTeam2++;
        }

        (int team1Points, int team2Points) = getTickPoints(ownedByTeam1, ownedByTeam2);
        // Owning 3 against 1 gives 2 and 0 points, 1 against 0 gives 1 and 0, and 0 against 0
        // gives 1 each.
        serverSimulation.modifyTeamScore(1, team1Points, false);
        serverSimulation.modifyTeamScore(2, team2Points, false);

        int team1After = roundScore(serverSimulation, 1);
        int team2After = roundScore(serverSimulation, 2);
        serverSimulation.checkForLeaderChange(1, team1Before, team1After, team2Before, team2After);
        serverSimulation.checkForLeaderChange(2, team2Before, team2After, team1Before, team1After);
    }

    /// <summary>
    /// A team without a state counts as 0, so the leader check still gets a number.
    /// </summary>
    static int roundScore(GameModeDriverServer serverSimulation, int teamIndex) =>
        serverSimulation.teamServerStatesByTeamIndex.TryGetValue(teamIndex, out var team) ? team.state.roundScore : 0;

    public override void updateOvertimeLogic(GameModeDriverServer serverSimulation)
    {
    }

    /// <summary>
    /// Kills earn no score in this mode; a kill matters only through who is left to take points.
    /// </summary>
    public override void onPlayerKilled(GameModeDriverServer serverSimulation, CombinedVehicleState destroyedVehicle, AttackerInfo? attackerInfo)
    {
    }
}
