using System.Numerics;
using Engine;

namespace Skyrend.Tests;

/// <summary>
/// The top-down light-map bake on boxes built here: ground, blockers, roofs, and the texel layout. Rays start 100 km
/// away, where a float's step is about 8 mm, so hit positions are compared to a centimetre.
/// </summary>
public sealed class TopDownLightmapTests : SkyrendLuaTestBase
{
    /// <summary>Light that travels down and towards +Z at 45 degrees.</summary>
    static readonly Vector3 slanted = Vector3.Normalize(new Vector3(0f, -1f, 1f));

    static void box(Vector3 centre, Vector3 size, Quaternion? rotation = null)
    {
        var go = new GameObject("box");
        go.transform.SetPositionAndRotation(centre, rotation ?? Quaternion.Identity);
        go.AddComponent<BoxCollider>().size = size;
    }

    /// <summary>A one-cell bake of a 10 m square centred at the origin.</summary>
    static TopDownLightmapChunk bakeOneCell(Vector3 lightDirection)
    {
        var component = lightmap(1, lightDirection);
        component.refresh();
        return component.chunks![0, 0];
    }

    static TopDownLightmapComponent lightmap(int resolution, Vector3 lightDirection)
    {
        var light = new GameObject("light");
        light.transform.rotation = Rotations.LookRotation(lightDirection, MathF.Abs(lightDirection.Y) > 0.99f ? Vectors.forward : Vectors.up);
        var component = new GameObject("lightmap").AddComponent<TopDownLightmapComponent>();
        component.transform.localScale = Vector3.One;
        component.resolution = resolution;
        component.lightDirectionTransform = light.transform;
        return component;
    }

    [Fact]
    public void ACellWithNothingBelowOrAboveIsFullyLitOnTheSeaLevelGround()
    {
        var chunk = bakeOneCell(Vectors.down);
        Assert.Equal((0f, 1f, 1f), (chunk.groundPoint.Y, chunk.topDownBrightness, chunk.floorBrightness));
        Assert.Equal(Vectors.up, chunk.topDownNormal);
        Assert.Null(chunk.groundPointHit);
    }

    [Fact]
    public void AGroundPointNothingShadesIsFullyLitWhateverItsSlope()
    {
        // A slope under the cell's centre: the light ray stops just short of the ground point it aims at.
        box(new Vector3(0f, -2f, 0f), new Vector3(8f, 4f, 8f), Rotations.Euler(30f, 0f, 0f));
        var chunk = bakeOneCell(slanted);
        Assert.True(chunk.groundPoint.Y > 0.1f && chunk.topDownNormal.Y < 0.95f, $"ground {chunk.groundPoint}, normal {chunk.topDownNormal}");
        Assert.Equal(1f, chunk.topDownBrightness);
        Assert.Null(chunk.groundPointHit);
    }

    [Theory]
    // A flat plate hit 1.5 m before the ground point, its normal 45 degrees from the way to the light: both terms 0.5.
    [InlineData(1.5f, 0.5f)]
    // Three metres or more away the light counts as blocked.
    [InlineData(3.5f, 0f)]
    public void ABlockerShadesTheGroundPointByItsDistanceAndFacing(float distanceBeforeGround, float brightness)
    {
        Vector3 hit = -distanceBeforeGround * slanted;
        // A thin plate whose top face takes the light ray at that point, clear of the cell centre's vertical.
        box(new Vector3(0f, hit.Y - 0.05f, hit.Z), new Vector3(1f, 0.1f, 0.8f));
        var chunk = bakeOneCell(slanted);
        Assert.Equal(brightness, chunk.topDownBrightness, 0.01f);
        Assert.NotNull(chunk.groundPointHit);
        Assert.Equal(hit.Z, chunk.groundPointHit!.Value.Z, 0.01f);
        Assert.Equal(0f, chunk.groundPoint.Y);
    }

    [Theory]
    [InlineData(0.2f, 1f / 3f)]
    [InlineData(0.35f, 0f)]
    [InlineData(5f, 0f)]
    public void ARoofAboveTheFloorPointDarkensItWithinAThirdOfAMetre(float roofHeight, float brightness)
    {
        box(new Vector3(0f, roofHeight - 0.05f, 0f), new Vector3(1f, 0.1f, 1f));
        var chunk = bakeOneCell(Vectors.down);
        Assert.Equal(brightness, chunk.floorBrightness, 0.04f);
        // The roof is the first thing the ground ray meets, so it is the ground there.
        Assert.Equal(roofHeight, chunk.groundPoint.Y, 0.01f);
    }

    [Fact]
    public void TheBakeCoversTheScaledBoxAndCountsTwoRaysPerCell()
    {
        var component = lightmap(2, Vectors.down);
        component.transform.position = new Vector3(100f, 7f, -50f);
        component.transform.localScale = new Vector3(2f, 1f, 3f);
        component.refresh();

        Assert.Equal(new Vector3(20f, 10f, 30f), component.bounds);
        // Cell (0, 0) centres a quarter of the box in from its corner.
        Assert.Equal(new Vector3(95f, 7f, -57.5f), component.offset);
        Assert.Equal(new Vector3(105f, 7f, -42.5f), component.chunks![1, 1].floorPoint);
        Assert.Contains(messages(LogType.Log), m => m.StartsWith("TopDownLightmapComponent.refresh: ", StringComparison.Ordinal)
            && m.EndsWith("ms, total raycasts: 8", StringComparison.Ordinal));
        Assert.Same(component.topDownLightMapTexture, Shader.GetGlobalTexture("_TopDownLightmap"));
        Assert.Equal(new Vector4(20f, 10f, 30f, 0f), Shader.GetGlobalVector("_TopDownLightmapBounds"));
        Assert.Equal(new Vector4(100f, 7f, -50f, 0f), Shader.GetGlobalVector("_TopDownLightmapCenter"));
        var texture = component.topDownLightMapTexture!;
        Assert.Equal((2, 2, FilterMode.Point, TextureWrapMode.Clamp, false), (texture.width, texture.height, texture.filterMode, texture.wrapMode, texture.hasMipMaps));
    }

    [Fact]
    public void CellCAndRBecomeColumnCRowRFromTheBottomRedTheGroundGreenTheFloor()
    {
        var chunks = new TopDownLightmapChunk[2, 2];
        chunks[1, 0] = new TopDownLightmapChunk { floorBrightness = 0.5f, topDownBrightness = 1f };
        chunks[0, 1] = new TopDownLightmapChunk { floorBrightness = 1f, topDownBrightness = 0.2f };
        chunks[1, 1] = new TopDownLightmapChunk { floorBrightness = 1f, topDownBrightness = 1f };

        Color32[] texels = TopDownLightmapComponent.buildTexels(chunks, 2);

        // Rows from the bottom: (0,0), (1,0), then (0,1), (1,1); 0.5 x 255 rounds to 128, 0.2 x 255 to 51.
        Assert.Equal(
            [new Color32(0, 0, 0, 255), new Color32(255, 128, 0, 255), new Color32(51, 255, 0, 255), new Color32(255, 255, 0, 255)],
            texels);
    }

    [Fact]
    public void APlayerNeverBakesAndEnablingPublishesTheStoredTexture()
    {
        var stored = new Texture2D(4, 4);
        var holder = new GameObject("lightmap");
        holder.SetActive(false);
        var component = holder.AddComponent<TopDownLightmapComponent>();
        component.topDownLightMapTexture = stored;
        component.needsRefresh = true;
        holder.SetActive(true);
        frames();

        Assert.Same(stored, Shader.GetGlobalTexture("_TopDownLightmap"));
        Assert.True(component.needsRefresh);
        Assert.Null(component.chunks);
    }

    [Fact]
    public void TheDevelopersBakeWritesTheShippedMapsPictureIntoTheLightMapFolderOnly()
    {
        string data = Path.Combine(Path.GetTempPath(), "skyrend-bake-" + Guid.NewGuid().ToString("N"));
        try
        {
            string file = TopDownLightmapBake.bake("archipelago", data);
            Assert.Equal(Path.Combine(data, "bundled-assets", "top-down-lightmaps", "archipelago.png"), file);
            var picture = Texture2D.LoadFromBytes(File.ReadAllBytes(file));
            Assert.Equal((256, 256), (picture.width, picture.height));
            // Open sea in the corner: lit ground and lit floor.
            Assert.Equal(new Color32(255, 255, 0, 255), picture.GetPixel32(0, 0));

            Assert.Throws<ArgumentException>(() => TopDownLightmapBake.bake("../archipelago", data));
            Assert.Single(Directory.GetFiles(data, "*", SearchOption.AllDirectories));
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
