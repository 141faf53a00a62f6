using System.Globalization;
using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

internal sealed partial class ConnectionSystem
{
    /// <summary>The longest latency warning a client may report, in seconds; longer reports are refused.</summary>
    public const float maxHighLatencyReportSeconds = 3600f;

    /// <summary>The largest velocity (m/s) or angular (rad/s) change a developer missile jolt may ask for.</summary>
    public const float maxDeveloperJolt = 1000f;

    /// <summary>
    /// Registers the handler of every game message a client sends. Each message first passes its own check of what
    /// a peer may send; a refused message and a handler failure are logged with the message class and end the
    /// sender's connection, while the match goes on for everybody else.
    /// </summary>
    internal void registerMessageHandlers()
    {
        registerPromptAndInputHandlers();
        registerCommunicationAndSpawnHandlers();
        registerDeveloperHandlers();
    }

    /// <summary>Mission prompts, idle and load notices, input, flares, abilities, launches, communication and weapon choice.</summary>
    void registerPromptAndInputHandlers()
    {
        registerClientRequestHandler<PromptButtonPressedUdpMessage>((client, message) =>
        {
            requireTeamMember(client);
            host.logInfo("Server got PromptButtonPressedUdpMessage");
            host.handleMissionPromptClientButtonPressed(message.instanceId);
        });
        registerClientRequestHandler<ControlSelectPromptButtonPressedUdpMessage>((client, message) =>
        {
            requireTeamMember(client);
            host.logInfo("Server got ControlSelectPromptButtonPressedUdpMessage");
            bool confirmed = !message.switchedControls;
            host.missionServerState?.modifyState(state =>
            {
                var next = state.copy();
                next.playerConfirmedControlSystem = confirmed;
                return next;
            });
            host.handleMissionPromptClientButtonPressed(message.instanceId);
        });
        registerClientRequestHandler<NotifyClientIsIdleUdpMessage>((client, _) => handleClientIsIdle(client));
        registerClientRequestHandler<UserInputDiffUdpMessage>(handleUserInputDiff);
        registerClientRequestHandler<ClientLoadedUdpMessage>((client, _) => client.receivedInputAfterLoadingCount++);
        registerClientRequestHandler<UserInputUdpMessage>((client, message) =>
            handleUserInput(client, host.getLocalMemberState(client.accountId), message.userInput, message.unscaledSimulationTime, message.userInputVersion,
                message.vehicleId));
        registerClientRequestHandler<DeployFlaresUdpMessage>((client, message) =>
            processVehicleInput(message.unscaledSimulationTime, message.vehicleId, client, host.deployFlaresForVehicle));
        registerClientRequestHandler<TriggerActiveAbilityUdpMessage>((client, message) =>
        {
            bool forceDeactivation = message.forceDeactivation;
            processVehicleInput(message.unscaledSimulationTime, message.vehicleId, client, vehicle =>
            {
                if (forceDeactivation) vehicle.deactivateActiveAbility(host.simulationTime);
                else vehicle.triggerActiveAbility(host.simulationTime, 0f, 0, false);
            });
        });
        registerClientRequestHandler<LaunchModuleUdpMessage>((client, message) =>
            processVehicleInput(message.unscaledSimulationTime, message.vehicleId, client, vehicle => queueLaunchRequests(client, message, vehicle)));
        registerClientRequestHandler<SendCommunicationMessageUdpMessage>((client, message) =>
        {
            var type = CommunicationMessageType.getCommunicationMessageTypeForIdentifierOrNull(message.communicationMessageTypeIdentifier)
                       ?? throw new InvalidOperationException("Unknown communication message type: " + message.communicationMessageTypeIdentifier);
            if (!takeCommunication(client, "communication message")) return;
            serverGotSendCommunicationMessageRequestCallback?.Invoke(type);
            host.sendCommunicationMessage(client.accountId, message.targetVehicleId, message.text, message.teamOnly, type);
        });
        registerClientRequestHandler<SetActiveModuleConfigIndexUdpMessage>((client, message) =>
        {
            int? index = message.activeModuleConfigIndex;
            processVehicleInput(message.unscaledSimulationTime, message.vehicleId, client, vehicle =>
            {
                // None clears the selection; an index must name one of the vehicle's module configurations.
                int count = vehicle.vehicleInfo.orderedModuleConfigs.Count;
                if (index < 0 || index >= count)
                {
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
                        "activeModuleConfigIndex {0} names none of the vehicle's {1} module configurations", index, count));
                }

                host.setActiveModuleConfigIndex(vehicle.combinedVehicleState, index);
            });
        });
    }

    /// <summary>Emotes, help and team pings, the spawn choice and skipping.</summary>
    void registerCommunicationAndSpawnHandlers()
    {
        registerClientRequestHandler<DeveloperRequestEmoteUdpMessage>((client, message) =>
        {
            if (!host.allowDeveloperCheating()) throw new InvalidOperationException("DeveloperRequestEmoteUdpMessage: Allow cheating not enabled");
            if (!client.isDeveloper) throw new InvalidOperationException("DeveloperRequestEmoteUdpMessage: Developer mode not enabled for account: " + client.accountId);
            host.broadcastEmote(message.speakerAccountId, host.configContext.getConfig<EmoteConfig>(message.emoteConfigId), null, null, null);
        });
        registerClientRequestHandler<SendHelpRequestUdpMessage>((client, _) =>
        {
            if (takeCommunication(client, "help request")) host.consumeEmoteCooldown(client, result => sendHelpPing(client, result));
        });
        registerClientRequestHandler<SendAttackRequestUdpMessage>((client, message) =>
            requestTeamPing(client, PingType.Attack, host.emoteCollection.attackEmoteConfig, message.targetVehicleId, message.targetWaypointId));
        registerClientRequestHandler<SendDefendRequestUdpMessage>((client, message) =>
            requestTeamPing(client, PingType.Defend, host.emoteCollection.defendEmoteConfig, message.targetVehicleId, message.targetWaypointId));
        registerClientRequestHandler<SendAttentionRequestUdpMessage>((client, message) =>
            requestTeamPing(client, PingType.Attention, host.emoteCollection.moveEmoteConfig, message.targetVehicleId, message.targetWaypointId));
        registerClientRequestHandler<UseEmoteUdpMessage>((client, message) =>
        {
            requireTeamMember(client);
            // The index is checked before the cool-down is consumed, so a refused emote leaves the sender's emote record as it was.
            var emote = host.getEmoteConfigAtIndexForAccountId(message.emoteIndex, client.accountId);
            host.consumeEmoteCooldown(client, _ =>
            {
                if (emote != null) host.broadcastEmote(client.accountId, emote, null, null, null);
            });
        });
        registerClientRequestHandler<SelectVehicleForSpawnUdpMessage>(handleSelectVehicleForSpawn);
        registerClientRequestHandler<SkipForAllowSkippingIdUdpMessage>(handleSkip);
    }

    /// <summary>The developer commands, each behind its gate, and the high-latency report.</summary>
    void registerDeveloperHandlers()
    {
        registerClientRequestHandler<DeveloperEndMatchUdpMessage>((client, _) =>
        {
            if (!host.allowDeveloperCheating()) throw new InvalidOperationException("Allow cheating not enabled");
            if (!client.isDeveloper) throw new InvalidOperationException("Developer mode not enabled for account: " + client.accountId);
            host.forceNotHaltedToReachMatchEnd = true;
            host.endRound("Got developer end match UDP message", host.gameModeDriver.getCurrentlyWinningTeamIndex(host), true);
        });
        registerClientRequestHandler<EndMatchForSkipMissionUdpMessage>((client, _) =>
        {
            if (!host.isAccountDeveloper(client.accountId)) throw new InvalidOperationException("Developer mode not enabled");
            if (host.gameModeConfig.allowSkipMission) host.endRound("End match for skip mission", 1, false);
        });
        registerClientRequestHandler<DeveloperSetShouldDebugAi>((client, message) =>
        {
            requireDeveloperGateC(client);
            host.shouldDebugAiForVehicleId = message.shouldDebugAiForVehicleId;
        });
        registerClientRequestHandler<DeveloperToggleInvulnerableUdpMessage>(handleToggleInvulnerable);
        registerClientRequestHandler<DeveloperToggleAiIgnorePlayersUdpMessage>((client, _) =>
        {
            requireDeveloperGateC(client);
            host.aiIgnorePlayers = !host.aiIgnorePlayers;
            sendChatText(client, null, host.aiIgnorePlayers ? "AI-ignore enabled" : "AI-ignore disabled");
        });
        registerClientRequestHandler<DeveloperToggleNoClipUdpMessage>(handleToggleNoClip);
        registerClientRequestHandler<DeveloperGrantShieldUdpMessage>((client, message) =>
        {
            if (!host.allowDeveloperCheating()) throw new InvalidOperationException("Allow cheating not enabled");
            if (host.isHalted || !host.isAccountDeveloper(client.accountId) || message.vehicleId is not { } vehicleId
                || host.getLocalVehicleStateOrNull(vehicleId) is not { } vehicle)
            {
                return;
            }

            float now = host.simulationTime;
            vehicle.combinedVehicleState.modifyReliableState(state => (state.shieldAtLastEvent, state.lastShieldEventSimulationTime) = (100f, now));
        });
        registerClientRequestHandler<DeveloperRearmUdpMessage>(handleDeveloperRearm);
        registerClientRequestHandler<DeveloperDamageTeamVehiclesUdpMessage>(handleDeveloperDamageTeam);
        registerClientRequestHandler<DeveloperMissileJoltUdpMessage>(handleDeveloperMissileJolt);
        registerClientRequestHandler<HighLatencyReportUdpMessage>(handleHighLatencyReport);
        registerClientRequestHandler<DeveloperDamageVehicleUdpMessage>(handleDeveloperDamageVehicle);
    }

    /// <summary>
    /// Registers a client request's handler behind its peer check. A refusal or failure is logged once with the
    /// account and the message class, and ends that client's connection; nothing of the message reaches the match.
    /// </summary>
    void registerClientRequestHandler<M>(Action<ConnectedClient, M> handler) where M : UdpMessage, IClientRequestUdpMessage
    {
        string className = typeof(M).FullName!;
        host.registerMessageHandler<M>((client, message) =>
        {
            try
            {
                if (message.getRefusalReasonOrNull(host.unscaledSimulationTime) is { } reason) throw new InvalidOperationException(reason);
                if (((IClientRequestUdpMessage)message).scheduledUnscaledSimulationTimeOrNull is { } time && ClientRequestChecks.isTooFarAhead(time, host.unscaledSimulationTime))
                {
                    dropTooFarAhead(client, className, time);
                    return;
                }

                handler(client, message);
            }
            catch (Exception error)
            {
                failClientMessage(client, className, error);
            }
        });
    }

    /// <summary>Requests dropped because they were stamped too far ahead of the server's clock.</summary>
    public int droppedTooFarAheadRequestCount { get; private set; }

    /// <summary>
    /// A request stamped too far ahead is dropped and counted, and its sender stays: under load the server's clock
    /// falls behind the clients', and it is the server that is late, not the player.
    /// </summary>
    void dropTooFarAhead(ConnectedClient client, string className, float time)
    {
        droppedTooFarAheadRequestCount++;
        host.logPeerInfo("request too far ahead", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Dropping {0} from {1}: unscaledSimulationTime {2} is more than {3} s ahead of the server's {4}", className, client.logPeer, time,
            ClientRequestChecks.maxUnscaledSimulationTimeLead, host.unscaledSimulationTime));
    }

    /// <summary>Logs a client's failed message and ends that client's connection as a client error.</summary>
    void failClientMessage(ConnectedClient client, string className, Exception error)
    {
        string text = "Error handling UDP message: " + className + ": " + PeerText.forLog(error.Message);
        if (host.allowPeerLine("message refused " + className, client.logPeer))
            host.logError(text, new Dictionary<string, object?> { ["accountId"] = client.accountId, ["connectionId"] = client.connectionId });
        client.messenger.endConnectionForClientError("Error handling message.", text);
    }

    /// <summary>
    /// Takes one of the sender's communication messages and pings from its rate limit; past the limit the message
    /// is dropped, with a rate-limited line, before anything is broadcast or the emote cool-down is spent.
    /// </summary>
    bool takeCommunication(ConnectedClient client, string what)
    {
        var limit = host.getLocalMemberState(client.accountId).communicationRateLimit;
        if (limit.tryTake(host.processTimeSeconds)) return true;
        host.logPeerInfo("communication rate limit", client.logPeer, string.Format(CultureInfo.InvariantCulture,
            "Dropping a {0} from {1}: more than {2} a second or {3} a minute ({4} dropped so far)", what, client.logPeer,
            CommunicationRateLimit.maxPerSecond, CommunicationRateLimit.maxPerMinute, limit.droppedCount));
        return false;
    }

    /// <summary>
    /// A latency warning that ended: its start must lie between the start of the server's clock and now (with the
    /// lead a client's clock may have), and it adds at most the time since the account's last report, so repeated
    /// reports cannot add more warning time than has passed. A report out of range is dropped.
    /// </summary>
    void handleHighLatencyReport(ConnectedClient client, HighLatencyReportUdpMessage message)
    {
        var record = host.getLocalMemberState(client.accountId);
        float now = host.unscaledSimulationTime;
        float sinceLastReport = now - record.lastLatencyReportUnscaledSimulationTime;
        if (message.simulationTimeStarted < 0f || message.simulationTimeStarted > now + ClientRequestChecks.maxUnscaledSimulationTimeLead
            || message.durationSeconds < 0f || message.durationSeconds > Math.Min(sinceLastReport, maxHighLatencyReportSeconds))
        {
            host.logPeerInfo("latency report out of range", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Dropping a high latency report from {0} out of range: started {1}, duration {2}, {3} s since the last report, server time {4}",
                client.logPeer, message.simulationTimeStarted, message.durationSeconds, sinceLastReport, now));
            return;
        }

        record.lastLatencyReportUnscaledSimulationTime = now;
        record.accumulatedLatencyWarningTimeSeconds += message.durationSeconds;
        if (record.firstLatencyWarningSimulationTimeSeconds == 0f) record.firstLatencyWarningSimulationTimeSeconds = message.simulationTimeStarted;
    }

    static void requireTeamMember(ConnectedClient client)
    {
        if (client.matchMemberOrNull?.teamIndex == null) throw new InvalidOperationException("Sender is not a team member: " + client.accountId);
    }

    void requireDeveloperGateC(ConnectedClient client)
    {
        if (!host.allowDeveloperCheating()) throw new InvalidOperationException("Allow cheating not enabled");
        if (!host.isAccountDeveloper(client.accountId)) throw new InvalidOperationException("Developer mode not enabled");
    }

    void sendChatText(ConnectedClient client, int? targetVehicleId, string text) =>
        host.sendCommunicationMessage(client.accountId, targetVehicleId, text, false, CommunicationMessageType.getCommunicationMessageForType<CommunicationMessageType.Chat>());

    // ----- input -----

    /// <summary>
    /// A diff of the sender's input against the last input accepted on its connection: a new connection restarts the
    /// chain (the diff is dropped), only the next version is decoded, and a diff that does not decode is logged and dropped.
    /// </summary>
    void handleUserInputDiff(ConnectedClient client, UserInputDiffUdpMessage message)
    {
        var record = host.getLocalMemberState(client.accountId);
        if (record.lastReceivedUserInputConnectionId != client.connectionId)
        {
            record.lastReceivedUserInput = null;
            record.lastReceivedUserInputConnectionId = client.connectionId;
            record.lastReceivedUserInputVersion = -1;
            return;
        }

        if (message.userInputVersion != record.lastReceivedUserInputVersion + 1 || message.serializedUserInputDiff == null) return;

        UserInput? input;
        try
        {
            input = Serialization.deserialize_diff(record.lastReceivedUserInput, message.serializedUserInputDiff, typeof(UserInput), false,
                client.messenger.inboundStringLibraryOrNull);
        }
        catch (Exception error)
        {
            host.logPeerError("malformed input diff", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                "Exception while deserializing user input diff: accountId = {0}, {1}, {2}", PeerText.forLog(client.accountId), client.connectionId, PeerText.forLog(error.Message)));
            return;
        }

        if (input != null) handleUserInput(client, record, input, message.unscaledSimulationTime, message.userInputVersion, message.vehicleId);
    }

    /// <summary>
    /// Checks the input, makes it the base of the next diff and applies its controls to the sender's own vehicle at
    /// the input's time; an older input than the last one applied changes nothing, a dead aircraft keeps its controls.
    /// </summary>
    public void handleUserInput(ConnectedClient client, ServerLocalMemberState memberState, UserInput input, float inputUnscaledSimulationTime, int version,
        int vehicleId)
    {
        if (input.getRefusalReasonOrNull() is { } reason) throw new InvalidOperationException(reason);
        memberState.lastReceivedUserInputVersion = version;
        memberState.lastReceivedUserInput = input;
        memberState.lastReceivedUserInputConnectionId = client.connectionId;
        var controls = input.vehicleControls;
        processVehicleInput(inputUnscaledSimulationTime, vehicleId, client, vehicle =>
        {
            if (inputUnscaledSimulationTime < vehicle.lastReceivedControlsUnscaledSimulationTime) return;
            vehicle.lastReceivedControlsUnscaledSimulationTime = inputUnscaledSimulationTime;
            if (!host.allowControls() || vehicle.reliableState.isDead) return;
            vehicle.combinedVehicleState.modifyState(state => state.controls = controls);
        });
    }

    /// <summary>The idle client is marked idle (its active module remembered) and removed at once.</summary>
    void handleClientIsIdle(ConnectedClient client)
    {
        host.logInfo("Server got NotifyClientIsIdleUdpMessage: " + client.accountId);
        host.skyrendSharedSimulation.callAfterSimulationDelay(0f, () =>
        {
            host.logInfo("Server removing client for NotifyClientIsIdleUdpMessage after zero delay: " + client.accountId);
            var record = host.getLocalMemberState(client.accountId);
            record.isIdle = true;
            if (host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(client.accountId, out var vehicle))
            {
                record.backupActiveModuleConfigIndexWhenBecameIdle = vehicle.reliableState.activeModuleConfigIndex;
            }

            host.removeClient(client, "Idle timeout.", string.Format(CultureInfo.InvariantCulture, "Idle timeout ({0}, {1})", client.accountId, client.connectionId),
                "_IDLE_");
        }, true, true);
    }

    /// <summary>
    /// Queues the message's launches on the sender's vehicle and processes the queue at once. The whole message is
    /// checked first (each slot holds an equipped module, no more launches than slots, ability launches only with an
    /// ability that launches), so a bad request queues none of them; a client never marks a launch as the server's own.
    /// </summary>
    void queueLaunchRequests(ConnectedClient client, LaunchModuleUdpMessage message, ServerLocalVehicleState vehicle)
    {
        var slots = vehicle.vehicleInfo.equippedModuleInfosBySlotIndex;
        var requests = message.requests;
        if (requests.Count > slots.Count)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "{0} launch requests for a vehicle with {1} equipped slots",
                requests.Count, slots.Count));
        }

        foreach (var request in requests)
        {
            if (!slots.ContainsKey(request.slotIndex))
            {
                throw new InvalidOperationException("Launch request for a slot without an equipped module: " + request.slotIndex.ToString(CultureInfo.InvariantCulture));
            }

            if (request.isActiveAbilityRequest)
            {
                var ability = vehicle.combinedVehicleState.equippedActiveAbility
                              ?? throw new InvalidOperationException("Tried to do special ability module activation without an active ability");
                if (ability.abilityConfig.specialModuleActivation == null)
                {
                    throw new InvalidOperationException("Tried to do special ability module activation without an invalid ability config");
                }
            }
        }

        bool allowWithoutLock = message.allowLaunchWithoutLockSetting && client.isDeveloper;
        foreach (var request in requests)
        {
            request.isServerTriggered = false;
            vehicle.pendingLaunchModuleRequests.Add(new ServerLocalVehicleState.PendingLaunchModuleRequest
            {
                request = request, simulationTime = message.unscaledSimulationTime, allowLaunchWithoutLockSetting = allowWithoutLock,
            });
        }

        host.updatePendingLaunchRequests(vehicle);
    }

    // ----- spawn choice and skipping -----

    void handleSelectVehicleForSpawn(ConnectedClient client, SelectVehicleForSpawnUdpMessage message)
    {
        var memberState = host.skyrendSharedSimulation.getMemberStateAccess(client.accountId);
        if (host.isHalted) return;
        // Only an aircraft a player may fly: a bot-only or scripted vehicle would reach the next spawn otherwise.
        string configId = message.selectedVehicleConfigId;
        if (!host.allForPlayerVehicleConfigs.Exists(config => config.configId == configId))
        {
            throw new InvalidOperationException("Not a vehicle for players: " + configId);
        }

        SpawnSystem.modifyMemberRoundState(memberState, round => round.selectedVehicleConfigIdForSpawn = configId);
    }

    void handleSkip(ConnectedClient client, SkipForAllowSkippingIdUdpMessage message)
    {
        requireTeamMember(client);
        if (host.isHalted || host.skyrendSharedSimulation.getMemberStateAccessOrNull(client.accountId) == null || host.missionServerState == null) return;
        if (!string.Equals(message.allowSkippingId, host.missionServerState.state.allowSkippingId, StringComparison.Ordinal)) return;

        string? skippingId = message.allowSkippingId;
        host.missionServerState.modifyState(state =>
        {
            var next = state.copy();
            next.allowSkippingId = null;
            return next;
        });
        if (host.runningScriptContext == null)
        {
            host.logError("runningScriptContext is null");
            return;
        }

        using LuaFunction skip = host.runningScriptContext.script.lua.getFunction("skipForAllowSkippingIdForNative");
        skip.invokeForResult(skippingId);
    }

    // ----- team pings -----

    void sendHelpPing(ConnectedClient client, ConsumeEmoteUsageResult result)
    {
        host.broadcastEmote(client.accountId, host.emoteCollection.helpEmoteConfig, result.teamIndex, null, null);
        if (!host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(client.accountId, out var vehicle)
            || !host.teamServerStatesByTeamIndex.TryGetValue(vehicle.teamIndex, out var teamState))
        {
            return;
        }

        var ping = newPing(PingType.Help, vehicle.id);
        modifyVehiclePings(teamState, vehicle.id, ping);
    }

    void requestTeamPing(ConnectedClient client, PingType pingType, EmoteConfig emote, int? targetVehicleId, string? targetWaypointId)
    {
        if (!takeCommunication(client, pingType + " request")) return;
        // The target is checked before anything is spent or sent: a ping at a vehicle or waypoint that does not
        // exist would hand the sender's teammates ids of its own choosing.
        if (!isExistingPingTarget(targetVehicleId, targetWaypointId)) return;
        host.consumeEmoteCooldown(client, result =>
        {
            host.broadcastEmote(client.accountId, emote, result.teamIndex, targetVehicleId, targetWaypointId);
            int? pingedBy = host.mostRecentLocalVehicleStatesByAccountId.TryGetValue(client.accountId, out var vehicle) ? vehicle.id : null;
            if (!host.teamServerStatesByTeamIndex.TryGetValue(result.teamIndex, out var teamState)) return;
            if (targetWaypointId != null)
            {
                var ping = newPing(pingType, pingedBy);
                teamState.modifyState(state =>
                {
                    var next = state.copy();
                    next.outboundWaypointPingsById = withoutExpiredPings(state.outboundWaypointPingsById);
                    next.outboundWaypointPingsById[targetWaypointId] = ping;
                    return next;
                });
            }
            else if (targetVehicleId is { } targetId)
            {
                modifyVehiclePings(teamState, targetId, newPing(pingType, pingedBy));
            }
        });
    }

    /// <summary>Every target the ping names exists: the waypoint in the mission's waypoints, the vehicle among the server's vehicles.</summary>
    bool isExistingPingTarget(int? targetVehicleId, string? targetWaypointId)
    {
        if (targetWaypointId != null && host.missionServerState?.state.missionWaypoints.Exists(waypoint => waypoint.waypointId == targetWaypointId) != true) return false;
        return targetVehicleId is not { } targetId || host.localVehicleStatesById.ContainsKey(targetId);
    }

    Ping newPing(PingType pingType, int? pingedByVehicleId) =>
        new() { pingId = nextPingId++, simulationTime = host.simulationTime, pingType = pingType, pingedByVehicleId = pingedByVehicleId };

    void modifyVehiclePings(ServerSimulationState<MatchTeamState> teamState, int targetVehicleId, Ping ping) =>
        teamState.modifyState(state =>
        {
            var next = state.copy();
            next.outboundVehiclePingsByTargetId = withoutExpiredPings(state.outboundVehiclePingsByTargetId);
            next.outboundVehiclePingsByTargetId[targetVehicleId] = ping;
            return next;
        });

    /// <summary>A copy of the pings without those as old as two ping animations or older.</summary>
    Dictionary<KEY, Ping> withoutExpiredPings<KEY>(Dictionary<KEY, Ping> pings) where KEY : notnull
    {
        float now = host.simulationTime;
        var kept = new Dictionary<KEY, Ping>(pings.Count + 1);
        foreach (var (key, ping) in pings)
        {
            if (now - ping.simulationTime < 2f * SkyrendNativeGlobals.pingAnimationDuration) kept[key] = ping;
        }

        return kept;
    }

    // ----- developer commands -----

    void handleToggleInvulnerable(ConnectedClient client, DeveloperToggleInvulnerableUdpMessage message)
    {
        requireDeveloperGateC(client);
        if (host.getLocalVehicleStateOrNull(message.vehicleId) is not { } vehicle) return;
        var combined = vehicle.combinedVehicleState;
        if (combined.staticState.isInvulnerable)
        {
            sendChatText(client, message.vehicleId, "Invulnerable is static-enabled for ");
            return;
        }

        var debugState = host.getOrCreateVehicleDebugStateAccess(combined);
        bool invulnerable = !debugState.state.invulnerable;
        debugState.modifyState(state =>
        {
            var next = state.copy();
            next.invulnerable = invulnerable;
            return next;
        });
        sendChatText(client, message.vehicleId, invulnerable ? "Invulnerable enabled for " : "Invulnerable disabled for ");
    }

    void handleToggleNoClip(ConnectedClient client, DeveloperToggleNoClipUdpMessage message)
    {
        requireDeveloperGateC(client);
        if (host.getLocalVehicleStateOrNull(message.vehicleId) is not { } vehicle) return;
        var combined = vehicle.combinedVehicleState;
        var debugState = host.getOrCreateVehicleDebugStateAccess(combined);
        bool noClip = !debugState.state.noClip;
        debugState.modifyState(state =>
        {
            var next = state.copy();
            next.noClip = noClip;
            return next;
        });
        if (noClip)
        {
            sendChatText(client, message.vehicleId, "NoClip enabled for ");
            return;
        }

        if (combined.state.aircraftState != null)
        {
            Vector3 velocity = combined.resolveRotation().forward() * combined.getCornerSpeed();
            combined.modifyAircraftState(state => state.aircraftState!.velocity = velocity);
        }

        sendChatText(client, message.vehicleId, "NoClip disabled for ");
    }

    void handleDeveloperRearm(ConnectedClient client, DeveloperRearmUdpMessage message)
    {
        requireDeveloperGateC(client);
        if (host.isHalted) return;
        bool rearmed = false;
        if (message.vehicleId is { } vehicleId && host.getLocalVehicleStateOrNull(vehicleId) is { } vehicle)
        {
            var combined = vehicle.combinedVehicleState;
            host.rearmVehicle(combined);
            combined.modifyState(state => state.builtinCannonHeat = 0f);
            combined.modifyReliableState(state => state.eliminatedAtTime = null);
            rearmed = true;
        }

        if (host.skyrendSharedSimulation.getMemberStateAccessOrNull(client.accountId) is { } memberState)
        {
            SpawnSystem.modifyMemberRoundState(memberState, round =>
            {
                round.roundMemberVehicleStatesByConfig = new Dictionary<string, MemberVehicleState>();
                if (!rearmed && !round.roundRespawnReady) round.roundRespawnReady = true;
            });
        }
    }

    static void requireDamagePercent(float damagePercent)
    {
        if (damagePercent is < 0f or > 1f)
        {
            throw new InvalidOperationException("damagePercent out of range 0..1: " + damagePercent.ToString(CultureInfo.InvariantCulture));
        }
    }

    void handleDeveloperDamageTeam(ConnectedClient client, DeveloperDamageTeamVehiclesUdpMessage message)
    {
        requireDeveloperGateC(client);
        requireDamagePercent(message.damagePercent);
        if (host.isHalted) return;
        // Damage may end lives and change the vehicle list; the walk goes over the list as it was.
        foreach (var vehicle in host.localVehicleStates.ToArray())
        {
            if (vehicle.teamIndex != message.teamIndex) continue;
            damageForDeveloper(client, vehicle, message.damagePercent, vehicle.id, null);
        }
    }

    void handleDeveloperDamageVehicle(ConnectedClient client, DeveloperDamageVehicleUdpMessage message)
    {
        requireDeveloperGateC(client);
        requireDamagePercent(message.damagePercent);
        if (host.isHalted || host.getLocalVehicleStateOrNull(message.vehicleId) is not { } vehicle) return;
        var senderVehicle = host.getLivingLocalVehicleStateForAccountId(client.accountId);
        damageForDeveloper(client, vehicle, message.damagePercent, senderVehicle?.id, senderVehicle?.vehicleConfig.configId);
    }

    /// <summary>
    /// Core damage of the share of the vehicle's maximum hit points (halves to even). On the sender's own vehicle a
    /// random vehicle of another team is credited (or the vehicle itself without one); otherwise the sender is.
    /// </summary>
    void damageForDeveloper(ConnectedClient client, ServerLocalVehicleState vehicle, float damagePercent, int? attackerVehicleId, string? attackerVehicleConfigId)
    {
        var combined = vehicle.combinedVehicleState;
        if (!combined.exists || combined.reliableState.isDead) return;
        int damage = getDeveloperDamage(damagePercent, combined.getMaxHp());
        AttackerInfo attackerInfo;
        if (combined.staticState.ownerAccountId == client.accountId)
        {
            var others = host.localVehicleStates.Where(other => other.teamIndex != vehicle.teamIndex).ToList();
            var attacker = others.Count == 0 ? vehicle : others[ServerRandom.generator.Range(0, others.Count)];
            attackerInfo = new AttackerInfo
            {
                accountId = attacker.ownerAccountId, vehicleId = attacker.id, identifierIndex = attacker.combinedVehicleState.staticState.identifierIndex,
                teamIndex = attacker.teamIndex,
            };
        }
        else
        {
            attackerInfo = new AttackerInfo
            {
                accountId = client.accountId, teamIndex = client.matchMemberOrNull?.teamIndex ?? 1, identifierIndex = combined.staticState.identifierIndex,
                vehicleId = attackerVehicleId, vehicleConfigId = attackerVehicleConfigId,
            };
        }

        host.applyCoreDamage(vehicle, damage, attackerInfo, new List<VehiclePartDamageReport>(), false, 0f);
    }

    /// <summary>The developer damage of a share of the maximum hit points, rounded halves to even.</summary>
    public static int getDeveloperDamage(float damagePercent, int maxHp) => (int)Math.Round((double)damagePercent * maxHp, MidpointRounding.ToEven);

    /// <summary>Fakes a missile hit: clients are told of an explosion beside the vehicle, and the vehicle takes the jolt.</summary>
    void handleDeveloperMissileJolt(ConnectedClient client, DeveloperMissileJoltUdpMessage message)
    {
        requireDeveloperGateC(client);
        if (message.velocityJolt.Length() > maxDeveloperJolt || message.angularJolt.Length() > maxDeveloperJolt)
        {
            throw new InvalidOperationException("Missile jolt larger than " + maxDeveloperJolt.ToString(CultureInfo.InvariantCulture));
        }

        if (host.isHalted || host.getLocalVehicleStateOrNull(message.vehicleId) is not { } vehicle) return;
        float now = host.simulationTime;
        Vector3 location = vehicle.combinedVehicleState.state.location;
        Vector3 direction = location.Length() <= 0.00001f ? Vector3.Zero : Vector3.Normalize(location);
        var impulse = new ExplosionImpulse { angularImpulse = message.angularJolt, velocityImpulse = message.velocityJolt, simulationTime = now };
        var impact = new ExplosionImpact
        {
            impulse = impulse, coreDamage = 0, glancingBlowLevel = 0, isDeadAfterDamage = false, wasDead = false, relativeLocation = Vector3.Zero,
            relativeNormal = Vectors.up,
        };
        var explosion = new ExplosionEvent
        {
            explosionLocation = Vector3.Zero, surfaceNormal = Vectors.up, impactsByTargetVehicleId = new Dictionary<int, ExplosionImpact> { [vehicle.id] = impact },
            direction = direction, surfaceType = SurfaceType.Air, explosionRadius = 1f, explosionType = ExplosionType.Missile, relativeToVehicleId = vehicle.id,
            relativeLocation = direction * -10f,
        };
        var exploded = new MissileExplodedEvent
        {
            attackerInfo = null, simulationTime = now, missileId = -1, wasDestroyed = false, targetVehicleId = vehicle.id, explosionEvent = explosion,
        };
        host.broadcastMessage(new MissileExplodedUdpMessage { missileExplodedEvent = exploded }, shouldRecord: true, shouldSend: true);
        vehicle.applyMissileImpactImpulse(impulse);
    }
}
