using System.Numerics;
using Skyrend;

namespace MatchBench;

/// <summary>
/// Watches one seeded match of the shipped mode for the play table: every missile from its launch to its end (its
/// seeker, whether its target's flares ever disrupted it, whether it damaged its target), and once a second after
/// the first minute of the round which way the living aircraft turn.
/// </summary>
public sealed class PlayObserver
{
    sealed class MissileRecord
    {
        public SensorType sensor;
        public bool flared;
        public bool hitTarget;
    }

    readonly Dictionary<int, MissileRecord> missilesById = new();
    readonly Dictionary<int, Vector3> headingsByVehicleId = new();
    readonly HashSet<int> seenThisSample = new();
    double nextSampleAt = -1;

    /// <summary>Samples after the round's first minute, and those in which 80 % or more of the aircraft circled the same way.</summary>
    public int circlingSamples, oneWaySamples;

    public void attach(SkyrendNativeServerRealtimeSimulation server)
    {
        var previous = server.missileExplodedEventListener;
        server.missileExplodedEventListener = exploded =>
        {
            previous?.Invoke(exploded);
            if (!missilesById.TryGetValue(exploded.missileId, out var record) || exploded.targetVehicleId is not { } target) return;
            record.hitTarget |= exploded.explosionEvent.impactsByTargetVehicleId.TryGetValue(target, out var impact) && impact.coreDamage > 0;
        };
    }

    public void addStep(SkyrendNativeServerRealtimeSimulation server)
    {
        foreach (var missile in server.localMissileStates)
        {
            if (!missilesById.TryGetValue(missile.id, out var record))
            {
                record = new MissileRecord { sensor = missile.moduleConfig.sensorType ?? SensorType.DataLinkOnly };
                missilesById[missile.id] = record;
            }

            if (missile.combinedMissileState.exists) record.flared |= missile.combinedMissileState.state.hasBeenFlared;
        }

        if (server.matchState.roundStartedAtSimulationTime is not { } roundStart || server.hasRoundEnded) return;
        double now = server.simulationTime;
        if (now < nextSampleAt) return;
        nextSampleAt = now + 1.0;
        sampleTurns(server, now - roundStart >= 60.0);
    }

    /// <summary>
    /// The turn of each living aircraft since the last sample, from its horizontal heading: left, right, or neither
    /// below 3° a second.
    /// </summary>
    void sampleTurns(SkyrendNativeServerRealtimeSimulation server, bool counts)
    {
        int living = 0, left = 0, right = 0;
        seenThisSample.Clear();
        foreach (var vehicle in server.localVehicleStates)
        {
            var combined = vehicle.combinedVehicleState;
            if (!combined.exists || combined.state.aircraftState == null || combined.reliableState.eliminatedAtTime.HasValue) continue;
            var velocity = combined.state.velocity;
            var heading = Vector3.Normalize(new Vector3(velocity.X, 0f, velocity.Z) + new Vector3(1e-6f, 0f, 0f));
            seenThisSample.Add(vehicle.id);
            living++;
            if (headingsByVehicleId.TryGetValue(vehicle.id, out var before))
            {
                float turn = Vector3.Cross(before, heading).Y;
                if (turn > MathF.Sin(3f * MathF.PI / 180f)) left++;
                else if (turn < -MathF.Sin(3f * MathF.PI / 180f)) right++;
            }

            headingsByVehicleId[vehicle.id] = heading;
        }

        foreach (int id in headingsByVehicleId.Keys.Where(id => !seenThisSample.Contains(id)).ToList()) headingsByVehicleId.Remove(id);
        if (!counts || living < 2) return;
        circlingSamples++;
        if (Math.Max(left, right) >= 0.8 * living) oneWaySamples++;
    }

    /// <summary>The missiles of one seeker kind: launched, hit their target, flared, flared and still hit.</summary>
    public (int launched, int hits, int flared, int flaredHits) missiles(SensorType sensor)
    {
        int launched = 0, hits = 0, flared = 0, flaredHits = 0;
        foreach (var record in missilesById.Values)
        {
            if (record.sensor != sensor) continue;
            launched++;
            if (record.hitTarget) hits++;
            if (!record.flared) continue;
            flared++;
            if (record.hitTarget) flaredHits++;
        }

        return (launched, hits, flared, flaredHits);
    }
}
