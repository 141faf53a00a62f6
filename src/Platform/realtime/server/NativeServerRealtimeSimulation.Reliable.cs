/*
 * Sends replicated states in ReliableChanges mode over an unreliable messenger and makes up for
 * loss with versions, confirmations and resends. sendReliableStateUpdates gives a changed state a
 * new version, stores the full message as pending for the clients that are ready, broadcasts a
 * diff or the full message, then runs the resend pass. A pending update leaves a client's table
 * when that client confirms its version or when its key is forgotten. The two handlers work on
 * that same table, keyed by SimulationState.buildKey, so the key they build from a message must
 * match holder.key.
 */
using System.Globalization;
using System.Text;

namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>Resend interval of an unconfirmed reliable update without back-off, and for clients still loading.</summary>
    public const double reliableResendIntervalSeconds = 0.5;

    /// <summary>Counted resends of one update after which a silent client may be disconnected.</summary>
    public const int maxReliableRetries = 7;

    /// <summary>With <see cref="limitPerClientResends"/>, the time a frame spends on one client's resend checks.</summary>
    public const double perClientResendTimeBoxSeconds = 0.0025;

    /// <summary>
    /// Filled while the resend pass walks the clients and worked off after that loop, so
    /// removeClient never runs inside the enumeration. Empty between passes.
    /// </summary>
    readonly List<ConnectedClient> reliableRemovals = new();
    internal readonly ReliableDiffBroadcast reliableDiffs = new();
    readonly ReliableFullVersionMessages reliableFulls = new();

    /// <summary>
    /// Drops the key for every client, so the resend pass no longer finds it and a confirmation
    /// arriving later is ignored as unknown.
    /// </summary>
    void forgetUnconfirmedReliableUpdates(int key)
    {
        foreach (var client in clients) client.unconfirmedReliableStateUpdatesByKey.Remove(key);
    }

    /// <summary>
    /// Sends a new version of every reliably replicated state that changed, as a diff when possible, and keeps it
    /// pending per client; then resends whatever is still unconfirmed and due.
    /// </summary>
    public void sendReliableStateUpdates()
    {
        double t0 = processClock();
        foreach (var holder in serverSimulationStatesByKey.Values)
        {
            if (holder.synchronizationMode != SynchronizationMode.ReliableChanges || !holder.hasModifiedSinceReliableSend) continue;
            // Several changes between two calls go out as one version, because the flag is cleared
            // and the version raised once per send.
            holder.hasModifiedSinceReliableSend = false;
            holder.version++;
            SimulationState current = holder.getState();
            // The state sent last is the base of the diff. It is null on the first send, which
            // therefore goes out in full.
            SimulationState? previous = holder.previousSentState;
            holder.previousSentState = current;
            var full = reliableFulls.write(this, holder, current);
            foreach (var client in clients)
            {
                // The full message is kept even when a diff is broadcast, so a resend does not
                // depend on the client holding the previous version.
                if (client.hasConfirmedStringLibrary) client.keepPendingReliableUpdate(holder.key, full, t0);
            }
            if (previous != null && shouldEnableUpdateStateDeltaCompression) reliableDiffs.broadcast(this, holder.debugInfo, full, previous, current);
            else broadcastMessage(full, shouldRecord: true, shouldSend: true, debugInfo: holder.debugInfo);
        }
        // Runs even when no state changed, since older updates may have come due.
        resendUnconfirmedReliableStateUpdates(t0);
    }

    void resendUnconfirmedReliableStateUpdates(double t0)
    {
        lastReliableResendCount = 0;
        int total = 0;
        int largest = 0;
        reliableRemovals.Clear();
        foreach (var client in clients)
        {
            if (!client.hasConfirmedStringLibrary) continue;
            int count = client.unconfirmedReliableStateUpdatesByKey.Count;
            largest = Math.Max(largest, count);
            total += count;
            // Each client gets its own time box, so one with a long backlog does not use up the
            // time of the next.
            double deadline = processClock() + perClientResendTimeBoxSeconds;
            int examined = 0;
            int resendsForClient = 0;
            foreach (var update in client.unconfirmedReliableStateUpdatesByKey.Values)
            {
                if (limitPerClientResends && processClock() > deadline)
                {
                    logInfo(new StringBuilder()
                        .Append("GameServer [Reliable State Resend]: Time-boxing reliable state resends to client: ").Append(client.accountId).Append(" \n")
                        .Append(clientLinkReport(client, resendsForClient, examined, count)).ToString());
                    break;
                }
                examined++;
                // Measured against the t0 of the whole pass, so time spent on earlier clients does
                // not make an update due.
                double elapsed = t0 - update.lastSentProcessTime;
                // One early resend per pending entry. It leaves retries, lastSentProcessTime and
                // the resend count alone, so the regular interval still runs from the earlier
                // send.
                if (useAggressiveResendLogic && elapsed > 0.4 && client.isLoaded && !update.usedAggressiveRetry)
                {
                    sendReliableResend(client, update);
                    update.usedAggressiveRetry = true;
                    continue;
                }
                // With a round trip of 0.1 s, retries 0 to 4 give 0.18, 0.28, 0.48, 0.88 and 1.68
                // s, clamped to 0.2, 0.28, 0.48, 0.88 and 0.9 s.
                double interval = useExponentialBackoffForReliableResends && client.isLoaded
                    ? Math.Clamp(Math.Pow(2, update.retries) * client.averageServerToClientRoundTripTime + 0.08, 0.2, 0.9)
                    : reliableResendIntervalSeconds;
                // Needs both switches; with either off, the update goes on being resent. One
                // exhausted update is enough, so the client's other updates are skipped.
                if (update.retries >= maxReliableRetries && logReliableStateDisconnects && disconnectPlayersAfterMaxReliableRetry)
                {
                    logInfo(new StringBuilder()
                        .Append("GameServer [Reliable State Resend]: Client did not respond to reliable messages, Disconnecting\nclientAccountId: ")
                        .Append(client.accountId).Append(" \n").Append(clientLinkReport(client, null, 0, 0)).ToString());
                    reliableRemovals.Add(client);
                    break;
                }
                if (elapsed <= interval) continue;
                // A client still loading is resent to without counting, so a long load does not
                // bring it nearer to the retry limit.
                if (client.isLoaded)
                {
                    // Holds the count before this resend: the warning appears at 5 and 6, and at 7
                    // the check above can disconnect.
                    int before = update.retries++;
                    if (before >= 5 && logReliableStateDisconnects)
                    {
                        logInfo(new StringBuilder()
                            .Append(string.Format(CultureInfo.InvariantCulture, "GameServer [Reliable State Resend]: Client did not respond to reliable messages, close to disconnect: (retry:{0})\n", before))
                            .Append("clientAccountId: ").Append(client.accountId).Append(" \n").Append(clientLinkReport(client, null, 0, 0)).ToString());
                    }
                }
                update.lastSentProcessTime = t0;
                sendReliableResend(client, update);
                lastReliableResendCount++;
                resendsForClient++;
            }
        }
        // The bad-frame report is built before the sends of its frame, so it shows these figures
        // from the previous pass.
        maxClientUnconfirmedReliableMessages = largest;
        // With no client the report shows 0 rather than 0 / 0.
        averageUnconfirmedReliableMessageCount = clients.Count == 0 ? 0f : (float)total / clients.Count;
        foreach (var client in reliableRemovals)
        {
            removeClient(client, "Client Disconnect", string.Format(CultureInfo.InvariantCulture,
                "Client did not respond to reliable messages: ({0}, {1})", client.accountId, client.connectionId), "_CLIENT_DISCONNECT_");
        }
        reliableRemovals.Clear();
    }

    /// <summary>The round trip and heartbeat lines of the resend logs, with the counts of the time box when given.</summary>
    string clientLinkReport(ConnectedClient client, int? resendsForClient, int examined, int count)
    {
        // A null resendsForClient leaves out the two time-box lines, and examined and count are
        // then unused; a value of 0 still prints them.
        var invariant = CultureInfo.InvariantCulture;
        var text = new StringBuilder()
            .Append(string.Format(invariant, "Current round trip to client: {0} \n", client.averageServerToClientRoundTripTime))
            .Append(string.Format(invariant, "Time since Last Heartbeat from client: {0}\n", processClock() - client.lastReceivedHeartbeatRequestProcessTime));
        if (resendsForClient is { } resends)
        {
            text.Append(string.Format(invariant, "Resends this frame: {0}\n", resends))
                .Append(string.Format(invariant, "Messages checked this frame: {0}/ {1}\n", examined, count));
        }
        return text.Append(string.Format(invariant, "UTC Time: {0}", UnixTime.utcNow)).ToString();
    }

    // Resends are plain unreliable messages to the one client and are not recorded: the replay has the first send.
    static void sendReliableResend(ConnectedClient client, UnconfirmedReliableStateUpdate update) => client.messenger.sendMessage(update.message);

    /// <summary>
    /// With version 5 pending, a confirmation of 5 removes the entry, 4 is a late answer to an
    /// older send and changes nothing, and 6 is counted as dropped. A repeated confirmation finds
    /// no entry and returns.
    /// </summary>
    void handleReliableStateUpdateConfirmed(ConnectedClient client, ReliableStateUpdateConfirmedUdpMessage message)
    {
        int key = SimulationState.buildKey(message.id, message.stateClassTypeId);
        if (!client.unconfirmedReliableStateUpdatesByKey.TryGetValue(key, out var pending)) return;
        int version = pending.message.version;
        if (message.version == version)
        {
            // Read before the entry is handed over for removal, as the log line below needs it.
            int retries = pending.retries;
            client.removeConfirmedReliableUpdate(key, pending);
            if (retries >= 1)
            {
                logPeerInfo("confirmation after retries", client.logPeer, string.Format(CultureInfo.InvariantCulture,
                    "Client [{0}] Confirmed ReliableStateUpdateConfirmedUdpMessage: {1}[{2}] after {3} retries", PeerText.forLog(client.accountId), message.id, message.version, retries));
            }
        }
        else if (message.version > version)
        {
            // A version this host never sent: dropped and counted, the connection goes on.
            droppedReliableConfirmationCount++;
            logPeerError("confirmation of unsent version", client.logPeer, "Ignoring ReliableStateUpdateConfirmedUdpMessage because new version is above previous version: "
                + version.ToString(CultureInfo.InvariantCulture) + ", " + message.version.ToString(CultureInfo.InvariantCulture) + ", " + key.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Answers a client that could not apply a diff with the pending message at once, without
    /// waiting for the interval or counting a retry. If nothing is pending under the key, nothing
    /// is sent.
    /// </summary>
    void handleReliableStateUpdateDiffOutOfSync(ConnectedClient client, ReliableStateUpdateDiffOutOfSyncUdpMessage message)
    {
        if (client.unconfirmedReliableStateUpdatesByKey.TryGetValue(SimulationState.buildKey(message.id, message.stateClassTypeId), out var pending))
            sendReliableResend(client, pending);
    }
}
