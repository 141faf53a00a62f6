using System.Numerics;
using System.Runtime.Intrinsics;

namespace Engine;

/// <summary>
/// Axis-aligned boxes one array per bound, padded to whole vectors so that a box test can take a vector of them at a
/// time. The arrays only grow: whoever fills them knows how many boxes they hold.
/// </summary>
internal sealed class BoxLanes
{
    public float[] minX = [], minY = [], minZ = [], maxX = [], maxY = [], maxZ = [];

    /// <summary>Room for <paramref name="count"/> boxes and the padding of the last vector.</summary>
    public void reserve(int count)
    {
        int padded = (count + Vector256<float>.Count - 1) / Vector256<float>.Count * Vector256<float>.Count;
        if (minX.Length >= padded) return;
        int length = Math.Max(padded, 2 * minX.Length);
        Array.Resize(ref minX, length);
        Array.Resize(ref minY, length);
        Array.Resize(ref minZ, length);
        Array.Resize(ref maxX, length);
        Array.Resize(ref maxY, length);
        Array.Resize(ref maxZ, length);
    }

    /// <summary>
    /// How much farther than its bound a ray's box test may enter a box, and more: the test's rounding puts an entry
    /// a few float steps of the coordinates and the parameter beyond the box's true distance (parts in ten million, a
    /// millimetre at a few kilometres), and a unit direction's length is within as little of 1.
    /// </summary>
    public static float reachSlack(float reach) => 1f + 1e-4f * reach;

    /// <summary>
    /// Whether box <paramref name="i"/> widened by <paramref name="w"/> may hold a point within the reach of the origin,
    /// with <see cref="reachSlack"/> to spare (a reach that is not a finite number keeps every box).
    /// </summary>
    public bool mayLieWithinReach(int i, float ox, float oy, float oz, float w, float reach)
    {
        float dx = outside(ox, minX[i] - w, maxX[i] + w), dy = outside(oy, minY[i] - w, maxY[i] + w), dz = outside(oz, minZ[i] - w, maxZ[i] + w);
        float limit = reach + reachSlack(reach);
        return !(dx * dx + dy * dy + dz * dz > limit * limit);
    }

    static float outside(float o, float min, float max) => o < min ? min - o : o > max ? o - max : 0f;

    /// <summary>
    /// Fills these lanes with the boxes of <paramref name="source"/>'s first <paramref name="count"/> that may lie within
    /// the reach (<see cref="mayLieWithinReach"/>), copied to the bit in their order, and <paramref name="places"/> with
    /// their places there; returns how many. A vector of boxes is measured at a time: the distance along each axis
    /// outside the box, none inside, the sum of their squares against the reach's with its slack; a lane that is not a
    /// number is kept.
    /// </summary>
    public int keepWithinReach(BoxLanes source, int count, float ox, float oy, float oz, float w, float reach, int[] places)
    {
        reserve(count);
        float[] fromMinX = source.minX, fromMinY = source.minY, fromMinZ = source.minZ, fromMaxX = source.maxX, fromMaxY = source.maxY,
            fromMaxZ = source.maxZ;
        float[] toMinX = minX, toMinY = minY, toMinZ = minZ, toMaxX = maxX, toMaxY = maxY, toMaxZ = maxZ;
        float limit = reach + reachSlack(reach);
        int n = 0;
        for (int first = 0; first < count; first += Vector256<float>.Count)
        {
            uint kept = Vector256.IsHardwareAccelerated ? keptLanes(source, first, ox, oy, oz, w, limit * limit) : keptOneByOne(source, first, ox, oy, oz, w, reach);
            for (; kept != 0; kept &= kept - 1)
            {
                int i = first + BitOperations.TrailingZeroCount(kept);
                if (i >= count) break;
                places[n] = i;
                toMinX[n] = fromMinX[i];
                toMinY[n] = fromMinY[i];
                toMinZ[n] = fromMinZ[i];
                toMaxX[n] = fromMaxX[i];
                toMaxY[n] = fromMaxY[i];
                toMaxZ[n] = fromMaxZ[i];
                n++;
            }
        }

        return n;
    }

    uint keptOneByOne(BoxLanes source, int first, float ox, float oy, float oz, float w, float reach)
    {
        uint bits = 0;
        for (int i = 0; i < Vector256<float>.Count; i++)
        {
            if (source.mayLieWithinReach(first + i, ox, oy, oz, w, reach)) bits |= 1u << i;
        }

        return bits;
    }

    static uint keptLanes(BoxLanes source, int first, float ox, float oy, float oz, float w, float limitSquared)
    {
        Vector256<float> wide = Vector256.Create(w);
        Vector256<float> dx = outside(Vector256.Create(ox), Vector256.Create(source.minX, first) - wide, Vector256.Create(source.maxX, first) + wide);
        Vector256<float> dy = outside(Vector256.Create(oy), Vector256.Create(source.minY, first) - wide, Vector256.Create(source.maxY, first) + wide);
        Vector256<float> dz = outside(Vector256.Create(oz), Vector256.Create(source.minZ, first) - wide, Vector256.Create(source.maxZ, first) + wide);
        Vector256<float> squared = dx * dx + dy * dy + dz * dz;
        return ~Vector256.GreaterThan(squared, Vector256.Create(limitSquared)).ExtractMostSignificantBits() & 0xFFu;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static Vector256<float> outside(Vector256<float> o, Vector256<float> min, Vector256<float> max) =>
        Vector256.Max(Vector256.Max(min - o, o - max), Vector256<float>.Zero);
}
