/*
 * Takes the runtime driver through its life cycle: launch, frame steps, errors, reset and quit.
 * Tests typically launch a small Lua app, provoke something by replacing its ON_UPDATE hook,
 * queueing actions or raising engine events, and then step frames. Outcomes are read from the
 * ordered events of LuaTestProbe, from Lua globals such as UPDATES, from the captured log and from
 * exitCodes. Hooks and flags that influence loading are set before launch, since the load normally
 * happens inside it.
 */
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class KotlinLuaRuntimeDriverTests : LuaHostTestBase
{
    [Fact]
    public void StartUpLoadsTheAppAndForwardsTheFrameCallbacks()
    {
        launch(testAppFolder);

        Assert.NotNull(GameObject.Find("runtime-driver"));
        Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
        // The launch runs start but no frame. The frames below add late_update and on_gui once
        // each, in that order; the update itself leaves no event and is counted in UPDATES.
        Assert.Equal(["start"], LuaTestProbe.events);
        Assert.NotNull(runtime.timeScale);

        frames(2);
        Application.raisePauseChanged(true);

        Assert.Equal(2L, bridge.getGlobal("UPDATES"));
        Assert.Equal(["start", "late_update", "on_gui", "late_update", "on_gui", "pause(true)"], LuaTestProbe.events);
    }

    // The engine steps the scene from whatever world its thread is in; a driver made in another world drives that
    // world's app, and the low-memory call of the process reaches it there too.
    [Fact]
    public void ADriverDrivesTheAppOfTheWorldItWasMadeIn()
    {
        var world = new GameWorld("match");
        using (world.enter())
        {
            // The launch scene and the exit hook are set again inside the entered world, before
            // the launch there makes use of them.
            registerLaunchScene();
            KotlinLuaRuntimeDriver.exitProcess = exitCodes.Add;
            launch(testAppFolder);
        }

        // The thread has left the new world by now, so the two updates reach its app only because
        // the loop steps the worlds added to it. The finally block takes the world out again even
        // if a frame throws, so that it does not stay in the loop for later tests.
        EngineLoop.addWorld(world);
        try
        {
            frames(2);
        }
        finally
        {
            EngineLoop.removeWorld(world);
        }

        // Raised from outside the world and after it left the loop, so the low_memory event shows
        // that the handler itself finds its way back to the world of its driver.
        Application.raiseLowMemory();

        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded, "the process's world loaded no app");
        using (world.enter())
        {
            Assert.Equal(2L, bridge.getGlobal("UPDATES"));
            Assert.Equal(["start", "late_update", "on_gui", "late_update", "on_gui", "low_memory"], LuaTestProbe.events);
            // Closing has to happen while the world is entered, because outside it the driver sees
            // no loaded runtime, as the assertion above shows.
            KotlinLuaRuntimeDriver.CloseRuntime("test", false);
        }
    }

    [Fact]
    public void LaunchContextOfDefaultArgumentsIsTheExactJson()
    {
        launch(testAppFolder);

        var expectedBasePath = Directory.Exists("/Users/base") ? "/Users/base" : "/base";
        // Compared as one exact string, so field order, false flags and empty strings all count.
        // Without a pending cross-launch context the field holds the text {} rather than an empty
        // string.
        Assert.Equal(
            "{\"basePath\":\"" + expectedBasePath + "\",\"isServerHost\":false,\"isRunningInGameLift\":false," +
            "\"crossLaunchContextJsonString\":\"{}\",\"crossLaunchErrorString\":\"\"," +
            "\"crossLaunchErrorUserFacingMessage\":\"\",\"disableCreateClient\":false}",
            bridge.getGlobal("LAUNCH_CONTEXT_JSON"));
        Assert.Equal(expectedBasePath, bridge.getGlobal("BASE_PATH"));
    }

    [Fact]
    public void MissingRegistryCallbackFailsTheLoadWithoutResetOrQuit()
    {
        launch(testAppFolder, "--omit-callback", "unity_lua_on_gui");

        // The same failure is expected twice: as an error line announcing the rethrow, and as the
        // logged exception that the rethrow leads to. Unlike a failing bootstrap in a plain
        // launch, it neither quits nor calls the exit hook.
        var failure = Assert.Single(messages(LogType.Exception));
        Assert.Contains("Failed to get Lua function from registry: unity_lua_on_gui", failure, StringComparison.Ordinal);
        Assert.Contains(messages(LogType.Error),
            m => m.StartsWith("Error while loading UnityLuaRuntime, will rethrow: Failed to get Lua function from registry: unity_lua_on_gui", StringComparison.Ordinal));
        Assert.False(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
        Assert.False(Application.isQuitting);
        Assert.Empty(exitCodes);

        // Steps one more frame to give a leftover start or retry the chance to run; start must
        // still be missing afterwards.
        frames(1);
        Assert.DoesNotContain("start", LuaTestProbe.events);
    }

    [Fact]
    public void ErrorInUpdateIsStoredAndTheSameFrameStepResetsIntoALoadCarryingIt()
    {
        launch(testAppFolder);
        var first = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        KotlinLuaRuntimeDriver.addOnResetCallback(() => LuaTestProbe.record("reset callback 1"));
        KotlinLuaRuntimeDriver.addOnResetCallback(() => LuaTestProbe.record("reset callback 2"));
        lua("ON_UPDATE = function() error('boom in update') end");
        // Drops the start event of the first load, so that the expected list begins with the
        // reset.
        LuaTestProbe.events.Clear();

        // One frame covers the whole cycle: the update raises, the error is stored as pending, and
        // the same step resets into a new load. The index therefore grows by exactly one. The
        // reset callbacks run in the order they were added and before shut_down(false), and the
        // start that follows belongs to the new app.
        frames(1);

        var stored = Assert.Single(messages(LogType.Error), m => m.StartsWith("Lua error while playing, will store as pending error: ", StringComparison.Ordinal));
        Assert.Contains("boom in update", stored, StringComparison.Ordinal);
        Assert.Contains("stack traceback:", stored, StringComparison.Ordinal);
        Assert.Equal(first + 1, KotlinLuaRuntimeDriver.loadedRuntimeIndex);
        Assert.Equal(["reset callback 1", "reset callback 2", "shut_down(false)", "start"], LuaTestProbe.events.Take(4));
        Assert.Contains("boom in update", runtime.launchContext!.crossLaunchErrorString, StringComparison.Ordinal);
        // The pending text has moved into the launch context of the new app and is cleared, so a
        // later reset does not hand over the same error again.
        Assert.Null(KotlinLuaRuntimeDriver.pendingCrossLaunchErrorString);
        // A raised string is not used as the message itself: the text opens with the no-message
        // line, and the raw string with its traceback follows. Error tables can supply a message
        // of their own, as the theory on error values shows.
        Assert.Contains("\"crossLaunchErrorString\":\"No error message received from Lua.\\nLua stacktrace for raw errror string:",
            (string)bridge.getGlobal("LAUNCH_CONTEXT_JSON")!, StringComparison.Ordinal);
        Assert.Empty(exitCodes);
    }

    [Fact]
    public void BrokenBootstrapInAPlainLaunchEndsTheProcessWithExitCode1()
    {
        launch(testAppFolder, "--fail-bootstrap");

        // The exit hook records the code in exitCodes instead of ending the process, which would
        // take the test run with it.
        Assert.Equal([1], exitCodes);
        Assert.Contains(messages(LogType.Error),
            m => m.StartsWith("Lua error while loading desktop app, will exit process: ", StringComparison.Ordinal) && m.Contains("bootstrap failed on purpose", StringComparison.Ordinal));
        Assert.True(Application.isQuitting);
        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded);
    }

    [Fact]
    public void BrokenBootstrapInAFullLaunchIsStoredAndTheRetryIsAPlainLaunch()
    {
        // A context that is pending before the launch makes it a full launch. A broken bootstrap
        // is then stored as a pending error for a retry, and no exit code is recorded.
        KotlinLuaRuntimeDriver.SetPendingCrossLaunchContextJsonString("{\"screen\":\"hangar\"}");
        launch(testAppFolder, "--fail-bootstrap");

        Assert.Empty(exitCodes);
        Assert.Contains("bootstrap failed on purpose", KotlinLuaRuntimeDriver.pendingCrossLaunchErrorString, StringComparison.Ordinal);

        // The retry happens in the next frame and no longer has the context, so it counts as a
        // plain launch. The --fail-bootstrap argument still applies, and this second failure ends
        // with exit code 1.
        frames(1);

        Assert.Equal([1], exitCodes);
    }

    [Fact]
    public void QuitAndResetRequestedInOneFrameOnlyQuit()
    {
        launch(testAppFolder);
        var index = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        // The reset is requested first, yet the quit wins, so the order of the requests does not
        // decide. The shutdown gets true here, where a reset passes false, and the log line of a
        // reset must be missing.
        lua("ON_UPDATE = function() Platform.KotlinLuaRuntimeDriver.ResetNextFrame() Platform.KotlinLuaRuntimeDriver.QuitApplicationNextFrame() end");

        frames(1);

        Assert.True(Application.isQuitting);
        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded);
        Assert.Contains("shut_down(true)", LuaTestProbe.events);
        Assert.DoesNotContain(messages(LogType.Log), m => m.StartsWith("KotlinLuaRuntimeDriver.Reset: ", StringComparison.Ordinal));
        Assert.True(index >= 0);
    }

    [Fact]
    public void ResetFromLuaWhileItsCallIsOnTheStackReloadsSafely()
    {
        launch(testAppFolder);
        var index = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        // The runtime being replaced is the one whose Lua call is still on the stack, so the reset
        // has to cope with its own caller. It must leave a usable runtime with an index one
        // higher.
        lua("ON_UPDATE = function() Platform.KotlinLuaRuntimeDriver.Reset('from lua') end");

        frames(1);

        Assert.Contains("KotlinLuaRuntimeDriver.Reset: from lua", messages(LogType.Log));
        Assert.Equal(index + 1, KotlinLuaRuntimeDriver.loadedRuntimeIndex);
        Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
        frames(1);
        // UPDATES lives in the Lua state, so it starts again with the reload. A value of 1 after
        // this frame also shows that the new app got no update in the frame that reset it.
        Assert.Equal(1L, bridge.getGlobal("UPDATES"));
    }

    [Fact]
    public void ActionsQueuedFromOtherThreadsRunOnTheMainThreadInOrder()
    {
        launch(testAppFolder);
        var mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int value, int thread)>();
        var worker = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                // Copies the counter because the closures of a for loop share one variable;
                // without the copy the actions would all read its final value, 100.
                var value = i;
                KotlinLuaRuntimeDriver.callOnMainThread(() => ran.Add((value, Environment.CurrentManagedThreadId)));
            }
        });
        worker.Start();
        // Waiting for the worker puts its 100 actions into the queue before the one below, which
        // makes the expected order fixed.
        worker.Join();
        // This action queues another one while the queue is being worked off. The single frame
        // below must run that one too, which gives the values 0 to 100, 101 in total.
        KotlinLuaRuntimeDriver.callOnMainThread(() =>
            KotlinLuaRuntimeDriver.callOnMainThread(() => ran.Add((100, Environment.CurrentManagedThreadId))));

        Assert.Empty(ran);
        frames(1);

        Assert.Equal(Enumerable.Range(0, 101), ran.Select(r => r.value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.thread));
    }

    [Fact]
    public void FailingQueuedActionLeavesTheRestForTheNextFrame()
    {
        launch(testAppFolder);
        var ran = new List<int>();
        KotlinLuaRuntimeDriver.callOnMainThread(() => ran.Add(1));
        KotlinLuaRuntimeDriver.callOnMainThread(() => throw new InvalidOperationException("queued failure"));
        KotlinLuaRuntimeDriver.callOnMainThread(() => ran.Add(3));

        // The first frame runs action 1, fails in the second and stops there: the third stays
        // queued and the Lua update is skipped, so UPDATES remains 0. The failed action is not
        // repeated, so the next frame runs the third and then the update.
        frames(1);
        Assert.Equal([1], ran);
        Assert.Equal(0L, bridge.getGlobal("UPDATES"));
        Assert.Contains(messages(LogType.Exception), m => m.Contains("queued failure", StringComparison.Ordinal));

        frames(1);
        Assert.Equal([1, 3], ran);
        Assert.Equal(1L, bridge.getGlobal("UPDATES"));
    }

    /// <summary>
    /// Each row pairs Lua code that raises a value with the message expected from it. __tostring is
    /// read as a field of the error table, so it may sit on the table itself or, as in the first
    /// row, be found through the __index of its metatable. An empty result, a result that is no
    /// string, a field that is no function and a missing field each have their own message. A value
    /// such as true yields the general one.
    /// </summary>
    [Theory]
    [InlineData("error(setmetatable({}, { __index = { __tostring = function() return 'typed failure' end } }))", "typed failure")]
    [InlineData("error({ __tostring = function() return '' end })", "Got zero-length string from error table's __tostring function.")]
    [InlineData("error({ __tostring = function() return {} end })", "Failed to get string from error table's __tostring function.")]
    [InlineData("error({ __tostring = 5 })", "Error table has a __tostring field but its value is not a function.")]
    [InlineData("error({})", "Error table has no __tostring field.")]
    [InlineData("error(true)", "No error message received from Lua.")]
    public void ErrorValuesBecomeTheStoredMessage(string raise, string expected)
    {
        launch(testAppFolder);
        lua("ON_UPDATE = function() ON_UPDATE = nil " + raise + " end");

        frames(1);

        // Read from the context of the app that the reset in that same frame loaded, since the
        // error is handed over there.
        Assert.Equal(expected, runtime.launchContext!.crossLaunchErrorString);
    }

    [Fact]
    public void NativeExceptionInABoundCallIsReportedToLuaAndRaisedThere()
    {
        launch(testAppFolder);
        lua("ON_UPDATE = function() ON_UPDATE = nil Platform.Tests.LuaTestProbe.fail('native trouble') end");

        frames(1);

        // The C# exception takes two routes. It is reported to the app's unity_error callback, and
        // it is raised as a Lua error in the calling code. That error leaves ON_UPDATE and leads
        // to a reset, whose launch context then carries the text.
        Assert.Contains(LuaTestProbe.events, e => e.StartsWith("unity_error(Unity Lua Bridge exception System.InvalidOperationException: native trouble", StringComparison.Ordinal));
        Assert.Contains("InvalidOperationException: native trouble", runtime.launchContext!.crossLaunchErrorString, StringComparison.Ordinal);
    }

    [Fact]
    public void LuaReportsANativeExceptionAndGetsItBack()
    {
        launch(testAppFolder);

        lua("local e = Platform.Tests.LuaTestProbe.newException('reported from lua') " +
            "local back = Platform.KotlinLuaRuntimeDriver.HandleBridgeException(e) " +
            "Platform.Tests.LuaTestProbe.record('returned', type(back))");

        // Skips the start event. The type userdata shows that Lua got an object back from the
        // call, not just a text or nil.
        Assert.Equal(["unity_error(Unity Lua Bridge exception Platform.Tests.LuaTestProbe+ProbeException: reported from lua)", "returned(userdata)"],
            LuaTestProbe.events.Skip(1));
    }

    /// <summary>
    /// Two ways for a load to fail: an app that lacks a required callback, and a data folder with a
    /// freshly made random name, where the bootstrap script named in the message cannot be found.
    /// </summary>
    public static TheoryData<string, string[], string> serverHostLoadFailures => new()
    {
        { testAppFolder, ["--server-host", "--omit-callback", "unity_lua_on_gui"], "Failed to get Lua function from registry: unity_lua_on_gui" },
        { Path.Combine(Path.GetTempPath(), "skyrend-no-app-" + Guid.NewGuid().ToString("N")), ["--server-host"], "unity-lua-bootstrap-server-host.lua" },
    };

    [Theory]
    [MemberData(nameof(serverHostLoadFailures))]
    public void ServerHostWhoseAppCannotLoadQuitsWithExitCode1(string dataFolder, string[] arguments, string cause)
    {
        launch(dataFolder, arguments);

        // A server host reports the cause on a single line, with nothing logged as an exception,
        // and quits with code 1. A client with the same missing callback logs the exception and
        // keeps running.
        var line = Assert.Single(messages(LogType.Error), m => m.StartsWith("The server host stops: its Lua app could not be loaded: ", StringComparison.Ordinal));
        Assert.Contains(cause, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.Empty(messages(LogType.Exception));
        Assert.True(Application.isQuitting);
        Assert.Equal(1, Application.exitCode);
        Assert.False(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
    }

    [Fact]
    public void BridgeMessageWithoutARuntimeRaises()
    {
        var driver = new GameObject("driver-without-runtime");
        // Deactivated before the component is added, so that adding it does not load a runtime and
        // BridgeMessage has none to use.
        driver.SetActive(false);
        var component = driver.AddComponent<KotlinLuaRuntimeDriver>();

        var failure = Assert.Throws<InvalidOperationException>(() => component.BridgeMessage("hello"));
        Assert.Equal("Runtime requested when there isn't one loaded.", failure.Message);
    }

    [Fact]
    public void SecondDriverWhileLoadedDoesNotReload()
    {
        launch(testAppFolder);
        var index = KotlinLuaRuntimeDriver.loadedRuntimeIndex;

        new GameObject("second").AddComponent<KotlinLuaRuntimeDriver>();

        // The unchanged index shows that the second driver kept the loaded runtime, and the single
        // log line shows that the low-memory handler was set only once.
        Assert.Equal(index, KotlinLuaRuntimeDriver.loadedRuntimeIndex);
        Assert.Single(messages(LogType.Log), m => m == "SetLowMemoryHandler: Setting");
    }

    [Fact]
    public void BrokenSerializerRegistryQuitsBeforeLoading()
    {
        // Has to be replaced before the launch, because the check runs ahead of the load and its
        // failure prevents it.
        RuntimeHooks.validateStaticSerialization = () => throw new InvalidOperationException("duplicate serializer");

        launch(testAppFolder);

        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded);
        // Only the first line of each error is compared, because the exception text goes on with a
        // stack trace.
        Assert.Equal(["Failed to initialize static serialization", "Static serialization exception: System.InvalidOperationException: duplicate serializer"],
            messages(LogType.Error).Select(m => m.Split('\n')[0]));
        Assert.True(Application.isQuitting);
        Assert.Equal(1, Application.exitCode);
    }

    [Fact]
    public void InitialEmptyStateAdvancesOneStageForEachCommaPress()
    {
        // With this flag the launch stops short of loading. The three presses below then release
        // one stage each: the load, the start and the updates.
        KotlinLuaRuntimeDriver.useInitialEmptyState = true;
        launch(testAppFolder);
        Assert.False(KotlinLuaRuntimeDriver.isRuntimeLoaded);

        // Holds the key for two frames and then releases it for one. The second held frame must
        // not advance another stage, and the release lets the next call count as a new press.
        void press()
        {
            Input.setKeyState(KeyCode.Comma, true);
            frames(2);
            Input.setKeyState(KeyCode.Comma, false);
            frames(1);
        }

        press();
        Assert.True(KotlinLuaRuntimeDriver.isRuntimeLoaded);
        Assert.Contains("Skipping start logic for useInitialEmptyState", messages(LogType.Log));
        Assert.Empty(LuaTestProbe.events);

        press();
        Assert.Equal("start", LuaTestProbe.events[0]);
        // The start has run, but frames still pass without update or late_update until the third
        // press allows them.
        Assert.Equal(0L, bridge.getGlobal("UPDATES"));
        Assert.DoesNotContain("late_update", LuaTestProbe.events);

        press();
        Assert.Contains("Allowing updates", messages(LogType.Log));
        Assert.True((long)bridge.getGlobal("UPDATES")! > 0);
        Assert.Contains("late_update", LuaTestProbe.events);
    }
}
