/*
 * Checks a grid component that casts 40 rays from each grid point, keeps the clear distance per
 * direction and blends neighbouring points for a position in between. grid() sets the place,
 * extent and chunk size while the object is inactive, because activating it builds the grid at
 * once. Tests then read the chunks, or overwrite them with short hand-made ones to check the
 * blend. The ray count is visible only in the log line of the refresh, so several tests read it
 * there.
 */
using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>The navigation grid cast over a map's colliders and its blended lookups.</summary>
public sealed class MapNavMeshTests : SkyrendLuaTestBase
{
    /// <summary>
    /// The extent goes into the object's scale, and the count per axis is the extent divided by the
    /// chunk size: 2400 / 1200 gives 2.
    /// </summary>
    static MapNavMeshComponent grid(Vector3 position, Vector3 extent, float chunkSize = 300f)
    {
        var go = new GameObject("nav-mesh");
        // Kept inactive so that the component does not build its grid before its chunk size is
        // set.
        go.SetActive(false);
        go.transform.position = position;
        go.transform.localScale = extent;
        var component = go.AddComponent<MapNavMeshComponent>();
        component.chunkSize = chunkSize;
        go.SetActive(true);
        return component;
    }

    [Fact]
    public void EachGridPointCastsFortyRaysAndAWallShortensTheRaysThatMeetIt()
    {
        // A wall 100 m ahead (+z) of the first grid point, well out of the second one's reach.
        var wall = new GameObject("wall").AddComponent<BoxCollider>();
        wall.transform.position = new Vector3(0f, 0f, 5100f);
        wall.size = new Vector3(50f, 50f, 2f);
        frames();

        // The wall has to be in place by now, since the rays are cast inside this call. Two grid
        // points with 40 rays each give the 80 in the log.
        var component = grid(new Vector3(0f, 0f, 5000f), new Vector3(1200f, 1200f, 2400f), chunkSize: 1200f);

        Assert.Equal((1, 1, 2), (component.chunksCountX, component.chunksCountY, component.chunksCountZ));
        Assert.Contains(messages(LogType.Log), line => line.StartsWith("MapNavMeshComponent.refresh: ", StringComparison.Ordinal) && line.EndsWith("ms, total raycasts: 80", StringComparison.Ordinal));
        Assert.Equal(40, component.directionsToEvaluate.Count);
        // Pitch -90 (straight up) comes first, then the level ring whose first direction is forward.
        Assert.True(Vector3.Distance(Vector3.UnitY, component.directionsToEvaluate[0]) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, component.directionsToEvaluate[16]) < 1e-5f);

        var near = component.chunks[0, 0, 0];
        // The wall is 2 thick around 5100, so its near face lies at 5099, 99 from the point at
        // 5000.
        Assert.Equal(99f, near.safeDistanceByDirection![16], 2);
        Assert.Equal(99f, near.worstSafeDistance, 2);
        // The second grid point sits 1200 m on, the wall out of its reach behind it: open sky in all 40 directions.
        Assert.Equal(Enumerable.Repeat(1000f, 40), component.chunks[0, 0, 1].safeDistanceByDirection!);
        Assert.Equal(1000f, component.chunks[0, 0, 1].worstSafeDistance);
    }

    [Fact]
    public void TheBlendIsExactOnAGridPointAndLinearBetweenTwo()
    {
        var component = grid(Vector3.Zero, new Vector3(300f, 300f, 600f));
        // Chunks with two directions replace the cast ones, which keeps the blend easy to work out
        // by hand.
        component.chunks[0, 0, 0] = MapNavMeshChunk.of([100f, 400f]);
        component.chunks[0, 0, 1] = MapNavMeshChunk.of([300f, 200f]);

        var onPoint = component.getBlendedNavMeshChunk(new Vector3(0f, 0f, 300f));
        Assert.Equal([300f, 200f], onPoint.safeDistanceByDirection!);
        Assert.Equal(200f, onPoint.worstSafeDistance);

        var quarter = component.getBlendedNavMeshChunk(new Vector3(0f, 0f, 75f));
        // 75 of 300 is a weight of 0.25: 100 + 0.25 x 200 = 150 and 400 - 0.25 x 200 = 350.
        Assert.Equal([150f, 350f], quarter.safeDistanceByDirection!);
        // The worst distance is the smallest of the blended ones. Blending the two worst values,
        // 100 and 200, would give 125.
        Assert.Equal(150f, quarter.worstSafeDistance);

        // Past the last point and outside the grid the nearest points count; no neighbour without distances is mixed in.
        Assert.Equal([300f, 200f], component.getBlendedNavMeshChunk(new Vector3(900f, -50f, 2000f)).safeDistanceByDirection!);
        Assert.Equal([100f, 400f], component.getBlendedNavMeshChunk(new Vector3(-900f, 0f, -10f)).safeDistanceByDirection!);
    }

    /// <summary>
    /// The first case has only 200 on y for chunks of 300, which rounds down to none and is no
    /// error. A chunk size of 0 and 100,000 points per axis are errors.
    /// </summary>
    [Theory]
    [InlineData(1000f, 200f, 1000f, 300f, false)]
    [InlineData(1000f, 1000f, 1000f, 0f, true)]
    [InlineData(1_000_000f, 1_000_000f, 1_000_000f, 10f, true)]
    public void AGridSmallerThanAChunkOrBeyondTheLimitCastsNothing(float x, float y, float z, float chunkSize, bool logsError)
    {
        var component = grid(Vector3.Zero, new Vector3(x, y, z), chunkSize);

        Assert.Equal(0, component.chunksCountX * component.chunksCountY * component.chunksCountZ);
        Assert.Equal(logsError, messages(LogType.Error).Any(line => line.StartsWith("MapNavMeshComponent.refresh: ", StringComparison.Ordinal)));
        // A refresh line need not be there, but one that is must report no casts.
        Assert.DoesNotContain(messages(LogType.Log), line => line.StartsWith("MapNavMeshComponent.refresh: ", StringComparison.Ordinal) && !line.EndsWith("total raycasts: 0", StringComparison.Ordinal));
        // Lookups on an empty grid give the default chunk instead of throwing.
        Assert.Equal(default, component.getBlendedNavMeshChunk(Vector3.One));
        Assert.Equal(0, component.getChunkOrDefault(0, 0, 0).worstSafeDistance);
    }

    [Fact]
    public void ARequestedRefreshRebuildsOnTheNextFrame()
    {
        var component = grid(Vector3.Zero, new Vector3(300f, 300f, 300f));
        component.transform.localScale = new Vector3(600f, 300f, 300f);
        // The flag asks for the rebuild; the next frame does it and clears the flag. The doubled x
        // extent then gives 600 / 300 = 2 chunks.
        component.needsRefresh = true;
        frames();
        Assert.Equal((2, false), (component.chunksCountX, component.needsRefresh));
    }

    [Fact]
    public void TheShippedMapCastsItsCoarseGridOverItsIslandsOnce()
    {
        SkyrendUnityGlobals.registerTemplateComponents();
        var map = MapScenes.addToActiveScene("archipelago", false);
        try
        {
            var component = map.GetComponentInChildren<MapNavMeshComponent>()!;
            Assert.Equal((10, 2, 10), (component.chunksCountX, component.chunksCountY, component.chunksCountZ));
            // 10 x 2 x 10 points with 40 rays each make 8000.
            Assert.Contains(messages(LogType.Log), line => line.EndsWith("ms, total raycasts: 8000", StringComparison.Ordinal));
            // Some grid points near the islands meet the terrain; those over the open sea see nothing.
            var worst = component.chunks.Cast<MapNavMeshChunk>().Select(chunk => chunk.worstSafeDistance).ToList();
            Assert.Contains(worst, distance => distance < 1000f);
            // An exact comparison works because a ray that meets nothing stores the full reach of
            // 1000.
            Assert.Contains(worst, distance => distance == 1000f);
        }
        finally
        {
            // Removes the map even after a failed assertion, so its colliders cannot shorten rays
            // in other tests.
            EngineObject.Destroy(map);
        }
    }
}
