using System.Globalization;

namespace MatchBench;

/// <summary>The command line: "--minutes N" (the round's length, 10 by default) and "--script" (the crowd load beside the match).</summary>
public sealed class BenchSettings
{
    public int minutes = 10;
    public bool withCrowdScript;

    public static BenchSettings parse(IReadOnlyList<string> args)
    {
        var settings = new BenchSettings();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--minutes":
                    string text = i + 1 < args.Count ? args[++i] : throw new ArgumentException("--minutes needs a value");
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out settings.minutes) || settings.minutes <= 0)
                        throw new ArgumentException($"--minutes needs a positive whole number, not '{text}'");
                    break;
                case "--script":
                    settings.withCrowdScript = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}: MatchBench takes --minutes N and --script");
            }
        }

        return settings;
    }
}
