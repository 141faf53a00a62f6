namespace Engine;

/// <summary>
/// The generator of the world the thread runs in (<see cref="GameWorld.random"/>), seeded from the clock when the world
/// is made; presentation (particles, effects, sounds) draws from it. A simulation host draws from a
/// <see cref="RandomGenerator"/> of its own, so that presentation never moves the simulation's sequence.
/// </summary>
public static class Random
{
    /// <summary>The generator's full state, to save and restore.</summary>
    public struct State : IEquatable<State>
    {
        internal uint s0, s1, s2, s3;

        public readonly bool Equals(State other) => s0 == other.s0 && s1 == other.s1 && s2 == other.s2 && s3 == other.s3;

        public override readonly bool Equals(object? obj) => obj is State other && Equals(other);

        public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);

        public static bool operator ==(State a, State b) => a.Equals(b);

        public static bool operator !=(State a, State b) => !a.Equals(b);
    }

    /// <summary>The thread's world's generator itself.</summary>
    public static RandomGenerator generator => GameWorld.current.random;

    /// <summary>Seeds the generator; the same seed gives the same sequence.</summary>
    public static void InitState(int seed) => generator.InitState(seed);

    public static State state
    {
        get => generator.state;
        set => generator.state = value;
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public static float value => generator.value;

    /// <summary>A number in min..max, both ends included.</summary>
    public static float Range(float min, float max) => generator.Range(min, max);

    /// <summary>An integer from min (included) to max (excluded); min when they are equal. Works with max below min.</summary>
    public static int Range(int min, int max) => generator.Range(min, max);

    /// <summary>A point inside (or on) the unit sphere, uniformly.</summary>
    public static Vector3 insideUnitSphere => generator.insideUnitSphere;

    /// <summary>A point on the unit sphere, uniformly.</summary>
    public static Vector3 onUnitSphere => generator.onUnitSphere;

    /// <summary>A point inside (or on) the unit circle, uniformly.</summary>
    public static Vector2 insideUnitCircle => generator.insideUnitCircle;

    /// <summary>A uniformly random rotation.</summary>
    public static Quaternion rotation => generator.rotation;
}
