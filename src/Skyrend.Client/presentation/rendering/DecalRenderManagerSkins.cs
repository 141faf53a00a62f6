/*
 * Passes the rigs' decal calls on to the static DecalRenderManager, casting plain integers to its
 * enums; it keeps no state, since cached materials belong to the current world.
 */
using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>The client's decal atlases as the skin layer of the rigs reaches them.</summary>
internal sealed class DecalRenderManagerSkins : DecalRenderManagerAccess
{
    public static readonly DecalRenderManagerSkins instance = new();

    public int masterTextureLimit => SkyrendGraphicsSettings.current.masterTextureLimit;

    public Material? getCachedMaterialForAccountId(string accountId) => DecalRenderManager.GetCachedMaterialForAccountId(accountId);

    /// <summary>
    /// Looks only for a stored PNG, so an atlas baked in memory still gives false here.
    /// </summary>
    public bool isDecalAtlasCreated(string accountId) => DecalRenderManager.IsDecalAtlasCreated(accountId);

    /// <summary>
    /// When baking, size is the atlas edge in pixels: 1024 gives quarters of 512. Baking under an
    /// already cached account id throws, so check the cache first.
    /// </summary>
    public void createDecalAtlas(Material material, int size, string accountId) =>
        DecalRenderManager.CreateDecalAtlas(material, (DecalRenderManager.TEXTURE_QUALITY)size, accountId);

    /// <summary>
    /// Slots are 0 left, 1 right and 2 tail; the manager ignores any other number.
    /// </summary>
    public void setDecal(Material material, int slotIndex, Texture? texture, Vector4 props, Color color, DecalColorBlend blend)
    {
        DecalRenderManager.SetDecalTexture(material, texture, (DecalRenderManager.TEXTURE_TYPE)slotIndex);
        setDecalPlacement(material, slotIndex, props, color, blend);
    }

    /// <summary>
    /// Leaves the slot's texture as it is.
    /// </summary>
    public void setDecalPlacement(Material material, int slotIndex, Vector4 props, Color color, DecalColorBlend blend)
    {
        var side = (DecalRenderManager.TEXTURE_TYPE)slotIndex;
        DecalRenderManager.SetDecalProperties(material, props, side);
        DecalRenderManager.SetDecalColor(material, color, side, blend);
    }

    public void setTailFlipMode(Material material, bool flipMode) => DecalRenderManager.SetTailFlipMode(material, flipMode);

    public void toggleShaderState(Material material, bool preview) => DecalRenderManager.ToggleShaderState(material, preview);
}
