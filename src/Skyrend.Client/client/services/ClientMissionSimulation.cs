using NLua;
using Platform;

namespace Skyrend;

/// <summary>A pre-parsed copy of the mission state, which the HUD, the input, the cameras and Lua ask many times a frame.</summary>
public sealed class CachedMissionState
{
    public HashSet<UiElementId> hiddenUiElementIds = new();
    public MissionState state = MissionState.defaultState;
    public LuaTable? missionPromptForLua;
    public UiElementId? arrowUiElementTarget;
}

/// <summary>
/// The client's presentation of the replicated mission state: for now its cache, kept in step with the state as it
/// is created, updated and destroyed.
/// </summary>
public sealed class ClientMissionSimulation
{
    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public CachedMissionState cachedMissionState = new();

    public ClientMissionSimulation(SkyrendNativeClientRealtimeSimulation clientSimulation)
    {
        this.clientSimulation = clientSimulation;
        clientSimulation.setClientStateDelegate(new ClientStateDelegate<MissionState>
        {
            created = access => refresh(access.state),
            reliableUpdateApplied = access => refresh(access.state),
            destroyed = _ => cachedMissionState = new CachedMissionState(),
        });
    }

    /// <summary>
    /// Replaces the cache by the state's parsed form. A hidden or arrow element that is not a member name of
    /// <see cref="UiElementId"/> fails the update: the state came from the server, which writes member names only.
    /// </summary>
    public void refresh(MissionState state)
    {
        var hidden = new HashSet<UiElementId>();
        foreach (string name in state.hiddenUiElementIds) hidden.Add(parseUiElementId(name));
        var prompt = state.missionPrompt == null ? null : buildMissionPromptForLua(state.missionPrompt);
        var previousPrompt = cachedMissionState.missionPromptForLua;
        cachedMissionState = new CachedMissionState
        {
            state = state,
            missionPromptForLua = prompt,
            arrowUiElementTarget = state.arrowUiElementTarget == null ? null : parseUiElementId(state.arrowUiElementTarget),
            hiddenUiElementIds = hidden,
        };
        previousPrompt?.Dispose();
    }

    static readonly Dictionary<string, UiElementId> uiElementIdsByName =
        Enum.GetValues<UiElementId>().ToDictionary(id => id.ToString(), StringComparer.Ordinal);

    /// <summary>The member of that exact name; numbers and lists of names, which the enumeration's own parser takes, are refused.</summary>
    static UiElementId parseUiElementId(string name) =>
        uiElementIdsByName.TryGetValue(name, out var id) ? id : throw new InvalidOperationException("Unknown UiElementId: " + name);

    LuaTable buildMissionPromptForLua(MissionPrompt prompt)
    {
        var bridge = LuaBridge.of(clientSimulation.lua);
        LuaTable table = bridge.newTable();
        bridge.setValue(table, "instanceId", (long)prompt.instanceId);
        bridge.setValue(table, "missionPromptConfigId", prompt.missionPromptConfigId);
        bridge.setValue(table, "delayBeforeButtonVisible", (double)prompt.delayBeforeButtonVisible);
        using LuaTable overrides = bridge.newTable();
        foreach (var (key, value) in prompt.replacementTextOverrides) bridge.setValue(overrides, key, value);
        bridge.setValue(table, "replacementTextOverrides", overrides);
        return table;
    }

    public MissionState getMissionState() => cachedMissionState.state;

    public bool isUiElementHidden(UiElementId uiElementId) => cachedMissionState.hiddenUiElementIds.Contains(uiElementId);

    /// <summary>The frame's mission presentation (tooltips, waypoints, pings, scrim, thumb, arrows) joins here.</summary>
    public void update(float deltaTimeSeconds, float unscaledDeltaTimeSeconds, FrameData frameData)
    {
    }

    public void reset()
    {
    }

    public void simulationDidReset()
    {
    }
}
