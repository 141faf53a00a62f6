using System.Diagnostics;
using System.Globalization;

namespace MatchBench;

/// <summary>
/// "--matches K": K processes of this benchmark, each playing one match with the same options, started together. The
/// engine, its physics world and the Lua host are one per process, as for the match server host. Prints each
/// match's row and what they add up to: simulated seconds per wall second, CPU and RSS per match. With "--seed N"
/// the k-th match (from 0) plays seed N + k; each seeded match's result line goes to <paramref name="resultLines"/>
/// by match when it is given.
/// </summary>
public static class MatchesAtOnce
{
    public static int run(BenchSettings settings, IReadOnlyList<string> args, string?[]? resultLines = null)
    {
        string self = typeof(MatchesAtOnce).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        var childArgs = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] is "--matches" or "--seed" or BenchSettings.onCoreOption)
            {
                i++;
                continue;
            }

            if (args[i] is BenchSettings.oneProcessOption or "--one-core-each") continue;

            childArgs.Add(args[i]);
        }

        childArgs.Add(BenchSettings.oneOfManyOption);
        var wall = Stopwatch.StartNew();
        var processes = new List<Process>();
        var outputs = new List<Task<string>>();
        for (int k = 0; k < settings.matches; k++)
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
            if (!host.EndsWith("MatchBench", StringComparison.Ordinal)) start.ArgumentList.Add(self);
            foreach (string arg in childArgs) start.ArgumentList.Add(arg);
            if (settings.oneCoreEach)
            {
                start.ArgumentList.Add(BenchSettings.onCoreOption);
                start.ArgumentList.Add((k % Math.Min(Environment.ProcessorCount, 64)).ToString(CultureInfo.InvariantCulture));
            }

            if (settings.seed is { } seed)
            {
                start.ArgumentList.Add("--seed");
                start.ArgumentList.Add(BenchSettings.seedOfMatch(seed, k).ToString(CultureInfo.InvariantCulture));
            }

            var process = Process.Start(start) ?? throw new InvalidOperationException("A match process did not start");
            processes.Add(process);
            outputs.Add(process.StandardOutput.ReadToEndAsync());
        }

        double simulated = 0, cpu = 0, matchWall = 0, startCpu = 0, startWall = 0;
        long rss = 0, endRss = 0, pss = 0;
        bool pssKnown = true;
        int finished = 0;
        for (int k = 0; k < processes.Count; k++)
        {
            processes[k].WaitForExit();
            string output = outputs[k].GetAwaiter().GetResult();
            foreach (string line in output.Split('\n'))
            {
                if (line.StartsWith("MATCH ", StringComparison.Ordinal))
                {
                    string[] parts = line.Split(' ');
                    simulated += double.Parse(parts[1], CultureInfo.InvariantCulture);
                    matchWall += double.Parse(parts[2], CultureInfo.InvariantCulture);
                    cpu += double.Parse(parts[3], CultureInfo.InvariantCulture);
                    rss += long.Parse(parts[4], CultureInfo.InvariantCulture);
                    endRss += long.Parse(parts[5], CultureInfo.InvariantCulture);
                    long matchPss = long.Parse(parts[6], CultureInfo.InvariantCulture);
                    pssKnown &= matchPss >= 0;
                    pss += matchPss;
                    startCpu += double.Parse(parts[7], CultureInfo.InvariantCulture);
                    startWall += double.Parse(parts[8], CultureInfo.InvariantCulture);
                    finished++;
                }
                else if (line.StartsWith("bot match", StringComparison.Ordinal))
                {
                    Console.WriteLine(line.TrimEnd());
                    if (resultLines != null && k < resultLines.Length && line.Contains(MatchResultSummary.motionDigestMark, StringComparison.Ordinal)) resultLines[k] = line.TrimEnd();
                }
            }

            if (processes[k].ExitCode != 0) Console.WriteLine($"match process {k} ended with exit code {processes[k].ExitCode}");
            processes[k].Dispose();
        }

        wall.Stop();
        if (finished == 0) return 1;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "{0} matches at once, one process each{1}: {2:F1} simulated s per wall s in all ({3:F1} s of wall time); per match CPU {4:F1} % of one core ({8:F1} s), peak RSS {5:F1} MB, at the end RSS {6:F1} MB and PSS {7}",
            finished, (settings.realTime ? " in real time" : " at max speed") + (settings.oneCoreEach ? ", each kept on one core" : ""), simulated / wall.Elapsed.TotalSeconds, wall.Elapsed.TotalSeconds,
            100 * cpu / matchWall, rss / (double)finished / (1024 * 1024), endRss / (double)finished / (1024 * 1024),
            pssKnown ? (pss / (double)finished / (1024 * 1024)).ToString("F1", CultureInfo.InvariantCulture) + " MB" : "unknown", cpu / finished));
        // The start is paid once a process, so its share shrinks with the match's length: given apart from the match's own.
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "the start of each process before its match's first step: {0:F2} s of processor time in {1:F2} s on average; the match with its start {2:F1} % of one core",
            startCpu / finished, startWall / finished, 100 * (cpu + startCpu) / Math.Max(matchWall + startWall, 1e-9)));
        return finished == settings.matches ? 0 : 1;
    }
}
