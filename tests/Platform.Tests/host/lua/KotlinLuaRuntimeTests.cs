/*
 * Checks the Lua runtime from the choice of its bootstrap file to its closing. Some tests call
 * static helpers directly; the others launch the small test app, or the shipped app where its own
 * logging and time scale are wanted, and then go through the runtime object or the bridge.
 * Expected errors are compared as whole texts, since they name the missing key, function or class.
 * The class shares a collection with other tests of process-wide state, so that these do not run
 * side by side.
 */
using Engine;
using NLua;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class KotlinLuaRuntimeTests : LuaHostTestBase
{
    const string client = KotlinLuaRuntime.clientBootstrapFileName;
    const string serverHost = KotlinLuaRuntime.serverHostBootstrapFileName;

    /// <summary>
    /// The rows follow the order of the rules, and the file depends only on whether this is a
    /// server host. The third and fourth rows differ in that flag: the host content argument leads
    /// a client to the base path's libraries but leaves a server host outside GameLift in the data
    /// folder. Without an argument, a client's folder depends on the platform.
    /// </summary>
    [Theory]
    [InlineData(true, true, "--use-host-unity-lua-bootstrap-server-host", RuntimePlatform.LinuxPlayer, "/b/Quillmar/lua-libraries", serverHost)]
    [InlineData(true, true, "", RuntimePlatform.LinuxPlayer, "/b", serverHost)]
    [InlineData(true, false, "--use-host-content", RuntimePlatform.LinuxPlayer, "/data/lua", serverHost)]
    [InlineData(false, false, "--use-host-content", RuntimePlatform.LinuxPlayer, "/b/Quillmar/lua-libraries", client)]
    [InlineData(false, false, "", RuntimePlatform.IPhonePlayer, "/data/lua/..", client)]
    [InlineData(false, false, "", RuntimePlatform.Android, "/persistent/extract", client)]
    [InlineData(false, false, "", RuntimePlatform.LinuxPlayer, "/data/lua", client)]
    public void BootstrapFolderAndFileFirstMatchWins(bool isServerHost, bool gameLift, string argument, RuntimePlatform platform,
        string folder, string file)
    {
        // The choice reads the platform and both paths from these static properties, so they are
        // set before the call.
        Application.platform = platform;
        Application.dataPath = "/data";
        Application.persistentDataPath = "/persistent";
        var context = new KotlinLuaRuntime.LaunchContext { basePath = "/b", isServerHost = isServerHost, isRunningInGameLift = gameLift };

        Assert.Equal((folder, file), KotlinLuaRuntime.chooseBootstrap(context, ["game", argument]));
    }

    [Fact]
    public void HostContentIsLoadedFromTheBasePathsLibraries()
    {
        // A new name for each run keeps parallel or aborted runs from meeting in the same folder.
        var basePath = Path.Combine(Path.GetTempPath(), $"skyrend-host-{Guid.NewGuid():N}");
        var libraries = Path.Combine(basePath, "Quillmar", "lua-libraries");
        Directory.CreateDirectory(libraries);
        try
        {
            foreach (var file in Directory.GetFiles(Path.Combine(testAppFolder, "lua")))
            {
                File.Copy(file, Path.Combine(libraries, Path.GetFileName(file)));
            }

            // The app folder does not exist, so the launch can succeed only with the files copied
            // under the base path.
            launch("/nowhere", "--use-host-content", "--base-path", basePath);

            Assert.True(KotlinLuaRuntimeDriver.isSafeToUseRuntime);
            Assert.Equal(basePath, bridge.getGlobal("BASE_PATH"));
        }
        finally
        {
            // The runtime is closed before its files are deleted, and both happen even when an
            // assertion fails.
            KotlinLuaRuntimeDriver.CloseRuntime("test", false);
            Directory.Delete(basePath, true);
        }
    }

    [Fact]
    public void RegistryLookupsNameWhatIsMissing()
    {
        launch(testAppFolder);
        // One value goes into each registry, as the two are read through separate methods.
        lua("REGISTRY.number = 5; VALUES_REGISTRY.speed = 2.5");

        Assert.Equal(5L, runtime.GetRegistryValue("number"));
        Assert.Equal("REGISTRY value is null: nothing", failure(() => runtime.GetRegistryValue("nothing")));
        // The key exists but holds a number, which fails as a function lookup just as a missing
        // one would.
        Assert.Equal("Failed to get Lua function from registry: number", failure(() => runtime.GetRegistryFunction("number")));
        Assert.Equal(2.5f, runtime.GetValuesRegistryFloat("speed"));
        runtime.SetValuesRegistryValue("speed", 4);
        // Stored as an int, read back as a long, because Lua keeps whole numbers as 64-bit
        // integers.
        Assert.Equal(4L, runtime.GetValuesRegistryValue("speed"));
        Assert.Equal("VALUES_REGISTRY value is null: nothing", failure(() => runtime.GetValuesRegistryValue("nothing")));
        Assert.Equal("Failed to get Lua function from runtime: nothing", failure(() => runtime.GetRuntimeFunction("nothing")));
        Assert.Equal("Lua function not found: nothing", failure(() => runtime.CallGlobalFunction("nothing")));
        Assert.Equal("Attempt to get Kotlin singleton returned null: no.such.Class",
            failure(() => runtime.getSingletonObjectForLuaClassName("no.such.Class")));
    }

    [Fact]
    public void CallsIntoTheApp()
    {
        launch(testAppFolder);
        lua("function doubled(x) return x * 2 end");

        Assert.Equal([42L], runtime.CallGlobalFunction("doubled", [21]));
        Assert.Equal("localized title", runtime.localizeKey("title", null));
        Assert.Equal("greeting:Ada", runtime.localizeKey("greeting", new Dictionary<string, string> { ["name"] = "Ada" }));
        // The same text must come back through the extension on a plain table.
        Assert.Equal("localized title", runtime.luaServer!.newTable().getLocalizedString("title"));
        Assert.Equal(12.5f, runtime.getOnDemandDownloadInfo()!.downloadSizeRemainingMb);
        var config = (LuaTable)bridge.runChunk("return { id = 'jet-1', empty = { id = '' } }"u8.ToArray(), "t").Single()!;
        Assert.Equal("jet-1", runtime.getAddressableConfigId(config, false));
        // An empty id and a missing id are both refused, each with its own text.
        Assert.Equal("getAddressableConfigId: resultString is empty", failure(() => config.getConfigId("empty")));
        Assert.Equal("getAddressableConfigId: got null result", failure(() => runtime.getAddressableConfigId(bridge.newTable(), false)));
    }

    [Fact]
    public void EveryCallbackHandleIsBoundAtLoadAndReleasedOnClose()
    {
        // Every Lua function handle the runtime keeps must be in the one table that binding and release walk.
        var handleFields = typeof(KotlinLuaRuntime).GetFields().Where(field => field.FieldType == typeof(LuaFunction)).ToList();
        // Never launched; it only serves to find out which field each slot refers to.
        var probe = new KotlinLuaRuntime();
        string fieldOf(KotlinLuaRuntime.RegistryFunctionSlot slot)
        {
            // A slot returns a reference to a field, so writing the sentinel through it marks
            // exactly one field, which reflection then finds. Setting it back to null leaves no
            // second match for the next slot.
            slot(probe) = sentinel;
            var name = handleFields.Single(field => ReferenceEquals(field.GetValue(probe), sentinel)).Name;
            slot(probe) = null;
            return name;
        }

        var tabled = KotlinLuaRuntime.registryFunctions.Select(entry => fieldOf(entry.slot)).Order();
        // Comparing the sorted names catches a handle field missing from the table as well as one
        // listed twice.
        Assert.Equal(handleFields.Select(field => field.Name).Order(), tabled);

        launch(testAppFolder);
        // The list is made now because closing clears the slots, and the handles are still needed
        // to see that they were released.
        var bound = KotlinLuaRuntime.registryFunctions.Select(entry => (entry.registryName, handle: entry.slot(runtime))).ToList();
        Assert.All(bound, entry => Assert.NotNull(entry.handle));
        // Keeps the runtime object reachable, so that its slots can be read after the driver has
        // closed it.
        var closing = runtime;

        KotlinLuaRuntimeDriver.CloseRuntime("test", false);

        // A released handle no longer has an interpreter; clearing the field alone would not
        // satisfy this.
        Assert.All(bound, entry => Assert.True(NLuaInternals.interpreterOf(entry.handle!) == null, entry.registryName + " was not released"));
        Assert.All(KotlinLuaRuntime.registryFunctions, entry => Assert.Null(entry.slot(closing)));
    }

    /// <summary>
    /// Made without running a constructor, so it needs no Lua state; it is only ever compared by
    /// reference.
    /// </summary>
    static readonly LuaFunction sentinel = (LuaFunction)System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(typeof(LuaFunction));

    [Fact]
    public void LocalizeKeyGivesEmptyTextWhenLuaFails()
    {
        launch(testAppFolder);
        lua("REGISTRY.unity_lua_localize_key = nil");
        lua("function broken() error('no strings') end");
        // The runtime calls the handle it keeps, so the failing function is put there.
        runtime.localizeKeyFunction = (NLua.LuaFunction)bridge.getGlobal("broken")!;

        Assert.Equal("", runtime.localizeKey("title", null));
        // The caller gets empty text instead of an exception, and the Lua error is still logged.
        Assert.Contains(messages(LogType.Error), m => m.Contains("no strings", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last row has both fields: the error message wins over the value.
    /// </summary>
    [Theory]
    [InlineData("return nil", "extractValueOrError: input is null")]
    [InlineData("return 5", "extractValueOrError: input is not a table")]
    [InlineData("return { errorMessage = 'no such config', value = 1 }", "Got error from Lua: no such config")]
    public void ValueOrErrorTablesThatFail(string result, string expected)
    {
        launch(testAppFolder);

        var value = bridge.runChunk(System.Text.Encoding.UTF8.GetBytes(result), "t").FirstOrDefault();

        Assert.Equal(expected, failure(() => KotlinLuaRuntime.extractValueOrError(value)));
    }

    [Fact]
    public void ValueOrErrorWithoutEitherFieldIsNil()
    {
        launch(testAppFolder);

        // A table with neither field is a valid answer of null, unlike a null input, which raises.
        Assert.Null(KotlinLuaRuntime.extractValueOrError(bridge.newTable()));
    }

    [Fact]
    public void ShippedAppRunsWithItsTimeScaleAndLogsItsFirstFrame()
    {
        launch(shippedAppFolder);
        frames(2);

        // Two frames ran, but the app logs this only on the first.
        Assert.Equal(1, messages(LogType.Log).Count(m => m == "[Lua] first frame (client)"));
        var timeScale = runtime.timeScale!;
        Assert.Equal(1f, timeScale.resolvedTimeScale);
        // A key that was never set counts as 1, which leaves the product unchanged.
        Assert.Equal(1f, timeScale.getTimeScaleForKey("never set"));
        timeScale.setTimeScaleForKey("slow", 0.5f);
        timeScale.setTimeScaleForKey("pause", 0.25f);
        Assert.Equal(0.5f, timeScale.getTimeScaleForKey("slow"));
        // The resolved scale is the product of the scales set: 0.5 * 0.25 = 0.125. Removing the
        // first leaves 0.25, and a reset goes back to 1.
        Assert.Equal(0.125f, timeScale.resolvedTimeScale);
        timeScale.removeTimeScaleForKey("slow");
        Assert.Equal(0.25f, timeScale.resolvedTimeScale);
        timeScale.reset();
        Assert.Equal(1f, timeScale.resolvedTimeScale);

        var timeScaleClass = runtime.getUnityLuaTypeForLuaClassName("platform.shared.core.TimeScale");
        Assert.Equal(("platform.shared.core.TimeScale", "TimeScale"), (timeScaleClass.className, timeScaleClass.simpleClassName));
        Assert.Same(timeScaleClass, runtime.getUnityLuaTypeForLuaClassName("platform.shared.core.TimeScale"));
        // A table that is no class is refused instead of getting an empty view.
        Assert.Equal("Unable to identify UnityLua type table", failure(() => runtime.GetUnityLuaTypeForClassLuaTable(bridge.newTable())));
        Assert.Empty(messages(LogType.Error));
    }

    [Fact]
    public void ShippedServerHostBootstrapAndHotSwap()
    {
        launch(shippedAppFolder, "--server-host");
        frames(1);
        KotlinLuaRuntimeDriver.reloadLuaForHotSwap();
        frames(1);

        // One line comes from the launch and one from after the reload, so the reloaded app counts
        // its frames anew.
        Assert.Equal(2, messages(LogType.Log).Count(m => m == "[Lua] first frame (server host)"));
        Assert.Contains("[Lua] code reloaded", messages(LogType.Log));
        Assert.Empty(messages(LogType.Error));
    }

    static string failure(Action action) => Assert.ThrowsAny<Exception>(action).Message;
}
