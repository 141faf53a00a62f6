namespace Skyrend;

/// <summary>The atlases the vehicles' decals are drawn into.</summary>
public static class DecalRenderManager
{
    /// <summary>Frees the atlases of a match that ends; there are none until decals are drawn.</summary>
    public static void CleanupDecalAtlases()
    {
    }
}
