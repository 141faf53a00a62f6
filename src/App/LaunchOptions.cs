using System.Globalization;

namespace App;

/// <summary>The launch options the executable itself reads; it ignores every other argument (the runtime driver reads its own).</summary>
public sealed class LaunchOptions
{
    /// <summary>No window: "--headless", or "-batchmode" (the usual server flag).</summary>
    public bool headless { get; private set; }

    public bool batchMode { get; private set; }

    /// <summary>Quit cleanly (exit code 0) after this many frames; 0 runs until quit or window close.</summary>
    public int quitAfterFrames { get; private set; }

    /// <summary>Where to save a screenshot of the last frame before quitting (windowed, with <see cref="quitAfterFrames"/>).</summary>
    public string? screenshotPath { get; private set; }

    /// <summary>"--ui-test-canvas": add the UI toolkit's test canvas to the launch scene.</summary>
    public bool uiTestCanvas { get; private set; }

    public static LaunchOptions parse(IReadOnlyList<string> args)
    {
        var options = new LaunchOptions();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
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
                case "--screenshot":
                    options.screenshotPath = valueAfter(args, ref i);
                    break;
            }
        }

        return options;
    }

    static string valueAfter(IReadOnlyList<string> args, ref int i)
    {
        if (i + 1 >= args.Count) throw new ArgumentException($"{args[i]} needs a value");
        return args[++i];
    }
}
