using Engine;

namespace Skyrend;

/// <summary>
/// Gives the renderers of a lower level of detail the light-map data of level 0, whose renderers alone were baked:
/// renderer i of this level takes the data of renderer i of level 0.
/// </summary>
internal sealed class LightmappedLOD : Behaviour
{
    /// <summary>The object's renderer, taken when the component wakes.</summary>
    public MeshRenderer? currentRenderer { get; private set; }

    protected override void Awake()
    {
        currentRenderer = GetComponent<MeshRenderer>();
        RendererInfoTransfer();
    }

    void RendererInfoTransfer()
    {
        var group = GetComponentInParent<LODGroup>();
        if (group == null || currentRenderer == null) return;
        LOD[] lods = group.GetLODs();
        int levelIndex = -1;
        for (int level = 0; level < lods.Length; level++)
        {
            if (Array.IndexOf(lods[level].renderers, currentRenderer) >= 0) levelIndex = level;
        }

        if (levelIndex < 0)
        {
            Debug.Log("Lightmapped LOD : lod index not found on " + gameObject.name);
            return;
        }

        Renderer?[] renderers = lods[levelIndex].renderers;
        Renderer?[] baked = lods[0].renderers;
        for (int i = 0; i < renderers.Length; i++)
        {
            if (renderers[i] is not { } renderer) continue;
            if (i >= baked.Length || baked[i] is not { } source)
            {
                // Level 0 has no renderer at this position: that renderer keeps its own data.
                Debug.Log("Lightmapped LOD : Error setting lightmap settings on " + gameObject.name);
                continue;
            }

            renderer.lightProbeUsage = source.lightProbeUsage;
            renderer.lightmapIndex = source.lightmapIndex;
            renderer.lightmapScaleOffset = source.lightmapScaleOffset;
            renderer.realtimeLightmapIndex = source.realtimeLightmapIndex;
            renderer.realtimeLightmapScaleOffset = source.realtimeLightmapScaleOffset;
        }
    }
}
