using System.Globalization;
using System.Text;
using System.Text.Json;

namespace MatchBench;

/// <summary>
/// The line that says how a seeded match ended: each round's team scores and kills, the members' kills and deaths, the
/// winner, a digest of the whole result file and the motion digest.
/// </summary>
public static class MatchResultSummary
{
    /// <summary>What every seeded match's result line holds, before its motion digest.</summary>
    public const string motionDigestMark = "; motion digest ";

    /// <summary>The part of a result line after the match's name: the same for the same seed wherever it was played.</summary>
    public static string outcomeOf(string resultLine)
    {
        int seedAt = resultLine.IndexOf(" seed ", StringComparison.Ordinal);
        return seedAt < 0 ? resultLine : resultLine[(seedAt + 1)..];
    }

    public static string describe(string name, int seed, string? resultText, string? resultDigest, MatchDigest digest)
    {
        string outcome = "no result";
        if (resultText != null)
        {
            using var result = JsonDocument.Parse(resultText);
            var root = result.RootElement;
            var text = new StringBuilder();
            foreach (var round in root.GetProperty("rounds").EnumerateArray())
            {
                int team = 0;
                foreach (var roundTeam in round.GetProperty("roundTeams").EnumerateArray())
                {
                    team++;
                    text.Append(CultureInfo.InvariantCulture, $"team {team} score {roundTeam.GetProperty("roundScore").GetInt32()} kills {roundTeam.GetProperty("playerKills").GetInt32()}, ");
                }
            }

            int kills = 0, deaths = 0;
            foreach (var member in root.GetProperty("members").EnumerateArray())
            {
                var details = member.GetProperty("performanceDetails");
                kills += details.GetProperty("playerKills").GetInt32() + details.GetProperty("otherKills").GetInt32();
                deaths += details.GetProperty("deaths").GetInt32();
            }

            string winner = root.TryGetProperty("winningTeamIndex", out var winning) ? winning.ToString() : "none";
            outcome = text.Append(CultureInfo.InvariantCulture, $"members' kills {kills} deaths {deaths}, winner {winner}; result file digest {resultDigest}").ToString();
        }

        return string.Format(CultureInfo.InvariantCulture, "{0,-22} seed {1}: {2}" + motionDigestMark + "{3:x16} over {4} steps", name, seed, outcome, digest.value,
            digest.steps);
    }
}
