/*
 * Stores terrain values as copied component fields and acts on none of them: Apply has an empty
 * body, so calling it leaves the terrain as it is, whatever the fields hold.
 */
using Engine;

namespace Skyrend;

/// <summary>Terrain settings kept with a map for its authoring tools; nothing applies them at run time.</summary>
internal sealed class TerrainOverrides : Behaviour
{
    [Copied(CopyMode.Value)] public float basemapDistance = 50000f;
    [Copied(CopyMode.Value)] public float treeDistance = 50000f;
    [Copied(CopyMode.Value)] public float treeBillboardDistance = 1000f;
    [Copied(CopyMode.Value)] public float heightmapPixelError = 1f;
    [Copied(CopyMode.Value)] public int heightmapMaximumLOD;
    [Copied] public Material? material;
    [Copied(CopyMode.Value)] public bool allowAutoConnect;
    [Copied(CopyMode.Value)] public bool drawInstanced;
    [Copied(CopyMode.Value)] public int controlTextureResolution = -1;
    [Copied(CopyMode.Value)] public int detailResolution = -1;
    [Copied(CopyMode.Value)] public float terrainHeight = -1f;

    public void Apply()
    {
    }
}
