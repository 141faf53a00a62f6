/*
 * Checks AndroidBridge on a desktop and against a scripted Android side that records calls or
 * returns prepared answers. AndroidBridge.platform is static: it is the desktop platform unless a
 * test replaces it, and Dispose restores that. Asset pack reports are followed into Lua, where
 * launchWithListeners registers two listeners that write each call as a line of text, and luaCalls
 * reads those lines back. The remaining tests cover log lines, the keyboard height and what
 * happens when the runtime or a listener is missing.
 */
using Engine;

namespace Platform.Tests.host.services;

/// <summary>An Android side that answers as told.</summary>
sealed class ScriptedAndroidPlatform : IAndroidPlatform
{
    public string? intentAction;
    /// <summary>
    /// A function and not a number, so that a test can make the reading itself throw. The default
    /// equals the full screen height, which means no keyboard.
    /// </summary>
    public Func<int> frameHeight = () => Screen.height;
    public readonly List<string> calls = new();

    public string callStaticMethod(string className, string methodName, string input) => input.ToUpperInvariant();

    public object? getCurrentActivity(object playerClass) => "activity";

    public string? getCurrentIntentAction() => intentAction;

    public void finishCurrentActivity() => calls.Add("finish");

    public int getVisibleDisplayFrameHeight() => frameHeight();

    public void moveTaskToBack() => calls.Add("moveTaskToBack");

    /// <summary>
    /// An empty string stands for a pack that is not there. getAssetPackPath turns it into null for
    /// its callers.
    /// </summary>
    public string getAssetPackLocation(string assetPackName) => assetPackName == "maps" ? "/data/packs/maps" : "";

    /// <summary>
    /// Records the request and never calls onProgress, so no report reaches Lua from this platform.
    /// </summary>
    public void downloadAssetPack(string assetPackName, Action<AssetPackInfo> onProgress) => calls.Add("download " + assetPackName);

    public void cancelAssetPackDownload(string assetPackName) => calls.Add("cancel " + assetPackName);

    public void getAssetPackState(string assetPackName, Action<ulong, AssetPackState[]> onStates) => calls.Add("state " + assetPackName);

    public void removeAssetPack(string assetPackName) => calls.Add("remove " + assetPackName);
}

[Collection("Process-wide state")]
public sealed class AndroidBridgeTests : LuaHostTestBase
{
    public override void Dispose()
    {
        // Later tests in the process see the same static field and expect the desktop platform.
        AndroidBridge.platform = new DesktopAndroidPlatform();
        base.Dispose();
    }

    void launchWithListeners()
    {
        launch(testAppFolder);
        // The listeners must be registered after the launch, which provides the REGISTRY table.
        // The info listener also writes math.type(size), so a test can tell whether the size
        // arrived as an integer or a float.
        lua("""
            CALLS = {}
            REGISTRY.AssetPackListener_onAssetPackInfo = function(name, status, err, size, downloaded)
              CALLS[#CALLS + 1] = table.concat({ "info", name, status, err, math.type(size), size, downloaded }, " ")
            end
            REGISTRY.AssetPackListener_onAssetPackState = function(name, status, err)
              CALLS[#CALLS + 1] = table.concat({ "state", name, status, err }, " ")
            end
            """);
    }

    /// <summary>
    /// Joins the lines in Lua and fetches the result through a global. Without any calls it is an
    /// empty string, not null.
    /// </summary>
    string luaCalls()
    {
        lua("RESULT = table.concat(CALLS, ';')");
        return (string)bridge.getGlobal("RESULT")!;
    }

    [Fact]
    public void ADesktopAnswersAsAMachineWithoutAndroid()
    {
        launchWithListeners();

        // The call is logged before the platform refuses it, so the log line below exists despite
        // the exception, and no output line follows it.
        Assert.Throws<PlatformNotSupportedException>(() => AndroidBridge.callMethod("com.example.Tool", "run", "x"));
        Assert.Equal(["Calling Android Java: com.example.Tool.run.(x)"],
            messages(LogType.Log).Where(m => m.Contains("Android Java", StringComparison.Ordinal)));
        Assert.False(AndroidBridge.isTestLoopIntent());
        Assert.Equal(0, AndroidBridge.getKeyboardHeight());
        Assert.Null(AndroidBridge.getAssetPackPath("maps"));
        Assert.Null(AndroidBridge.getCurrentActivity("player"));
        // These two calls have nothing to act on here, and the test only needs them to return
        // without raising.
        AndroidBridge.moveTaskToBack();
        AndroidBridge.onTestLoopComplete();

        AndroidBridge.downloadAssetPack("maps");
        AndroidBridge.getAssetPackState("maps");
        Assert.Equal("", luaCalls()); // answers come at the next frame, on the main thread
        // Delivers both queued answers in the order of the requests: the failed download first,
        // then the pack's state.
        frames();
        Assert.Equal("info maps Failed PackUnavailable integer 0 0;state maps NotInstalled PackUnavailable", luaCalls());
    }

    [Fact]
    public void CallsReachTheAndroidSideWithTheirLogLines()
    {
        // isTestLoopIntent compares the current intent's action with this constant, so giving it
        // here makes the answer true.
        var android = new ScriptedAndroidPlatform { intentAction = AndroidBridge.testLoopAction };
        AndroidBridge.platform = android;
        launch(testAppFolder);

        // The scripted side answers in upper case, which shows that the returned text is its
        // output and not the input handed back.
        Assert.Equal("HELLO", AndroidBridge.callMethod("com.example.Tool", "shout", "hello"));
        Assert.Contains("Got output from Android Java: HELLO", messages(LogType.Log));
        Assert.True(AndroidBridge.isTestLoopIntent());
        Assert.Equal("/data/packs/maps", AndroidBridge.getAssetPackPath("maps"));
        // The scripted side answers "" for this pack, and the bridge reports it as null.
        Assert.Null(AndroidBridge.getAssetPackPath("absent"));
        AndroidBridge.cancelAssetPackDownload("maps");
        AndroidBridge.removeAssetPack("maps");
        Assert.Equal(["cancel maps", "remove maps"], android.calls);
    }

    [Theory]
    [InlineData(720, 0)]
    [InlineData(400, 320)]
    [InlineData(-1, 0)] // reading the frame fails
    public void TheKeyboardHeightIsWhatTheVisibleFrameLeavesOfTheScreen(int frameHeight, int expected)
    {
        // The height is the screen minus the visible frame: 720 - 400 = 320, and 720 - 720 = 0.
        // The value -1 makes the reading throw, and the bridge must then answer 0 instead of
        // passing the exception on.
        AndroidBridge.platform = new ScriptedAndroidPlatform
        {
            frameHeight = () => frameHeight < 0 ? throw new InvalidOperationException("no view") : frameHeight,
        };
        // The expected numbers in the table hold only for a screen 720 high, so that is checked
        // first.
        Assert.Equal(720, Screen.height);
        Assert.Equal(expected, AndroidBridge.getKeyboardHeight());
    }

    [Fact]
    public void PackStatesCallLuaOncePerPackAndAnEmptyAnswerCallsNothing()
    {
        launchWithListeners();
        AndroidBridge.forwardAssetPackStateToLua(100,
            [new AssetPackState("a", AssetPackStatus.Completed, AssetPackErrorCode.NoError)]);
        // An empty list of states adds no line to the expected text.
        AndroidBridge.forwardAssetPackStateToLua(0, []);
        // ulong.MaxValue does not fit Lua's signed 64-bit integer, so it arrives as a float and
        // prints as 1.844674407371e+19. The downloaded size 5 fits and stays an integer.
        AndroidBridge.forwardAssetPackInfoToLua(new AssetPackInfo("b", AssetPackStatus.Downloading, AssetPackErrorCode.NoError,
            ulong.MaxValue, 5));
        Assert.Equal("state a Completed NoError;info b Downloading NoError float 1.844674407371e+19 5", luaCalls());
    }

    [Fact]
    public void ReportsWithoutALoadedRuntimeAreDropped()
    {
        // Nothing has been launched in this test, so there is no Lua runtime to receive the
        // reports. They must vanish without an exception or an error in the log.
        AndroidBridge.forwardAssetPackInfoToLua(new AssetPackInfo("a", AssetPackStatus.Pending, AssetPackErrorCode.NoError, 1, 0));
        AndroidBridge.forwardAssetPackStateToLua(0, [new AssetPackState("a", AssetPackStatus.Pending, AssetPackErrorCode.NoError)]);
        Assert.Empty(messages(LogType.Error));
    }

    [Fact]
    public void AMissingListenerRaises()
    {
        // The app is launched but the listeners are not registered. Unlike a missing runtime, this
        // is an error, and its message names the registry entry that was looked up.
        launch(testAppFolder);
        var error = Assert.ThrowsAny<Exception>(() =>
            AndroidBridge.forwardAssetPackStateToLua(0, [new AssetPackState("a", AssetPackStatus.Pending, AssetPackErrorCode.NoError)]));
        Assert.Contains("Failed to get Lua function from registry: AssetPackListener_onAssetPackState", error.Message, StringComparison.Ordinal);
    }
}
