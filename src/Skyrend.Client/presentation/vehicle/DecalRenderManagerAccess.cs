using System.Numerics;
using Engine;

namespace Skyrend;

/// <summary>
/// What the skin layer needs of the client's decal atlases: the painted material an account's atlas was baked from, baking one,
/// and putting a decal on a material. A rig's visuals are painted with the client's own; without
/// one no decal is drawn and no atlas made.
/// </summary>
internal interface DecalRenderManagerAccess
{
    /// <summary>The graphics setting that picks the atlas size.</summary>
    int masterTextureLimit { get; }

    Material? getCachedMaterialForAccountId(string accountId);

    bool isDecalAtlasCreated(string accountId);

    void createDecalAtlas(Material material, int size, string accountId);

    /// <summary>Puts the decal of slot <paramref name="slotIndex"/> (0 left wing, 1 right wing, 2 tail) on the material.</summary>
    void setDecal(Material material, int slotIndex, Texture? texture, Vector4 props, Color color, DecalColorBlend blend);

    /// <summary>The slot's placement and colour alone, the texture kept.</summary>
    void setDecalPlacement(Material material, int slotIndex, Vector4 props, Color color, DecalColorBlend blend);

    void setTailFlipMode(Material material, bool flipMode);

    void toggleShaderState(Material material, bool preview);
}
