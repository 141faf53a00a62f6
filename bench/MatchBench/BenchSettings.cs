using System.Globalization;

namespace MatchBench;

/// <summary>
/// The command line: "--minutes N" (the round's length, 10 by default), "--aircraft N" (the bots of both teams
/// together, an even number, 16 by default), "--script" (the crowd load beside the match), "--sub-steps" (a
/// table of the time and bytes of every named sub-step of the step), "--real-time" (frames paced as the server host
/// paces them instead of fixed steps back to back), "--matches K" (K matches at once, one process each; with
/// "--one-process" each in a world of its own in this process, then the same K as processes to compare; with
/// "--one-core-each" each process kept on a core of its own) and "--seed N"
/// (the match's random seed: the same seed plays the same match, whose result is then printed, with its scores and kills,
/// its digest and a digest of every vehicle's motion, to compare runs and builds by), "--first-steps N" (the sub-steps of
/// the first N steps that took a millisecond or more, with the methods compiled meanwhile), "--sweep-always" (plays it
/// with <see cref="Physics.sweepOnlyWithinReach"/> off: every aircraft sweeps whenever any of them can reach something),
/// "--ray-tree on|off|alternate" (see <see cref="rayTree"/>) and "--collection-log" (every collection of the match
/// with its reason, condemned generation and generation sizes, see <see cref="CollectionLog"/>), "--census" (the
/// middle generation by type just before the first gen-1 collection, see <see cref="HeapCensus"/>); "--play --seeds A-B [--jobs K]" plays the seeded matches
/// of the shipped mode instead and prints the play table (see <see cref="PlayRun"/>).
/// </summary>
public sealed class BenchSettings
{
    public int minutes = 10;
    public int aircraft = 16;
    public bool withCrowdScript;
    public bool withSubSteps;
    public bool realTime;

    /// <summary>"--collection-log": the runtime's account of every collection of the match, printed after the figures.</summary>
    public bool collectionLog;

    /// <summary>"--census": the middle generation by type after the settle's fourth young collection, what the first gen-1 collection will promote (a walk of the heap).</summary>
    public bool census;
    public int matches = 1;

    /// <summary>"--one-process": the matches of "--matches K" in worlds of this process, beside the same K as processes.</summary>
    public const string oneProcessOption = "--one-process";
    public bool oneProcess;
    public int? seed;
    public int firstSteps;
    public bool sweepAlways;

    /// <summary>"--ray-tree on|off|alternate": ray queries through the scenery tree, through Jitter's tree, or switched every 100 steps with both timed.</summary>
    public string rayTree = "on";

    /// <summary>Given to the processes of a "--matches" run, which print their figures for the parent to add up.</summary>
    public const string oneOfManyOption = "--one-of-many";

    /// <summary>"--play": the play table over the seeds of "--seeds A-B", "--jobs K" processes at once.</summary>
    public bool play;
    public int firstSeed = 1, lastSeed = 40;
    public int? jobs;

    /// <summary>Given to each process of a "--play" run: the one seeded match of the shipped mode it plays, whose figures it prints.</summary>
    public const string playOneOption = "--play-one";
    public int? playOneSeed;
    public bool isOneOfMany;

    /// <summary>
    /// "--write-profile FILE": a training match, whose process writes the runtime's compiler profile to FILE when it
    /// ends (see <see cref="Engine.HostProcessStart.trainingSettings"/>); read before the process starts again.
    /// </summary>
    public const string writeProfileOption = "--write-profile";
    public string? profileToWrite;

    /// <summary>
    /// "--write-first-step-methods FILE": the match's round start prepares no code, and the methods its first steps
    /// compile are written to FILE (see <see cref="FirstStepMethodRecorder"/>): the list the host's round start prepares.
    /// </summary>
    public const string writeFirstStepMethodsOption = "--write-first-step-methods";
    public string? firstStepMethodsToWrite;

    /// <summary>
    /// "--one-core-each": the main thread of each process of "--matches K" kept on one core (the k-th on core k modulo
    /// the cores), as an operator can keep hosts with taskset: what a frame's sleep costs when the step wakes where its
    /// caches are.
    /// </summary>
    public bool oneCoreEach;

    /// <summary>Given to each process of a "--one-core-each" run: the core it keeps to.</summary>
    public const string onCoreOption = "--on-core";
    public int? onCore;

    /// <summary>"--cache-probe": no match, only what a frame's sleep costs the work after it on this machine (<see cref="CacheProbe"/>).</summary>
    public bool cacheProbe;

    const string usage = "MatchBench takes --minutes N, --aircraft N, --script, --sub-steps, --real-time, --matches K [--one-process | --one-core-each], --seed N, --first-steps N, --sweep-always, --ray-tree on|off|alternate, --collection-log, --census, --write-profile FILE, --write-first-step-methods FILE, --play --seeds A-B [--jobs K] and --cache-probe";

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
                case oneProcessOption:
                    settings.oneProcess = true;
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
                case writeProfileOption:
                    settings.profileToWrite = i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                        ? Path.GetFullPath(args[++i])
                        : throw new ArgumentException($"{writeProfileOption} needs the file to write the profile to");
                    break;
                case writeFirstStepMethodsOption:
                    settings.firstStepMethodsToWrite = i + 1 < args.Count && args[i + 1].Length > 0 && !args[i + 1].StartsWith("--", StringComparison.Ordinal)
                        ? Path.GetFullPath(args[++i])
                        : throw new ArgumentException($"{writeFirstStepMethodsOption} needs the file to write the methods to");
                    break;
                case "--collection-log":
                    settings.collectionLog = true;
                    break;
                case "--census":
                    settings.census = true;
                    break;
                case "--cache-probe":
                    settings.cacheProbe = true;
                    break;
                case "--one-core-each":
                    settings.oneCoreEach = true;
                    break;
                case onCoreOption:
                    settings.onCore = core(args, ref i);
                    break;
                case "--play":
                    settings.play = true;
                    break;
                case "--seeds":
                    (settings.firstSeed, settings.lastSeed) = seedRange(args, ref i);
                    break;
                case "--jobs":
                    settings.jobs = positive(args, ref i);
                    break;
                case playOneOption:
                    settings.playOneSeed = positive(args, ref i);
                    break;
                case oneOfManyOption:
                    settings.isOneOfMany = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}: {usage}");
            }
        }

        if (settings.profileToWrite != null && settings.matches > 1)
            throw new ArgumentException($"{writeProfileOption} trains in one process: it does not go with --matches");
        if (settings.firstStepMethodsToWrite != null && (settings.matches > 1 || settings.oneProcess || settings.play))
            throw new ArgumentException($"{writeFirstStepMethodsOption} records one match in its own process: it does not go with --matches, --play or {oneProcessOption}");
        if (settings.play && (settings.matches > 1 || settings.profileToWrite != null))
            throw new ArgumentException("--play runs a process of its own for each seed: it does not go with --matches or " + writeProfileOption);
        if (settings.oneProcess && (settings.withCrowdScript || settings.play || settings.profileToWrite != null))
            throw new ArgumentException($"{oneProcessOption} plays bot matches side by side: it does not go with --script, --play or {writeProfileOption}");
        if (settings.oneCoreEach && (settings.matches < 2 || settings.oneProcess))
            throw new ArgumentException("--one-core-each keeps each process of --matches K on a core of its own: it needs --matches and does not go with " + oneProcessOption);
        return settings;
    }

    /// <summary>These settings for the k-th match (from 0) of a "--matches" run: its own seed when one was given.</summary>
    public BenchSettings forMatch(int k)
    {
        var copy = (BenchSettings)MemberwiseClone();
        copy.seed = seed is { } first ? seedOfMatch(first, k) : null;
        return copy;
    }

    /// <summary>The seed of the k-th match (from 0) of a "--matches" run given "--seed N": N + k, so that no two play alike.</summary>
    public static int seedOfMatch(int seed, int k) => checked(seed + k);

    /// <summary>"A-B": two positive whole numbers, the first no larger than the second.</summary>
    static (int first, int last) seedRange(IReadOnlyList<string> args, ref int i)
    {
        string text = i + 1 < args.Count ? args[++i] : throw new ArgumentException("--seeds needs a range A-B");
        string[] parts = text.Split('-');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
                              && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int last) && first >= 1 && first <= last)
        {
            return (first, last);
        }

        throw new ArgumentException($"--seeds needs a range A-B of positive whole numbers with A no larger than B, not '{text}'");
    }

    /// <summary>A core's number: from 0 to one less than the cores this process may run on.</summary>
    static int core(IReadOnlyList<string> args, ref int i)
    {
        string option = args[i];
        string text = i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{option} needs a core's number");
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value >= Environment.ProcessorCount || value >= 64)
            throw new ArgumentException($"{option} needs a core's number from 0 to {Math.Min(Environment.ProcessorCount, 64) - 1}, not '{text}'");
        return value;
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
