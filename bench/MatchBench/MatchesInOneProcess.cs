using System.Diagnostics;
using System.Globalization;
using Engine;

namespace MatchBench;

/// <summary>
/// "--matches K --one-process": K matches at once in this process, each in a world of its own with its own Lua
/// state, each stepped on a thread of its own, at max speed or paced to wall time ("--real-time"). Prints each
/// match's figures and what they add up to, with the resident memory and the processor time per match; then plays
/// the same K as separate processes ("--matches K") to compare with, and, for seeded matches at max speed, whether
/// each match gave the same result and motion digests in both.
/// </summary>
public static class MatchesInOneProcess
{
    public static int run(BenchSettings settings, IReadOnlyList<string> args)
    {
        int count = settings.matches;
        using var self = Process.GetCurrentProcess();
        MatchLoad.startEngine(new HeadlessBackend(paced: false));
        self.Refresh();
        long residentBeforeApps = self.WorkingSet64;

        var loadClock = Stopwatch.StartNew();
        var loads = new MatchLoad[count];
        for (int k = 0; k < count; k++) loads[k] = MatchLoad.inWorldOfItsOwn(nameOf(k));
        loadClock.Stop();

        var figures = new StepFigures?[count];
        var failures = new Exception?[count];
        var threads = new Thread[count];
        for (int k = 0; k < count; k++)
        {
            int match = k;
            threads[k] = new Thread(() =>
            {
                try
                {
                    figures[match] = loads[match].run(nameOf(match), settings.forMatch(match), withCrowdScript: false);
                }
                catch (Exception e)
                {
                    failures[match] = e;
                }
            })
            { Name = nameOf(k), IsBackground = true };
        }

        var processorBefore = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        wall.Stop();
        self.Refresh();
        double processSeconds = (self.TotalProcessorTime - processorBefore).TotalSeconds;
        long peakResident = self.PeakWorkingSet64, endResident = self.WorkingSet64;

        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} against {0} server bots on the shipped map, {1} matches of a {2}-minute round in one process, each in a world of its own on a thread of its own{3}; {1} apps loaded in {4:F1} s",
            settings.aircraft / 2, count, settings.minutes, settings.realTime ? ", paced to wall time" : ", at max speed", loadClock.Elapsed.TotalSeconds));
        var played = figures.Where(figure => figure != null).Select(figure => figure!).ToList();
        Console.WriteLine(StepFigures.header);
        foreach (var figure in played) Console.WriteLine(figure.row());
        foreach (var figure in played) Console.WriteLine(figure.subStepRow());
        foreach (var figure in played) Console.WriteLine(figure.remainderRow());
        foreach (var figure in played) Console.WriteLine(figure.loadRow());
        foreach (var figure in played) Console.WriteLine(threadRow(figure));
        foreach (var figure in played)
            if (figure.resultLine != null) Console.WriteLine(figure.resultLine);
        for (int k = 0; k < count; k++)
        {
            if (failures[k] is { } failure) Console.WriteLine($"{nameOf(k)} failed: {failure}");
            foreach (var (line, times) in loads[k].unexpectedErrors)
                Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: error logged {1} times: {2}", nameOf(k), times, line));
        }

        foreach (var load in loads) load.Dispose();
        EngineLoop.shutdown();
        if (played.Count == 0) return 1;

        double simulated = played.Sum(figure => figure.simulatedSeconds), matchWall = played.Sum(figure => figure.wallSeconds);
        const double megabyte = 1024 * 1024;
        string summary = string.Format(CultureInfo.InvariantCulture,
            "{0} matches at once in one process, a world each{1}: {2:F1} simulated s per wall s in all ({3:F1} s of wall time); per match CPU {4:F1} % of one core "
            + "({10:F1} s; its thread; the whole process's over the matches {5:F1} %, {11:F1} s, collector and compiler threads included), peak RSS {6:F1} MB (the process's {7:F1} MB over {0}; "
            + "{8:F1} MB before any app loaded), at the end RSS {9:F1} MB",
            played.Count, settings.realTime ? " in real time" : " at max speed", simulated / wall.Elapsed.TotalSeconds, wall.Elapsed.TotalSeconds,
            100 * played.Sum(figure => figure.cpuSeconds) / matchWall, 100 * processSeconds / matchWall, peakResident / megabyte / played.Count,
            peakResident / megabyte, residentBeforeApps / megabyte, endResident / megabyte / played.Count,
            played.Sum(figure => figure.cpuSeconds) / played.Count, processSeconds / played.Count);

        Console.WriteLine();
        Console.WriteLine($"the same {count} matches as separate processes, to compare with:");
        var aloneLines = new string?[count];
        int separateExit = MatchesAtOnce.run(settings, args, aloneLines);
        Console.WriteLine(summary);
        // Paced to wall time, each frame steps by the time it took, so a seeded match plays alike only at max speed.
        if (settings.seed != null && settings.realTime) Console.WriteLine("digests: not compared in real time, where each step lasts as long as its frame took");
        bool digestsAgree = settings.seed == null || settings.realTime || compareDigests(figures, aloneLines);
        return played.Count == count && separateExit == 0 && digestsAgree ? 0 : 1;
    }

    static string nameOf(int k) => "match " + k.ToString(CultureInfo.InvariantCulture);

    /// <summary>What the match's own thread cost: its processor time over the match's wall time.</summary>
    static string threadRow(StepFigures figure) => string.Format(CultureInfo.InvariantCulture,
        "{0,-22} CPU of its thread {1:F1} % of one core ({2:F1} s over {3:F1} s of wall time); result {4}", figure.name,
        100 * figure.cpuSeconds / Math.Max(figure.wallSeconds, 1e-9), figure.cpuSeconds, figure.wallSeconds, figure.resultDigest ?? "none");

    /// <summary>Whether each match played in this process ended as the same seed did in a process of its own; prints the verdict.</summary>
    static bool compareDigests(StepFigures?[] together, string?[] alone)
    {
        var differing = new List<string>();
        for (int k = 0; k < together.Length; k++)
        {
            string? inProcess = together[k]?.resultLine is { } line ? MatchResultSummary.outcomeOf(line) : null;
            string? ownProcess = alone[k] is { } aloneLine ? MatchResultSummary.outcomeOf(aloneLine) : null;
            if (inProcess == null || inProcess != ownProcess)
                differing.Add($"{nameOf(k)}: in one process {inProcess ?? "no result"}; in a process of its own {ownProcess ?? "no result"}");
        }

        Console.WriteLine(differing.Count == 0
            ? $"digests: each of the {together.Length} matches in one process gave the result and motion digests of its seed played in a process of its own"
            : $"digests: {differing.Count} of {together.Length} matches in one process differ from their seed played alone:\n  " + string.Join("\n  ", differing));
        return differing.Count == 0;
    }
}
