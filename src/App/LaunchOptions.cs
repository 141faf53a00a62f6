using System.Globalization;

namespace App;

/// <summary>
/// The launch options the executable itself reads. The runtime driver and the Lua app read the same command
/// line for their own options; an option none of them knows is listed in <see cref="unknownOptions"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The options of the runtime driver and of the Lua runtime's bootstrap choice, and whether each takes a value.</summary>
    static readonly Dictionary<string, bool> driverOptions = new(StringComparer.Ordinal)
    {
        ["--base-path"] = true,
        ["--unity-generated-path"] = true,
        ["--server-host"] = false,
        ["--gamelift"] = false,
        ["--focus-window"] = false,
        ["--use-host-content"] = false,
        ["--use-host-unity-lua-bootstrap-server-host"] = false,
    };

    readonly List<string> unknown = new();

    /// <summary>No window: "--headless", "--server-host" (a match server host never needs one), or "-batchmode" (the usual server flag).</summary>
    public bool headless { get; private set; }

    public bool batchMode { get; private set; }

    /// <summary>Quit cleanly (exit code 0) after this many frames; 0 runs until quit or window close.</summary>
    public int quitAfterFrames { get; private set; }

    /// <summary>Where to save a screenshot of the last frame before quitting (windowed, with <see cref="quitAfterFrames"/>).</summary>
    public string? screenshotPath { get; private set; }

    /// <summary>"--ui-test-canvas": add the UI toolkit's test canvas to the launch scene.</summary>
    public bool uiTestCanvas { get; private set; }

    /// <summary>"--ui-shapes-canvas shapes|backdrop": add the UI shapes' test canvas, with its shapes or its backdrop alone.</summary>
    public bool? uiShapesCanvasWithShapes { get; private set; }

    /// <summary>"--bot-match MODE": the server host plays one whole match between server bots in that game mode.</summary>
    public string? botMatchMode { get; private set; }

    /// <summary>"--max-speed": the bot match runs fixed steps as fast as the machine allows.</summary>
    public bool maxSpeed { get; private set; }

    /// <summary>"--result-out PATH": where the bot match writes its result.</summary>
    public string? resultOutPath { get; private set; }

    /// <summary>"--kill-limit N": the bot match's round ends once a team reaches N.</summary>
    public int? killLimit { get; private set; }

    /// <summary>"--simulation-script NAME": the native simulation script the bot match runs beside it.</summary>
    public string? simulationScriptName { get; private set; }

    /// <summary>"--presentation-test NAME": run the registered fixture scene of that name instead of the Lua app.</summary>
    public string? presentationTest { get; private set; }

    /// <summary>"--scene-dump PATH": at quit, write the scene dump of the last frame there.</summary>
    public string? sceneDumpPath { get; private set; }

    /// <summary>The game modes a bot match can be played in.</summary>
    public static readonly IReadOnlyList<string> botMatchModes = ["deathmatch"];

    /// <summary>Arguments that look like options ("-x", "--x") and that nothing here reads, each once, in order.</summary>
    public IReadOnlyList<string> unknownOptions => unknown;

    /// <summary>
    /// The checks a parse cannot make because they look at the machine: the folder the bot match's result goes to
    /// must exist, so a run does not play a whole match only to find it cannot write its result.
    /// </summary>
    public void checkAgainstFileSystem()
    {
        if (resultOutPath == null) return;
        string? folder = Path.GetDirectoryName(Path.GetFullPath(resultOutPath));
        if (folder != null && !Directory.Exists(folder))
        {
            throw new ArgumentException($"--result-out names a folder that does not exist: '{folder}'");
        }
    }

    public static LaunchOptions parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                case "--server-host":
                    options.headless = true;
                    break;
                case "-batchmode":
                    options.headless = true;
                    options.batchMode = true;
                    break;
                case "--quit-after-frames":
                    options.quitAfterFrames = positiveNumberAfter(args, ref i);
                    break;
                case "--ui-test-canvas":
                    options.uiTestCanvas = true;
                    break;
                case "--ui-shapes-canvas":
                    string what = valueAfter(args, ref i);
                    options.uiShapesCanvasWithShapes = what switch
                    {
                        "shapes" => true,
                        "backdrop" => false,
                        _ => throw new ArgumentException($"--ui-shapes-canvas takes 'shapes' or 'backdrop', not '{what}'"),
                    };
                    break;
                case "--screenshot":
                    options.screenshotPath = valueAfter(args, ref i);
                    break;
                case "--bot-match":
                    string mode = valueAfter(args, ref i);
                    if (!botMatchModes.Contains(mode))
                        throw new ArgumentException($"--bot-match takes a game mode ({string.Join(", ", botMatchModes)}), not '{mode}'");
                    options.botMatchMode = mode;
                    break;
                case "--max-speed":
                    options.maxSpeed = true;
                    break;
                case "--result-out":
                    string path = valueAfter(args, ref i);
                    if (path.Length == 0 || path.StartsWith('-')) throw new ArgumentException($"--result-out needs a file path, not '{path}'");
                    options.resultOutPath = path;
                    break;
                case "--kill-limit":
                    options.killLimit = positiveNumberAfter(args, ref i);
                    break;
                case "--simulation-script":
                    string script = valueAfter(args, ref i);
                    if (script.Length == 0 || script.StartsWith('-')) throw new ArgumentException($"--simulation-script needs a script name, not '{script}'");
                    options.simulationScriptName = script;
                    break;
                case "--presentation-test":
                    string fixture = valueAfter(args, ref i);
                    if (!PresentationTests.isRegistered(fixture))
                        throw new ArgumentException($"--presentation-test takes one of {string.Join(", ", PresentationTests.names)}, not '{fixture}'");
                    options.presentationTest = fixture;
                    break;
                case "--scene-dump":
                    string dumpPath = valueAfter(args, ref i);
                    if (dumpPath.Length == 0 || dumpPath.StartsWith('-')) throw new ArgumentException($"--scene-dump needs a file path, not '{dumpPath}'");
                    options.sceneDumpPath = dumpPath;
                    break;
                default:
                    options.noteOtherArgument(args, ref i);
                    break;
            }
        }

        options.checkBotMatchOptions();
        if (options.presentationTest != null && options.botMatchMode != null)
            throw new ArgumentException("--presentation-test runs a fixture scene without the Lua app; it cannot play a --bot-match");
        return options;
    }

    /// <summary>
    /// A bot match is something a server host plays; its own options mean nothing without one, so a run that names
    /// them alone stops rather than quietly doing something else.
    /// </summary>
    void checkBotMatchOptions()
    {
        if (botMatchMode == null)
        {
            string? stray = maxSpeed ? "--max-speed" : resultOutPath != null ? "--result-out" : killLimit != null ? "--kill-limit"
                : simulationScriptName != null ? "--simulation-script" : null;
            if (stray != null) throw new ArgumentException($"{stray} needs --bot-match");
            return;
        }

        // Any headless launch runs the server-host bootstrap, which plays the match.
        if (!headless) throw new ArgumentException("--bot-match needs --server-host");
    }

    /// <summary>Skips a driver option with its value; notes an option that nothing reads.</summary>
    void noteOtherArgument(IReadOnlyList<string> args, ref int i)
    {
        string arg = args[i];
        if (driverOptions.TryGetValue(arg, out bool takesValue))
        {
            // The driver never takes the role option as a value (a headless run's role does not hang on it).
            if (takesValue && i + 1 < args.Count && args[i + 1] != "--server-host") i++;
            return;
        }

        if (arg.Length > 1 && arg[0] == '-' && !unknown.Contains(arg)) unknown.Add(arg);
    }

    static int positiveNumberAfter(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string text = valueAfter(args, ref i);
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number <= 0)
            throw new ArgumentException($"{option} needs a positive whole number, not '{text}'");
        return number;
    }

    static string valueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
