using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Debug = Engine.Debug;

namespace Skyrend;

/// <summary>
/// Samples, on a regular grid over the map's volume, how far one can fly from each grid point in 40 directions
/// before hitting the map's colliders, for a flight planner to query with a trilinear blend anywhere.
/// </summary>
internal sealed class MapNavMeshComponent : Behaviour
{
    /// <summary>How far each ray looks; a direction with nothing in reach counts as this far.</summary>
    public const float rayLength = 1000f;

    /// <summary>The largest grid a build takes on (40 rays per point); a bigger one is a scene mistake, refused with an error.</summary>
    public const int maximumChunkCount = 200_000;

    [Copied] public Vector3 offset = Vector3.Zero;
    [Copied] public Vector3 bounds = new(10000f, 2000f, 10000f);
    [Copied] public float chunkSize = 300f;
    [Copied] public float debugAlpha = 0.1f;
    [Copied] public bool needsRefresh;
    [Copied] public bool shouldDraw;
    // The grid is each instance's own, built when it is enabled: a copy builds its own.
    public MapNavMeshChunk[,,] chunks { get; private set; } = new MapNavMeshChunk[0, 0, 0];
    public int chunksCountX { get; private set; }
    public int chunksCountY { get; private set; }
    public int chunksCountZ { get; private set; }
    public readonly List<Vector3> directionsToEvaluate = new();

    protected override void OnEnable() => refresh();

    protected override void Update()
    {
        if (!needsRefresh) return;
        needsRefresh = false;
        refresh();
    }

    /// <summary>Builds the grid from the component's position (its origin) and local scale (its extent).</summary>
    public void refresh()
    {
        var watch = Stopwatch.StartNew();
        directionsToEvaluate.Clear();
        for (int pitch = -90; pitch <= 90; pitch += 45)
        {
            for (int yaw = 0; yaw < 360; yaw += 45)
            {
                directionsToEvaluate.Add(Vector3.Transform(Vector3.UnitZ, Rotations.Euler(pitch, yaw, 0f)));
            }
        }

        offset = transform.position;
        bounds = transform.localScale;
        chunks = new MapNavMeshChunk[0, 0, 0];
        chunksCountX = chunksCountY = chunksCountZ = 0;
        if (!(chunkSize > 0f))
        {
            Debug.LogError("MapNavMeshComponent.refresh: chunkSize must be above 0, got " + chunkSize.ToString(CultureInfo.InvariantCulture));
            return;
        }

        double countX = Math.Floor(bounds.X / chunkSize), countY = Math.Floor(bounds.Y / chunkSize), countZ = Math.Floor(bounds.Z / chunkSize);
        double total = Math.Max(0.0, countX) * Math.Max(0.0, countY) * Math.Max(0.0, countZ);
        if (!(total <= maximumChunkCount))
        {
            Debug.LogError("MapNavMeshComponent.refresh: a grid of " + countX.ToString(CultureInfo.InvariantCulture) + " x "
                           + countY.ToString(CultureInfo.InvariantCulture) + " x " + countZ.ToString(CultureInfo.InvariantCulture)
                           + " chunks is above the limit of " + maximumChunkCount.ToString(CultureInfo.InvariantCulture));
            return;
        }

        chunksCountX = (int)Math.Max(0.0, countX);
        chunksCountY = (int)Math.Max(0.0, countY);
        chunksCountZ = (int)Math.Max(0.0, countZ);
        chunks = new MapNavMeshChunk[chunksCountX, chunksCountY, chunksCountZ];
        int raycasts = 0;
        for (int x = 0; x < chunksCountX; x++)
        {
            for (int y = 0; y < chunksCountY; y++)
            {
                for (int z = 0; z < chunksCountZ; z++)
                {
                    Vector3 point = offset + new Vector3(x, y, z) * chunkSize;
                    var distances = new float[directionsToEvaluate.Count];
                    for (int i = 0; i < distances.Length; i++)
                    {
                        distances[i] = Physics.Raycast(point, directionsToEvaluate[i], out RaycastHit hit, rayLength) ? hit.distance : rayLength;
                        raycasts++;
                    }

                    chunks[x, y, z] = MapNavMeshChunk.of(distances);
                }
            }
        }

        Debug.Log("MapNavMeshComponent.refresh: " + ((long)watch.Elapsed.TotalMilliseconds).ToString(CultureInfo.InvariantCulture)
                  + "ms, total raycasts: " + raycasts.ToString(CultureInfo.InvariantCulture));
    }

    public MapNavMeshChunk getChunkOrDefault(int x, int y, int z) =>
        x < 0 || y < 0 || z < 0 || x >= chunksCountX || y >= chunksCountY || z >= chunksCountZ ? default : chunks[x, y, z];

    /// <summary>
    /// The trilinear blend of the eight grid points around the location. Cells past the grid's last point (and
    /// locations outside it) take the nearest grid points, so the blend never mixes in a chunk without distances;
    /// an empty grid gives the default chunk.
    /// </summary>
    public MapNavMeshChunk getBlendedNavMeshChunk(Vector3 location)
    {
        if (chunksCountX == 0 || chunksCountY == 0 || chunksCountZ == 0) return default;
        Vector3 relative = location - offset;
        int ix = (int)MathF.Floor(relative.X / chunkSize), iy = (int)MathF.Floor(relative.Y / chunkSize), iz = (int)MathF.Floor(relative.Z / chunkSize);
        float tx = (relative.X - ix * chunkSize) / chunkSize, ty = (relative.Y - iy * chunkSize) / chunkSize, tz = (relative.Z - iz * chunkSize) / chunkSize;

        MapNavMeshChunk at(int dx, int dy, int dz) => getChunkOrDefault(
            Math.Clamp(ix + dx, 0, chunksCountX - 1), Math.Clamp(iy + dy, 0, chunksCountY - 1), Math.Clamp(iz + dz, 0, chunksCountZ - 1));

        var x00 = lerp(at(0, 0, 0), at(1, 0, 0), tx);
        var x01 = lerp(at(0, 0, 1), at(1, 0, 1), tx);
        var x10 = lerp(at(0, 1, 0), at(1, 1, 0), tx);
        var x11 = lerp(at(0, 1, 1), at(1, 1, 1), tx);
        var lower = lerp(x00, x01, tz);
        var upper = lerp(x10, x11, tz);
        return lerp(lower, upper, ty);
    }

    public static MapNavMeshChunk lerp(MapNavMeshChunk a, MapNavMeshChunk b, float t) => a.interpolate(b, t);
}
