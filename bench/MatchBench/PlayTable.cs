/*
 * Turns the figures of a batch of played matches into one Markdown table. The counts are first
 * summed over the batch, then laid out as rows of figure, value and goal, and at the end joined
 * into text. The goals are plain text printed beside the values; nothing here compares the two or
 * reports a miss. The small helpers at the end do the rounding and give "none" for a share of
 * nothing, so a row stays in place when its event did not occur.
 */
using System.Globalization;
using System.Text;

namespace MatchBench;

/// <summary>
/// The play table over seeded matches of the shipped mode: who won, how the aircraft died, how soon and how well the
/// weapons killed, and how long the fight went round in one circle; each figure beside the goal it is held to.
/// </summary>
public static class PlayTable
{
    public static string of(IReadOnlyList<PlayFigures> matches)
    {
        int count = matches.Count;
        // Mean over the batch: the sum of the value over the matches, divided by their number.
        double perMatch(Func<PlayFigures, double> value) => count == 0 ? 0 : matches.Sum(value) / count;
        int deaths = matches.Sum(match => match.deathsByCause.Values.Sum());
        int weaponDeaths = matches.Sum(match => match.deathsByCause.GetValueOrDefault("weapon"));
        int blows = matches.Sum(match => match.gunFinalBlows + match.missileFinalBlows);
        // Matches without a weapon kill are left out, so the median speaks only for the others;
        // its row says how many are missing. The ascending order is what medianOf relies on.
        var firstKills = matches.Where(match => match.firstWeaponKillSeconds != null).Select(match => match.firstWeaponKillSeconds!.Value).Order().ToList();
        string median = firstKills.Count == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{medianOf(firstKills):F0} s");

        var rows = new List<(string figure, string value, string goal)>
        {
            ("matches (seeds)", string.Create(CultureInfo.InvariantCulture, $"{count} ({matches.Min(match => match.seed)}-{matches.Max(match => match.seed)})"), ""),
            ("wins team 1 / team 2 / draws",
                $"{matches.Count(match => match.winner == 1)} / {matches.Count(match => match.winner == 2)} / {matches.Count(match => match.winner == 0)}",
                "each team 12-28 of 40"),
            ("deaths a match", f(perMatch(match => match.deathsByCause.Values.Sum())), ""),
        };
        // These names are the keys looked up in deathsByCause. A cause recorded under a name not
        // listed here still counts in "deaths a match" but gets no row. Sea and ground share one
        // goal for their sum, so those two rows have to be added up by the reader.
        foreach (var (cause, goal) in new[]
                 {
                     ("weapon", ""), ("teammateCollision", "<= 4 in 40 matches (0.1)"), ("enemyCollision", "<= 0.3"), ("sea", "sea + ground <= 0.3"),
                     ("ground", "sea + ground <= 0.3"), ("mapBounds", "<= 0.1"), ("other", ""),
                 })
        {
            int total = matches.Sum(match => match.deathsByCause.GetValueOrDefault(cause));
            rows.Add(("  of them " + cause + " a match (in all)", string.Create(CultureInfo.InvariantCulture, $"{f(perMatch(match => match.deathsByCause.GetValueOrDefault(cause)))} ({total})"), goal));
        }

        rows.Add(("weapon final blows a match", f(perMatch(match => match.gunFinalBlows + match.missileFinalBlows)), ">= 25"));
        rows.Add(("deaths by weapons", percent(weaponDeaths, deaths), ">= 85 %"));
        rows.Add(("median first weapon kill after the spawn", median + (firstKills.Count < count ? $" ({count - firstKills.Count} matches without one)" : ""), "<= 60 s"));
        // Hits and launches are pooled before dividing, so a match with many launches weighs more:
        // 1 of 2 and 1 of 8 give 2 of 10, 20 %, not the 31.25 % mean of the two rates.
        rows.Add(("IR missiles: hit rate (hits/launched)", rate(matches.Sum(match => match.irHits), matches.Sum(match => match.irLaunched)), "20-35 %"));
        // Two different wholes: the hit rate is taken over the decoyed missiles, the share in
        // brackets over the launched ones.
        rows.Add(("IR missiles once decoyed: hit rate (decoyed share)",
            rate(matches.Sum(match => match.irFlaredHits), matches.Sum(match => match.irFlared)) + " (" + percent(matches.Sum(match => match.irFlared), matches.Sum(match => match.irLaunched)) + ")",
            ">= 10 %"));
        rows.Add(("radar missiles: hit rate (hits/launched)", rate(matches.Sum(match => match.radarHits), matches.Sum(match => match.radarLaunched)), ""));
        rows.Add(("radar missiles once decoyed: hit rate (decoyed share)",
            rate(matches.Sum(match => match.radarFlaredHits), matches.Sum(match => match.radarFlared)) + " (" + percent(matches.Sum(match => match.radarFlared), matches.Sum(match => match.radarLaunched)) + ")", ""));
        rows.Add(("guns' share of final blows", percent(matches.Sum(match => match.gunFinalBlows), blows), ">= 25 %"));
        rows.Add(("matches that reached the kill limit", $"{matches.Count(match => match.reachedKillLimit)} of {count}", ">= half"));
        rows.Add(("time after 60 s with >= 80 % circling one way",
            percent(matches.Sum(match => match.oneWaySamples), matches.Sum(match => match.circlingSamples)), "<= 30 %"));

        var text = new StringBuilder("| figure | value | goal |\n|---|---|---|\n");
        foreach (var (figure, value, goal) in rows) text.Append("| ").Append(figure).Append(" | ").Append(value).Append(" | ").Append(goal).Append(" |\n");
        return text.ToString();
    }

    /// <summary>
    /// Needs an ascending, non-empty list; the caller handles the empty one. An even count averages
    /// the middle two: 10, 20, 40, 50 gives 30.
    /// </summary>
    static double medianOf(List<double> sorted) => sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    static string f(double value) => value.ToString("F2", CultureInfo.InvariantCulture);

    /// <summary>
    /// The 100.0 makes the division floating-point: 17 of 20 gives "85.0 %".
    /// </summary>
    static string percent(int part, int whole) => whole == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"{100.0 * part / whole:F1} %");

    static string rate(int hits, int launched) => launched == 0 ? "none" : percent(hits, launched) + string.Create(CultureInfo.InvariantCulture, $" ({hits}/{launched})");
}
