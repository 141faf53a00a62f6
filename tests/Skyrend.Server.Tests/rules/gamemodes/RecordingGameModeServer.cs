/*
 * Plays the server's part for one game mode driver, holding match, team, member and waypoint state
 * in memory. Control runs both ways: a test calls startMatch, step, kill or endRound, these call
 * the driver, and the driver calls back through GameModeDriverServer to change scores, waypoints
 * or the match flow. Simulated time moves only in step, and delayed work waits in the shared
 * simulation until steps reach it. Match, team and member states are changed by copying the
 * current one and setting the copy, so a state read earlier stays a snapshot.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;
using Platform.Tests.Realtime;

namespace Skyrend.Tests;

/// <summary>
/// A server that keeps team scores, round flags, waypoints and what the driver sent, runs the round flow the way the
/// drivers rely on, and schedules through the real shared simulation. Every call that changes the match is recorded.
/// </summary>
sealed class RecordingGameModeServer : GameModeDriverServer
{
    public readonly FakeStateHost host;
    public readonly GameModeDriver driver;
    readonly FakeStateAccess<GameModeMatchState> match;
    /// <summary>
    /// Keyed by team index starting at 1, whereas the team configs are a zero-based list.
    /// </summary>
    readonly Dictionary<int, SimulationStateAccess<MatchTeamState>> teams = new();
    readonly List<SimulationStateAccess<MemberState>> members = new();
    readonly Dictionary<string, ServerLocalMemberState> localMembers = new(StringComparer.Ordinal);
    public readonly List<ServerLocalVehicleState> vehicles = new();
    readonly Dictionary<string, SpawnedWaypoint> waypoints = new(StringComparer.Ordinal);

    /// <summary>Match flow in call order: "endRound(reason|winner|force)", "endMatch(reason)", "enterOvertime", "startRound(reason)".</summary>
    public readonly List<string> flow = new();
    public readonly List<(int team, GenericClientLogMessage message)> messages = new();
    public readonly List<(string accountId, string medalConfigId)> medals = new();
    public readonly List<(int team, int previous, int next, int enemyPrevious, int enemyNext)> leaderChecks = new();
    public readonly List<(int vehicleId, int team)> aiCaptures = new();
    /// <summary>
    /// Ids of the waypoints whose ping is on now, not a history: switching a ping off or removing
    /// its waypoint takes the id out.
    /// </summary>
    public readonly List<string> radarPings = new();
    public readonly List<Transform> sceneTransforms = new();
    public string? thumbTarget;

    sealed record SpawnedWaypoint(ServerLocalWaypointState local, Func<ServerLocalVehicleState, bool> trigger, Func<ServerLocalVehicleState, bool> filter)
    {
        /// <summary>
        /// Filled by spawnMissionWaypoint as it creates the record, then replaced by changed
        /// copies; the callbacks and the local state stay the same for the waypoint's life.
        /// </summary>
        public MissionWaypoint state = null!;
    }

    public RecordingGameModeServer(SkyrendSharedRealtimeSimulation sharedSimulation, FakeStateHost host, LuaTable driverData)
    {
        // Has to come first, since the medal collection, the teams and the members below are all
        // built from it.
        this.sharedSimulation = sharedSimulation;
        this.host = host;
        medalCollection = new MedalCollection(sharedSimulation.configContext);
        // The factory gives null for a name it does not know, and a server without a driver is of
        // no use, so construction stops here.
        driver = GameModeDriver.createGameModeDriverFromLua(driverData) ?? throw new InvalidOperationException("no driver");
        // The match start time is set here and nowhere else in this class; startMatch merely
        // starts the first round.
        match = host.add(SkyrendSharedRealtimeSimulation.matchStateId, new GameModeMatchState { matchStartedAtSimulationTime = 0f });
        for (int teamIndex = 1; teamIndex <= sharedSimulation.teamCount; teamIndex++)
        {
            teams[teamIndex] = new FakeStateAccess<MatchTeamState>(teamIndex, new MatchTeamState());
        }
        foreach (MatchMember member in sharedSimulation.matchData.members)
        {
            members.Add(host.add(member.memberIndex, new MemberState { accountId = member.accountId }));
            localMembers[member.accountId] = new ServerLocalMemberState(member.accountId);
        }
    }

    // ----- what a test drives -----

    /// <summary>Sets up the first round and lets its warm-up pass.</summary>
    public void startMatch()
    {
        startRoundAfterDelay("match start", true, false);
        // The extra 0.01 s carries the clock past the scheduled round start, so the round is
        // running when this returns.
        advance(gameModeConfig.roundStartDelay + 0.01f);
    }

    /// <summary>One server step: the round's driver updates, then the waypoints, then the scheduled logic.</summary>
    public void step(float deltaTimeSeconds)
    {
        // The clock moves first, so the driver, the waypoint triggers and the delayed calls of
        // this step all see the new time.
        sharedSimulation.simulationStateContext.simulationTime += deltaTimeSeconds;
        GameModeMatchState state = matchState;
        // During warm-up and after the round or match has ended the driver gets no update, while
        // waypoints and delayed calls go on. A delayed match end depends on that.
        if (state.hasMatchStarted && state.hasRoundStarted && !state.hasRoundEnded && !state.hasMatchEnded)
        {
            driver.updateRunningRound(this, deltaTimeSeconds);
        }
        triggerWaypoints();
        // Runs last, so a round started by a delayed call gets its first driver update in the next
        // step.
        sharedSimulation.update(deltaTimeSeconds);
    }

    /// <summary>Steps of at most 0.1 s until <paramref name="seconds"/> have passed.</summary>
    public void advance(float seconds, float stepSeconds = 0.1f)
    {
        // Repeated subtraction leaves a tiny float remainder; the 1e-4 limit keeps it from causing
        // one more step. For example, 0.25 s runs as steps of 0.1, 0.1 and about 0.05.
        for (float left = seconds; left > 1e-4f; left -= stepSeconds)
        {
            step(MathF.Min(stepSeconds, left));
        }
    }

    /// <summary>
    /// A living aircraft of the shipped default loadout with 100 hit points. The drivers never dispatch events on the
    /// server's record, so it goes without a server simulation.
    /// </summary>
    public ServerLocalVehicleState addVehicle(int vehicleId, int teamIndex, string? accountId, Vector3 position = default)
    {
        // The equipment is loaded for the first vehicle and reused for the later ones of this
        // server.
        var vehicle = TestVehicles.spawn(sharedSimulation, host, equipment ??= TestVehicles.equipment(KotlinLuaRuntimeDriver.runtime.luaServer!), vehicleId, teamIndex, position);
        // Set before anything reads the vehicle, in place of the account the fixture names.
        vehicle.combined.staticState.ownerAccountId = accountId;
        testVehicles[vehicleId] = vehicle;
        var local = new ServerLocalVehicleState(vehicle.combined, null!);
        vehicles.Add(local);
        return local;
    }

    VehicleEquipmentSet? equipment;
    /// <summary>
    /// Holds what the server's vehicle record is not asked for here: the state access used by move
    /// and the core part index used by setDamage. Entries are found by vehicle id, so ids must be
    /// distinct within a test.
    /// </summary>
    readonly Dictionary<int, TestVehicle> testVehicles = new();

    /// <summary>Puts the vehicle's centre at <paramref name="position"/>.</summary>
    public void move(ServerLocalVehicleState vehicle, Vector3 position)
    {
        var stateAccess = testVehicles[vehicle.id].stateAccess;
        // The state stores a location, not the centre, so the distance between them is taken off
        // the target. If the centre lies 2 above the location, moving to height 100 sets the
        // location to 98.
        Vector3 offset = vehicle.combinedVehicleState.resolveCenter() - stateAccess.state.location;
        var moved = stateAccess.state.copy();
        moved.location = position - offset;
        stateAccess.setState(moved);
    }

    /// <summary>
    /// Sets the damage of the core part and does not add to it. The whole part table is replaced,
    /// so entries for other parts are dropped.
    /// </summary>
    public void setDamage(ServerLocalVehicleState vehicle, int damage) =>
        vehicle.combinedVehicleState.modifyReliableState(state =>
            state.partStatesByIndex = new Dictionary<byte, PartState> { [testVehicles[vehicle.id].coreIndex] = new PartState { damage = damage } });

    /// <summary>The vehicle dies during gameplay: it counts as a death of its member and reaches the driver.</summary>
    public void kill(ServerLocalVehicleState vehicle, ServerLocalVehicleState? attacker = null)
    {
        // The death is marked and counted before the driver hears of it, so onPlayerKilled already
        // sees a dead vehicle and the raised death count. The vehicle stays in the list until
        // despawn.
        markDead(vehicle);
        // A vehicle without an owner account counts for no member, but the driver is still told.
        if (vehicle.ownerAccountId is { } accountId)
        {
            var access = members.Single(member => member.state.accountId == accountId);
            var copy = access.state.copy();
            // The new round state carries over the death count alone, raised by one; its other
            // fields start from their defaults.
            copy.roundState = new MemberRoundState { roundDeaths = access.state.roundState.roundDeaths + 1 };
            access.setState(copy);
        }
        AttackerInfo? attackerInfo = attacker == null ? null
            : new AttackerInfo { vehicleId = attacker.id, teamIndex = attacker.teamIndex, accountId = attacker.ownerAccountId };
        driver.onPlayerKilled(this, vehicle.combinedVehicleState, attackerInfo);
    }

    /// <summary>
    /// Marks the death and nothing more: no member death is counted and the driver is not called,
    /// which lets a test set up a dead vehicle without a kill. The time is a fixed 1, whatever the
    /// clock says.
    /// </summary>
    public static void markDead(ServerLocalVehicleState vehicle) => vehicle.combinedVehicleState.modifyReliableState(state => state.explodedAtTime = 1f);

    /// <summary>The vehicle leaves without a kill, as when its pilot leaves.</summary>
    public void despawn(ServerLocalVehicleState vehicle) => vehicles.Remove(vehicle);

    public Transform addSceneObject(string name, Vector3 position)
    {
        var transform = new GameObject(name).transform;
        transform.position = position;
        sceneTransforms.Add(transform);
        return transform;
    }

    /// <summary>
    /// Overwrites the score directly, past the limit and the zero check of modifyTeamScore.
    /// </summary>
    public void setScore(int teamIndex, int roundScore)
    {
        var copy = teams[teamIndex].state.copy();
        copy.roundScore = roundScore;
        teams[teamIndex].setState(copy);
    }

    public int score(int teamIndex) => teams[teamIndex].state.roundScore;

    /// <summary>
    /// Throws for an account that is not in the match, whereas getLocalMemberState gives null.
    /// </summary>
    public ServerLocalMemberState member(string accountId) => localMembers[accountId];

    /// <summary>
    /// Evaluated lazily over the live list, so a result enumerated later includes messages sent in
    /// between.
    /// </summary>
    public IEnumerable<string> messageKeys(int teamIndex) => messages.Where(entry => entry.team == teamIndex).Select(entry => entry.message.locKey);

    // ----- match records -----
    public float simulationTime => sharedSimulation.simulationTime;
    public SimulationStateAccess<GameModeMatchState> matchServerState => match;
    public GameModeMatchState matchState => match.state;
    public IReadOnlyDictionary<int, SimulationStateAccess<MatchTeamState>> teamServerStatesByTeamIndex => teams;
    /// <summary>
    /// Sorted on each read, because a dictionary promises no order and the counting methods report
    /// the lowest index as the first team.
    /// </summary>
    public IReadOnlyList<int> teamIndices => teams.Keys.Order().ToList();
    public IReadOnlyList<SimulationStateAccess<MemberState>> memberServerStates => members;
    public IReadOnlyDictionary<string, MatchMember> matchMembersByAccountId => sharedSimulation.matchData.matchMembersByAccountId;
    public GameModeConfig gameModeConfig => sharedSimulation.gameModeConfig;
    public SkyrendSharedRealtimeSimulation sharedSimulation { get; }
    public int resetCounter { get; set; }
    public MedalCollection medalCollection { get; }
    public bool allowRoundEndFromTimer { get; set; } = true;
    public SkyrendDeveloperConfig developerConfig => sharedSimulation.developerConfig;
    public List<CompletedRound> completedRounds { get; } = new();
    /// <summary>
    /// spawnMissionWaypoint does not add to this list; whoever spawns objectives has to set it.
    /// </summary>
    public List<ServerLocalWaypointState> objectiveLocalMissionWaypoints { get; set; } = new();

    // ----- round and match flow -----
    public void endRound(string reason, int? winningTeamOneBasedIndex, bool forceEndMatch)
    {
        // This snapshot, taken before anything changes, goes into the completed round, so that
        // record still shows whether the round was in overtime.
        GameModeMatchState state = matchState;
        // A call during warm-up, or a second one for the same round, leaves just a "refused"
        // entry: no completed round, no win and no call to the driver.
        if (!state.hasMatchStarted || !state.hasRoundStarted || state.hasRoundEnded)
        {
            flow.Add("refused endRound(" + reason + ")");
            return;
        }
        // A win of team 1 by force for "time" reads "endRound(time|1|forced)"; an unforced draw
        // reads "endRound(time||)".
        flow.Add("endRound(" + reason + "|" + winningTeamOneBasedIndex?.ToString(CultureInfo.InvariantCulture) + "|" + (forceEndMatch ? "forced" : "") + ")");
        completedRounds.Add(new CompletedRound
        {
            matchState = state,
            winningTeamIndex = winningTeamOneBasedIndex,
            startedAtSimulationTime = state.roundStartedAtSimulationTime!.Value,
            completedAtSimulationTime = simulationTime,
        });
        // A null winner is a draw: the round is recorded as completed but no team gains a won
        // round.
        if (winningTeamOneBasedIndex is { } winner)
        {
            var team = teams[winner].state.copy();
            team.roundsWon++;
            teams[winner].setState(team);
        }
        var ended = state.copy();
        ended.roundEndedAtSimulationTime = simulationTime;
        ended.hasEnteredOvertime = false;
        match.setState(ended);
        // Comes after the ended state is set, so the driver sees a finished round and a nested
        // endRound would be refused.
        driver.onRoundEnd(this, forceEndMatch, reason);
    }

    public void endMatch(string reason)
    {
        // Each call is recorded, even a repeated one, so a duplicate match end shows in the flow.
        flow.Add("endMatch(" + reason + ")");
        var state = matchState.copy();
        state.isHalted = true;
        state.matchEndedAtSimulationTime = simulationTime;
        match.setState(state);
    }

    public void enterOvertime()
    {
        flow.Add("enterOvertime");
        var state = matchState.copy();
        state.hasEnteredOvertime = true;
        match.setState(state);
    }

    public void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro)
    {
        flow.Add("startRound(" + reason + ")");
        // The driver runs before the reset below, so in onRoundStart it still sees the scores and
        // round times of the round before.
        driver.onRoundStart(this);
        // Read after onRoundStart, so changes the driver makes to the match state there are
        // carried into the new one.
        var state = matchState.copy();
        state.roundEndedAtSimulationTime = null;
        state.roundStartedAtSimulationTime = null;
        state.roundWarmupStartedAtSimulationTime = simulationTime;
        state.hasEnteredOvertime = false;
        state.roundIndex++;
        match.setState(state);
        foreach (var team in teams.Values)
        {
            // Won rounds are the one value a team keeps from round to round; its score starts
            // again from the default.
            team.setState(new MatchTeamState { roundsWon = team.state.roundsWon });
        }
        foreach (var member in members)
        {
            member.setState(member.state.withClearedRoundState());
        }
        // Until this delayed call runs the round has no start time and counts as warming up. The
        // first round waits for roundStartDelay, later ones pass a delay of 0.
        sharedSimulation.callAfterSimulationDelay(firstRound ? gameModeConfig.roundStartDelay : 0f, () =>
        {
            // Copies the state as it is when the delay ends, so changes made during the warm-up
            // are not lost.
            var started = matchState.copy();
            started.roundStartedAtSimulationTime = simulationTime;
            match.setState(started);
        }, true, false);
    }

    // ----- scores -----
    int? scoreLimit(int teamIndex) =>
        gameModeConfig.zeroBasedTeamConfigsList[teamIndex - 1].scoreRequiredToEndRoundOverride ?? gameModeConfig.defaultScoreRequiredToEndRound;

    public void modifyTeamScore(int teamIndex, int scoreChange, bool shouldCheckForLeaderChange)
    {
        // A change of zero sets no new state at all.
        if (scoreChange == 0)
        {
            return;
        }
        var team = teams[teamIndex].state.copy();
        team.roundScore += scoreChange;
        // The cap applies just to modes with leader-only control point scoring and a limit. With a
        // limit of 100, 98 plus 5 gives 100 there and 103 in other modes.
        if (gameModeConfig.useLeaderOnlyControlPointScoring && scoreLimit(teamIndex) is { } limit)
        {
            team.roundScore = Math.Min(team.roundScore, limit);
        }
        teams[teamIndex].setState(team);
    }

    public void checkForLeaderChange(int teamIndex, int previousScore, int newScore, int enemyPreviousScore, int enemyNewScore) =>
        leaderChecks.Add((teamIndex, previousScore, newScore, enemyPreviousScore, enemyNewScore));

    /// <summary>
    /// A team's own limit goes before the default one, and a team with neither is not counted. With
    /// limits of 10 and scores of 10 and 12 the result is 2 and the first team is 1.
    /// </summary>
    public int countTeamsWithRoundEndingScores(out int firstTeamIndex) =>
        countWithFirst(teamIndices.Where(teamIndex => scoreLimit(teamIndex) is { } limit && teams[teamIndex].state.roundScore >= limit).ToList(), out firstTeamIndex);

    /// <summary>
    /// Ties count in full: 0 to 0 gives 2 leaders with team 1 as the first, so firstTeamIndex names
    /// a sole leader only if the count is 1. Scores of 3 and 4 give 1 and team 2.
    /// </summary>
    public int countLeadingTeams(out int firstTeamIndex)
    {
        int highest = teams.Values.Max(team => team.state.roundScore);
        return countWithFirst(teamIndices.Where(teamIndex => teams[teamIndex].state.roundScore == highest).ToList(), out firstTeamIndex);
    }

    static int countWithFirst(List<int> teamIndices, out int firstTeamIndex)
    {
        // Team indices start at 1, so 0 can stand for no team. The list must be in ascending order
        // for the first to be the lowest.
        firstTeamIndex = teamIndices.Count > 0 ? teamIndices[0] : 0;
        return teamIndices.Count;
    }

    // ----- medals and messages -----
    public void awardMedal(ServerLocalMemberState localMemberState, MedalConfig medalConfig)
    {
        medals.Add((localMemberState.accountId, medalConfig.configId));
        // Changes the member's running match score in place; the team's round score is not
        // touched.
        localMemberState.matchPerformanceDetails.score += medalConfig.score;
    }

    public void broadcastLogMessageToTeam(GenericClientLogMessage logMessage, int toTeamIndex) => messages.Add((toTeamIndex, logMessage));

    // ----- vehicles and members -----
    public ServerLocalVehicleState getLocalVehicleState(int vehicleId) => getLocalVehicleStateOrNull(vehicleId) ?? throw new KeyNotFoundException();

    /// <summary>
    /// Finds dead vehicles as well, since a kill leaves them in the list; null once the vehicle has
    /// despawned.
    /// </summary>
    public ServerLocalVehicleState? getLocalVehicleStateOrNull(int vehicleId) => vehicles.FirstOrDefault(vehicle => vehicle.id == vehicleId);

    /// <summary>
    /// Only the vehicle added last for the account is considered: if that one is dead the result is
    /// null, even if an earlier one still lives.
    /// </summary>
    public ServerLocalVehicleState? getLivingLocalVehicleStateForAccountId(string accountId) =>
        vehicles.LastOrDefault(vehicle => vehicle.ownerAccountId == accountId) is { } latest && !latest.combinedVehicleState.reliableState.isDead ? latest : null;

    public List<ServerLocalVehicleState> getFilteredLocalVehicleStates(Func<ServerLocalVehicleState, bool> filter) => vehicles.Where(filter).ToList();

    public ServerLocalMemberState? getLocalMemberState(string accountId) => localMembers.GetValueOrDefault(accountId);

    // ----- waypoints -----
    public ServerLocalWaypointState spawnMissionWaypoint(MissionWaypointRequest request)
    {
        var (waypointId, scriptedPosition) = request;
        // Spawning under an id already in use replaces the waypoint, and going through
        // removeWaypoint also switches off its radar ping.
        removeWaypoint(waypointId);
        var local = new ServerLocalWaypointState(waypointId, scriptedPosition);
        // Without a trigger the waypoint does nothing and never goes on cooldown; without a filter
        // it accepts every vehicle.
        waypoints[waypointId] = new SpawnedWaypoint(local, request.triggerCallback ?? (_ => false), request.filter ?? (_ => true))
        {
            state = new MissionWaypoint
            {
                waypointId = waypointId, scriptedPosition = scriptedPosition, isActive = true, positionIsDynamic = request.positionIsDynamic,
                waypointType = request.waypointType, radius = request.triggerRadius, ownedTeamIndex = request.ownedTeamIndex,
                controlPointIndex = request.controlPointIndex, controlRadius = request.controlRadius,
            },
        };
        return local;
    }

    /// <summary>Every vehicle that passes a waypoint's filter and is within its radius runs its trigger; true puts it on cooldown.</summary>
    void triggerWaypoints()
    {
        // Works on copies of both lists, because a trigger may spawn or remove waypoints or
        // vehicles. A newly added waypoint gets its first turn in the next step.
        foreach (SpawnedWaypoint waypoint in waypoints.Values.ToList())
        {
            foreach (ServerLocalVehicleState vehicle in vehicles.ToList())
            {
                // Checked again for each vehicle, since the trigger of an earlier one may have
                // removed the waypoint: once a1 has taken a pickup, b1 is passed over.
                if (!waypoints.ContainsKey(waypoint.local.waypointId) || !waypoint.filter(vehicle))
                {
                    continue;
                }
                Vector3 place = waypoint.state.scriptedPosition.locationOverride!.Value;
                // The order matters: the trigger has effects, so it runs only for a vehicle in
                // reach (a distance equal to the radius counts), and the waypoint is looked up
                // once more in case the trigger removed it. Cooldown is not tested here, so a
                // vehicle that stays in reach triggers again in each step unless the filter turns
                // it away.
                if (Vector3.Distance(place, vehicle.combinedVehicleState.resolveCenter()) <= waypoint.state.radius && waypoint.trigger(vehicle)
                    && waypoints.ContainsKey(waypoint.local.waypointId))
                {
                    waypoint.state = waypoint.state.modifiedCopy(copy =>
                    {
                        copy.onCooldown = true;
                        copy.putOnCooldownByVehicleId = vehicle.id;
                    });
                }
            }
        }
    }

    public void removeWaypoint(string waypointId)
    {
        waypoints.Remove(waypointId);
        radarPings.Remove(waypointId);
    }

    public void modifyWaypoint(string waypointId, Func<MissionWaypoint, MissionWaypoint> transform)
    {
        // An unknown id is ignored, which a delayed reset needs when its waypoint has been removed
        // in the meantime.
        if (waypoints.TryGetValue(waypointId, out var waypoint))
        {
            waypoint.state = transform(waypoint.state);
        }
    }

    public MissionWaypoint? getWaypointStateOrNull(string waypointId) => waypoints.GetValueOrDefault(waypointId)?.state;

    public void clearControlPointWaypoints()
    {
        // A new list is put in place, so a caller holding the old one keeps its entries. Every
        // spawned waypoint goes, whatever its type.
        objectiveLocalMissionWaypoints = new List<ServerLocalWaypointState>();
        waypoints.Clear();
    }

    public void activateWaypointRadarPing(string waypointId, bool active)
    {
        // Removing first keeps each id in the list at most once, even if the ping is switched on
        // twice.
        radarPings.Remove(waypointId);
        if (active) radarPings.Add(waypointId);
    }

    public void setThumbCursorAnimationWaypointTargetId(string waypointId) => thumbTarget = waypointId;

    public void clearThumb() => thumbTarget = null;

    /// <summary>
    /// Takes the waypoint off cooldown after 1 s, provided resetCounter still has the value the
    /// caller captured. If it was 3 at the call and is 4 by then, nothing happens, so a reset drops
    /// the pending call.
    /// </summary>
    public void resetCapturePointIfSimulationReset(int capturedResetCounter, string waypointId) =>
        sharedSimulation.callAfterSimulationDelay(1f, () =>
        {
            if (capturedResetCounter == resetCounter)
            {
                modifyWaypoint(waypointId, waypoint => waypoint.modifiedCopy(copy => copy.onCooldown = false));
            }
        }, true, false);

    public void updateControlPointCaptureForAi(ServerLocalVehicleState localVehicleState, int newTeamIndex) =>
        aiCaptures.Add((localVehicleState.id, newTeamIndex));

    /// <summary>
    /// Ordinal order compares character by character, so "start-10" comes before "start-2"; the
    /// order in which a test adds objects makes no difference when names differ.
    /// </summary>
    public List<Transform> findSceneTransforms() => sceneTransforms.OrderBy(transform => transform.name, StringComparer.Ordinal).ToList();
}
