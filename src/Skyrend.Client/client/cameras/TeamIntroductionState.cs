/*
 * Drives one team introduction through a Lua state object and keeps its latest answer. The
 * constructor creates the camera mode and asks the Lua helper for the state; start makes the first
 * calculation, update repeats it with fresh match facts, and stop ends both the camera mode and
 * the Lua side. currentResult is null until start or update has succeeded, and each later success
 * replaces it as a whole.
 */
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// The team introduction of a round's warm-up: the app's Lua choreography is asked every frame, given the match
/// facts, for a camera, the aircraft placements, a fade and whether emotes may be sent.
/// </summary>
public sealed class TeamIntroductionState
{
    public const string helperClassName = "apps.skyrend.shared.globals.TeamIntroHelper";
    public const string calculateErrorPrefix = "TeamIntroState_calculateTeamIntro error: ";

    public readonly SkyrendNativeClientRealtimeSimulation clientSimulation;
    public readonly float warmupStartedAtSimulationTime;
    public readonly TeamIntroductionCameraMode cameraMode;
    public LuaTable? luaTeamIntroState;
    public TeamIntroductionResult? currentResult;

    public TeamIntroductionState(SkyrendNativeClientRealtimeSimulation clientSimulation, float warmupStartedAtSimulationTime)
    {
        this.clientSimulation = clientSimulation;
        this.warmupStartedAtSimulationTime = warmupStartedAtSimulationTime;
        // The camera mode receives this object before luaTeamIntroState is set, so its constructor
        // cannot count on a Lua state or a result.
        cameraMode = new TeamIntroductionCameraMode(clientSimulation, this);
        var helper = KotlinLuaRuntimeDriver.runtime.getSingletonObjectForLuaClassName(helperClassName);
        using var build = helper.getFunction("TeamIntroHelper_buildTeamIntroState");
        // A null answer is kept and does not fail here; update throws for it, while stop just
        // skips the Lua call.
        luaTeamIntroState = build.invokeForTableOrNull(helper, clientSimulation.lua);
    }

    /// <summary>
    /// Measured on the simulation clock, not summed from frame deltas: a warm-up begun at 30 with
    /// the clock at 42 gives 12.
    /// </summary>
    public float elapsedTime => clientSimulation.simulationTime - warmupStartedAtSimulationTime;

    /// <summary>The first frame already has a result.</summary>
    public void start() => update(0f);

    public void update(float deltaTimeSeconds)
    {
        var state = luaTeamIntroState ?? throw new InvalidOperationException("TeamIntroHelper_buildTeamIntroState returned no state");
        var bridge = LuaBridge.of(state);
        using var input = bridge.newTable();
        var shared = clientSimulation.skyrendSharedSimulation;
        input.set("elapsedTime", elapsedTime);
        bridge.setValue(input, "clientSimulation", clientSimulation.lua);
        input.set("mapBoundsRadius", clientSimulation.playableMapBoundsRadius);
        bridge.setValue(input, "mapCenter", LuaVectors.toLua(shared.mapCenter));
        bridge.setValue(input, "mapCenterRotation", LuaVectors.toLua(shared.mapCenterRotation));
        input.set("perspectiveTeamIndex", clientSimulation.perspectiveTeamIndex);
        bridge.setValue(input, "postProcessingRig", clientSimulation.luaPostProcessingRig?.lua);
        bridge.setValue(input, "isWaitingForPlayersToLoad", clientSimulation.matchState.isWaitingForPlayersToLoad);

        using var calculate = state.getFunction("TeamIntroState_calculateTeamIntro");
        object? answer = calculate.invokeForResult(state, input);
        // A nil answer throws with the prefix followed by "nil"; currentResult then still holds
        // the last good frame.
        if (answer is not LuaTable result) throw new InvalidOperationException(calculateErrorPrefix + (answer == null ? "nil" : LuaExtensions.toText(answer)));
        using (result) currentResult = TeamIntroductionResult.fromLua(result);
    }

    /// <summary>Ends the introduction: its camera goes, the Lua state is told, and the particles it left are cleared on the next run-loop pass.</summary>
    public void stop()
    {
        cameraMode.deactivate();
        if (luaTeamIntroState is { } state)
        {
            using var stopFunction = state.getFunction("TeamIntroState_stop");
            stopFunction.invoke(state);
        }

        // The callback is static, so the pending run-loop entry does not keep this introduction
        // alive.
        RunLoop.runAfterDelay(0, clearParticleSystems, "clear-particle-systems", null);
    }

    static void clearParticleSystems()
    {
        foreach (var particles in Engine.EngineObject.FindObjectsOfType<Engine.ParticleSystem>()) particles.Clear();
    }
}
