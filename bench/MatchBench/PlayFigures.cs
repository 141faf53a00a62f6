/*
 * Turns one finished match into a flat set of counts and carries them from the process that played
 * it to the one that builds the table. The match's process calls `of` once the match is over, then
 * prints `line`; the parent finds that line by its prefix and gives it to `parse`. The properties
 * keep public setters so that the JSON serializer can fill them on the way back.
 */
using System.Text.Json;
using Skyrend;

namespace MatchBench;

/// <summary>What one seeded match of the shipped mode gives the play table; one JSON line from its process.</summary>
public sealed class PlayFigures
{
    public int seed { get; set; }

    /// <summary>The winning team, 0 for a draw.</summary>
    public int winner { get; set; }
    public bool reachedKillLimit { get; set; }
    public Dictionary<string, int> deathsByCause { get; set; } = new();
    public int gunFinalBlows { get; set; }
    public int missileFinalBlows { get; set; }

    /// <summary>Seconds from the round's spawn to the first death by a weapon; none when no weapon killed.</summary>
    public double? firstWeaponKillSeconds { get; set; }
    public int irLaunched { get; set; }
    public int irHits { get; set; }
    public int irFlared { get; set; }
    public int irFlaredHits { get; set; }
    public int radarLaunched { get; set; }
    public int radarHits { get; set; }
    public int radarFlared { get; set; }
    public int radarFlaredHits { get; set; }
    public int circlingSamples { get; set; }
    public int oneWaySamples { get; set; }

    public const string linePrefix = "PLAY ";

    public string line() => linePrefix + JsonSerializer.Serialize(this);

    /// <summary>
    /// The prefix is cut off by length without being checked, so the caller must pass only lines
    /// that start with it. A JSON `null` after it ends in the FormatException.
    /// </summary>
    public static PlayFigures parse(string line) =>
        JsonSerializer.Deserialize<PlayFigures>(line[linePrefix.Length..]) ?? throw new FormatException("An empty play line: " + line);

    /// <summary>The figures of a finished match, from the server's own records and what the observer saw.</summary>
    public static PlayFigures of(int seed, SkyrendNativeServerRealtimeSimulation server, PlayObserver observer)
    {
        var figures = new PlayFigures { seed = seed, winner = server.getMatchWinningTeamIndex() ?? 0 };
        // Each listed cause starts at zero because the increment below needs the key to exist, and
        // so that causes nobody died of still show in the line.
        foreach (var cause in DeathCauseNames.all) figures.deathsByCause[DeathCauseNames.of(cause)] = 0;
        foreach (int team in server.teamIndices)
        {
            // Team indices count from 1 and `teamStates` from 0, hence `team - 1`. One completed
            // round at the required score is enough; a team without a required score is passed
            // over.
            if (server.getScoreRequiredToEndRound(team) is { } required && server.completedRounds.Any(round => round.teamStates[team - 1].roundScore >= required))
            {
                figures.reachedKillLimit = true;
            }
        }

        // Times count from the first completed round, or from the current round when none has
        // completed.
        double roundStart = server.completedRounds.Count > 0 ? server.completedRounds[0].startedAtSimulationTime : server.matchState.roundStartedAtSimulationTime ?? 0;
        foreach (var death in server.deathRecords)
        {
            figures.deathsByCause[DeathCauseNames.of(death.cause)]++;
            // A death without a weapon module counts under its cause only, not as a final blow.
            if (death.weaponModuleConfigId is not { } module) continue;
            if (server.configContext.getConfig<ModuleConfig>(module).cannonConfig != null) figures.gunFinalBlows++;
            else figures.missileFinalBlows++;
            // `??=` keeps the first weapon death in record order: with a round start of 5 and
            // weapon deaths at 47.5 and 60, the figure stays 42.5.
            figures.firstWeaponKillSeconds ??= death.simulationTime - roundStart;
        }

        (figures.irLaunched, figures.irHits, figures.irFlared, figures.irFlaredHits) = observer.missiles(SensorType.IR);
        (figures.radarLaunched, figures.radarHits, figures.radarFlared, figures.radarFlaredHits) = observer.missiles(SensorType.Radar);
        (figures.circlingSamples, figures.oneWaySamples) = (observer.circlingSamples, observer.oneWaySamples);
        return figures;
    }
}
