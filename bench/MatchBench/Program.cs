using System.Globalization;

namespace MatchBench;

/// <summary>
/// Plays the bot match at max speed in this process and prints how long its fixed steps take; with "--script" the
/// network crowd test runs beside a second match and its figures follow the match's.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        BenchSettings settings;
        try
        {
            settings = BenchSettings.parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        if (settings.cacheProbe) return CacheProbe.run();

        // The main thread, which steps the match, kept on one core from here on (the process started again in its
        // place keeps it too); the runtime's own threads, started before, may still run anywhere.
        if (settings.onCore is { } core && OperatingSystem.IsLinux()) System.Diagnostics.Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << core);

        // A training match measures the hot methods itself and writes what it measured; it starts again with those
        // settings in place of the profile's. The runtime reads them only at its start: given from outside, or by
        // that start again, else nothing would be written.
        var training = settings.profileToWrite is { } profile ? Engine.HostProcessStart.trainingSettings(profile) : null;
        bool mustStartAgainToTrain = training != null
                                     && !training.All(setting => Environment.GetEnvironmentVariable(setting.Key) == setting.Value)
                                     && Environment.GetEnvironmentVariable(Engine.HostProcessStart.startedMarker) == null;
        if (mustStartAgainToTrain)
        {
            foreach (var (name, value) in training!) Environment.SetEnvironmentVariable(name, value);
        }

        // Recorded with nothing prepared, so that the first steps compile all they call (the process started again inherits it).
        if (settings.firstStepMethodsToWrite != null) Environment.SetEnvironmentVariable(Skyrend.RoundStartWarmUp.firstStepMethodsVariable, "");

        // The match runs with the runtime settings the server host starts with; where it starts again, it does not return.
        Engine.HostProcessStart.startAgainWithHostSettings(paced: settings.realTime);
        if (mustStartAgainToTrain)
        {
            Console.Error.WriteLine(BenchSettings.writeProfileOption
                                    + " needs this process to start again with the training settings, and it did not (it does only on Linux, and only when a host setting is missing); give them from outside: "
                                    + string.Join(" ", training!.Select(setting => setting.Key + "=" + setting.Value)));
            return 2;
        }

        if (settings.oneProcess) return MatchesInOneProcess.run(settings, args);
        if (settings.matches > 1) return MatchesAtOnce.run(settings, args);
        if (settings.play) return PlayRun.run(settings);
        if (settings.playOneSeed is { } playSeed)
        {
            using var playLoad = new MatchLoad();
            Console.WriteLine(playLoad.play(playSeed).line());
            return 0;
        }

        using var load = new MatchLoad();
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} against {0} server bots on the shipped map, a {1}-minute round with a second of overtime, every step timed (in real time each server frame, paced as the server host paces it); \"p99 warm\" leaves out the first {2} simulated seconds",
            settings.aircraft / 2, settings.minutes, StepFigures.warmUpSeconds));
        Console.WriteLine(compilerProfileLine());
        var figures = new List<StepFigures> { load.run("bot match", settings, withCrowdScript: false) };
        if (settings.withCrowdScript) figures.Add(load.run("bot match + crowd test", settings, withCrowdScript: true));

        Console.WriteLine(StepFigures.header);
        foreach (var figure in figures) Console.WriteLine(figure.row());
        foreach (var figure in figures) Console.WriteLine(figure.subStepRow());
        foreach (var figure in figures) Console.WriteLine(figure.remainderRow());
        foreach (var figure in figures) Console.WriteLine(figure.machineRow());
        foreach (var figure in figures) Console.WriteLine(figure.loadRow());
        foreach (var figure in figures)
            if (figure.processorShares != null) Console.WriteLine(figure.processorShares);
        foreach (var figure in figures)
            if (figure.resultLine != null) Console.WriteLine(figure.resultLine);
        if (settings.isOneOfMany) Console.WriteLine(figures[0].summaryLine());
        foreach (var figure in figures)
            if (figure.firstSteps != null) Console.Write(figure.name + ", the first steps' sub-steps of a millisecond or more\n" + figure.firstSteps);
        foreach (var figure in figures)
            if (figure.firstStepMethods != null) Console.WriteLine(figure.name + ", " + figure.firstStepMethods);
        foreach (var figure in figures)
            if (figure.subStepTable != null) Console.Write(figure.name + "\n" + figure.subStepTable);
        foreach (var figure in figures)
            if (figure.collectionLog != null) Console.Write(figure.name + ", " + figure.collectionLog);
        foreach (var figure in figures)
            if (figure.census != null) Console.Write(figure.name + ", " + figure.census);
        foreach (var figure in figures)
            if (figure.matchResult != null) Console.Write(figure.name + " result: " + figure.matchResult);
        foreach (var (line, count) in load.unexpectedErrors)
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "error logged {0} times: {1}", count, line));
        return 0;
    }

    /// <summary>Which compiler profile this process runs with, as the runtime was told at its start.</summary>
    static string compilerProfileLine()
    {
        string? path = Environment.GetEnvironmentVariable("DOTNET_PGODataPath");
        if (path != null && Environment.GetEnvironmentVariable("DOTNET_WritePGOData") == "1")
            return "training: the runtime measures the hot methods itself and writes them to " + path + " when this process ends";
        return path != null && Environment.GetEnvironmentVariable("DOTNET_ReadPGOData") == "1"
            ? "compiler profile: " + path + (File.Exists(path) ? "" : " (missing: no method finds its measurements there)")
            : "no compiler profile: the runtime measures the hot methods itself";
    }
}
