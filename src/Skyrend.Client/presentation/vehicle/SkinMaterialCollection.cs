using Engine;

namespace Skyrend;

/// <summary>The skin material collections of a rig by id; the skin layer fills "main" on every load.</summary>
public sealed class SkinMaterialsInputs
{
    public readonly Dictionary<string, SkinMaterialCollection> skinMaterialCollectionsById = new(StringComparer.Ordinal);
}

/// <summary>One loaded skin: the painted body material, its pylon variant, the material carrying each decal slot and the adapter variants.</summary>
public sealed class SkinMaterialCollection
{
    public Material baseFuselageMaterial = null!;
    public Material? pylonMaterial;
    public readonly Dictionary<string, Material> materialsByDecalSlotId = new(StringComparer.Ordinal);
    public readonly Dictionary<int, Material> adapterMaterialsByInstanceId = new();

    /// <summary>
    /// The body material as pylons wear it: the pylon palette without labels, emission or grime; none for a material that is not a
    /// vehicle skin with a pylon palette.
    /// </summary>
    public static Material? pylonVariant(Material body)
    {
        if (!body.shader.name.Contains("vehicle", StringComparison.Ordinal) || body.GetTexture("_PylonPaintPalletMap") is not { } palette) return null;
        var pylon = new Material(body) { name = body.name + " (pylon)" };
        plainPaint(pylon, palette);
        return pylon;
    }

    /// <summary>The plain look of pylons and adapters: no emission, labels or grime, the paint taken whole from the palette.</summary>
    public static void plainPaint(Material material, Texture palette)
    {
        material.SetFloat("_EmissionIntensity", 0f);
        material.SetFloat("_LabelsMaterialIntensity", 0f);
        material.SetColor("_LabelsColor", new Color(0f, 0f, 0f, 0f));
        material.SetTexture("_PaintPalletMap", palette);
        material.SetTexture("_DirtGrimeDarkeningLabelsMap", null);
        material.SetFloat("_DarkeningMaterialIntensity", 0f);
        material.SetFloat("_PaintMaskInAlbedoAlphaPercent", 1f);
    }
}
