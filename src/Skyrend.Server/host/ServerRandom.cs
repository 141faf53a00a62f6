using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// The match server's own random generator: every draw of the server's step, its AI and its game modes comes from
/// here, reseeded where each shot and launch reseeds it, so that what the client of the same process draws for its
/// particles and effects never moves the server's sequence. Each world has its own generator and seed, so two matches
/// in one process draw as each would alone.
/// </summary>
public static class ServerRandom
{
    /// <summary>The generator of the world this thread runs in.</summary>
    public static RandomGenerator generator => GameWorld.current.part<State>().generator;

    /// <summary>The seed of a repeatable run in this thread's world, or null for a run seeded by the clock.</summary>
    public static int? runSeed => GameWorld.current.part<State>().runSeed;

    /// <summary>
    /// Makes the run of this thread's world repeatable from a seed: its generator and the engine's start from it, and
    /// missile launches reseed from it instead of the clock. Null goes back to clock seeding for the launches; the
    /// generators keep their sequences.
    /// </summary>
    public static void seed(int? value)
    {
        var state = GameWorld.current.part<State>();
        state.runSeed = value;
        if (value is not { } seedValue) return;
        state.generator.InitState(seedValue);
        Engine.Random.InitState(seedValue);
    }

    /// <summary>The seed a missile launch reseeds the generator with: the run's seed and the missile, else the clock.</summary>
    public static int launchSeed(int missileId) =>
        runSeed is { } seedValue ? unchecked(seedValue * 7919 + missileId) : (int)(ProcessTime.seconds * 10000.0);

    /// <summary>One world's server generator and the seed its run was given.</summary>
    public sealed class State
    {
        // Worlds made in the same tick still draw different sequences until seeded.
        public readonly RandomGenerator generator;
        public int? runSeed;

        public State() => generator = new RandomGenerator(Environment.TickCount ^ System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this));
    }
}
