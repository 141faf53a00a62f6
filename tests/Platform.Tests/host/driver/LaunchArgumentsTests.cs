/*
 * Checks how the process command line becomes ParsedArguments and where the result goes: into the
 * paths, the launch context JSON and what Lua can read. Tests set the platform, the executable's
 * role and the commandLineArguments hook first and then force a parse, because the result is
 * cached. The later tests launch the app and follow the role and paths through a reset.
 */
using Engine;

namespace Platform.Tests;

[Collection("Process-wide state")]
public sealed class LaunchArgumentsTests : LuaHostTestBase
{
    /// <summary>
    /// Picks the base path in the same way as the parser's default, so that the expected values
    /// hold on machines with and without /Users/base.
    /// </summary>
    static readonly string defaultBase = Directory.Exists("/Users/base") ? "/Users/base" : "/base";

    /// <summary>
    /// Puts a program name first, as a real command line has; on desktop it stays at the head of
    /// otherArguments. Passing true skips the cached result of an earlier parse.
    /// </summary>
    static ParsedArguments parse(RuntimePlatform platform, params string[] arguments)
    {
        Application.platform = platform;
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["/game/skyrend", .. arguments];
        return KotlinLuaRuntimeDriver.ParseArguments(true);
    }

    /// <summary>
    /// The values after the arguments are the base path, the generated path, the server host,
    /// GameLift and focus flags, and the arguments left over. --base-path and --server-host are
    /// taken out, while --gamelift and --focus-window take effect and stay. Only the first
    /// --base-path counts, so a second pair is left over with its value. A last --base-path without
    /// a value is dropped, and the default applies.
    /// </summary>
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
        // GetGeneratedPath follows the base path and not the parsed generated path. With
        // --base-path /p it gives /p/generated while the parsed field keeps the default, and
        // --unity-generated-path /g does not change it.
        Assert.Equal(basePath + "/generated", KotlinLuaRuntimeDriver.GetGeneratedPath());
        Assert.Equal(basePath + "/Quillmar", KotlinLuaRuntimeDriver.repoPath);
    }

    [Fact]
    public void GameLiftOnMacOSAndMobilePlatforms()
    {
        // The GameLift base path depends on the platform: this one on macOS, /local/game on Linux.
        Assert.Equal("/base/generated/gamelift-base", parse(RuntimePlatform.OSXPlayer, "--gamelift").basePath);

        // On Android the options have no effect, and even the program name is missing from the
        // leftover arguments.
        var mobile = parse(RuntimePlatform.Android, "--server-host", "--base-path", "/p");
        Assert.Equal((defaultBase, false), (mobile.basePath, mobile.isServerHost));
        Assert.Empty(mobile.otherArguments);
    }

    [Fact]
    public void TheParseIsCachedUntilForced()
    {
        var first = parse(RuntimePlatform.LinuxPlayer, "--base-path", "/one");
        // Changes the source without parsing again. The unforced parse must return the very same
        // object, and GetBasePath must still read /one from it.
        KotlinLuaRuntimeDriver.commandLineArguments = () => ["/game/skyrend", "--base-path", "/two"];

        Assert.Same(first, KotlinLuaRuntimeDriver.ParseArguments(false));
        Assert.Equal("/one", KotlinLuaRuntimeDriver.GetBasePath());
        Assert.Equal("/two", KotlinLuaRuntimeDriver.ParseArguments(true).basePath);
    }

    [Fact]
    public void LaunchContextJsonWritesNullAsEmptyAndEscapesText()
    {
        // The user-facing message is left unset and must come out as an empty string. Quotes and
        // the newline are escaped, while the apostrophe and the ü pass through unchanged.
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
        // The launch takes this address over as the pending link, so the hook has to be set first.
        // A link raised later replaces it, and Lua reads the same property.
        RuntimeHooks.launchUrl = () => "skyrend://launch";
        launch(testAppFolder);
        Assert.Equal("skyrend://launch", KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl);

        RuntimeHooks.raiseDeepLinkActivated("skyrend://later");

        Assert.Equal("skyrend://later", KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl);
        Assert.Equal("skyrend://later", bridge.runChunk("return Platform.KotlinLuaRuntimeDriver.pendingDeepLinkActivatedUrl"u8.ToArray(), "t").Single());
    }

    public static TheoryData<bool, string[], string, string[]> serverHostRoleCases => new()
    {
        // The executable's headless role, with a last option that lacks its value.
        { true, ["--headless", "--base-path"], defaultBase, ["--headless"] },
        { true, ["--base-path", "/p"], "/p", [] },
        // The role option typed where a value belongs is still the role.
        { false, ["--base-path", "--server-host", "x"], defaultBase, ["x"] },
    };

    [Theory]
    [MemberData(nameof(serverHostRoleCases))]
    public void TheRoleIsNeverTakenAsAnOptionValue(bool launchedAsServerHost, string[] arguments, string basePath, string[] others)
    {
        // With true the role comes from the executable, so isServerHost holds without the option
        // being typed. In the last row --base-path finds the role option where its value should
        // be: it gets no value, the default applies, and only x is left over.
        KotlinLuaRuntimeDriver.launchedAsServerHost = launchedAsServerHost;

        var parsed = parse(RuntimePlatform.LinuxPlayer, arguments);

        Assert.True(parsed.isServerHost);
        Assert.Equal(basePath, parsed.basePath);
        Assert.Equal(["/game/skyrend", .. others], parsed.otherArguments);
    }

    [Fact]
    public void LuaSeesTheCommandLineAsTypedWhenTheRoleComesFromTheExecutable()
    {
        KotlinLuaRuntimeDriver.launchedAsServerHost = true;
        launch(testAppFolder, "--headless", "--base-path", testAppFolder + "/lua");
        Assert.Equal("server host", bridge.getGlobal("ROLE"));

        var seen = bridge.runChunk("""
            local d = Platform.KotlinLuaRuntimeDriver
            local others = d.ParseArguments(false).otherArguments
            return table.concat(arg, " "), table.concat(d.processArgumentsForLua, " "),
              table.concat(others, " ")
            """u8.ToArray(), "t");

        // Both argument lists that Lua sees keep the line as typed, including --base-path and its
        // value. Only otherArguments has them taken out.
        var typed = "skyrend-test --headless --base-path " + testAppFolder + "/lua";
        Assert.Equal([typed, typed, "skyrend-test --headless"], seen);
    }

    /// <summary>
    /// The last two values are the server host and GameLift flags expected after the reset. A
    /// server host keeps both, whether its role was typed or came from the executable, while a
    /// client started with --gamelift loses that flag. The typed base path survives in each row and
    /// takes precedence over the GameLift one.
    /// </summary>
    public static TheoryData<bool, string[], bool, bool> resetRoleCases => new()
    {
        { false, ["--server-host", "--gamelift", "--base-path", testAppFolder + "/lua"], true, true },
        { true, ["--base-path", testAppFolder + "/lua"], true, false },
        { false, ["--gamelift", "--base-path", testAppFolder + "/lua"], false, false },
    };

    [Theory]
    [MemberData(nameof(resetRoleCases))]
    public void ALuaErrorResetsAServerHostIntoAServerHostAndAClientIntoAPlainClient(bool launchedAsServerHost, string[] arguments,
        bool serverHost, bool gameLift)
    {
        KotlinLuaRuntimeDriver.launchedAsServerHost = launchedAsServerHost;
        launch(testAppFolder, arguments);
        var first = KotlinLuaRuntimeDriver.loadedRuntimeIndex;
        lua("ON_UPDATE = function() error('boom') end");

        frames(1);

        Assert.Equal(first + 1, KotlinLuaRuntimeDriver.loadedRuntimeIndex);
        // ROLE is set by the newly loaded app, so it shows the role that app was really started
        // in, beside the flags of its launch context.
        Assert.Equal(serverHost ? "server host" : "client", bridge.getGlobal("ROLE"));
        var context = runtime.launchContext!;
        Assert.Equal((serverHost, gameLift, testAppFolder + "/lua"), (context.isServerHost, context.isRunningInGameLift, context.basePath));
        Assert.Contains("boom", context.crossLaunchErrorString, StringComparison.Ordinal);
    }
}
