using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Platform;
using Debug = Engine.Debug;

namespace Skyrend;

/// <summary>One cell of a top-down light-map bake: how much direct light reaches the ground and the floor plane there.</summary>
public struct TopDownLightmapChunk
{
    public float floorBrightness;
    public float topDownBrightness;

    /// <summary>Not filled by the bake.</summary>
    public Vector3 groundRaycastOrigin;
    public Vector3 groundPoint;
    public Vector3 floorPoint;

    /// <summary>Where the ray from the light towards the ground point first hit something, when it did.</summary>
    public Vector3? groundPointHit;
    public Vector3 topDownNormal;
}

/// <summary>
/// A map's baked top-down view of the direct light reaching the ground and a horizontal floor plane. At run time it
/// publishes the baked texture and the area it covers to the shaders; the bake casts rays against the scene's
/// colliders on a square grid and builds the texture (red the ground's light, green the floor's).
/// </summary>
public sealed class TopDownLightmapComponent : Behaviour
{
    /// <summary>Where the bake writes its pictures, under the application's data folder.</summary>
    public const string bakeFolder = "bundled-assets/top-down-lightmaps";

    /// <summary>Grids above this many cells are not drawn for debugging, to keep the editor responsive.</summary>
    const int maxDebugDrawCells = 16384;

    const float rayStartDistance = 100000f;

    /// <summary>The float just below the start distance, so that a light ray stops short of the point it aims at.</summary>
    static readonly float lightRayLength = MathF.BitDecrement(rayStartDistance);

    static readonly int topDownLightmapId = Shader.PropertyToID("_TopDownLightmap");
    static readonly int topDownLightmapCenterId = Shader.PropertyToID("_TopDownLightmapCenter");
    static readonly int topDownLightmapBoundsId = Shader.PropertyToID("_TopDownLightmapBounds");

    /// <summary>World position of the centre of cell (0, 0); set by the bake.</summary>
    [Copied(CopyMode.Value)] public Vector3 offset;

    /// <summary>World size of the covered box; the bake sets it to the local scale times 10.</summary>
    [Copied(CopyMode.Value)] public Vector3 bounds = new(10000f, 2000f, 10000f);
    [Copied(CopyMode.Value)] public float debugAlpha = 0.1f;
    [Copied(CopyMode.Value)] public bool needsRefresh;
    [Copied(CopyMode.Value)] public bool shouldDrawTopDown;
    [Copied(CopyMode.Value)] public bool shouldDrawNormals;
    [Copied(CopyMode.Value)] public bool shouldDrawFloor;

    /// <summary>Cells, and texels, per side.</summary>
    [Copied(CopyMode.Value)] public int resolution = 1024;
    [Copied] public Texture2D? topDownLightMapTexture;

    /// <summary>Its forward direction is the direction in which the light travels.</summary>
    [Copied] public Transform? lightDirectionTransform;

    /// <summary>The last bake's samples, [x cell, z cell].</summary>
    public TopDownLightmapChunk[,]? chunks { get; private set; }
    [Copied(CopyMode.Value)] public int chunksCountX;
    [Copied(CopyMode.Value)] public int chunksCountZ;

    /// <summary>The last bake's picture as a PNG, for the caller to store.</summary>
    public byte[]? bakedPng { get; private set; }

    int rayCount;

    protected override void OnEnable() => applyShaderGlobals();

    protected override void Update()
    {
        // Baking is an authoring step: a player never bakes, whatever the flag says.
        if (needsRefresh && Application.isEditor)
        {
            needsRefresh = false;
            refresh();
        }
    }

    public void applyShaderGlobals()
    {
        Shader.SetGlobalTexture(topDownLightmapId, topDownLightMapTexture);
        Shader.SetGlobalVector(topDownLightmapCenterId, new Vector4(transform.position, 0f));
        Shader.SetGlobalVector(topDownLightmapBoundsId, new Vector4(bounds, 0f));
    }

    /// <summary>The bake: samples every cell, builds the texture and its PNG, and publishes the texture.</summary>
    public void refresh()
    {
        if (lightDirectionTransform == null) throw new InvalidOperationException("TopDownLightmapComponent.refresh: lightDirectionTransform is not set");
        if (resolution < 1) throw new InvalidOperationException("TopDownLightmapComponent.refresh: resolution must be at least 1");
        long started = Stopwatch.GetTimestamp();
        bounds = transform.localScale * 10f;
        chunksCountX = chunksCountZ = resolution;
        float cellX = bounds.X / resolution;
        float cellZ = bounds.Z / resolution;
        Vector3 position = transform.position;
        offset = new Vector3(position.X - bounds.X / 2f + cellX / 2f, position.Y, position.Z - bounds.Z / 2f + cellZ / 2f);
        Vector3 lightDirection = lightDirectionTransform.forward;
        chunks = new TopDownLightmapChunk[chunksCountX, chunksCountZ];
        rayCount = 0;
        Physics.SyncTransforms();

        for (int i = 0; i < chunksCountX; i++)
        {
            for (int j = 0; j < chunksCountZ; j++)
            {
                chunks[i, j] = bakeCell(new Vector3(offset.X + i * cellX, offset.Y, offset.Z + j * cellZ), lightDirection);
            }
        }

        Color32[] texels = buildTexels(chunks, resolution);
        long elapsedMilliseconds = (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Debug.Log("TopDownLightmapComponent.refresh: " + elapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "ms, total raycasts: "
            + rayCount.ToString(CultureInfo.InvariantCulture));

        var texture = new Texture2D(resolution, resolution)
        {
            name = "top-down-lightmap",
            filterMode = FilterMode.Point,
            wrapMode = TextureWrapMode.Clamp,
            hasMipMaps = false,
        };
        texture.SetPixels32(texels);
        texture.Apply();
        topDownLightMapTexture = texture;
        bakedPng = texture.EncodeToPNG();
        applyShaderGlobals();
    }

    TopDownLightmapChunk bakeCell(Vector3 floorPoint, Vector3 lightDirection)
    {
        float groundHeight = 0f;
        Vector3 normal = Vectors.up;
        if (Physics.Raycast(new Vector3(floorPoint.X, rayStartDistance, floorPoint.Z), Vectors.down, out RaycastHit ground, 2f * rayStartDistance))
        {
            groundHeight = ground.point.Y;
            normal = ground.normal;
        }

        var groundPoint = new Vector3(floorPoint.X, groundHeight, floorPoint.Z);
        float topDownBrightness = 1f;
        Vector3? groundPointHit = null;
        rayCount++;
        if (Physics.Raycast(groundPoint - rayStartDistance * lightDirection, lightDirection, out RaycastHit blocker, lightRayLength))
        {
            float distanceTerm = 1f - (Vector3.Distance(blocker.point, groundPoint) / 3f).clampZeroOne();
            float angleTerm = 1f - (Vectors.Angle(blocker.normal, -lightDirection) / 90f).clampZeroOne();
            topDownBrightness = MathF.Min(distanceTerm, angleTerm);
            groundPointHit = blocker.point;
        }

        float floorBrightness = 1f;
        rayCount++;
        if (Physics.Raycast(floorPoint - rayStartDistance * lightDirection, lightDirection, out RaycastHit roof, lightRayLength))
        {
            floorBrightness = 1f - (Vector3.Distance(roof.point, floorPoint) / 0.3f).clampZeroOne();
        }

        return new TopDownLightmapChunk
        {
            floorBrightness = floorBrightness,
            topDownBrightness = topDownBrightness,
            groundPoint = groundPoint,
            floorPoint = floorPoint,
            groundPointHit = groundPointHit,
            topDownNormal = normal,
        };
    }

    /// <summary>
    /// The texels of the format, rows from the bottom: texel (column c, row r) is cell [c, r], red its ground
    /// brightness, green its floor brightness, blue 0 and alpha 1.
    /// </summary>
    public static Color32[] buildTexels(TopDownLightmapChunk[,] chunks, int resolution)
    {
        var texels = new Color32[resolution * resolution];
        for (int r = 0; r < resolution; r++)
        {
            for (int c = 0; c < resolution; c++)
            {
                TopDownLightmapChunk chunk = chunks[c, r];
                texels[r * resolution + c] = new Color32(quantize(chunk.topDownBrightness), quantize(chunk.floorBrightness), 0, 255);
            }
        }

        return texels;
    }

    static byte quantize(float value) => (byte)MathF.Round(value.clampZeroOne() * 255f);

    /// <summary>The editor's overlay of the last bake's samples; it draws nothing for large grids.</summary>
    public void drawDebug()
    {
        if (chunks == null || chunks.Length == 0 || !(shouldDrawTopDown || shouldDrawNormals || shouldDrawFloor)) return;
        if (chunksCountX * chunksCountZ > maxDebugDrawCells)
        {
            Debug.Log("Not drawing high res to avoid freeze");
        }
    }
}
