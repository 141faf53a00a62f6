using System.Numerics;

namespace Skyrend;

/// <summary>
/// The step's vehicles by where their centres are: a uniform grid over the ground plane, built once a step from a list
/// of vehicles, that answers which of them may lie within a distance of a point. A rule that looks only at vehicles
/// within its own reach walks the few it gets instead of the whole list, and gets them in the list's order, so what it
/// adds up, keeps first or breaks off at is what the walk of the whole list gives.
/// </summary>
/// <remarks>
/// The answer is a superset: every vehicle whose centre, as it was at the build, lies within the distance is in it, and
/// so may be others (the grid is flat, cells are whole, buckets are shared); the rule still tests each one itself. A
/// centre that is not finite or lies beyond the grid's coordinates, and a vehicle that (or whose parent) no longer
/// exists, is in every answer. Once <see cref="markMoved"/> says a vehicle was put somewhere else, every answer is the
/// whole list until the next build. Nothing is allocated per build or answer once the arrays have grown to the crowd.
/// </remarks>
internal sealed class VehicleNeighbourhood
{
    /// <summary>Metres a cell spans each way: a rule's reach of a few hundred metres meets four to nine cells.</summary>
    public const float cellSize = 800f;

    // Cells are hashed into a fixed number of buckets; two cells in one bucket only add candidates.
    const int bucketBits = 8;
    const int bucketCount = 1 << bucketBits;

    // Beyond this many cells a side a query reads the centres instead of the cells, and a coordinate beyond this many
    // cells from the origin is held outside the grid.
    const int maxQueryCellsPerSide = 16;
    const float maxCellCoordinate = 1 << 20;

    List<CombinedVehicleState>? builtFrom;
    int count;
    int builtStamp;
    bool moved;

    readonly int[] bucketStarts = new int[bucketCount + 1];
    int[] bucketOfVehicle = new int[64];
    Vector3[] centers = new Vector3[64];
    int[] vehiclesByBucket = new int[64];
    int[] seenAt = new int[64];
    int queryStamp;

    /// <summary>The vehicles whose centres the grid cannot place; they answer every query.</summary>
    readonly List<int> unplaced = new();

    /// <summary>
    /// Places every vehicle of the list by its centre now, for queries until the next build. The stamp names the
    /// build (the caller's step or loop), so that a query can tell it is asking about this very build.
    /// </summary>
    public void build(List<CombinedVehicleState> vehicles, int stamp)
    {
        builtFrom = vehicles;
        builtStamp = stamp;
        moved = false;
        count = vehicles.Count;
        unplaced.Clear();
        if (bucketOfVehicle.Length < count)
        {
            int size = Math.Max(count, 2 * bucketOfVehicle.Length);
            bucketOfVehicle = new int[size];
            centers = new Vector3[size];
            vehiclesByBucket = new int[size];
            seenAt = new int[size];
            queryStamp = 0;
        }

        Array.Clear(bucketStarts);
        for (int i = 0; i < count; i++)
        {
            // A vehicle that no longer exists, or hangs on one that does not, has no centre to place; whoever walks it
            // asks it as before.
            var vehicle = vehicles[i];
            Vector3 center = hasCentre(vehicle) ? vehicle.resolveCenter() : new Vector3(float.NaN);
            centers[i] = center;
            if (cellOf(center.X, out int cellX) && cellOf(center.Z, out int cellZ))
            {
                int bucket = bucketOf(cellX, cellZ);
                bucketOfVehicle[i] = bucket;
                bucketStarts[bucket + 1]++;
            }
            else
            {
                bucketOfVehicle[i] = -1;
                unplaced.Add(i);
            }
        }

        for (int bucket = 0; bucket < bucketCount; bucket++) bucketStarts[bucket + 1] += bucketStarts[bucket];
        // Filled from each bucket's end backwards, so that a bucket lists its vehicles in the list's order.
        Span<int> ends = stackalloc int[bucketCount];
        for (int bucket = 0; bucket < bucketCount; bucket++) ends[bucket] = bucketStarts[bucket + 1];
        for (int i = count - 1; i >= 0; i--)
        {
            int bucket = bucketOfVehicle[i];
            if (bucket >= 0) vehiclesByBucket[--ends[bucket]] = i;
        }
    }

    /// <summary>A vehicle of the build was put somewhere else than where it was placed: queries answer the whole list until the next build.</summary>
    public void markMoved() => moved = true;

    /// <summary>Forgets the build: queries answer the whole list of whoever asks.</summary>
    public void clear()
    {
        builtFrom = null;
        count = 0;
        unplaced.Clear();
    }

    /// <summary>
    /// Fills <paramref name="indices"/> with the places in <paramref name="vehicles"/>, rising, of the vehicles that may
    /// lie within <paramref name="distance"/> of <paramref name="point"/>: a superset of those that do, when the grid
    /// was built from this very list under this stamp and nothing moved since; else every place of the list.
    /// </summary>
    public void gather(List<CombinedVehicleState> vehicles, int stamp, Vector3 point, float distance, List<int> indices)
    {
        indices.Clear();
        // A rule's own test in floats may let a vehicle a hair beyond the distance pass: the cells are taken a metre
        // and a ten-thousandth wider, far more than the rounding of a test of offsets within the map.
        distance += 1f + distance * 1e-4f;
        if (!ReferenceEquals(vehicles, builtFrom) || stamp != builtStamp || moved || vehicles.Count != count || !(distance >= 0f)
            || !(MathF.Abs(point.X) < float.MaxValue && MathF.Abs(point.Y) < float.MaxValue && MathF.Abs(point.Z) < float.MaxValue))
        {
            for (int i = 0; i < vehicles.Count; i++) indices.Add(i);
            return;
        }

        // A reach over more cells than there are vehicles is answered from the centres themselves, in one pass in the
        // list's order: fewer looks than the cells would take.
        if (!cellOf(point.X - distance, out int lowX) || !cellOf(point.X + distance, out int highX)
            || !cellOf(point.Z - distance, out int lowZ) || !cellOf(point.Z + distance, out int highZ)
            || highX - lowX >= maxQueryCellsPerSide || highZ - lowZ >= maxQueryCellsPerSide || (highX - lowX + 1) * (highZ - lowZ + 1) > count)
        {
            float squared = distance * distance;
            for (int i = 0; i < count; i++)
            {
                if (bucketOfVehicle[i] < 0 || !(Vector3.DistanceSquared(centers[i], point) > squared)) indices.Add(i);
            }

            return;
        }

        if (++queryStamp == int.MaxValue)
        {
            Array.Clear(seenAt);
            queryStamp = 1;
        }

        int stampNow = queryStamp;
        foreach (int index in unplaced)
        {
            seenAt[index] = stampNow;
            indices.Add(index);
        }

        for (int cellX = lowX; cellX <= highX; cellX++)
        {
            for (int cellZ = lowZ; cellZ <= highZ; cellZ++)
            {
                int bucket = bucketOf(cellX, cellZ);
                for (int slot = bucketStarts[bucket]; slot < bucketStarts[bucket + 1]; slot++)
                {
                    int index = vehiclesByBucket[slot];
                    if (seenAt[index] == stampNow) continue;
                    seenAt[index] = stampNow;
                    indices.Add(index);
                }
            }
        }

        // Cells and buckets come in their own order: the rule walks the list's.
        if (indices.Count > 1) System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices).Sort();
    }

    /// <summary>Whether the vehicle and every vehicle it hangs on exist, so that its centre can be worked out.</summary>
    static bool hasCentre(CombinedVehicleState vehicle)
    {
        // A chain longer than any crowd is a loop: no centre.
        for (int depth = 0; depth < 64; depth++)
        {
            if (!vehicle.exists) return false;
            if (vehicle.parentCombinedVehicleState is not { } parent) return true;
            vehicle = parent;
        }

        return false;
    }

    /// <summary>The cell along one axis, or false for a coordinate the grid does not hold (not finite, or too far out).</summary>
    static bool cellOf(float coordinate, out int cell)
    {
        float scaled = coordinate / cellSize;
        if (!(MathF.Abs(scaled) < maxCellCoordinate))
        {
            cell = 0;
            return false;
        }

        cell = (int)MathF.Floor(scaled);
        return true;
    }

    static int bucketOf(int cellX, int cellZ) => (int)(((uint)cellX * 73856093u ^ (uint)cellZ * 19349663u) >> (32 - bucketBits));
}
