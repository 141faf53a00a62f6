/*
 * Launches the game once as a headless server host, has it play a bot death match with a kill
 * limit of 5, and checks the result JSON it writes. xUnit builds a new instance for each test, so
 * the constructor and Dispose give the run a temp folder of its own. The process is judged first,
 * by exit code, files and log lines; then the JSON's scores, deaths and winner are compared with
 * each other.
 */
using System.Text.Json;

namespace App.Tests;

/// <summary>The executable as a headless server host playing a whole bot match to its result, as the README runs it.</summary>
public sealed class BotMatchProcessTests : IDisposable
{
    static readonly TimeSpan timeout = TimeSpan.FromMinutes(2);

    /// <summary>The reasons the death match gives when it ends its round.</summary>
    static readonly string[] roundEndReasons = ["One team reached score limit", "Overtime expired", "Team wins sudden death"];

    readonly string folder = Path.Combine(Path.GetTempPath(), "skyrend-bot-match-" + Guid.NewGuid().ToString("N"));

    public BotMatchProcessTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void AShortDeathMatchBetweenSixteenBotsEndsWithAConsistentResult()
    {
        string resultPath = Path.Combine(folder, "result.json");

        AppRunner.Result run = AppRunner.run(timeout, withDisplay: false,
            "--server-host", "--bot-match", "deathmatch", "--max-speed", "--kill-limit", "5", "--result-out", resultPath);

        Assert.True(run.exitCode == 0, $"exit code {run.exitCode}. Output:\n{run.output}");
        // The result must be the folder's only entry, so a stray file left beside it fails too.
        Assert.Equal([resultPath], Directory.GetFiles(folder));
        // The output interleaves both streams, so an error line counts from either; only the
        // vehicle-count message is excused.
        string[] errors = run.output.Split('\n').Where(line => line.StartsWith("[Error]", StringComparison.Ordinal)
                                                               && !line.Contains("More total vehicles spawned than expected: ", StringComparison.Ordinal)).ToArray();
        Assert.True(errors.Length == 0, "error lines:\n" + string.Join("\n", errors));
        Assert.Contains(roundEndReasons, reason => run.output.Contains(reason, StringComparison.Ordinal));

        using var result = JsonDocument.Parse(File.ReadAllText(resultPath));
        var root = result.RootElement;
        var round = Assert.Single(root.GetProperty("rounds").EnumerateArray().ToList());
        var members = root.GetProperty("members").EnumerateArray().ToList();
        Assert.Equal(16, members.Count);

        int[] teamScores = round.GetProperty("roundTeams").EnumerateArray().Select(team => team.GetProperty("roundScore").GetInt32()).ToArray();
        Assert.Equal(2, teamScores.Length);
        // A death match gives a point for every death, whoever caused it.
        Assert.Equal(members.Sum(member => member.GetProperty("performanceDetails").GetProperty("deaths").GetInt32()), teamScores.Sum());

        // At the root a draw must omit the property, because GetInt32 throws on a JSON null; the
        // round may omit it or hold null.
        int? winner = root.TryGetProperty("winningTeamIndex", out var won) ? won.GetInt32() : null;
        int? roundWinner = round.TryGetProperty("winningTeamIndex", out var roundWon) && roundWon.ValueKind == JsonValueKind.Number ? roundWon.GetInt32() : null;
        Assert.Equal(roundWinner, winner);
        // Team indices start at 1: team 2 compares teamScores[1] with teamScores[0]. Without a
        // winner the scores must be level.
        if (winner is int team)
            Assert.True(teamScores[team - 1] > teamScores[2 - team], $"team {team} won with the scores {string.Join(":", teamScores)}");
        else
            Assert.Equal(teamScores[0], teamScores[1]);
    }
}
