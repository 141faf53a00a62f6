using Engine;
using NLua;

namespace Platform;

// Launch arguments, the paths derived from them, deep links and the cross-launch hand-over.
public sealed partial class KotlinLuaRuntimeDriver
{
    /// <summary>Parses the launch arguments; the cached parse unless forced or none is cached.</summary>
    public static ParsedArguments ParseArguments(bool force)
    {
        if (state.cachedParsedArguments != null && !force)
        {
            return state.cachedParsedArguments;
        }

        var arguments = luaLaunchArguments().ToList();
        Debug.Log("KotlinLuaRuntimeDriver.ParseArguments: " + string.Join(", ", arguments));
        var isRunningInGameLift = arguments.Contains("--gamelift");
        var focusWindowOnLaunch = arguments.Contains("--focus-window");
        var defaultBasePath = isRunningInGameLift
            ? LaunchPlatform.isMacOS ? "/base/generated/gamelift-base" : "/local/game"
            : Directory.Exists("/Users/base") ? "/Users/base" : "/base";
        var parsed = new ParsedArguments
        {
            basePath = takeOptionValue(arguments, "--base-path") ?? defaultBasePath,
            unityGeneratedPath = takeOptionValue(arguments, "--unity-generated-path") ?? defaultBasePath + "/generated",
            isServerHost = arguments.Remove(serverHostOption) || launchedAsServerHost,
            isRunningInGameLift = isRunningInGameLift,
            focusWindowOnLaunch = focusWindowOnLaunch,
        };
        parsed.otherArguments = arguments;
        state.cachedParsedArguments = parsed;
        return parsed;
    }

    /// <summary>
    /// The exit code of a launch whose options are wrong; the executable stops with it too when its own check of
    /// the command line fails.
    /// </summary>
    public const int launchOptionErrorExitCode = 2;

    /// <summary>
    /// The Lua app found one of its own launch options wrong (a name it does not know, say): the launch stops as it
    /// does for an option the executable refuses, with that one line on standard error and the exit code 2.
    /// </summary>
    public static void refuseLaunchOption(string message)
    {
        Console.Error.WriteLine(message);
        Application.Quit(launchOptionErrorExitCode);
    }

    public static string GetBasePath() => ParseArguments(false).basePath;

    public static string GetUnityGeneratedBasePath() => ParseArguments(false).unityGeneratedPath;

    public static string GetGeneratedPath() => GetBasePath() + "/generated";

    public static string repoPath => GetBasePath() + "/Quillmar";

    /// <summary>The raw process command line as a 1-based Lua array.</summary>
    public static LuaTable processArgumentsForLua => commandLineArguments().toLuaArray();

    /// <summary>Stores the cross-launch context for the next load.</summary>
    public static void SetPendingCrossLaunchContextJsonString(string jsonString) =>
        pendingCrossLaunchContextJsonString = jsonString;

    /// <summary>The launch arguments: empty on mobile platforms, the command line everywhere else.</summary>
    internal static string[] luaLaunchArguments() => LaunchPlatform.isMobile ? [] : commandLineArguments();

    const string serverHostOption = "--server-host";

    /// <summary>Takes the first occurrence of an option and the argument after it out of the list. The role
    /// option is never a value: before it, or at the end, the option counts as given without one.</summary>
    static string? takeOptionValue(List<string> arguments, string option)
    {
        var index = arguments.IndexOf(option);
        if (index < 0)
        {
            return null;
        }

        if (index + 1 >= arguments.Count || arguments[index + 1] == serverHostOption)
        {
            Debug.LogWarning($"KotlinLuaRuntimeDriver.ParseArguments: {option} has no value; ignoring it");
            arguments.RemoveAt(index);
            return null;
        }

        var value = arguments[index + 1];
        arguments.RemoveRange(index, 2);
        return value;
    }

    static void installDeepLinkHandling()
    {
        var launchUrl = RuntimeHooks.launchUrl?.Invoke();
        if (!string.IsNullOrEmpty(launchUrl))
        {
            Debug.Log("Launched with deep link: " + launchUrl);
            pendingDeepLinkActivatedUrl = launchUrl;
        }

        Debug.Log("Setting deepLinkActivated callback");
        var worldState = state;
        RuntimeHooks.deepLinkActivated += url =>
        {
            Debug.Log("Got deepLinkActivated callback: " + url);
            worldState.pendingDeepLinkActivatedUrl = url;
        };
    }
}
