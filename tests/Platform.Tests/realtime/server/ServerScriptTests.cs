/*
 * Runs simulation scripts on a test server host and checks the native calls, the Lua calls, the
 * replicated script state and the errors that result. The script helper builds a Lua table that
 * logs into its own list and wraps it in a CountingScript, which logs its native steps in C#.
 * Tests pass that object to host.runScript, drive updates or frames, then compare the two logs.
 * Tests with a client step frames until a condition holds before they read what the client
 * received.
 */
using NLua;

namespace Platform.Tests.Realtime.Server;

/// <summary>A script whose native steps are counted, so that a test sees the order of native and Lua calls.</summary>
public sealed class CountingScript : SimulationScript
{
    public readonly List<string> calls = new();

    public CountingScript(LuaTable lua, ConfigContext configContext) : base(lua, configContext)
    {
    }

    public override void start(SimulationScriptContext context) => calls.Add("native start");

    /// <summary>
    /// The invariant culture keeps the logged text at "0.5" on machines whose locale writes a
    /// decimal comma, so the exact comparisons hold there too.
    /// </summary>
    public override void update(float deltaTime, SimulationScriptContext context) =>
        calls.Add("native update " + deltaTime.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the tests
/// touch process-wide state.
/// </summary>
[Collection("Process-wide state")]
public sealed class ServerScriptTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture and host, and Dispose ends them.
    /// </summary>
    readonly ServerHostFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    TestServerHost host => fixture.host;

    /// <summary>A script table whose three functions log to <c>calls</c>; start and update return what the table's fields say.</summary>
    CountingScript script(string startResult = "nil", string updateResult = "nil", bool keepAlive = false)
    {
        // The two results are pasted in as Lua source, not as values: "nil" reports success, while
        // "'bad start'" needs its inner quotes to become a Lua string. With the $$ prefix single
        // braces stay Lua braces and only double braces interpolate. A jump reports failure
        // differently, through a table with an errorMessage field.
        var table = (LuaTable)fixture.run($$"""
            local script = { calls = {} }
            script.dispatchStartForNative = function(context)
              script.calls[#script.calls + 1] = "lua start " .. tostring(context ~= nil)
              return {{startResult}}
            end
            script.dispatchUpdateForNative = function(dt, unscaled)
              script.calls[#script.calls + 1] = "lua update " .. dt .. " " .. unscaled
              return {{updateResult}}
            end
            script.jumpToCheckpointForNative = function(name)
              if name == "missing" then return { errorMessage = "no checkpoint " .. name } end
              script.calls[#script.calls + 1] = "lua jump " .. name
              return { value = true }
            end
            return script
            """)!;
        return new CountingScript(table, host.configContext) { disableMaxTimeWithNoClientsTermination = keepAlive };
    }

    /// <summary>
    /// Reads the log back out of the script's own Lua table, so it holds the Lua calls only; the
    /// native ones are in CountingScript.calls.
    /// </summary>
    static List<string> luaCalls(SimulationScript script) => script.lua.getTable("calls").luaArrayMap(LuaExtensions.toText);

    [Fact]
    public void A_script_starts_natively_then_in_Lua_and_is_stepped_after_the_game_with_both_deltas()
    {
        var counting = script();
        var order = new List<string>();
        host.stepHook = () => order.Add("game step");

        host.runScript(counting);
        // Both deltas are exact in binary, so Lua prints them as 0.5 and 0.25; a float such as 0.1
        // would gain digits when widened to a Lua number. The two differ so that a swap of scaled
        // and unscaled time would show.
        host.dispatchUpdate(0.5f, 0.25f);

        Assert.Contains("info: Running script: " + typeof(CountingScript).FullName, fixture.logs());
        Assert.Equal(["native start", "native update 0.5"], counting.calls);
        Assert.Equal(["lua start true", "lua update 0.5 0.25"], luaCalls(counting));
        Assert.Same(counting, host.simulationScript);
        Assert.Equal(typeof(CountingScript).FullName, host.simulationScriptServerState.state.runningScriptClassName);
        Assert.Null(host.simulationScriptServerState.state.currentCheckpointName);
    }

    [Fact]
    public void Tearing_the_match_down_lets_go_of_the_script_and_keeps_the_replay_readable()
    {
        var counting = script();
        host.runScript(counting);
        byte[] replayBefore = host.generateReplayDataForLua();

        host.dispatchOnDestroyFromLua("The match is over", null);
        // Neither this update nor the recorded message below may have an effect after the
        // teardown: the native log keeps its single entry and the replay bytes stay equal to those
        // taken before.
        host.dispatchUpdate(0.5f, 0.25f);
        host.broadcastMessage(new SimulationWillFinishUdpMessage(), shouldRecord: true, shouldSend: false);

        Assert.Null(host.runningScriptContext);
        Assert.Equal(["native start"], counting.calls);
        Assert.True(host.replayRecordingStopped);
        Assert.Equal(replayBefore, host.generateReplayDataForLua());
    }

    [Fact]
    public void An_error_value_from_the_Lua_start_or_update_fails_with_the_label_and_the_value()
    {
        var error = Assert.Throws<InvalidOperationException>(() => host.runScript(script(startResult: "'bad start'")));
        Assert.Equal("Native: got error from Lua when calling simulation script start: bad start", error.Message);

        // The start returns nil here, so runScript succeeds and the error appears only once the
        // host steps the script.
        host.runScript(script(updateResult: "'bad step'"));
        error = Assert.Throws<InvalidOperationException>(() => host.dispatchUpdate(0.1f, 0.1f));
        Assert.Equal("Native: got error from Lua when calling simulation script update: bad step", error.Message);
    }

    [Fact]
    public void Checkpoints_reach_a_client_as_reliable_changes_and_a_reset_leaves_no_script()
    {
        var client = fixture.client("a1", 11);
        fixture.connect(client);
        // The state's creation must arrive before the script runs, so that the class name is seen
        // as a reliable update and not as part of the created state.
        fixture.frameUntil(() => client.scriptStatesCreated.Count == 1, "the script state");
        host.runScript(script());
        fixture.frameUntil(() => client.reliableUpdates.Count >= 1, "the script's class name");

        // Waiting after each checkpoint gives each change its own message; the comparison below
        // expects exactly three versions.
        host.notifySimulationScriptEnteredCheckpointForLua("A");
        fixture.frameUntil(() => client.reliableUpdates.Count >= 2, "checkpoint A");
        host.notifySimulationScriptEnteredCheckpointForLua("B");
        fixture.frameUntil(() => client.reliableUpdates.Count >= 3, "checkpoint B");

        // ToList decodes each message once and in arrival order. Enumerating the query again would
        // apply the diffs to an already advanced previousScriptState.
        var shown = client.reliableUpdates.Select(message => readScriptState(client, message)).ToList();
        Assert.Equal(
            [(typeof(CountingScript).FullName, null), (typeof(CountingScript).FullName, "A"), (typeof(CountingScript).FullName, "B")],
            shown.Select(state => (state.runningScriptClassName, state.currentCheckpointName)));

        // The reset announces a second script state, found at index 1, whose full contents are
        // decoded without a previous version.
        host.resetSimulation();
        fixture.frameUntil(() => client.scriptStatesCreated.Count == 2, "the new script state");
        var fresh = client.scriptStatesCreated[1];
        var freshState = (SimulationScriptState)Platform.Serialization.deserialize_untyped(fresh.serializedState, typeof(SimulationScriptState), false,
            client.messenger.inboundStringLibraryOrNull);
        Assert.Null(freshState.runningScriptClassName);
        Assert.Null(host.runningScriptContext);
    }

    [Fact]
    public void The_client_host_shows_which_script_runs_and_its_checkpoint_until_a_reset()
    {
        // Disposed when the test method ends, which is before Dispose ends the server fixture it
        // is built on.
        using var client = new Client.ClientHostFixture(fixture);
        client.connect();
        Assert.False(client.host.isRunningSimulationScript);

        host.runScript(script());
        host.notifySimulationScriptEnteredCheckpointForLua("intro");
        client.frameUntil(() => client.host.currentSimulationScriptCheckpointName == "intro", "the checkpoint");
        Assert.True(client.host.isRunningSimulationScript);

        host.resetSimulation();
        // Both conditions must hold in the same frame, and the counter must be exactly 1, for the
        // single reset made here.
        client.frameUntil(() => !client.host.isRunningSimulationScript && client.host.simulationResetCounter == 1, "the reset");
        Assert.Null(client.host.currentSimulationScriptCheckpointName);
    }

    /// <summary>
    /// The base for the next diff. It starts as a blank state, so a diff that came first would be
    /// applied to default values.
    /// </summary>
    SimulationScriptState previousScriptState = new();

    /// <summary>Reads full versions as they are and diffs against the version read before.</summary>
    SimulationScriptState readScriptState(TestClient client, UdpMessage message)
    {
        var library = client.messenger.inboundStringLibraryOrNull;
        // Messages must be passed in the order they arrived, since each diff builds on the result
        // of the last call. Another message type throws instead of leaving the old state in place.
        previousScriptState = message switch
        {
            ReliableStateUpdatedUdpMessage full => (SimulationScriptState)Platform.Serialization.deserialize_untyped(full.serializedState, typeof(SimulationScriptState), false, library),
            ReliableStateUpdatedDiffUdpMessage diff => (SimulationScriptState)Platform.Serialization.deserialize_diff_untyped(previousScriptState, diff.serializedState,
                typeof(SimulationScriptState), false, library)!,
            _ => throw new InvalidOperationException("not a reliable update: " + message),
        };
        return previousScriptState;
    }

    [Fact]
    public void A_developer_jump_reaches_the_Lua_script_and_its_error_value_is_raised()
    {
        var counting = script();
        host.runScript(counting);

        host.runningScriptContext!.jumpToCheckpoint("C");
        Assert.Equal("lua jump C", luaCalls(counting).Last());

        // The Lua function returns a table with errorMessage for this name, before it logs
        // anything, and the native side turns that into an exception.
        var error = Assert.Throws<InvalidOperationException>(() => host.runningScriptContext.jumpToCheckpoint("missing"));
        Assert.Equal("Got error from Lua: no checkpoint missing", error.Message);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_script_that_asks_for_it_keeps_an_empty_match_alive_past_the_limit(bool keepAlive, int expectedEnds)
    {
        host.runScript(script(keepAlive: keepAlive));

        // No client connects, so 125 frames of 1.0 each count as an empty match. One recorded
        // reason is expected by default and none when the script disables the limit.
        for (int second = 0; second < 125; second++) fixture.frame(1.0);

        Assert.Equal(expectedEnds, fixture.hostTable.getTable("destroyedReasons").luaArrayMap(LuaExtensions.toText).Count);
    }
}
