using System.Numerics;
using Engine;
using Platform;
using Skyrend.HUD;

namespace Skyrend.Tests;

/// <summary>The arc meshes of the developer views: their quads, their corners and when they are rebuilt.</summary>
public sealed class ArcVisualizationTests : SharedSimulationTestBase
{
    ArcVisualizationElement arc(Action<ArcVisualization>? configure = null)
    {
        var element = new ArcVisualizationElement(new Element(null, null, "root"), "arc", null, null);
        configure?.Invoke(element.arcVisualization);
        element.arcVisualization.updateMesh();
        return element;
    }

    static Mesh mesh(ArcVisualizationElement element) => element.arcVisualization.meshFilter!.sharedMesh!;

    public static TheoryData<string, Action<ArcVisualization>, int> quadCounts => new()
    {
        // 9 columns in 3 rows: outer and inner faces per cell, a lower and an upper cap per column, two walls per row.
        { "defaults", _ => { }, 3 * 9 * 2 + 2 * 9 + 3 * 2 },
        { "no inner radius: no inner faces", a => a.innerRadius = 0f, 3 * 9 + 2 * 9 + 3 * 2 },
        { "outer radius 0: inner radius 0 too", a => a.outerRadius = 0f, 3 * 9 + 2 * 9 + 3 * 2 },
        { "one row: both caps on it", a => a.verticalDivisions = 0, 9 * 2 + 2 * 9 + 2 },
        { "no columns: the walls alone", a => a.divisions = -1, 3 * 2 },
        { "no rows: empty", a => a.verticalDivisions = -1, 0 },
    };

    [Theory]
    [MemberData(nameof(quadCounts))]
    public void EveryQuadHasItsOwnFourCornersAndTwoTriangles(string name, Action<ArcVisualization> configure, int quads)
    {
        _ = name;
        var built = mesh(arc(configure));
        Assert.Equal((quads * 4, quads * 6), (built.vertexCount, built.triangles.Length));
        Assert.Equal(quads * 4, built.normals!.Length);
    }

    [Fact]
    public void ASingleCellArcHasItsHandComputedCornersNormalsAndWindings()
    {
        // Radii 1 to 2, 90 degrees wide in one column, 20 degrees high in one row: the pitches are 80 and 100.
        var built = mesh(arc(a => (a.outerRadius, a.innerRadius, a.angle, a.divisions, a.verticalAngle, a.verticalDivisions) = (2f, 1f, 90f, 0, 20f, 0)));
        float s = MathF.Sqrt(0.5f), c80 = MathF.Cos(80f * MathF.PI / 180f), s80 = MathF.Sin(80f * MathF.PI / 180f);

        // Lower cap, then upper cap, outer face, inner face, start wall and end wall: six quads.
        Assert.Equal(24, built.vertexCount);
        Vector3[] lowerCap =
        [
            new(s, s * c80, s * s80), new(-s, s * c80, s * s80), new(-2f * s, 2f * s * c80, 2f * s * s80), new(2f * s, 2f * s * c80, 2f * s * s80),
        ];
        for (int i = 0; i < 4; i++) Assert.True(Vector3.Distance(lowerCap[i], built.vertices[i]) < 1e-5f, $"corner {i}: {built.vertices[i]}");
        // The upper cap sits at pitch 100, mirrored in height.
        Assert.True(Vector3.Distance(new Vector3(s, -s * c80, s * s80), built.vertices[4]) < 1e-5f);

        Assert.Equal(-Vector3.UnitZ, built.normals![0]);
        Assert.Equal(Vector3.UnitZ, built.normals[4]);
        Assert.True(Vector3.Distance(Vector3.UnitY, built.normals[8]) < 1e-6f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, built.normals[12]) < 1e-6f);
        Assert.True(Vector3.Distance(new Vector3(s, -s, 0f), built.normals[16]) < 1e-6f);
        Assert.True(Vector3.Distance(new Vector3(-s, -s, 0f), built.normals[20]) < 1e-6f);

        // The lower cap is wound forward, the upper cap reversed, the outer face reversed, the inner face forward.
        Assert.Equal([0, 1, 2, 0, 2, 3], built.triangles[..6]);
        Assert.Equal([7, 6, 5, 7, 5, 4], built.triangles[6..12]);
        Assert.Equal([11, 10, 9, 11, 9, 8], built.triangles[12..18]);
        Assert.Equal([12, 13, 14, 12, 14, 15], built.triangles[18..24]);
    }

    [Fact]
    public void AnInnerRadiusAtOrAboveTheOuterIsLoweredJustBelowIt()
    {
        var built = mesh(arc(a => (a.outerRadius, a.innerRadius) = (1f, 2f)));
        Assert.Equal(0.9999f, built.vertices[0].Length(), 4);
    }

    [Fact]
    public void OnlyARealParameterChangeRebuildsTheMesh()
    {
        var element = arc();
        var component = element.arcVisualization;
        var first = mesh(element);

        component.angle = 45.0005f;
        component.divisions = 8;
        component.includeBack = true;
        component.updateMeshIfNeeded();
        Assert.Same(first, mesh(element));

        component.angle = 45.002f;
        Assert.True(component.needsUpdate);
        component.updateMeshIfNeeded();
        Assert.NotSame(first, mesh(element));
        Assert.False(component.needsUpdate);
        frames();
        Assert.True(first.isDestroyed);
    }

    [Fact]
    public void ASensorArcMakesItsExtensionOnlyWhenAskedAndTheArcsCarryTheArcMaterial()
    {
        var root = new Element(null, null, "root");
        var plain = new SensorArcVisualizationElement(root, "radar", null, null, wantsExtension: false);
        var extended = new SensorArcVisualizationElement(root, "ir", null, null, wantsExtension: true);

        Assert.Equal(("radar:base", null), (plain.arcVisualizationElement.name, plain.extensionArcVisualizationElement?.name));
        Assert.Equal("ir:extension", extended.extensionArcVisualizationElement!.name);
        Assert.Same(UnityIntegration.assetLoader.loadAsset<Material>(ClientGameplayAssetPaths.current.arcVisualizationMaterial),
            extended.extensionArcVisualization!.meshRenderer!.sharedMaterial);
        // No mesh until the owner builds one.
        Assert.Null(plain.arcVisualization.meshFilter!.sharedMesh);
    }

    [Theory]
    [InlineData(1f, 100f, 0.1f)]
    // While the map is small the hole stops at 0.9 of its 50 m radius.
    [InlineData(0.4f, 100f, 0.045f)]
    public void AMinimapArcHasItsHoleAsAShareOfItsReachAndItsSizeOnTheMapsScale(float fullScreen, float minDistance, float hole)
    {
        var minimap = new MinimapHudElement { fullScreenAnimationPercent = fullScreen, renderedMinimapRadius = 50f, renderedMaskedAreaSize = 400f };
        var arc = new Arc2dVisualizationElement(new Element(null, null, "root"), null, "sector");
        frames();
        var material = arc.image.material!;
        Assert.NotSame(UnityIntegration.assetLoader.loadAsset<Material>(ImageProperties.arcMaterialPath), material);

        arc.configureArc(minimap, minDistance, 1000f, new Vector3(25f, 300f, 0f), Quaternion.Identity, 60f, new Color(1f, 0f, 0f, 1f));

        Assert.Equal(hole, material.GetFloat("_HolePercent"), 4);
        Assert.Equal(60f, material.GetFloat("_Angle"));
        Assert.Equal(new Vector2(0.75f, 0.5f), arc.rectTransform.anchorMin);
        // 1000 m on a map of 50 m radius and 400 units wide.
        Assert.Equal(new Vector2(8000f, 8000f), arc.rectTransform.sizeDelta);
    }
}
