namespace Engine;

/// <summary>
/// A seedable generator (xorshift128): a seed (or a saved <see cref="State"/>) reproduces its sequence. Each host of
/// a simulation owns one, so that what one host draws never moves another's sequence; <see cref="Random"/> is the
/// engine's own, for presentation.
/// </summary>
public sealed class RandomGenerator
{
    Random.State current;

    /// <summary>A generator seeded with <paramref name="seed"/>; the same seed gives the same sequence.</summary>
    public RandomGenerator(int seed) => InitState(seed);

    /// <summary>Seeds the generator; the same seed gives the same sequence.</summary>
    public void InitState(int seed)
    {
        // Spread the seed over four words with a multiplicative recurrence; xorshift needs a non-zero state.
        uint x = (uint)seed;
        current.s0 = x;
        current.s1 = x = 1812433253u * (x ^ (x >> 30)) + 1;
        current.s2 = x = 1812433253u * (x ^ (x >> 30)) + 2;
        current.s3 = 1812433253u * (x ^ (x >> 30)) + 3;
        if ((current.s0 | current.s1 | current.s2 | current.s3) == 0) current.s3 = 1;
    }

    public Random.State state
    {
        get => current;
        set => current = (value.s0 | value.s1 | value.s2 | value.s3) == 0 ? throw new ArgumentException("An all-zero state is not valid", nameof(value)) : value;
    }

    uint next()
    {
        uint t = current.s0 ^ (current.s0 << 11);
        current.s0 = current.s1;
        current.s1 = current.s2;
        current.s2 = current.s3;
        current.s3 = current.s3 ^ (current.s3 >> 19) ^ t ^ (t >> 8);
        return current.s3;
    }

    /// <summary>A number in 0..1, both ends included.</summary>
    public float value => (next() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>A number in min..max, both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>An integer from min (included) to max (excluded); min when they are equal. Works with max below min.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        if (max > min) return (int)(min + (long)(next() % (ulong)((long)max - min)));
        return (int)(min - (long)(next() % (ulong)((long)min - max)));
    }

    /// <summary>A point inside (or on) the unit sphere, uniformly.</summary>
    public Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point on the unit sphere, uniformly.</summary>
    public Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A point inside (or on) the unit circle, uniformly.</summary>
    public Vector2 insideUnitCircle
    {
        get
        {
            float r = MathF.Sqrt(value);
            float angle = Range(0f, 2f * MathF.PI);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A uniformly random rotation.</summary>
    public Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = Range(0f, 2f * MathF.PI), u3 = Range(0f, 2f * MathF.PI);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return Rotations.Normalize(new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3)));
        }
    }
}
