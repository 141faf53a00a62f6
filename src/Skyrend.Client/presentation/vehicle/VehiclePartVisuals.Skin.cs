using Engine;
using Platform;

namespace Skyrend;

// The skin on a part: the template's body, pylon and adapter materials give way to the skin's, recorded as what the part's levels
// of detail show in the normal view.
public sealed partial class VehiclePartVisuals
{
    /// <summary>
    /// Paints the part from its template materials again with the rig's "main" skin collection; without one the template materials
    /// themselves become what the levels show in the normal view, so leaving the x-ray view brings them back.
    /// </summary>
    public void applySkin(SkinMaterialsInputs skinMaterialInputs)
    {
        var main = skinMaterialInputs.skinMaterialCollectionsById.GetValueOrDefault("main");
        var fuselage = main == null ? null : decalMaterialFor(main) ?? main.baseFuselageMaterial;
        foreach (var entry in originalMaterialEntries)
        {
            var renderer = entry.meshRenderer;
            if (renderer.sharedMaterial is not { } current) continue;
            var lod = entry.levelOfDetail;
            string shaderBefore = VehicleLocatorsExtensions.sanitizedName(current.shader.name);
            var replaced = main == null ? entry.originalSharedMaterials : convert(entry.originalSharedMaterials, main, fuselage);
            if (entry.meshRenderer_submesh is { enabled: true })
            {
                renderer.sharedMaterials = replaced;
                lod.overrideMaterialsByRenderer[renderer] = replaced;
            }
            else if (entry.meshRenderer_submesh_multi is { enabled: true } || renderer.enabled)
            {
                lod.overrideMaterialsByRenderer[renderer] = main == null ? renderer.sharedMaterials : replaced;
            }
            else
            {
                continue;
            }

            if (shaderBefore.Contains("engine_cone", StringComparison.Ordinal) && !SkyrendClientSettings.current.disableVehicleSkinMaterialInstantiation)
            {
                shareEngineCone(lod, renderer, current);
            }
        }

        markDecalSide(main != null);
    }

    /// <summary>The shader property that tells the skin which decal slot a renderer carries (-1: none).</summary>
    public const string decalSideProperty = "_DecalSide";

    /// <summary>
    /// The decal slot this part itself carries: a slot id is a short name of the part's kind followed by "_" and its sub-name, or the
    /// short name alone for a part without one ("wing_l" the left wing, "vertstab" the fin); -1 for none. Parts hanging on a slot's
    /// part (a wing tip on the wing) carry no decal of their own.
    /// </summary>
    int decalSlotIndex()
    {
        for (int slot = 0; slot < VehicleRigSkins.decalSlotIds.Length; slot++)
        {
            string slotId = VehicleRigSkins.decalSlotIds[slot];
            foreach (string shortName in part.partType.shortNames)
            {
                if (slotId == (part.subName == null ? shortName : shortName + "_" + part.subName)) return slot;
            }
        }

        return -1;
    }

    /// <summary>
    /// One skin material carries all three decals, so each renderer of a decal slot's part says which one it draws; without a skin
    /// it draws none. Parts of no slot are left as they are.
    /// </summary>
    void markDecalSide(bool skinned)
    {
        int slot = decalSlotIndex();
        if (slot < 0) return;
        var block = new MaterialPropertyBlock();
        foreach (var entry in originalMaterialEntries)
        {
            entry.meshRenderer.GetPropertyBlock(block);
            block.SetFloat(decalSideProperty, skinned ? slot : -1f);
            entry.meshRenderer.SetPropertyBlock(block);
        }
    }

    /// <summary>The decal slot's material where the slot's key names this part or one of the parts it hangs on.</summary>
    Material? decalMaterialFor(SkinMaterialCollection main)
    {
        foreach (var (slotId, material) in main.materialsByDecalSlotId)
        {
            for (VehiclePart? onPart = part; onPart != null; onPart = onPart.parent)
            {
                foreach (string shortName in onPart.partType.shortNames)
                {
                    if (string.Equals(slotId, shortName + onPart.subName, StringComparison.Ordinal)) return material;
                }
            }
        }

        return null;
    }

    static Material[] convert(Material[] originals, SkinMaterialCollection main, Material? fuselage)
    {
        var result = new Material[originals.Length];
        for (int i = 0; i < originals.Length; i++) result[i] = convert(originals[i], main, fuselage);
        return result;
    }

    /// <summary>One template material as the skin has it: an adapter variant, the body, the shared pylon material, or itself.</summary>
    public static Material convert(Material template, SkinMaterialCollection main, Material? fuselage)
    {
        string name = template.name;
        if (name.Contains("adapter", StringComparison.Ordinal) && name.Contains("skin", StringComparison.Ordinal)) return adapterVariant(template, main, fuselage);
        if (name.Contains("fuselage", StringComparison.Ordinal) || name.Contains("body", StringComparison.Ordinal)) return fuselage ?? template;
        if (name.Contains("pylon", StringComparison.Ordinal) && main.pylonMaterial is { } pylon)
        {
            // Every pylon of the vehicle shares this one material: the last pylon converted sets these.
            copyDetailMaps(template, pylon);
            return pylon;
        }

        return template;
    }

    static Material adapterVariant(Material template, SkinMaterialCollection main, Material? fuselage)
    {
        if (fuselage == null || !fuselage.shader.name.Contains("vehicle", StringComparison.Ordinal) || fuselage.GetTexture("_PylonPaintPalletMap") is not { } palette)
        {
            return template;
        }

        int id = template.GetInstanceID();
        if (main.adapterMaterialsByInstanceId.TryGetValue(id, out var existing)) return existing;
        var variant = new Material(fuselage)
        {
            name = fuselage.name + string.Format(System.Globalization.CultureInfo.InvariantCulture, " (adapter {0} {1})", template.name, id),
        };
        copyDetailMaps(template, variant);
        SkinMaterialCollection.plainPaint(variant, palette);
        main.adapterMaterialsByInstanceId[id] = variant;
        return variant;
    }

    static void copyDetailMaps(Material from, Material to)
    {
        to.SetTexture("_AlbedoEmission", from.GetTexture("_MainTex"));
        to.SetTexture("_MaterialPropertiesMap", from.GetTexture("_MaterialPropertiesMap"));
        to.SetTexture("_BumpMap", from.GetTexture("_BumpMap"));
        to.SetFloat("_GlossMapScale", from.GetFloat("_GlossMapScale"));
        to.SetFloat("_OcclusionIntentsity", from.GetFloat("_OcclusionIntentsity"));
    }
}
