using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>
/// The match timeline: waiting for connections, the match start, each round's set-up with its team introduction and
/// load wait, the round start, overtime and the round end. The game-mode driver decides when a round ends and what
/// follows it; it acts through these operations.
/// </summary>
public partial class SkyrendNativeServerRealtimeSimulation
{
    public const string musicConfigIdentifierMatchStart = "match-start";
    public const string musicConfigIdentifierMatchOverNear = "match-over-near";
    public const string musicConfigIdentifierVictory = "victory";

    /// <summary>Seconds of a round during which the match-start music plays.</summary>
    const float matchStartMusicSeconds = 30f;

    /// <summary>Seconds before the round's time runs out from which the match-over-near music plays.</summary>
    const float matchOverNearMusicSeconds = 47f;

    /// <summary>Share of the required score from which a team is near the round's end.</summary>
    const double matchOverNearScoreShare = 0.85;

    /// <summary>Loaded notices a client must have sent beyond this count before the first round stops waiting for it.</summary>
    const int loadedNoticesBeforePlaying = 4;

    // ----- the step -----

    /// <summary>The first action of every step: the state's own update, then the music that fits it.</summary>
    public void updateMatchFlow(float deltaTimeSeconds, float unscaledDeltaTimeSeconds)
    {
        var state = matchState;
        if (state.matchEndedAtSimulationTime.HasValue)
        {
            // The match is over: nothing moves on.
        }
        else if (!state.matchStartedAtSimulationTime.HasValue)
        {
            updateMatchHasntStarted();
        }
        else if (state.roundEndedAtSimulationTime.HasValue)
        {
            // The driver starts another round or ends the match.
        }
        else if (state.roundStartedAtSimulationTime.HasValue)
        {
            updateRoundInProgress(deltaTimeSeconds);
        }
        else
        {
            updateRoundNotStarted(unscaledDeltaTimeSeconds);
        }

        updateMatchFlowMusic();
    }

    void updateMatchHasntStarted()
    {
        if (!isInScene()) return;
        if (allUsersHaveConnected || unscaledSimulationTime > gameModeConfig.waitForConnectDuration)
        {
            startMatch();
        }
        else if (!matchState.isWaitingForConnections)
        {
            modifyMatchState(state => state.isWaitingForConnections = true);
        }
    }

    void startMatch()
    {
        logInfo("startMatch");
        skyrendSharedSimulation.findSceneLocators();
        modifyMatchState(state =>
        {
            state.isWaitingForConnections = false;
            state.matchStartedAtSimulationTime = simulationTime;
        });
        startRoundAfterDelay("startMatch", true, false);
        requestHeapSettle();
    }

    /// <summary>
    /// Sets up a round whatever the state: clears the round's records, brings every member in and schedules the
    /// round start after the team introduction. Only the first round can halt for loading clients, and only it waits
    /// for the introduction; later rounds begin at once.
    /// </summary>
    public void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro)
    {
        logInfo(string.Format(CultureInfo.InvariantCulture, "startRoundAfterDelay: firstRound = {0}, reason {1}", firstRound, reason));
        removePickupWaypoints();
        removeAllTooltips();
        gameModeDriver.onRoundStart(this);
        if (!firstRound) destroyRoundObjects();
        spawnRoundObjects();

        bool skipIntro = gameModeConfig.shouldSkipInitialTeamIntro && !shouldForceTeamIntro;
        bool halts = firstRound && !gameModeConfig.disableSpawning && !disableTeamIntro && !skipIntro && !shouldForceTeamIntro;
        modifyMatchState(state =>
        {
            state.roundEndedAtSimulationTime = null;
            state.roundStartedAtSimulationTime = null;
            state.hasEnteredOvertime = false;
            state.roundWarmupStartedAtSimulationTime = simulationTime;
            state.roundIndex++;
            if (halts)
            {
                state.isHalted = true;
                state.isWaitingForPlayersToLoad = true;
            }
        });

        foreach (var member in memberServerStates) member.modifyState(state => state.withClearedRoundState());
        foreach (int teamIndex in teamIndices)
        {
            teamServerStatesByTeamIndex[teamIndex].modifyState(state => new MatchTeamState { roundsWon = state.roundsWon });
        }

        bool severalRounds = gameModeConfig.maxRounds > 1;
        if (severalRounds) broadcastLogMessage(new RoundWillStartMessage { roundIndex = completedRounds.Count });

        float delay = firstRound && !disableTeamIntro && !skipIntro ? gameModeConfig.roundStartDelay : 0f;
        try
        {
            updateRespawns(true, "startRoundAfterDelay");
        }
        finally
        {
            // Whatever the round start did not take is not the answer for any later spawn.
            dropPreparedRoundStartSpawns();
        }

        waitingForClientLoadUnscaledTime = 0f;
        foreach (var client in clients) client.receivedInputAfterLoadingCount = 0;
        applyHaltedTimeScale();

        skyrendSharedSimulation.callAfterSimulationDelay(delay, () =>
        {
            lastCashIncomeTickSimulationTime = simulationTime;
            modifyMatchState(state =>
            {
                state.roundWarmupStartedAtSimulationTime = null;
                state.roundStartedAtSimulationTime = simulationTime;
            });
            if (severalRounds) broadcastLogMessage(new RoundStartedMessage { roundIndex = completedRounds.Count });
        }, invokeImmediatelyForZeroDelay: true, useUnscaledSimulationTime: false);
    }

    /// <summary>
    /// While the first round is halted: waits until every player's client has loaded, or the wait ran out, then lets
    /// time run again so that the team introduction's delay counts down.
    /// </summary>
    void updateRoundNotStarted(float unscaledDeltaTimeSeconds)
    {
        if (!matchState.isHalted) return;

        int needed = 0;
        int remaining = 0;
        foreach (var member in matchData.members)
        {
            if (member.teamIndex == null || member.isServerBot) continue;
            needed++;
            if (!hasLoadedClient(member.accountId)) remaining++;
        }

        waitingForClientLoadUnscaledTime += unscaledDeltaTimeSeconds;
        if (remaining == 0 || waitingForClientLoadUnscaledTime > SimulationGlobals.current.maxWaitForClientLoadTime)
        {
            logDebug(string.Format(CultureInfo.InvariantCulture, "Done waiting for client load, remaining = {0}, total = {1}, wait time = {2:0.00}",
                remaining, needed, waitingForClientLoadUnscaledTime));
            modifyMatchState(state =>
            {
                state.isHalted = false;
                state.isWaitingForPlayersToLoad = false;
            });
            applyHaltedTimeScale();
            waitingForClientLoadUnscaledTime = 0f;
        }
    }

    bool hasLoadedClient(string accountId)
    {
        foreach (var client in clients)
        {
            if (client.accountId == accountId && client.receivedInputAfterLoadingCount > loadedNoticesBeforePlaying) return true;
        }

        return false;
    }

    void updateRoundInProgress(float deltaTimeSeconds)
    {
        var state = matchState;
        if (!state.isHalted) gameModeDriver.updateGameModeLogic(this, deltaTimeSeconds);
        if (matchState.hasEnteredOvertime) gameModeDriver.updateOvertimeLogic(this);
    }

    /// <summary>Announces overtime and enters it; every call announces it again.</summary>
    public void enterOvertime()
    {
        broadcastLogMessage(new OvertimeLogMessage());
        modifyMatchState(state => state.hasEnteredOvertime = true);
    }

    /// <summary>Ends the round in progress and hands over to the driver; outside a running round it only logs.</summary>
    public void endRound(string reason, int? winningTeamOneBasedIndex, bool forceEndMatch)
    {
        var state = matchState;
        if (!state.matchStartedAtSimulationTime.HasValue)
        {
            Engine.Debug.LogError("End round called, but not ending because match has not started: " + reason);
            return;
        }

        if (state.roundEndedAtSimulationTime.HasValue || !state.roundStartedAtSimulationTime.HasValue)
        {
            Engine.Debug.LogError("End round called, but not ending because round has not started or has ended: " + reason);
            return;
        }

        logInfo("endRound: " + reason);
        updateServerStatesForRoundEnd(winningTeamOneBasedIndex);
        gameModeDriver.onRoundEnd(this, forceEndMatch, reason);
    }

    /// <summary>Keeps the finished round for the result, counts the win and marks the round ended.</summary>
    public void updateServerStatesForRoundEnd(int? roundWinningTeamIndex)
    {
        var teamStates = new List<MatchTeamState>(teamIndices.Count);
        foreach (int teamIndex in teamIndices) teamStates.Add(teamServerStatesByTeamIndex[teamIndex].state);
        var state = matchState;
        if (state.roundStartedAtSimulationTime is not { } startedAt)
        {
            throw new InvalidOperationException("updateServerStatesForRoundEnd: roundStartedAtSimulationTime is null");
        }

        completedRounds.Add(new CompletedRound
        {
            matchState = state,
            teamStates = teamStates,
            memberStates = memberServerStates.Select(holder => holder.state).ToList(),
            winningTeamIndex = roundWinningTeamIndex,
            completedAtSimulationTime = simulationTime,
            startedAtSimulationTime = startedAt,
        });

        if (roundWinningTeamIndex is { } winner && teamServerStatesByTeamIndex.TryGetValue(winner, out var winnerState))
        {
            modifyTeamState(winnerState, team => team.roundsWon++);
        }

        modifyMatchState(next =>
        {
            next.hasEnteredOvertime = false;
            next.roundEndedAtSimulationTime = simulationTime;
        });

        if (gameModeConfig.maxRounds > 1) broadcastLogMessage(new RoundOverLogMessage { winningTeamIndex = roundWinningTeamIndex });
        else if (gameModeConfig.shouldDelayMatchEnd) broadcastLogMessage(new MatchOverLogMessage { winningTeamIndex = roundWinningTeamIndex });
    }

    // ----- queries for the drivers -----

    /// <summary>The team's score that ends the round: its own override, else the game mode's default; none without either.</summary>
    public int? getScoreRequiredToEndRound(int teamIndex) =>
        gameModeConfig.zeroBasedTeamConfigsList[teamIndex - 1].scoreRequiredToEndRoundOverride ?? gameModeConfig.defaultScoreRequiredToEndRound;

    public List<int> getTeamIndicesWithRoundEndingScores()
    {
        var result = new List<int>();
        foreach (int teamIndex in teamIndices)
        {
            int roundScore = teamServerStatesByTeamIndex[teamIndex].state.roundScore;
            if (getScoreRequiredToEndRound(teamIndex) is { } required && roundScore >= required) result.Add(teamIndex);
        }

        return result;
    }

    public List<int> getLeadingTeamIndices()
    {
        if (teamIndices.Count == 0) throw new InvalidOperationException("getLeadingTeamIndices: there are no teams");
        int highest = int.MinValue;
        foreach (int teamIndex in teamIndices) highest = Math.Max(highest, teamServerStatesByTeamIndex[teamIndex].state.roundScore);
        var result = new List<int>();
        foreach (int teamIndex in teamIndices)
        {
            if (teamServerStatesByTeamIndex[teamIndex].state.roundScore == highest) result.Add(teamIndex);
        }

        return result;
    }

    // ----- Lua -----

    /// <summary>Restarts the round clock.</summary>
    public void resetRoundStartedAtTime() => modifyMatchState(state => state.roundStartedAtSimulationTime = simulationTime);

    /// <summary>Sets up a round that waits for the team introduction even where the game mode skips it.</summary>
    public void forceStartRoundWithTeamIntroForLua() => startRoundAfterDelay("forceStartRoundWithTeamIntroForLua", true, true);

    // ----- round objects -----

    public void spawnRoundObjects()
    {
        if (gameModeConfig.vehiclePlacementsContainerName is { } containerName) spawnVehiclesForContainerName(containerName, 0, null, 1f);
        if (gameModeConfig.shouldRoundSpawnPickupWaypoints) spawnPickupWaypoints();
    }

    public void destroyRoundObjects()
    {
        clearThumb();
        removePickupWaypoints();
        removeAllTooltips();
        foreach (var vehicle in localVehicleStates.ToList()) destroyVehicle(vehicle.id);
        foreach (int missileId in localMissileStatesById.Keys.ToList()) destroyMissileState(missileId);
    }

    // ----- music -----

    /// <summary>The music the match's state asks for; changed only when it differs from the active one.</summary>
    void updateMatchFlowMusic()
    {
        var state = matchState;
        if (!gameModeConfig.useMatchFlowMusicConfigs && !state.hasMatchEnded) return;
        string? wanted = null;
        if (state.hasMatchEnded)
        {
            wanted = musicConfigIdentifierVictory;
        }
        else if (state.roundStartedAtSimulationTime is { } startedAt && !state.hasRoundEnded)
        {
            float elapsed = simulationTime - startedAt;
            if (isAnyTeamNearRoundEndingScore() || gameModeConfig.roundDuration is { } duration && elapsed > duration - matchOverNearMusicSeconds)
            {
                wanted = musicConfigIdentifierMatchOverNear;
            }
            else if (elapsed < matchStartMusicSeconds)
            {
                wanted = musicConfigIdentifierMatchStart;
            }
        }

        if (wanted != missionServerState!.state.activeMusicConfigIdentifier) activateMusicConfig(wanted);
    }

    bool isAnyTeamNearRoundEndingScore()
    {
        foreach (int teamIndex in teamIndices)
        {
            if (getScoreRequiredToEndRound(teamIndex) is { } required
                && teamServerStatesByTeamIndex[teamIndex].state.roundScore >= Math.Ceiling(required * matchOverNearScoreShare))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Makes the configured music of that identifier the active one; none means no music. An unknown identifier is logged and changes nothing.</summary>
    public void activateMusicConfig(string? musicConfigIdentifier)
    {
        if (musicConfigIdentifier != null && !gameModeConfig.musicConfigs.Exists(config => config.identifier == musicConfigIdentifier))
        {
            Engine.Debug.LogError("Music config requested, but not found: " + musicConfigIdentifier);
            return;
        }

        var mission = missionServerState!;
        if (musicConfigIdentifier == mission.state.activeMusicConfigIdentifier) return;
        mission.modifyState(state =>
        {
            var next = state.copy();
            next.activeMusicConfigIdentifier = musicConfigIdentifier;
            return next;
        });
    }

    public void activateMusicConfigForLua(string? musicConfigIdentifier) => activateMusicConfig(musicConfigIdentifier);

    // ----- record changes -----

    /// <summary>Replaces the match state by a changed copy.</summary>
    void modifyMatchState(Action<GameModeMatchState> change) =>
        (matchServerState ?? throw new InvalidOperationException("matchServerState is null before the simulation was reset")).modifyState(state =>
        {
            var next = state.copy();
            change(next);
            return next;
        });

    internal static void modifyTeamState(SimulationStateAccess<MatchTeamState> team, Action<MatchTeamState> change) =>
        team.modifyState(state =>
        {
            var next = state.copy();
            change(next);
            return next;
        });
}
