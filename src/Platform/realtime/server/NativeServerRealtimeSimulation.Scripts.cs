namespace Platform;

public partial class NativeServerRealtimeSimulation
{
    /// <summary>The script the host runs, with its Lua functions; none until the game starts one after a reset.</summary>
    public SimulationScriptContext? runningScriptContext;

    /// <summary>Which script runs and where it stands, for the clients; made anew at start and at every reset.</summary>
    public ServerSimulationState<SimulationScriptState> simulationScriptServerState { get; private set; } = null!;

    /// <summary>The id of the script state, the same in every match, so that clients find it without a search.</summary>
    public const int simulationScriptStateId = -1;

    public SimulationScript? simulationScript => runningScriptContext?.script;

    /// <summary>Every server state makes inspection values while the running script or the host asks for them.</summary>
    bool wantsInspectionValues => simulationWantsInspectionValues || runningScriptContext?.script.wantsServerInspectionValues == true;

    /// <summary>A running script can keep an empty match alive.</summary>
    bool scriptKeepsEmptyMatchAlive => runningScriptContext?.script.disableMaxTimeWithNoClientsTermination == true;

    /// <summary>The script state after a reset: nothing runs, so the clients see no class name.</summary>
    void createSimulationScriptServerState()
    {
        stopRunningScript();
        simulationScriptServerState = createSimulationState(new SimulationScriptState(), 1, false, simulationScriptStateId, true, "simulation script");
    }

    /// <summary>Replaces the running script: the clients learn its class name, then it starts, natively and in Lua.</summary>
    public void runScript(SimulationScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        string className = script.GetType().FullName!;
        logInfo("Running script: " + className);
        simulationScriptServerState.setState(new SimulationScriptState { runningScriptClassName = className });
        stopRunningScript();
        runningScriptContext = new SimulationScriptContext(this, script);
        runningScriptContext.start();
    }

    void stopRunningScript()
    {
        runningScriptContext?.Dispose();
        runningScriptContext = null;
    }

    /// <summary>
    /// Lets go of the running script's Lua functions and of the replay; the host runs no frame after it. A copy of
    /// the replay can still be taken; nothing more is recorded.
    /// </summary>
    public void Dispose()
    {
        stopRunningScript();
        replay.Dispose();
    }

    /// <summary>The Lua script reached a checkpoint: the clients see its name beside the same class name.</summary>
    public void notifySimulationScriptEnteredCheckpointForLua(string checkpointName) =>
        simulationScriptServerState.modifyState(state =>
        {
            var next = state.copy();
            next.currentCheckpointName = checkpointName;
            return next;
        });

    void handleDeveloperJumpToCheckpoint(DeveloperJumpToCheckpointUdpMessage message)
    {
        if (runningScriptContext == null)
        {
            logError("runningScriptContext is null");
            return;
        }
        runningScriptContext.jumpToCheckpoint(message.checkpointName);
    }
}
