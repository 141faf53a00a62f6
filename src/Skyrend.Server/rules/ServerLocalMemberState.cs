namespace Skyrend;

/// <summary>
/// The server's own record of one account in the match, never replicated as such: input bookkeeping, idle
/// tracking, emote cool-down, kill-streak and revenge memory, recent hits, latency warnings and the player's running
/// performance details. Made on first use and dropped at every reset.
/// </summary>
public partial class ServerLocalMemberState
{
    public readonly string accountId;
    public float lastEmoteTime = -1000f;
    public float emoteBuildUp;
    public int emoteUsageCount;
    public float idleFromDisconnectBuildUp;
    public bool isIdle;
    public byte? backupActiveModuleConfigIndexWhenBecameIdle;
    public MatchPlayerPerformanceDetails matchPerformanceDetails = new();
    public MatchPlayerPerformanceDetails? lastSentMatchPerformanceDetails;
    public long lastReceivedUserInputConnectionId;
    public int lastReceivedUserInputVersion = -1;
    public UserInput? lastReceivedUserInput;
    public int totalKillStreak;
    public int killStreak;
    public float lastKillSimulationTime;
    public string? lastKilledByAccountIdWithoutRevenge;
    public float lastKilledByAccountIdSimulationTime;
    public int gunKills;
    public int controlPointsCollected;
    public readonly HashSet<string> uniqueControlPointsCollected = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> hitTimesByAttackerId = new(StringComparer.Ordinal);
    public float firstLatencyWarningSimulationTimeSeconds;
    public float accumulatedLatencyWarningTimeSeconds;

    /// <summary>The server's unscaled simulation time of the last accepted latency report; a report adds at most the time since.</summary>
    public float lastLatencyReportUnscaledSimulationTime;

    /// <summary>The account's chat and team pings, limited per second and per minute.</summary>
    public readonly CommunicationRateLimit communicationRateLimit = new();

    public ServerLocalMemberState(string accountId)
    {
        this.accountId = accountId;
    }

    /// <summary>Replaces the details by what <paramref name="transform"/> makes of them; transforms change a copy.</summary>
    public void modifyMatchPerformanceDetails(Func<MatchPlayerPerformanceDetails, MatchPlayerPerformanceDetails> transform) =>
        matchPerformanceDetails = transform(matchPerformanceDetails);

    /// <summary>
    /// One more activation under the module configuration's id, in a record of the details other than the current one
    /// (a replaced record is what tells the replication that the details changed), with a count map of its own.
    /// </summary>
    public void incrementMatchPerformanceModuleActivations(ModuleConfig moduleConfig)
    {
        var next = nextActivationRecord(matchPerformanceDetails);
        var counts = next.activationsByModuleType;
        counts[moduleConfig.configId] = counts.GetValueOrDefault(moduleConfig.configId) + 1;
        matchPerformanceDetails = next;
    }

    /// <summary>
    /// The records the activations made, each with the count map it was made with. Only the member has them: the
    /// replication keeps the last sent record only to tell a replaced one by its identity and sends a copy of its
    /// counters, and whoever else reads the details reads the current record in the call it is in. So a record that
    /// is neither the current nor the last sent one, and whose map neither of them has (another writer's copy of it
    /// shares it), may be written again; the two hold at most two of the three, so one always is.
    /// </summary>
    readonly (MatchPlayerPerformanceDetails record, Dictionary<string, int> counts)?[] activationRecords =
        new (MatchPlayerPerformanceDetails, Dictionary<string, int>)?[3];

    /// <summary>
    /// A copy of <paramref name="current"/> with a copy of its counts for an activation to change: one of the
    /// activations' records nobody holds, written again, else a new one.
    /// </summary>
    MatchPlayerPerformanceDetails nextActivationRecord(MatchPlayerPerformanceDetails current)
    {
        var currentCounts = current.activationsByModuleType;
        var sent = lastSentMatchPerformanceDetails;
        int empty = -1;
        for (int i = 0; i < activationRecords.Length; i++)
        {
            if (activationRecords[i] is not { } entry)
            {
                if (empty < 0) empty = i;
                continue;
            }

            var (record, counts) = entry;
            if (isHeld(record, counts, current) || sent != null && isHeld(record, counts, sent)) continue;
            record.copyFieldsFrom(current);
            counts.Clear();
            foreach (var (moduleConfigId, count) in currentCounts) counts.Add(moduleConfigId, count);
            record.activationsByModuleType = counts;
            return record;
        }

        var made = current.copy();
        made.activationsByModuleType = new Dictionary<string, int>(currentCounts);
        if (empty >= 0) activationRecords[empty] = (made, made.activationsByModuleType);
        return made;
    }

    /// <summary>Whether <paramref name="holder"/> is the record or has its count map (a copy of it another writer made).</summary>
    static bool isHeld(MatchPlayerPerformanceDetails record, Dictionary<string, int> counts, MatchPlayerPerformanceDetails holder) =>
        ReferenceEquals(record, holder) || ReferenceEquals(counts, holder.activationsByModuleType);
}
