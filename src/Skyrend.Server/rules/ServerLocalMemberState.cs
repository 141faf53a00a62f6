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

    /// <summary>One more activation under the module configuration's id, in new copies of the details and of their counts.</summary>
    public void incrementMatchPerformanceModuleActivations(ModuleConfig moduleConfig) =>
        modifyMatchPerformanceDetails(details =>
        {
            var next = details.copy();
            next.activationsByModuleType = new Dictionary<string, int>(details.activationsByModuleType);
            next.activationsByModuleType[moduleConfig.configId] = details.activationsByModuleType.GetValueOrDefault(moduleConfig.configId) + 1;
            return next;
        });
}
