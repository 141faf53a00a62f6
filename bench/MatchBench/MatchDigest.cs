using System.Numerics;
using Skyrend;

namespace MatchBench;

/// <summary>
/// A fingerprint of a seeded match's motion: after every step, each vehicle's id, location, rotation and velocities
/// folded bit for bit (FNV-1a, 64 bits). Two builds that play the same match to the last bit of every step end with
/// the same digest; any difference anywhere, even one that leaves the scores alone, changes it.
/// </summary>
public sealed class MatchDigest
{
    ulong hash = 14695981039346656037UL;
    public long steps { get; private set; }

    public ulong value => hash;

    void add(uint bits)
    {
        for (int i = 0; i < 4; i++)
        {
            hash = (hash ^ (bits & 0xFF)) * 1099511628211UL;
            bits >>= 8;
        }
    }

    void add(float value) => add(BitConverter.SingleToUInt32Bits(value));

    void add(Vector3 value)
    {
        add(value.X);
        add(value.Y);
        add(value.Z);
    }

    public void addStep(SkyrendNativeServerRealtimeSimulation server)
    {
        steps++;
        foreach (var vehicle in server.localVehicleStates)
        {
            var state = vehicle.combinedVehicleState.state;
            add((uint)vehicle.id);
            add(state.location);
            Quaternion rotation = state.rotation;
            add(new Vector3(rotation.X, rotation.Y, rotation.Z));
            add(rotation.W);
            add(state.velocity);
            if (state.aircraftState is { } aircraft) add(aircraft.angularVelocity);
        }
    }
}
