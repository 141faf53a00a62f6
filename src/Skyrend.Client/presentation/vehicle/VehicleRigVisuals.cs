using System.Runtime.CompilerServices;
using Engine;
using Platform;

namespace Skyrend;

/// <summary>
/// What a client adds to a rig the shared builder made, so that it can be drawn: the template's cameras go, every part
/// gets what it draws (<see cref="VehiclePartVisuals"/>), the owner's skin goes on, and in the hangar the decals
/// being edited. Kept on the rig (<see cref="VehicleLocators.presentation"/>) and released with it.
/// </summary>
internal sealed class VehicleRigVisuals : IVehicleRigPresentation
{
    public readonly VehicleLocators rig;

    /// <summary>Entry i is what part i draws.</summary>
    public readonly List<VehiclePartVisuals> parts;

    public readonly SkinMaterialsInputs skinMaterialInputs = new();
    readonly ConfigContext configContext;
    readonly string ownerAccountId;
    readonly bool isHangarView;
    readonly DecalRenderManagerAccess? decalRenderManager;
    readonly VehicleConfig vehicleConfig;
    readonly VehicleEquipmentSet equipmentSet;
    bool wasDestroyed;

    VehicleRigVisuals(VehicleLocators rig, ConfigContext configContext, string ownerAccountId, bool isHangarView, DecalRenderManagerAccess? decalRenderManager)
    {
        this.rig = rig;
        this.configContext = configContext;
        this.ownerAccountId = ownerAccountId;
        this.isHangarView = isHangarView;
        this.decalRenderManager = decalRenderManager;
        vehicleConfig = rig.vehicleInfo.vehicleConfig;
        equipmentSet = rig.vehicleInfo.equipmentSet;
        parts = new List<VehiclePartVisuals>(rig.parts.Count);
    }

    /// <summary>
    /// The rig-visuals step of a client's rig, right after the shared build. A failure destroys the rig's objects and
    /// releases its asset references, so a rig is either drawn whole or gone.
    /// </summary>
    // Compiled optimized from the start, as the rig builder's passes are.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static VehicleRigVisuals add(VehicleLocators rig, ConfigContext configContext, string ownerAccountId, bool isHangarView,
        DecalRenderManagerAccess? decalRenderManager)
    {
        var visuals = new VehicleRigVisuals(rig, configContext, ownerAccountId, isHangarView, decalRenderManager);
        rig.presentation = visuals;
        try
        {
            visuals.build();
            return visuals;
        }
        catch (Exception e)
        {
            rig.onDestroy();
            EngineObject.DestroyImmediate(rig.vehicleSceneObject);
            throw new InvalidOperationException("Exception while adding the visuals of vehicle: " + vehicleLabel(rig), e);
        }
    }

    static string vehicleLabel(VehicleLocators rig) =>
        rig.vehicleInfo.vehicleConfig.configId + ", " + rig.vehicleInfo.vehicleId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void build()
    {
        // A template's preview cameras must not render in a match.
        foreach (Camera camera in rig.vehicleSceneObject.GetComponentsInChildren<Camera>(true)) EngineObject.DestroyImmediate(camera);
        loadSkin();
        foreach (VehiclePart part in rig.parts)
        {
            var partVisuals = new VehiclePartVisuals(part);
            parts.Add(partVisuals);
            partVisuals.applySkin(skinMaterialInputs);
        }

        if (rig.topIconPlacement is { } topIcon)
        {
            MeshRenderer quad = topIcon.GetComponent<MeshRenderer>() ?? throw new InvalidOperationException("Top icon quad has no renderer for bomb hud!");
            quad.enabled = false;
        }

        updateDecals(equipmentSet, isHangarView);
    }

    public void onRigDestroyed() => wasDestroyed = true;

    // ----- skin -----

    /// <summary>
    /// The owner's skin when its material is here; while it downloads, the family's default skin, and the owner's put on every
    /// part once the material arrives, unless the rig was destroyed by then.
    /// </summary>
    void loadSkin()
    {
        if (equipmentSet.equippedSkinConfigId is not { } skinId) return;
        // A skin the configurations do not know leaves the template's materials, as a skin without an application does.
        if (configContext.getConfigOrNull<SkinConfig>(skinId) is not { } skin) return;
        if (VehicleRigSkins.skinApplicationFor(skin.pattern, vehicleConfig)?.materialPath is not { } materialPath)
        {
            Debug.LogError("No equipped skin application: " + skinId);
            return;
        }

        if (rig.assetLoader.isAssetAvailableWithoutDownload(materialPath))
        {
            loadSkinCollection(skin);
            return;
        }

        Debug.Log("SKINS: Downloading material for equipped skin: " + materialPath);
        if (vehicleConfig.familyConfig?.defaultSkinConfig is { } familyDefault) loadSkinCollection(familyDefault);
        // Asked for after the default is in: a loader that answers at once then still leaves the owner's skin on.
        rig.assetLoader.loadAssetAsync<Material>(materialPath, () => wasDestroyed, _ => equippedSkinMaterialArrived(skin, materialPath));
    }

    void equippedSkinMaterialArrived(SkinConfig skin, string materialPath)
    {
        if (wasDestroyed) return;
        Debug.Log("SKINS: Finished downloading material for equipped skin: " + materialPath);
        loadSkinCollection(skin);
        // Arrived while the parts are still being scanned, the skin goes on with each part's scan; after it, on every part now.
        try
        {
            foreach (VehiclePartVisuals part in parts) part.applySkin(skinMaterialInputs);
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Exception in part.applySkin loop", e);
        }
    }

    /// <summary>
    /// Fills the skin inputs with the skin's "main" collection: the body material (the account's cached one where its decal
    /// atlas was baked), painted, its pylon variant and the decals, and outside the hangar the account's atlas.
    /// </summary>
    public void loadSkinCollection(SkinConfig skinConfigToLoad)
    {
        try
        {
            skinMaterialInputs.skinMaterialCollectionsById.Clear();
            Debug.Log("SKINS: loadSkinCollection " + skinConfigToLoad.configId);
            if (VehicleRigSkins.skinApplicationFor(skinConfigToLoad.pattern, vehicleConfig)?.materialPath is not { } materialPath) return;
            if (!rig.assetLoader.isAssetAvailableWithoutDownload(materialPath))
            {
                Debug.LogError("Default skin wasn't available without download: " + skinConfigToLoad.configId + ", " + materialPath + ", " + vehicleConfig.configId);
                rig.assetLoader.loadAssetAsync<Material>(materialPath, _ => Debug.Log("Finished downloading material for default skin: " + materialPath));
                return;
            }

            var collection = new SkinMaterialCollection();
            skinMaterialInputs.skinMaterialCollectionsById["main"] = collection;
            var manager = decalRenderManager;
            var cached = ownerAccountId.Length > 0 ? manager?.getCachedMaterialForAccountId(ownerAccountId) : null;
            Material material;
            if (cached != null)
            {
                material = cached;
            }
            else
            {
                var loaded = rig.assetLoader.loadAsset<Material>(materialPath, rig.luaAssetReference);
                // A copy, so that painting never changes the shared asset.
                material = SkyrendClientSettings.current.disableVehicleSkinMaterialInstantiation ? loaded : new Material(loaded);
            }

            rig.referencedAssetPaths.Add(materialPath);
            VehicleRigSkins.paint(material, skinConfigToLoad.pattern, skinConfigToLoad.colorPalette);
            collection.baseFuselageMaterial = material;
            collection.pylonMaterial = SkinMaterialCollection.pylonVariant(material);

            bool hasAtlas = ownerAccountId.Length > 0 && manager?.isDecalAtlasCreated(ownerAccountId) == true;
            if (manager != null && (isHangarView || !hasAtlas)) loadDecals(material, collection, manager);

            if (isHangarView) return;
            if (manager != null && ownerAccountId.Length > 0 && cached == null)
            {
                manager.createDecalAtlas(material, VehicleRigSkins.decalAtlasSize(manager.masterTextureLimit), ownerAccountId);
            }
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("Exception in loadSkinCollectionForVehicle", e);
        }
    }

    void loadDecals(Material material, SkinMaterialCollection collection, DecalRenderManagerAccess manager)
    {
        for (int slot = 0; slot < VehicleRigSkins.decalSlotIds.Length; slot++)
        {
            string slotId = VehicleRigSkins.decalSlotIds[slot];
            if (!equipmentSet.decalSelectionsBySlotIdentifier.TryGetValue(slotId, out var selection)) continue;
            var decal = configContext.getConfig<DecalConfig>(selection.configId);
            if (!rig.assetLoader.isAssetAvailableWithoutDownload(decal.texturePath))
            {
                string id = decal.configId;
                rig.assetLoader.loadAssetAsync<Texture2D>(decal.texturePath, _ => Debug.Log("Finishing Downloading decal material: " + id));
                continue;
            }

            var texture = rig.assetLoader.loadAsset<Texture2D>(decal.texturePath, rig.luaAssetReference);
            manager.setDecal(material, slot, texture, selection.props, selection.color, selection.decalColorBlend);
            if (slotId == "vertstab") manager.setTailFlipMode(material, decal.tailShift);
            rig.referencedAssetPaths.Add(decal.texturePath);
            collection.materialsByDecalSlotId[slotId] = material;
        }
    }

    /// <summary>In the hangar, the decals the player is editing move and recolour live; their textures stay.</summary>
    public void updateDecals(VehicleEquipmentSet editedEquipmentSet, bool inHangar)
    {
        if (!inHangar || decalRenderManager is not { } manager) return;
        foreach (var collection in skinMaterialInputs.skinMaterialCollectionsById.Values)
        {
            for (int slot = 0; slot < VehicleRigSkins.decalSlotIds.Length; slot++)
            {
                if (!collection.materialsByDecalSlotId.TryGetValue(VehicleRigSkins.decalSlotIds[slot], out var material)) continue;
                if (!editedEquipmentSet.decalSelectionsBySlotIdentifier.TryGetValue(VehicleRigSkins.decalSlotIds[slot], out var selection)) continue;
                manager.toggleShaderState(material, true);
                manager.setDecalPlacement(material, slot, selection.props, selection.color, selection.decalColorBlend);
            }
        }
    }
}

/// <summary>Reaching a client rig's visuals from the rig.</summary>
internal static class VehicleRigVisualsExtensions
{
    /// <summary>What the rig draws; a rig without its visuals step (a server's) has none, and asking is a fault.</summary>
    public static VehicleRigVisuals visuals(this VehicleLocators rig) =>
        rig.presentation as VehicleRigVisuals ?? throw new InvalidOperationException("The rig of " + rig.vehicleInfo.vehicleConfig.configId + " has no visuals");

    /// <summary>What part <paramref name="part"/> of the rig draws.</summary>
    public static VehiclePartVisuals visuals(this VehicleLocators rig, VehiclePart part) => rig.visuals().parts[part.index];
}
