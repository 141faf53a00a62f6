using System.Globalization;

namespace MatchBench;

/// <summary>
/// The command line: "--minutes N" (the round's length, 10 by default), "--aircraft N" (the bots of both teams
/// together, an even number, 16 by default), "--script" (the crowd load beside the match), "--sub-steps" (a
/// table of the time and bytes of every named sub-step of the step), "--real-time" (frames paced as the server host
/// paces them instead of fixed steps back to back), "--matches K" (K matches at once, one process each) and "--seed N"
/// (the match's random seed: the same seed plays the same match, whose result is then printed, with its scores and kills,
/// its digest and a digest of every vehicle's motion, to compare runs and builds by), "--first-steps N" (the sub-steps of
/// the first N steps that took a millisecond or more, with the methods compiled meanwhile), "--sweep-always" (plays it
/// with <see cref="Physics.sweepOnlyWithinReach"/> off: every aircraft sweeps whenever any of them can reach something)
/// and "--ray-tree on|off|alternate" (see <see cref="rayTree"/>).
/// </summary>
public sealed class BenchSettings
{
    public int minutes = 10;
    public int aircraft = 16;
    public bool withCrowdScript;
    public bool withSubSteps;
    public bool realTime;
    public int matches = 1;
    public int? seed;
    public int firstSteps;
    public bool sweepAlways;

    /// <summary>"--ray-tree on|off|alternate": ray queries through the scenery tree, through Jitter's tree, or switched every 100 steps with both timed.</summary>
    public string rayTree = "on";

    /// <summary>Given to the processes of a "--matches" run, which print their figures for the parent to add up.</summary>
    public const string oneOfManyOption = "--one-of-many";
    public bool isOneOfMany;

    const string usage = "MatchBench takes --minutes N, --aircraft N, --script, --sub-steps, --real-time, --matches K, --seed N, --first-steps N, --sweep-always and --ray-tree on|off|alternate";

    public static BenchSettings parse(IReadOnlyList<string> args)
    {
        var settings = new BenchSettings();
        for (int i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--minutes":
                    settings.minutes = positive(args, ref i);
                    break;
                case "--aircraft":
                    settings.aircraft = positive(args, ref i);
                    if (settings.aircraft % 2 != 0) throw new ArgumentException($"--aircraft needs an even number (two teams of the same size), not {settings.aircraft}");
                    break;
                case "--script":
                    settings.withCrowdScript = true;
                    break;
                case "--sub-steps":
                    settings.withSubSteps = true;
                    break;
                case "--real-time":
                    settings.realTime = true;
                    break;
                case "--matches":
                    settings.matches = positive(args, ref i);
                    break;
                case "--first-steps":
                    settings.firstSteps = positive(args, ref i);
                    break;
                case "--seed":
                    settings.seed = positive(args, ref i);
                    break;
                case "--sweep-always":
                    settings.sweepAlways = true;
                    break;
                case "--ray-tree" when i + 1 < args.Count && args[i + 1] is "on" or "off" or "alternate":
                    settings.rayTree = args[++i];
                    break;
                case oneOfManyOption:
                    settings.isOneOfMany = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}: {usage}");
            }
        }

        return settings;
    }

    static int positive(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string text = i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{option} needs a value");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value <= 0)
            throw new ArgumentException($"{option} needs a positive whole number, not '{text}'");
        return value;
    }
}
