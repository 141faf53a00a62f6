using System.Globalization;

namespace Platform;

/// <summary>
/// What every simulate, extrapolate and look-up call gets on either side: the match, the clocks, the shared
/// simulation, configuration, and the host through which one state finds another. Owned by its host for the
/// life of a match; states hold it only for the duration of a call.
/// </summary>
public class SimulationStateContext
{
    public readonly string matchId;
    public readonly MatchData matchData;
    public readonly bool isServer;

    /// <summary>The current resolved time scale; the host refreshes it every frame.</summary>
    public float resolvedTimeScale;

    /// <summary>Scaled simulation time in seconds; the host writes it every frame.</summary>
    public float simulationTime;

    /// <summary>Unscaled simulation time in seconds; the host writes it every frame.</summary>
    public float unscaledSimulationTime;

    public readonly SharedRealtimeSimulation sharedSimulation;
    public readonly ContentProvider contentProvider;
    public readonly Dictionary<string, MatchMember> matchMembersByAccountId;
    public readonly SimulationStateContextDelegate simulationStateContextDelegate;

    public SimulationStateContext(
        SimulationStateContextDelegate simulationStateContextDelegate,
        string matchId,
        MatchData matchData,
        bool isServer,
        Func<SimulationStateContext, SharedRealtimeSimulation> buildSharedRealtimeSimulation,
        ContentProvider contentProvider,
        float resolvedTimeScale)
    {
        ArgumentNullException.ThrowIfNull(simulationStateContextDelegate);
        ArgumentNullException.ThrowIfNull(matchData);
        ArgumentNullException.ThrowIfNull(buildSharedRealtimeSimulation);
        ArgumentNullException.ThrowIfNull(contentProvider);
        this.simulationStateContextDelegate = simulationStateContextDelegate;
        this.matchId = matchId;
        this.matchData = matchData;
        this.isServer = isServer;
        this.contentProvider = contentProvider;
        this.resolvedTimeScale = resolvedTimeScale;

        // Indexed before the shared simulation is built, so that its constructor can already look members up.
        // A later member with the same account id replaces an earlier one.
        matchMembersByAccountId = new Dictionary<string, MatchMember>(StringComparer.Ordinal);
        foreach (MatchMember member in matchData.members)
        {
            matchMembersByAccountId[member.accountId] = member;
        }

        sharedSimulation = buildSharedRealtimeSimulation(this)
            ?? throw new InvalidOperationException("SimulationStateContext: the shared simulation factory returned null");
    }

    public MatchMember? getMatchMemberOrNullForAccountId(string accountId) =>
        matchMembersByAccountId.TryGetValue(accountId, out MatchMember? member) ? member : null;

    public SimulationStateAccess<STATE>? getSimulationStateAccessOrNull<STATE>(int id) where STATE : SimulationState =>
        simulationStateContextDelegate.getSimulationStateAccessOrNull<STATE>(id);

    public SimulationStateAccess<STATE> getSimulationStateAccess<STATE>(int id) where STATE : SimulationState =>
        simulationStateContextDelegate.getSimulationStateAccessOrNull<STATE>(id)
        ?? throw new InvalidOperationException("Can't find simulation " + id.ToString(CultureInfo.InvariantCulture) + " for class " + typeof(STATE).FullName);

    public STATE? getSimulationStateOrNull<STATE>(int id) where STATE : SimulationState =>
        simulationStateContextDelegate.getSimulationStateAccessOrNull<STATE>(id)?.state;
}
