using Engine;

namespace Platform.Tests;

public sealed class LaunchArgumentsTests : LuaHostTestBase
{
    static readonly string defaultBase = Directory.Exists("/Users/base") ? "/Users/base" : "/base";

    static ParsedArguments parse(RuntimePlatform platform, params string[] arguments)
    {
        Application.platform = platform;
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["/game/skyrend", .. arguments];
        return KotlinLuaRuntimeDriver.ParseArguments(true);
    }

    public static TheoryData<string[], string, string, bool, bool, bool, string[]> desktopCases => new()
    {
        { [], defaultBase, defaultBase + "/generated", false, false, false, [] },
        { ["--base-path", "/p"], "/p", defaultBase + "/generated", false, false, false, [] },
        { ["--unity-generated-path", "/g", "x"], defaultBase, "/g", false, false, false, ["x"] },
        { ["--gamelift"], "/local/game", "/local/game/generated", false, true, false, ["--gamelift"] },
        { ["a", "--server-host", "b", "--focus-window"], defaultBase, defaultBase + "/generated", true, false, true, ["a", "b", "--focus-window"] },
        { ["--base-path", "/first", "--base-path", "/second"], "/first", defaultBase + "/generated", false, false, false, ["--base-path", "/second"] },
        { ["--base-path"], defaultBase, defaultBase + "/generated", false, false, false, [] },
    };

    [Theory]
    [MemberData(nameof(desktopCases))]
    public void DesktopCommandLines(string[] arguments, string basePath, string generatedPath, bool serverHost, bool gameLift,
        bool focus, string[] others)
    {
        var parsed = parse(RuntimePlatform.LinuxPlayer, arguments);

        Assert.Equal(basePath, parsed.basePath);
        Assert.Equal(generatedPath, parsed.unityGeneratedPath);
        Assert.Equal((serverHost, gameLift, focus), (parsed.isServerHost, parsed.isRunningInGameLift, parsed.focusWindowOnLaunch));
        Assert.Equal(["/game/skyrend", .. others], parsed.otherArguments);
        Assert.Equal(basePath + "/generated", KotlinLuaRuntimeDriver.GetGeneratedPath());
        Assert.Equal(basePath + "/Quillmar", KotlinLuaRuntimeDriver.repoPath);
    }

    [Fact]
    public void GameLiftOnMacOSAndMobilePlatforms()
    {
        Assert.Equal("/base/generated/gamelift-base", parse(RuntimePlatform.OSXPlayer, "--gamelift").basePath);

        var mobile = parse(RuntimePlatform.Android, "--server-host", "--base-path", "/p");
        Assert.Equal((defaultBase, false), (mobile.basePath, mobile.isServerHost));
        Assert.Empty(mobile.otherArguments);
    }

    [Fact]
    public void TheParseIsCachedUntilForced()
    {
        var first = parse(RuntimePlatform.LinuxPlayer, "--base-path", "/one");
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["/game/skyrend", "--base-path", "/two"];

        Assert.Same(first, KotlinLuaRuntimeDriver.ParseArguments(false));
        Assert.Equal("/one", KotlinLuaRuntimeDriver.GetBasePath());
        Assert.Equal("/two", KotlinLuaRuntimeDriver.ParseArguments(true).basePath);
    }

    [Fact]
    public void LaunchContextJsonWritesNullAsEmptyAndEscapesText()
    {
        var context = new KotlinLuaRuntime.LaunchContext
        {
            basePath = "/home/pilot's \"base\"",
            isServerHost = true,
            crossLaunchContextJsonString = "{\"screen\":\"hangar\"}",
            crossLaunchErrorString = "line 1\nline 2 ü",
        };

        Assert.Equal(
            "{\"basePath\":\"/home/pilot's \\\"base\\\"\",\"isServerHost\":true,\"isRunningInGameLift\":false," +
            "\"crossLaunchContextJsonString\":\"{\\\"screen\\\":\\\"hangar\\\"}\",\"crossLaunchErrorString\":\"line 1\\nline 2 ü\"," +
            "\"crossLaunchErrorUserFacingMessage\":\"\",\"disableCreateClient\":false}",
            context.toJson());
    }

    [Fact]
    public void DeepLinksKeepTheLatest()
    {
        RuntimeHooks.launchUrl = () => "skyrend://launch";
        launch(testAppFolder);
        Assert.Equal("skyrend://launch", KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl);

        RuntimeHooks.raiseDeepLinkActivated("skyrend://later");

        Assert.Equal("skyrend://later", KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl);
        Assert.Equal("skyrend://later", bridge.runChunk("return Platform.KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl"u8.ToArray(), "t").Single());
    }

    [Fact]
    public void FlagsOfTheFirstLaunchReachTheLaunchContextAndAResetReloadsAsAPlainClient()
    {
        launch(testAppFolder, "--server-host", "--gamelift", "--base-path", testAppFolder + "/lua");
        Assert.Equal("server host", bridge.getGlobal("ROLE"));
        Assert.True(runtime.launchContext!.isServerHost);
        Assert.True(runtime.launchContext.isRunningInGameLift);

        KotlinLuaRuntimeDriver.Reset("test");

        Assert.Equal("client", bridge.getGlobal("ROLE"));
        Assert.False(runtime.launchContext!.isServerHost);
        Assert.False(runtime.launchContext.isRunningInGameLift);
        Assert.Contains("KotlinLuaRuntimeDriver.Reset: test", messages(LogType.Log));
    }
}
