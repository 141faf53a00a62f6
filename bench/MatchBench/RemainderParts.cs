using System.Globalization;
using System.Text;
using Skyrend;

namespace MatchBench;

/// <summary>
/// The parts of the step outside the performance metrics' four figures, from the server's own step timings, added up
/// over the match: what the "untimed remainder" is made of, and what is left of it once they are named.
/// </summary>
public sealed class RemainderParts
{
    static readonly string[] labels =
    [
        "flight models and missile flight", "vehicle upkeep", "transform writes", "body placement", "body read-back and collisions",
        "potential locks", "rest of the vehicle loop", "team plans and area effects", "bullets, countermeasures and missiles",
        "mission and rules", "match flow", "respawns", "time scale, member performance and metrics", "scheduled logic and script",
    ];

    readonly double[] seconds = new double[labels.Length];
    int steps;

    /// <summary>Adds the step the server has just run.</summary>
    public void add(SkyrendNativeServerRealtimeSimulation server)
    {
        var timings = server.currentStepTimings;
        var metrics = server.currentFramePerformanceMetrics;
        // The metrics' own figures inside the loop are theirs; what the loop spends besides them and the potential locks is its rest.
        double loopRest = timings.vehicleLoop - timings.potentialLocks - metrics.updateAiTime - metrics.updateVehicleAwareness - metrics.updateMissileLocking;
        ReadOnlySpan<double> step =
        [
            server.lastStateStepsSeconds, timings.vehicleUpkeep, timings.transformWrites, timings.bodyPlacement, timings.bodyReadBack,
            timings.potentialLocks, loopRest, timings.plansAndAreaEffects, timings.weaponsInFlight,
            timings.missionAndRules, timings.matchFlow, timings.respawns, timings.closingUpkeep, server.lastAfterGameStepSeconds,
        ];
        for (int i = 0; i < seconds.Length; i++) seconds[i] += step[i];
        steps++;
    }

    /// <summary>The named parts in milliseconds per step, largest first, and what of the remainder is still untimed.</summary>
    public string row(string name, double untimedMilliseconds)
    {
        var text = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "{0,-22} the untimed remainder's parts per step:", name));
        double named = 0;
        foreach (int i in Enumerable.Range(0, labels.Length).OrderByDescending(i => seconds[i]))
        {
            double milliseconds = seconds[i] * 1000 / Math.Max(steps, 1);
            named += milliseconds;
            text.Append(string.Format(CultureInfo.InvariantCulture, " {0} {1:F3} ms,", labels[i], milliseconds));
        }

        text.Append(string.Format(CultureInfo.InvariantCulture, " left untimed {0:F3} ms", untimedMilliseconds - named));
        return text.ToString();
    }
}
