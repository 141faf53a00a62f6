using Engine;

namespace Skyrend;

/// <summary>The terrain grouping id a map's authoring gave a terrain; kept with the scene, nothing acts on it.</summary>
internal sealed class TerrainGroupingIdOverrides : Behaviour
{
    [Copied] public int groupingId;

    protected override void OnEnable()
    {
    }

    public void Apply()
    {
    }
}
