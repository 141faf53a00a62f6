/*
 * Plays a range of seeds by starting this same program once per seed and reading each child's
 * standard output. Parallel workers each wait on one child and store its parsed figures, or a
 * failure text; once all have ended, the failures are printed and the table is made from the
 * matches that succeeded.
 */
using System.Diagnostics;

namespace MatchBench;

/// <summary>
/// "--play --seeds A-B": one process per seed, as many at once as half the machine's cores (each a whole server
/// host's match), each playing the seeded match of the shipped mode and printing its figures; then the play table.
/// </summary>
public static class PlayRun
{
    public static int run(BenchSettings settings)
    {
        string self = typeof(PlayRun).Assembly.Location;
        string host = Environment.ProcessPath ?? "dotnet";
        // Both ends are included: seeds 3 to 7 give 7 - 3 + 1 = 5 matches.
        var seeds = Enumerable.Range(settings.firstSeed, settings.lastSeed - settings.firstSeed + 1).ToList();
        // On 16 cores with 5 seeds and no job count this is min(8, 5) = 5; on one core the half
        // rounds down to 0 and is raised to 1.
        int atOnce = Math.Max(1, Math.Min(settings.jobs ?? Environment.ProcessorCount / 2, seeds.Count));
        // Each worker writes only the slot of its own index, so this array needs no lock, unlike
        // the shared failure list.
        var figures = new PlayFigures?[seeds.Count];
        var failures = new List<string>();
        var wall = Stopwatch.StartNew();
        Parallel.For(0, seeds.Count, new ParallelOptions { MaxDegreeOfParallelism = atOnce }, index =>
        {
            var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, UseShellExecute = false };
            // When the host is not the benchmark's own executable, the assembly's path has to come
            // first among the arguments.
            if (!host.EndsWith("MatchBench", StringComparison.Ordinal)) start.ArgumentList.Add(self);
            start.ArgumentList.Add(BenchSettings.playOneOption);
            start.ArgumentList.Add(seeds[index].ToString(System.Globalization.CultureInfo.InvariantCulture));
            using var process = Process.Start(start) ?? throw new InvalidOperationException("A match process did not start");
            // Reading comes before waiting: a child that filled the pipe would block, and neither
            // side would end.
            string output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            string? line = output.Split('\n').FirstOrDefault(candidate => candidate.StartsWith(PlayFigures.linePrefix, StringComparison.Ordinal));
            if (line != null && process.ExitCode == 0) figures[index] = PlayFigures.parse(line);
            else lock (failures) failures.Add($"seed {seeds[index]}: exit code {process.ExitCode}{(line == null ? ", no figures" : "")}");
        });

        wall.Stop();
        // Workers finish in any order, so sorting keeps the output steady; it sorts as text, with
        // seed 10 before seed 9.
        foreach (string failure in failures.Order(StringComparer.Ordinal)) Console.WriteLine("match failed, " + failure);
        var played = figures.Where(figure => figure != null).Select(figure => figure!).ToList();
        if (played.Count == 0) return 1;
        Console.WriteLine($"{played.Count} seeded matches of the shipped mode, {atOnce} processes at once, {wall.Elapsed.TotalSeconds:F0} s of wall time");
        Console.Write(PlayTable.of(played));
        return failures.Count == 0 ? 0 : 1;
    }
}
