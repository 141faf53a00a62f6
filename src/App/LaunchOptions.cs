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

    /// <summary>Arguments that look like options ("-x", "--x") and that nothing here reads, each once, in order.</summary>
    public IReadOnlyList<string> unknownOptions => unknown;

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
                    string count = valueAfter(args, ref i);
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                        throw new ArgumentException($"--quit-after-frames needs a positive whole number, not '{count}'");
                    options.quitAfterFrames = frames;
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
                default:
                    options.noteOtherArgument(args, ref i);
                    break;
            }
        }

        return options;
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

    static string valueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
