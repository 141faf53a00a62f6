/*
 * Builds match data, config contexts and a state context from Lua source text, so realtime tests
 * run on a real Lua state with a fake host answering state look-ups. The table builders all go
 * through run, which executes a chunk on the one bridge, and context joins their results with the
 * fake host. A test registers states with add, then changes them or ends their existence through
 * the access it gets back. Disposing closes the bridge that the tables came from, so it comes
 * last.
 */
using System.Text;
using NLua;

namespace Platform.Tests.Realtime;

/// <summary>
/// A Lua state for building match tables and config contexts, and a state context over them with a host that
/// knows only the states a test gives it.
/// </summary>
sealed class RealtimeFixture : IDisposable
{
    /// <summary>
    /// Lua source with its own outer braces, because matchData splices it in directly after
    /// "members =". The two accounts stand on different teams.
    /// </summary>
    public const string defaultMembers = """
        {
          { userSnapshot = { accountId = "a1" }, teamIndex = 1 },
          { userSnapshot = { accountId = "a2" }, teamIndex = 2 },
        }
        """;

    public readonly LuaBridge bridge = new();
    public readonly FakeStateHost host = new();

    public object? run(string chunk) => bridge.runChunk(Encoding.UTF8.GetBytes(chunk), "fixture").FirstOrDefault();

    /// <summary>
    /// The expression must yield a table: another kind of value throws at the cast, while null
    /// passes through despite the return type.
    /// </summary>
    public LuaTable table(string expression) => (LuaTable)run("return " + expression)!;

    public MatchData matchData(string members = defaultMembers, string extraFields = "", bool keepPrivateKey = false) =>
        new(table("{ members = " + members + ", " + extraFields + " }"), snapshot => new MatchmakingAccountSnapshot(snapshot), keepPrivateKey);

    public ConfigContext configContext(params string[] orderedConfigIds)
    {
        // The ids go into Lua source unescaped, so they must hold no quote or backslash. The ids a
        // and b give "a", "b" inside the braces, and no ids give an empty list.
        string ids = string.Join(", ", orderedConfigIds.Select(id => "\"" + id + "\""));
        return new ConfigContext(table("{ getOrderedConfigIds = function(self) return { " + ids + " } end, getConfigOrNullUntyped = function() end }"),
            allowLocalization: false);
    }

    public SimulationStateContext context(
        MatchData? matchData = null,
        ConfigContext? configContext = null,
        Func<SimulationStateContext, SharedRealtimeSimulation>? buildSharedSimulation = null) =>
        new(host, "match-1", matchData ?? this.matchData(), isServer: true,
            buildSharedSimulation ?? (context => new SharedRealtimeSimulation(context)),
            new ContentProvider(configContext ?? this.configContext()), resolvedTimeScale: 1f);

    public void Dispose() => bridge.close();
}

/// <summary>A host that answers look-ups from the states registered with it.</summary>
sealed class FakeStateHost : SimulationStateContextDelegate
{
    /// <summary>
    /// Keyed by type as well as id, so states of different types can share an id. The type is the
    /// one given to add, so a look-up by a base type finds nothing.
    /// </summary>
    readonly Dictionary<(Type, int), UntypedSimulationStateAccess> accesses = new();

    /// <summary>
    /// Adding the same type and id again replaces the access that look-ups find; the one returned
    /// earlier is no longer reachable through the host.
    /// </summary>
    public FakeStateAccess<STATE> add<STATE>(int id, STATE state) where STATE : SimulationState
    {
        var access = new FakeStateAccess<STATE>(id, state);
        accesses[(typeof(STATE), id)] = access;
        return access;
    }

    public SimulationStateAccess<STATE>? getSimulationStateAccessOrNull<STATE>(int id) where STATE : SimulationState =>
        accesses.TryGetValue((typeof(STATE), id), out UntypedSimulationStateAccess? access) ? (SimulationStateAccess<STATE>)access : null;
}

sealed class FakeStateAccess<STATE>(int id, STATE initial) : SimulationStateAccess<STATE>, ChangeCountedStateAccess where STATE : SimulationState
{
    bool existing = true;
    public STATE state { get; private set; } = initial;
    public int id { get; } = id;

    // Raises a joined count as the server's holders do: at a different state object and at destruction.
    public bool exists
    {
        get => existing;
        set
        {
            // Only the step from existing to not existing raises the count: setting false twice
            // raises it once, and setting true raises nothing.
            if (existing && !value) changeCount?.raise();
            existing = value;
        }
    }

    public StateChangeCount? changeCount { get; set; }
    public float createdAtSimulationTime => 0f;
    public float lastServerUpdateSimulationTime => 0f;
    public float lastServerUpdateUnscaledSimulationTime => 0f;
    public SimulationState? untypedState => state;
    public SimulationInspectionValue? getInspectionValue() => null;
    public SimulationArtifact? artifact { get; set; }
    public SimulationArtifact? getArtifact() => artifact;
    public void snapState() { }
    public void skipUnreliableSendInterval() { }

    public void setState(STATE state)
    {
        // Compared by reference and before the assignment: an equal but distinct object counts as
        // a change, and one altered in place does not.
        if (!ReferenceEquals(state, this.state)) changeCount?.raise();
        this.state = state;
    }

    /// <summary>
    /// A transform that returns null keeps the present state, which setState then sees as the same
    /// object, so no change is counted.
    /// </summary>
    public void modifyState(Func<STATE, STATE?> transform) => setState(transform(state) ?? state);
}
