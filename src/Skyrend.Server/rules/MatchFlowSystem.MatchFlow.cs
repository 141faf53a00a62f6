using System.Globalization;
using Platform;

namespace Skyrend;

/// <summary>
/// The match timeline: waiting for connections, the match start, each round's set-up with its team introduction and
/// load wait, the round start, overtime and the round end. The game-mode driver decides when a round ends and what
/// follows it; it acts through these operations.
/// </summary>
internal sealed partial class MatchFlowSystem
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
        var state = host.matchState;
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
        if (!host.isInScene()) return;
        if (host.allUsersHaveConnected || host.unscaledSimulationTime > host.gameModeConfig.waitForConnectDuration)
        {
            startMatch();
        }
        else if (!host.matchState.isWaitingForConnections)
        {
            modifyMatchState(state => state.isWaitingForConnections = true);
        }
    }

    void startMatch()
    {
        host.logInfo("startMatch");
        host.skyrendSharedSimulation.findSceneLocators();
        modifyMatchState(state =>
        {
            state.isWaitingForConnections = false;
            state.matchStartedAtSimulationTime = host.simulationTime;
        });
        startRoundAfterDelay("startMatch", true, false);
        host.requestHeapSettle();
    }

    /// <summary>
    /// Sets up a round whatever the state: clears the round's records, brings every member in and schedules the
    /// round start after the team introduction. Only the first round can halt for loading clients, and only it waits
    /// for the introduction; later rounds begin at once.
    /// </summary>
    public void startRoundAfterDelay(string reason, bool firstRound, bool shouldForceTeamIntro)
    {
        host.logInfo(string.Format(CultureInfo.InvariantCulture, "startRoundAfterDelay: firstRound = {0}, reason {1}", firstRound, reason));
        host.removePickupWaypoints();
        host.removeAllTooltips();
        host.gameModeDriver.onRoundStart(host);
        if (!firstRound) destroyRoundObjects();
        spawnRoundObjects();

        bool skipIntro = host.gameModeConfig.shouldSkipInitialTeamIntro && !shouldForceTeamIntro;
        bool halts = firstRound && !host.gameModeConfig.disableSpawning && !host.disableTeamIntro && !skipIntro && !shouldForceTeamIntro;
        modifyMatchState(state =>
        {
            state.roundEndedAtSimulationTime = null;
            state.roundStartedAtSimulationTime = null;
            state.hasEnteredOvertime = false;
            state.roundWarmupStartedAtSimulationTime = host.simulationTime;
            state.roundIndex++;
            if (halts)
            {
                state.isHalted = true;
                state.isWaitingForPlayersToLoad = true;
            }
        });

        foreach (var member in memberServerStates) member.modifyState(state => state.withClearedRoundState());
        foreach (int teamIndex in host.teamIndices)
        {
            teamServerStatesByTeamIndex[teamIndex].modifyState(state => new MatchTeamState { roundsWon = state.roundsWon });
        }

        bool severalRounds = host.gameModeConfig.maxRounds > 1;
        if (severalRounds) broadcastLogMessage(new RoundWillStartMessage { roundIndex = completedRounds.Count });

        float delay = firstRound && !host.disableTeamIntro && !skipIntro ? host.gameModeConfig.roundStartDelay : 0f;
        try
        {
            host.updateRespawns(true, "startRoundAfterDelay");
        }
        finally
        {
            // Whatever the round start did not take is not the answer for any later spawn.
            host.dropPreparedRoundStartSpawns();
        }

        waitingForClientLoadUnscaledTime = 0f;
        foreach (var client in host.clients) client.receivedInputAfterLoadingCount = 0;
        host.applyHaltedTimeScale();

        host.skyrendSharedSimulation.callAfterSimulationDelay(delay, () =>
        {
            lastCashIncomeTickSimulationTime = host.simulationTime;
            modifyMatchState(state =>
            {
                state.roundWarmupStartedAtSimulationTime = null;
                state.roundStartedAtSimulationTime = host.simulationTime;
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
        if (!host.matchState.isHalted) return;

        int needed = 0;
        int remaining = 0;
        foreach (var member in host.matchData.members)
        {
            if (member.teamIndex == null || member.isServerBot) continue;
            needed++;
            if (!hasLoadedClient(member.accountId)) remaining++;
        }

        waitingForClientLoadUnscaledTime += unscaledDeltaTimeSeconds;
        if (remaining == 0 || waitingForClientLoadUnscaledTime > SimulationGlobals.current.maxWaitForClientLoadTime)
        {
            host.logDebug(string.Format(CultureInfo.InvariantCulture, "Done waiting for client load, remaining = {0}, total = {1}, wait time = {2:0.00}",
                remaining, needed, waitingForClientLoadUnscaledTime));
            modifyMatchState(state =>
            {
                state.isHalted = false;
                state.isWaitingForPlayersToLoad = false;
            });
            host.applyHaltedTimeScale();
            waitingForClientLoadUnscaledTime = 0f;
        }
    }

    bool hasLoadedClient(string accountId)
    {
        foreach (var client in host.clients)
        {
            if (client.accountId == accountId && client.receivedInputAfterLoadingCount > loadedNoticesBeforePlaying) return true;
        }

        return false;
    }

    void updateRoundInProgress(float deltaTimeSeconds)
    {
        var state = host.matchState;
        if (!state.isHalted) host.gameModeDriver.updateGameModeLogic(host, deltaTimeSeconds);
        if (host.matchState.hasEnteredOvertime) host.gameModeDriver.updateOvertimeLogic(host);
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
        var state = host.matchState;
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

        host.logInfo("endRound: " + reason);
        updateServerStatesForRoundEnd(winningTeamOneBasedIndex);
        host.gameModeDriver.onRoundEnd(host, forceEndMatch, reason);
    }

    /// <summary>Keeps the finished round for the result, counts the win and marks the round ended.</summary>
    public void updateServerStatesForRoundEnd(int? roundWinningTeamIndex)
    {
        var teamStates = new List<MatchTeamState>(host.teamIndices.Count);
        foreach (int teamIndex in host.teamIndices) teamStates.Add(teamServerStatesByTeamIndex[teamIndex].state);
        var state = host.matchState;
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
            completedAtSimulationTime = host.simulationTime,
            startedAtSimulationTime = startedAt,
        });

        if (roundWinningTeamIndex is { } winner && teamServerStatesByTeamIndex.TryGetValue(winner, out var winnerState))
        {
            modifyTeamState(winnerState, team => team.roundsWon++);
        }

        modifyMatchState(next =>
        {
            next.hasEnteredOvertime = false;
            next.roundEndedAtSimulationTime = host.simulationTime;
        });

        if (host.gameModeConfig.maxRounds > 1) broadcastLogMessage(new RoundOverLogMessage { winningTeamIndex = roundWinningTeamIndex });
        else if (host.gameModeConfig.shouldDelayMatchEnd) broadcastLogMessage(new MatchOverLogMessage { winningTeamIndex = roundWinningTeamIndex });
    }

    // ----- queries for the drivers -----

    /// <summary>The team's score that ends the round: its own override, else the game mode's default; none without either.</summary>
    public int? getScoreRequiredToEndRound(int teamIndex) =>
        host.gameModeConfig.zeroBasedTeamConfigsList[teamIndex - 1].scoreRequiredToEndRoundOverride ?? host.gameModeConfig.defaultScoreRequiredToEndRound;

    public int countTeamsWithRoundEndingScores(out int firstTeamIndex)
    {
        int count = 0;
        firstTeamIndex = 0;
        foreach (int teamIndex in host.teamIndices)
        {
            int roundScore = teamServerStatesByTeamIndex[teamIndex].state.roundScore;
            if (getScoreRequiredToEndRound(teamIndex) is not { } required || roundScore < required) continue;
            if (count++ == 0) firstTeamIndex = teamIndex;
        }

        return count;
    }

    public int countLeadingTeams(out int firstTeamIndex)
    {
        if (host.teamIndices.Count == 0) throw new InvalidOperationException("countLeadingTeams: there are no teams");
        int highest = int.MinValue;
        foreach (int teamIndex in host.teamIndices) highest = Math.Max(highest, teamServerStatesByTeamIndex[teamIndex].state.roundScore);
        int count = 0;
        firstTeamIndex = 0;
        foreach (int teamIndex in host.teamIndices)
        {
            if (teamServerStatesByTeamIndex[teamIndex].state.roundScore != highest) continue;
            if (count++ == 0) firstTeamIndex = teamIndex;
        }

        return count;
    }

    // ----- Lua -----

    /// <summary>Restarts the round clock.</summary>
    public void resetRoundStartedAtTime() => modifyMatchState(state => state.roundStartedAtSimulationTime = host.simulationTime);

    /// <summary>Sets up a round that waits for the team introduction even where the game mode skips it.</summary>
    public void forceStartRoundWithTeamIntroForLua() => startRoundAfterDelay("forceStartRoundWithTeamIntroForLua", true, true);

    // ----- round objects -----

    public void spawnRoundObjects()
    {
        if (host.gameModeConfig.vehiclePlacementsContainerName is { } containerName) host.spawnVehiclesForContainerName(containerName, 0, null, 1f);
        if (host.gameModeConfig.shouldRoundSpawnPickupWaypoints) host.spawnPickupWaypoints();
    }

    public void destroyRoundObjects()
    {
        host.clearThumb();
        host.removePickupWaypoints();
        host.removeAllTooltips();
        foreach (var vehicle in host.localVehicleStates.ToList()) host.destroyVehicle(vehicle.id);
        foreach (int missileId in host.localMissileStatesById.Keys.ToList()) host.destroyMissileState(missileId);
    }

    // ----- music -----

    /// <summary>The music the match's state asks for; changed only when it differs from the active one.</summary>
    void updateMatchFlowMusic()
    {
        var state = host.matchState;
        if (!host.gameModeConfig.useMatchFlowMusicConfigs && !state.hasMatchEnded) return;
        string? wanted = null;
        if (state.hasMatchEnded)
        {
            wanted = musicConfigIdentifierVictory;
        }
        else if (state.roundStartedAtSimulationTime is { } startedAt && !state.hasRoundEnded)
        {
            float elapsed = host.simulationTime - startedAt;
            if (isAnyTeamNearRoundEndingScore() || host.gameModeConfig.roundDuration is { } duration && elapsed > duration - matchOverNearMusicSeconds)
            {
                wanted = musicConfigIdentifierMatchOverNear;
            }
            else if (elapsed < matchStartMusicSeconds)
            {
                wanted = musicConfigIdentifierMatchStart;
            }
        }

        if (wanted != host.missionServerState!.state.activeMusicConfigIdentifier) activateMusicConfig(wanted);
    }

    bool isAnyTeamNearRoundEndingScore()
    {
        foreach (int teamIndex in host.teamIndices)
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
        if (musicConfigIdentifier != null && !host.gameModeConfig.musicConfigs.Exists(config => config.identifier == musicConfigIdentifier))
        {
            Engine.Debug.LogError("Music config requested, but not found: " + musicConfigIdentifier);
            return;
        }

        var mission = host.missionServerState!;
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

    internal static void modifyTeamState(SimulationStateAccess<MatchTeamState> team, Action<MatchTeamState> change)
    {
        var next = team.state.copy();
        change(next);
        team.setState(next);
    }
}
