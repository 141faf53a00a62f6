using System.Numerics;
using Engine;
using NLua;
using Platform;

namespace Skyrend;

/// <summary>
/// What the skin layer needs of the client's decal atlases: the painted material an account's atlas was baked from, baking one,
/// and putting a decal on a material. The client installs its own in <see cref="VehiclePresentationSources.decalRenderManager"/>; without
/// one no decal is drawn and no atlas made.
/// </summary>
public interface DecalRenderManagerAccess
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

// The skin the owner equipped: its body material painted with the palette, the pylon variant, and the decals.
public sealed partial class VehicleLocators
{
    /// <summary>The decal slots in the order they are painted, with the atlas side each goes to.</summary>
    public static readonly string[] decalSlotIds = ["wing_l", "wing_r", "vertstab"];

    /// <summary>The atlas edge for the texture limit: 1024, 512, then 256 for any lower quality.</summary>
    public static int decalAtlasSize(int masterTextureLimit) => masterTextureLimit switch
    {
        0 => 1024,
        1 => 512,
        _ => 256,
    };

    /// <summary>The skin's application for the vehicle: its own override first, else its family's default.</summary>
    public static SkinApplication? skinApplicationFor(SkinPatternConfig pattern, VehicleConfig vehicleConfig)
    {
        if (pattern.skinApplicationOverridesByVehicleConfig.TryGetValue(vehicleConfig.configId, out var own)) return own;
        return vehicleConfig.familyConfig is { } family ? pattern.defaultSkinApplicationsByVehicleFamilyConfig.GetValueOrDefault(family.configId) : null;
    }

    /// <summary>Tints a skin material with the palette when the pattern takes paint colours; absent black and white keep the material's.</summary>
    public static void paint(Material material, SkinPatternConfig pattern, SkinColorPaletteConfig palette)
    {
        if (!pattern.usesPaintColors) return;
        material.SetColor("_PaintColor_1", palette.colorR);
        material.SetColor("_PaintColor_2", palette.colorG);
        material.SetColor("_PaintColor_3", palette.colorB);
        if (palette.colorBlack is { } black) material.SetColor("_PaintColor_4", black);
        if (palette.colorWhite is { } white) material.SetColor("_PaintColor_5", white);
        material.SetColor("_GrimeColor", palette.grimeColor);
        material.SetFloat("_PaintNormalization", palette.paintNormalization);
    }

    /// <summary>
    /// Fills the rig's skin inputs with the skin's "main" collection: the body material (the account's cached one where its decal
    /// atlas was baked), painted, its pylon variant and the decals, and outside the hangar the account's atlas.
    /// </summary>
    public static void loadSkinCollectionForVehicle(AssetBundleLoader assetLoader, ConfigContext configContext, SkinConfig skinConfigToLoad,
        VehicleConfig vehicleConfig, SkinMaterialsInputs skinMaterialInputs, LuaTable? luaAssetReference, HashSet<string> referencedAssetPaths,
        VehicleEquipmentSet equipmentSet, bool isHangarView, string ownerAccountId)
    {
        try
        {
            skinMaterialInputs.skinMaterialCollectionsById.Clear();
            Debug.Log("SKINS: loadSkinCollection " + skinConfigToLoad.configId);
            if (skinApplicationFor(skinConfigToLoad.pattern, vehicleConfig)?.materialPath is not { } materialPath) return;
            if (!assetLoader.isAssetAvailableWithoutDownload(materialPath))
            {
                Debug.LogError("Default skin wasn't available without download: " + skinConfigToLoad.configId + ", " + materialPath + ", " + vehicleConfig.configId);
                assetLoader.loadAssetAsync<Material>(materialPath, _ => Debug.Log("Finished downloading material for default skin: " + materialPath));
                return;
            }

            var collection = new SkinMaterialCollection();
            skinMaterialInputs.skinMaterialCollectionsById["main"] = collection;
            var manager = VehiclePresentationSources.current.decalRenderManager;
            var cached = ownerAccountId.Length > 0 ? manager?.getCachedMaterialForAccountId(ownerAccountId) : null;
            Material material;
            if (cached != null)
            {
                material = cached;
            }
            else
            {
                var loaded = assetLoader.loadAsset<Material>(materialPath, luaAssetReference);
                // A copy, so that painting never changes the shared asset.
                material = SkyrendClientSettings.current.disableVehicleSkinMaterialInstantiation ? loaded : new Material(loaded);
            }

            referencedAssetPaths.Add(materialPath);
            paint(material, skinConfigToLoad.pattern, skinConfigToLoad.colorPalette);
            collection.baseFuselageMaterial = material;
            collection.pylonMaterial = SkinMaterialCollection.pylonVariant(material);

            bool hasAtlas = ownerAccountId.Length > 0 && manager?.isDecalAtlasCreated(ownerAccountId) == true;
            if (manager != null && (isHangarView || !hasAtlas))
            {
                loadDecals(assetLoader, configContext, equipmentSet, material, collection, luaAssetReference, referencedAssetPaths, manager);
            }

            if (isHangarView) return;
            if (manager != null && ownerAccountId.Length > 0 && cached == null)
            {
                manager.createDecalAtlas(material, decalAtlasSize(manager.masterTextureLimit), ownerAccountId);
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Exception in loadSkinCollectionForVehicle", e);
        }
    }

    static void loadDecals(AssetBundleLoader assetLoader, ConfigContext configContext, VehicleEquipmentSet equipmentSet, Material material,
        SkinMaterialCollection collection, LuaTable? luaAssetReference, HashSet<string> referencedAssetPaths, DecalRenderManagerAccess manager)
    {
        for (int slot = 0; slot < decalSlotIds.Length; slot++)
        {
            string slotId = decalSlotIds[slot];
            if (!equipmentSet.decalSelectionsBySlotIdentifier.TryGetValue(slotId, out var selection)) continue;
            var decal = configContext.getConfig<DecalConfig>(selection.configId);
            if (!assetLoader.isAssetAvailableWithoutDownload(decal.texturePath))
            {
                string id = decal.configId;
                assetLoader.loadAssetAsync<Texture2D>(decal.texturePath, _ => Debug.Log("Finishing Downloading decal material: " + id));
                continue;
            }

            var texture = assetLoader.loadAsset<Texture2D>(decal.texturePath, luaAssetReference);
            manager.setDecal(material, slot, texture, selection.props, selection.color, selection.decalColorBlend);
            if (slotId == "vertstab") manager.setTailFlipMode(material, decal.tailShift);
            referencedAssetPaths.Add(decal.texturePath);
            collection.materialsByDecalSlotId[slotId] = material;
        }
    }

    /// <summary>In the hangar, the decals the player is editing move and recolour live; their textures stay.</summary>
    public void updateDecals(VehicleEquipmentSet equipmentSet, bool isHangarView)
    {
        if (!isHangarView || VehiclePresentationSources.current.decalRenderManager is not { } manager) return;
        foreach (var collection in skinMaterialInputs.skinMaterialCollectionsById.Values)
        {
            for (int slot = 0; slot < decalSlotIds.Length; slot++)
            {
                if (!collection.materialsByDecalSlotId.TryGetValue(decalSlotIds[slot], out var material)) continue;
                if (!equipmentSet.decalSelectionsBySlotIdentifier.TryGetValue(decalSlotIds[slot], out var selection)) continue;
                manager.toggleShaderState(material, true);
                manager.setDecalPlacement(material, slot, selection.props, selection.color, selection.decalColorBlend);
            }
        }
    }
}
