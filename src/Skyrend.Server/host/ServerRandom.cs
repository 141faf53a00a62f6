using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The match server's own random generator: every draw of the server's step, its AI and its game modes comes from
/// here, reseeded where each shot and launch reseeds it, so that what the client of the same process draws for its
/// particles and effects never moves the server's sequence.
/// </summary>
public static class ServerRandom
{
    public static readonly RandomGenerator generator = new(Environment.TickCount);

    /// <summary>The seed of a repeatable run, or null for a run seeded by the clock.</summary>
    public static int? runSeed { get; private set; }

    /// <summary>
    /// Makes the run repeatable from a seed: this generator and the engine's start from it, and missile launches
    /// reseed from it instead of the clock. Null goes back to clock seeding for the launches; the generators keep
    /// their sequences.
    /// </summary>
    public static void seed(int? value)
    {
        runSeed = value;
        if (value is not { } seedValue) return;
        generator.InitState(seedValue);
        Engine.Random.InitState(seedValue);
    }

    /// <summary>The seed a missile launch reseeds the generator with: the run's seed and the missile, else the clock.</summary>
    public static int launchSeed(int missileId) =>
        runSeed is { } seedValue ? unchecked(seedValue * 7919 + missileId) : (int)(ProcessTime.seconds * 10000.0);
}
